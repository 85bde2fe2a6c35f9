using MergeSquad.Engine.Scenes;

/// <summary>The rewarded ad object: an advertisement the player chooses to watch for a reward.</summary>
public sealed class RewardedAd : Component
{
    /// <summary>Raised on the main thread once for each advertisement whose reward was earned.</summary>
    public event Action? Rewarded;

    /// <summary>Starts showing an advertisement and returns at once; without a provider nothing shows and no reward comes.</summary>
    public void Present() => Host.Services.TryGet<IAdProvider>()?.ShowRewarded(OnRewardEarned);

    private void OnRewardEarned()
    {
        // A reward that arrives after the scene was replaced belongs to nobody.
        if (IsAlive)
        {
            Rewarded?.Invoke();
        }
    }
}
