/// <summary>
/// What shows the advertisements behind the ad objects: the house card in the window, an instant stand-in in
/// tests. Showing returns at once; the earned reward is reported later, on the main thread.
/// </summary>
public interface IAdProvider
{
    /// <summary>True while an advertisement covers the game.</summary>
    bool IsShowing { get; }

    void ShowInterstitial();

    /// <summary>Shows a rewarded advertisement; <paramref name="rewardEarned"/> runs once if the player earns it.</summary>
    void ShowRewarded(Action rewardEarned);
}
