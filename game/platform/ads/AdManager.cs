using MergeSquad.Engine.Scenes;

/// <summary>
/// The game's one door to advertising: an interstitial 40 seconds after it is enabled and whenever a level is
/// won or lost, and rewarded advertisements on request, running the requester's action when the reward comes.
/// </summary>
public sealed class AdManager : Component
{
    private const float FirstInterstitialSeconds = 40f;

    [DesignerValue]
    internal InterstitialAd _interstitialAd = null!;

    [DesignerValue]
    internal RewardedAd _rewardedAd = null!;

    [DesignerValue]
    internal AppOpenAd? _appOpenAd;

    // One per host thread, like the level flow's events: test hosts running side by side keep their own.
    [ThreadStatic]
    private static AdManager? _instance;

    private Action? _rewardAction;

    /// <summary>The ad manager enabled last; it keeps its value after a disable.</summary>
    public static AdManager? Instance => _instance;

    public void ShowInterAd()
    {
        CancelScheduled(nameof(ShowInterAd));
        _interstitialAd.Present();
    }

    /// <summary>Shows a rewarded advertisement; its reward runs <paramref name="rewardAction"/>, replacing any waiting one.</summary>
    public void ShowRewardAd(Action rewardAction)
    {
        _rewardAction = rewardAction;
        _rewardedAd.Present();
    }

    protected override void OnEnabled()
    {
        _instance = this;
        SDK.Pause.Attach(Host);
        Schedule(nameof(ShowInterAd), FirstInterstitialSeconds);
        MainGameController.OnLevelLose += ShowInterAd;
        MainGameController.OnLevelWin += ShowInterAd;
        _rewardedAd.Rewarded += Reward;
    }

    protected override void OnDisabled()
    {
        MainGameController.OnLevelLose -= ShowInterAd;
        MainGameController.OnLevelWin -= ShowInterAd;
        _rewardedAd.Rewarded -= Reward;
    }

    private void Reward()
    {
        if (_rewardAction is not { } action)
        {
            return;
        }

        action();
        _rewardAction = null;
    }
}
