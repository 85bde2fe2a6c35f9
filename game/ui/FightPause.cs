using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// A panel opened over a fight (the settings, the collection, the gallery; by their buttons or by Esc) stops the
/// fight's time until it closes: nothing of the fight may happen unseen behind it. The pace the fight had (double
/// speed, the last enemy's slow motion) comes back with it, step length and all, so the fight goes on as it was.
/// Focus coming back while a panel is open does not start the fight again either.
/// </summary>
public sealed class FightPause : Component
{
    /// <summary>The panels that stop the fight while shown.</summary>
    public AnimationController[] Panels = [];

    private MainGameController? _flow;
    private CharacterFightController? _oldBoardFight;
    private bool _paused;
    private float _scaleBefore = 1f;

    /// <summary>True while an open panel holds the fight still.</summary>
    public bool IsHoldingFight => _paused;

    protected override void OnCreate()
    {
        _flow = GetComponent<MainGameController>() ?? FindObjectOfType<MainGameController>();

        // The older board's fight starts from its own control, not through the level flow.
        _oldBoardFight = GetComponent<CharacterFightController>();
    }

    protected override void OnFrame()
    {
        var hold = (_flow is { IsGameStarted: true } || _oldBoardFight is { IsFighting: true }) && AnyShown();
        if (hold)
        {
            if (!_paused && Time.TimeScale > 0f)
            {
                _scaleBefore = Time.TimeScale;
            }

            _paused = true;
            Time.TimeScale = 0f;
        }
        else if (_paused)
        {
            _paused = false;

            // Something else may hold the time meanwhile (the window in the background): that is its to give back.
            if (Time.TimeScale == 0f && !Host.IsPaused && Host.Services.TryGet<IAdProvider>()?.IsShowing != true)
            {
                Time.TimeScale = _scaleBefore;
            }
        }
    }

    // A scene left while it held the fight must not hand a stopped clock to the next one.
    protected override void OnDestroyed()
    {
        if (_paused && Time.TimeScale == 0f)
        {
            Time.TimeScale = _scaleBefore;
        }
    }

    private bool AnyShown()
    {
        foreach (var panel in Panels)
        {
            if (panel is not null && PanelAnimationGraph.IsShown(panel))
            {
                return true;
            }
        }

        return false;
    }
}
