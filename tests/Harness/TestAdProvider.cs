namespace MergeSquad.Tests.Harness;

/// <summary>
/// Advertisements for tests: each one is "shown" and done at once, and a rewarded one pays at once, unless
/// <see cref="HoldRewards"/> keeps the rewards back until the test hands them out.
/// </summary>
public sealed class TestAdProvider(Func<double> clock) : IAdProvider
{
    private readonly Queue<Action> _heldRewards = new();

    public bool HoldRewards { get; set; }

    public bool IsShowing => false;

    /// <summary>The game time of every interstitial asked for.</summary>
    public List<double> Interstitials { get; } = [];

    public int RewardedRequests { get; private set; }

    public void ShowInterstitial() => Interstitials.Add(clock());

    public void ShowRewarded(Action rewardEarned)
    {
        RewardedRequests++;
        if (HoldRewards)
        {
            _heldRewards.Enqueue(rewardEarned);
        }
        else
        {
            rewardEarned();
        }
    }

    /// <summary>The oldest advertisement still held pays its reward.</summary>
    public void GrantHeldReward() => _heldRewards.Dequeue()();
}
