using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// The house advertisement on screen: a card for the game itself over a dark veil that takes every click, with
/// a countdown and a close control. It counts real time, since game time stands still behind it. An
/// interstitial closes by itself when its countdown runs out; a rewarded one can be closed at any time, but
/// earns its reward only if the countdown ran out first. A card can be held back until something has been on
/// screen for a while (a result card), and then comes up only if it still may.
/// </summary>
public sealed class HouseAdCard : Component
{
    public const int SortOrder = 1000;

    private const int FighterLevelsShown = 3;

    /// <summary>A held card whose moment never comes (the result card never showed) goes away unseen after this long.</summary>
    private const float LongestHold = 15f;

    private Action? _rewardEarned;
    private Action<HouseAdCard, bool>? _closed;
    private Action<HouseAdCard>? _opened;
    private Func<bool>? _holdWhile;
    private Func<bool>? _stillWanted;
    private float _holdSeconds;
    private float _heldFor;
    private float _waited;
    private TextLabel _countdown = null!;
    private Button _close = null!;
    private Slider _progress = null!;
    private TextLabel _status = null!;
    private Button _play = null!;
    private int _shownSecond = -1;
    private bool _finished;

    public AdKind Kind { get; private set; }

    public float Seconds { get; private set; }

    /// <summary>Real seconds left on the countdown.</summary>
    public float Remaining { get; private set; }

    public bool CountdownDone => Remaining <= 0f;

    public bool RewardGranted { get; private set; }

    /// <summary>Whether the close control works now.</summary>
    public bool CanClose => Kind == AdKind.Rewarded || CountdownDone;

    public Button CloseButton => _close;

    /// <summary>Whether the card covers the game now (a held card does not yet).</summary>
    public bool IsUp { get; private set; }

    /// <summary>Puts a card over <paramref name="scene"/>; <paramref name="closed"/> hears whether a reward was earned.</summary>
    public static HouseAdCard Build(Scene scene, AdKind kind, float seconds, Action? rewardEarned, Action<HouseAdCard, bool> closed) =>
        Build(scene, kind, seconds, rewardEarned, closed, null);

    /// <summary>
    /// As <see cref="Build(Scene, AdKind, float, Action?, Action{HouseAdCard, bool})"/>, but when <paramref name="hold"/>
    /// is given the card waits, unseen, until its condition has held for its seconds of real time; then it comes up
    /// only if its second condition still allows it, and otherwise closes unseen. <paramref name="opened"/> hears
    /// when the card comes up.
    /// </summary>
    public static HouseAdCard Build(Scene scene, AdKind kind, float seconds, Action? rewardEarned, Action<HouseAdCard, bool> closed, Hold? hold, Action<HouseAdCard>? opened = null)
    {
        var canvas = InterfaceKit.Canvas(scene, "Advertisement", SortOrder);
        var card = canvas.SceneObject.AddComponent<HouseAdCard>(c =>
        {
            c.Kind = kind;
            c.Seconds = Math.Max(0f, seconds);
            c.Remaining = c.Seconds;
            c._rewardEarned = rewardEarned;
            c._closed = closed;
            c._opened = opened;
            c._holdWhile = hold?.Until;
            c._stillWanted = hold?.StillWanted;
            c._holdSeconds = hold?.Seconds ?? 0f;
        });
        if (hold is null)
        {
            card.Open();
        }

        return card;
    }

    /// <summary>The close control: shuts the card if it may be shut now.</summary>
    public void Close()
    {
        if (!CanClose || _finished)
        {
            return;
        }

        Finish();
        Destroy(SceneObject);
    }

    /// <summary>Takes a card that has not come up yet away unseen (another advertisement goes first).</summary>
    public void Withdraw()
    {
        if (IsUp || _finished)
        {
            return;
        }

        Finish();
        Destroy(SceneObject);
    }

    protected override void OnFrame()
    {
        // Minimised, the game shows nothing: a countdown run out then was never watched.
        if (_finished || Host.IsPaused)
        {
            return;
        }

        if (!IsUp)
        {
            // A result card is not seen while the game is in the background.
            if (Host.HasFocus)
            {
                WaitForTheMoment();
            }

            return;
        }

        if (Remaining > 0f)
        {
            Remaining = Math.Max(0f, Remaining - Time.UnscaledDeltaTime);
            if (Remaining <= 0f && Kind == AdKind.Rewarded)
            {
                RewardGranted = true;
                _rewardEarned?.Invoke();
            }
        }

        // Nothing is left to wait for on an interstitial: it gives the game back as soon as it may.
        if (CountdownDone && Kind == AdKind.Interstitial)
        {
            Close();
            return;
        }

        ShowState();
    }

    private void WaitForTheMoment()
    {
        _waited += Time.UnscaledDeltaTime;
        _heldFor = _holdWhile?.Invoke() != false ? _heldFor + Time.UnscaledDeltaTime : 0f;
        if (_heldFor >= _holdSeconds)
        {
            if (_stillWanted?.Invoke() != false)
            {
                Open();
                return;
            }
        }
        else if (_waited < LongestHold)
        {
            return;
        }

        Finish();
        Destroy(SceneObject);
    }

    private void Open()
    {
        IsUp = true;
        Lay(Scene, Transform);
        _opened?.Invoke(this);
    }

    // Taken away with its scene: whoever waits on it hears that it closed.
    protected override void OnDestroyed() => Finish();

    private void Finish()
    {
        if (_finished)
        {
            return;
        }

        _finished = true;
        _closed?.Invoke(this, RewardGranted);
    }

    private void ShowState()
    {
        _progress.Value = Seconds <= 0f ? 1f : 1f - (Remaining / Seconds);
        var second = (int)MathF.Ceiling(Remaining);
        if (second == _shownSecond)
        {
            return;
        }

        _shownSecond = second;
        _countdown.Text = second > 0 ? second.ToString(CultureInfo.InvariantCulture) : "X";
        _close.Interactable = CanClose;
        _close.NormalColor = CountdownDone ? Green : Kind == AdKind.Rewarded ? Red : PanelColor;
        _close.HoverColor = Color.Lerp(_close.NormalColor, Color.White, 0.22f);
        _play.Interactable = CountdownDone;
        var key = Kind == AdKind.Interstitial ? (CountdownDone ? "AdThanks" : "AdWait")
            : CountdownDone ? "AdRewardReady" : "AdRewardWait";
        _status.Text = Host.Localization.Translate(key);
    }

    private void Lay(Scene scene, Transform root)
    {
        var portrait = Host.Screen.Height > Host.Screen.Width;
        var veil = Group(root, "Veil");
        veil.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#0B0820EE");
            i.RaycastTarget = true;
        });

        var size = portrait ? new Vector2(640f, 980f) : new Vector2(900f, 600f);
        var card = Panel(InterfaceZoom.Around(veil.Transform), "Card", Middle, Vector2.Zero, size, Color.FromHex("#5B3FD9"), 40f);
        card.BorderColor = Color.White;
        card.BorderWidth = 5f;
        var c = card.Transform;

        // The sky band behind the title, as the game's own sky.
        var band = Panel(c, "Sky", TopCenter, new Vector2(0f, -16f), new Vector2(size.X - 32f, portrait ? 330f : 250f), Color.FromHex("#8CCBF0"), 30f);
        band.ShadowOffset = 0f;
        band.RaycastTarget = false;

        var badge = Panel(c, "AdBadge", TopLeft, new Vector2(28f, -28f), new Vector2(74f, 42f), Yellow, 14f);
        badge.Layout!.Pivot = TopLeft;
        Caption(badge.Transform, "AD", 28f, Ink).OutlineWidth = 0f;

        _close = Button(c, "Close", TopRight, new Vector2(-22f, -22f), new Vector2(70f, 70f), PanelColor, 35f);
        _close.Layout!.Pivot = TopRight;
        _close.AddListener(Close);
        _countdown = Caption(_close.Transform, "0", 36f);

        var title = Label(c, "Title", "MERGE SQUAD", TopCenter, new Vector2(0f, portrait ? -110f : -60f), new Vector2(size.X - (portrait ? 60f : 200f), 110f), portrait ? 80f : 92f, TextAlign.Center, Yellow);
        title.Layout!.Pivot = TopCenter;
        title.OutlineWidth = 7f;
        var tagline = Label(c, "Tagline", Host.Localization.Translate("AdTagline"), TopCenter, new Vector2(0f, portrait ? -232f : -168f), new Vector2(size.X - (portrait ? 50f : 120f), 50f), 34f);
        tagline.Layout!.Pivot = TopCenter;

        Fighters(scene, c, portrait ? new Vector2(0f, 20f) : new Vector2(0f, -30f), portrait ? 132f : 124f);

        _status = Label(c, "Status", string.Empty, BottomCenter, new Vector2(0f, portrait ? 250f : 132f), new Vector2(size.X - 120f, 44f), 32f);
        _status.Layout!.Pivot = BottomCenter;
        _progress = Bar(c, "Countdown", BottomCenter, new Vector2(0f, portrait ? 210f : 112f), new Vector2(size.X - 160f, 22f), Yellow);
        _progress.Layout!.Pivot = BottomCenter;
        _progress.MaxValue = 1f;
        _progress.Value = 0f;

        _play = Button(c, "Play", BottomCenter, new Vector2(0f, 24f), new Vector2(portrait ? 440f : 360f, portrait ? 120f : 76f), Green, 28f);
        _play.Layout!.Pivot = BottomCenter;
        Caption(_play.Transform, Host.Localization.Translate(Kind == AdKind.Rewarded ? "AdCollect" : "AdPlay"), 42f);
        _play.AddListener(Close);
        ShowState();
    }

    /// <summary>What a held card waits for: <see cref="Until"/> true for <see cref="Seconds"/>, then <see cref="StillWanted"/> asked once.</summary>
    public sealed record Hold(Func<bool> Until, float Seconds, Func<bool> StillWanted);

    /// <summary>The squad's own fighters at three levels, arrows between: the game's promise in one line.</summary>
    private static void Fighters(Scene scene, Transform card, Vector2 centre, float size)
    {
        var roster = scene.FindObjectOfType<NewGirlsLevelUpController>();
        var templates = roster?.Girls ?? [];
        Sprite[] fallback = [GameSprites.Fist, GameSprites.Blade, GameSprites.Star];
        var gap = size * 1.5f;
        for (var i = 0; i < FighterLevelsShown; i++)
        {
            var level = templates.Length == 0 ? 0 : (int)MathF.Round(i * (templates.Length - 1) / (float)(FighterLevelsShown - 1));
            var icon = templates.Length > level ? templates[level].GetComponent<NewSingleCharacter>()?.Icon : null;

            // A portrait the window has not drawn yet would show as a blank disc.
            if (icon is { RendererData: null, Kind.Length: 0 })
            {
                icon = null;
            }

            var x = centre.X + ((i - 1) * gap);
            var frame = Panel(card, "Fighter" + i.ToString(CultureInfo.InvariantCulture), Middle, new Vector2(x, centre.Y), new Vector2(size), Color.White.WithAlpha(0.3f), size * 0.22f);
            frame.RaycastTarget = false;
            Icon(frame.Transform, "Portrait", icon ?? fallback[i], Middle, Vector2.Zero, new Vector2(size * 0.92f));
            var levelText = (level + 1).ToString(CultureInfo.InvariantCulture);
            var tag = Panel(frame.Transform, "Level", BottomRight, new Vector2(8f, -8f), new Vector2(48f, 48f), Purple, 24f);
            tag.Layout!.Pivot = BottomRight;
            tag.RaycastTarget = false;
            Caption(tag.Transform, levelText, 30f);
            if (i < FighterLevelsShown - 1)
            {
                Icon(card, "Arrow", GameSprites.Play, Middle, new Vector2(x + (gap * 0.5f), centre.Y), new Vector2(size * 0.42f), Yellow);
            }
        }
    }
}
