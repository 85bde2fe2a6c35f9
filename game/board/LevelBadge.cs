using MergeSquad.Engine;

/// <summary>
/// A squad fighter's level, shown over its head while the board is open, so two that can merge are found at a
/// glance; the fight puts it away.
/// </summary>
public sealed class LevelBadge : Component
{
    private WorldText? _text;
    private MainGameController? _flow;
    private bool _shown = true;

    public bool IsShown => _shown;

    protected override void OnCreate() => _text = GetComponent<WorldText>();

    protected override void OnFirstFrame() => _flow = FindObjectOfType<MainGameController>();

    protected override void OnFrame()
    {
        var show = _flow is not { IsGameStarted: true };
        if (show == _shown || _text is null)
        {
            return;
        }

        _shown = show;
        _text.Alpha = show ? 1f : 0f;
    }
}
