using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// A full board takes no purchase. So that a player does not press a buy control and see nothing happen, the buy
/// controls fade while no place is free, and a press on one of them says why for a moment ("the board is full:
/// merge or sell"). The purchase itself still refuses as it always has. The same strip carries the board's other
/// short refusals (<see cref="Tell"/>), such as the sell slot turning away the last fighter.
/// </summary>
public sealed class FullBoardNotice : Component
{
    public const string TextKey = "BoardFull";

    /// <summary>How much a buy control keeps of its look while the board is full.</summary>
    public const float FullOpacity = 0.45f;

    public SceneObject? Strip;

    public TextLabel? Label;

    public float Seconds = 2.5f;

    public NewGirlsLevelUpController? Roster;

    public MainGameController? Flow;

    /// <summary>The paid buy controls and their advertisement twins.</summary>
    public Button[] BuyButtons = [];

    private bool _faded;
    private double _shownAt = double.NaN;
    private string _textKey = TextKey;

    public bool IsBoardFull => Roster is not null && !Roster.CanAddGirl();

    /// <summary>Whether the buy controls show as unavailable now.</summary>
    public bool IsFaded => _faded;

    /// <summary>What the strip says now; empty while it is hidden.</summary>
    public string Shown => Strip?.ActiveSelf == true && Label is not null ? Label.Text : string.Empty;

    /// <summary>Puts the strip on a canvas of its own, just above the bottom controls.</summary>
    public static FullBoardNotice Build(Scene scene, bool portrait)
    {
        var canvas = Canvas(scene, "FullBoardNotice", sortOrder: 5);
        // Wide, it lies between the fight control and the front row's level badges, which it must leave readable.
        var size = portrait ? new Vector2(640f, 70f) : new Vector2(620f, 46f);
        var strip = Panel(canvas.Transform, "Strip", BottomCenter, new Vector2(0f, portrait ? 360f : 148f), size, Color.FromHex("#2A2040E6"), 18f);
        strip.Layout!.Pivot = BottomCenter;
        strip.RaycastTarget = false;
        var label = Caption(strip.Transform, string.Empty, portrait ? 30f : 26f, Color.FromHex("#FFE3A3"));
        strip.SceneObject.SetActive(false);
        return canvas.SceneObject.AddComponent<FullBoardNotice>(n =>
        {
            n.Strip = strip.SceneObject;
            n.Label = label;
        });
    }

    /// <summary>
    /// Tells the player the board is full, if it is. Returns true then, so an offer that costs the player
    /// something (an advertisement) can stay closed instead of paying out nothing.
    /// </summary>
    public bool RefuseWhenFull()
    {
        if (!IsBoardFull)
        {
            return false;
        }

        Show(TextKey);
        return true;
    }

    /// <summary>Says something else on the strip for a moment; telling it again keeps it up that much longer.</summary>
    public void Tell(string textKey) => Show(textKey);

    protected override void OnCreate() => Host.Localization.LanguageChanged += Retell;

    protected override void OnFirstFrame()
    {
        foreach (var button in BuyButtons)
        {
            button.AddListener(OnBuyPressed);
        }
    }

    protected override void OnDestroyed() => Host.Localization.LanguageChanged -= Retell;

    protected override void OnFrame()
    {
        var fade = IsBoardFull && Flow is not { IsGameStarted: true };
        if (fade != _faded)
        {
            _faded = fade;
            foreach (var button in BuyButtons)
            {
                if (button.Layout is { } rect)
                {
                    rect.Opacity = fade ? FullOpacity : 1f;
                }
            }
        }

        // A freed place or the fight puts the full board's strip away at once; otherwise it goes after a moment.
        var stale = _textKey == TextKey ? !fade : Flow is { IsGameStarted: true };
        if (!double.IsNaN(_shownAt) && (stale || Time.RealTime - _shownAt >= Seconds))
        {
            _shownAt = double.NaN;
            Strip?.SetActive(false);
        }
    }

    // Asked after the purchase has had its go: the press that bought the last free place must not call the board
    // full, so what counts is how the board stood before the press, which the faded look still shows.
    private void OnBuyPressed()
    {
        if (_faded)
        {
            RefuseWhenFull();
        }
    }

    private void Show(string textKey)
    {
        if (textKey != _textKey || Strip?.ActiveSelf != true)
        {
            _textKey = textKey;
            Retell();
        }

        _shownAt = Time.RealTime;
        Strip?.SetActive(true);
    }

    private void Retell()
    {
        if (Label is not null)
        {
            Label.Text = Host.Localization.Translate(_textKey);
        }
    }
}
