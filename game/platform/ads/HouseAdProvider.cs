using MergeSquad.Engine;

/// <summary>
/// Shows the game's own advertisement: a full-window card for the game itself, put over the running scene. The
/// game behind it loses the focus while it is up, as a phone app does under an advertisement, and gets it back
/// when the card closes. A rewarded card earns its reward only by running its countdown out.
/// </summary>
public sealed class HouseAdProvider(GameHost host, HouseAdTimings timings) : IAdProvider
{
    private HouseAdCard? _card;

    public bool IsShowing => _card is { IsAlive: true };

    /// <summary>The card on screen, if any.</summary>
    public HouseAdCard? Card => IsShowing ? _card : null;

    public void ShowInterstitial() => Show(AdKind.Interstitial, null);

    public void ShowRewarded(Action rewardEarned) => Show(AdKind.Rewarded, rewardEarned);

    private void Show(AdKind kind, Action? rewardEarned)
    {
        // One advertisement at a time, as a mediation layer has it; a request meanwhile is dropped.
        if (IsShowing || host.ActiveScene is not { IsUnloaded: false } scene)
        {
            return;
        }

        host.Log.Write(kind == AdKind.Rewarded ? "advertisement: rewarded" : "advertisement: interstitial");
        _card = HouseAdCard.Build(scene, kind, timings.SecondsFor(kind), rewardEarned, OnClosed);
        host.SetFocus(false);
    }

    private void OnClosed(HouseAdCard card, bool rewarded)
    {
        if (card != _card)
        {
            return;
        }

        _card = null;
        host.Log.Write(rewarded ? "advertisement closed, reward earned" : "advertisement closed");
        host.SetFocus(true);
    }
}
