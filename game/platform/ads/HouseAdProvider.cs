using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Shows the game's own advertisement: a full-window card for the game itself, put over the running scene. The
/// game behind it loses the focus while it is up, as a phone app does under an advertisement, and gets it back
/// when the card closes. A rewarded card earns its reward only by running its countdown out.
/// Like an ad network, it keeps its own caps on interstitials (<see cref="HouseAdCaps"/>): a request they rule
/// out is declined and forgotten, never kept for later. Rewarded cards, which the player asks for, always show.
/// </summary>
public sealed class HouseAdProvider(GameHost host, HouseAdTimings timings, HouseAdCaps? caps = null) : IAdProvider
{
    private readonly HouseAdCaps _caps = caps ?? HouseAdCaps.None;
    private HouseAdCard? _card;

    /// <summary>The real time the last interstitial went away; a session starts as if one just had.</summary>
    private double _lastInterstitialClosedAt = host.Time.RealTime;

    public bool IsShowing => _card is { IsAlive: true, IsUp: true };

    /// <summary>The card on screen, if any.</summary>
    public HouseAdCard? Card => IsShowing ? _card : null;

    /// <summary>An interstitial waiting for the result card to have been seen.</summary>
    public bool IsHolding => _card is { IsAlive: true, IsUp: false };

    /// <summary>How many interstitials came up since the provider was made.</summary>
    public int InterstitialsShown { get; private set; }

    /// <summary>How many interstitial requests the caps turned down.</summary>
    public int InterstitialsDeclined { get; private set; }

    public void ShowInterstitial()
    {
        if (IsBusy || host.ActiveScene is not { IsUnloaded: false } scene)
        {
            return;
        }

        if (WhyNot(scene) is { } reason)
        {
            Decline(reason);
            return;
        }

        // Asked for at a win or loss: the player sees the result first, and the card comes only if it still may.
        HouseAdCard.Hold? hold = null;
        if (_caps.ResultCardSeconds > 0f && scene.FindObjectOfType<MainGameController>() is { IsLevelOver: true })
        {
            var ui = scene.FindObjectOfType<UIController>();
            hold = new HouseAdCard.Hold(() => ResultCardShown(ui), _caps.ResultCardSeconds, () => StillAllowed(scene));
        }

        Show(scene, AdKind.Interstitial, null, hold);
    }

    public void ShowRewarded(Action rewardEarned)
    {
        // The player asked for this one: an interstitial still waiting for its moment gives way.
        if (IsHolding)
        {
            _card!.Withdraw();
        }

        if (IsBusy || host.ActiveScene is not { IsUnloaded: false } scene)
        {
            return;
        }

        Show(scene, AdKind.Rewarded, rewardEarned, null);
    }

    // One advertisement at a time, as a mediation layer has it; a request meanwhile is dropped.
    private bool IsBusy => _card is { IsAlive: true };

    // A scene without the screens (the older board) has no card to wait for.
    private static bool ResultCardShown(UIController? ui) => ui is null || Shown(ui.WinUI) || Shown(ui.LoseUI);

    private static bool Shown(SceneObject screen) =>
        screen.GetComponent<AnimationController>() is { } animator && PanelAnimationGraph.IsShown(animator);

    /// <summary>The reason the caps turn an interstitial down now, or null when it may show.</summary>
    private string? WhyNot(Scene scene)
    {
        if (scene.FindObjectOfType<MainGameController>() is { } flow && flow.LevelsWonBefore < _caps.GraceLevels)
        {
            return "a new player's first levels";
        }

        if (host.Time.RealTime - _lastInterstitialClosedAt < _caps.SecondsBetweenInterstitials)
        {
            return InterstitialsShown == 0 ? "too soon after the session began" : "too soon after the last one";
        }

        return DragUnderWay(scene) ? "a drag is under way" : null;
    }

    private bool StillAllowed(Scene scene)
    {
        if (!DragUnderWay(scene))
        {
            return true;
        }

        Decline("a drag is under way");
        return false;
    }

    private bool DragUnderWay(Scene scene) =>
        _caps.DeclineDuringDrag
        && (host.Input.PointerHeld || scene.FindObjectOfType<NewCameraRaycastController>()?.SelectedCharacter is not null);

    private void Decline(string reason)
    {
        InterstitialsDeclined++;
        host.Log.Write("advertisement: interstitial declined, " + reason);
    }

    private void Show(Scene scene, AdKind kind, Action? rewardEarned, HouseAdCard.Hold? hold)
    {
        _card = HouseAdCard.Build(scene, kind, timings.SecondsFor(kind), rewardEarned, OnClosed, hold, OnOpened);
    }

    private void OnOpened(HouseAdCard card)
    {
        if (card.Kind == AdKind.Interstitial)
        {
            InterstitialsShown++;
        }

        host.Log.Write(card.Kind == AdKind.Rewarded ? "advertisement: rewarded" : "advertisement: interstitial");
        host.SetFocus(false);
    }

    private void OnClosed(HouseAdCard card, bool rewarded)
    {
        if (card != _card)
        {
            return;
        }

        _card = null;
        if (!card.IsUp)
        {
            return;
        }

        if (card.Kind == AdKind.Interstitial)
        {
            _lastInterstitialClosedAt = host.Time.RealTime;
        }

        host.Log.Write(rewarded ? "advertisement closed, reward earned" : "advertisement closed");
        host.SetFocus(true);
    }
}
