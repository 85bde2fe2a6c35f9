using MergeSquad.Engine.Audio;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

public sealed class AdTests
{
    /// <summary>
    /// For 10, the win is called at 8 s and its event at about 10 s brings the only interstitial,
    /// although the run goes on to about 50 s, so the 40 second timer no longer fires. For 60, the
    /// timer fires first and the win screen brings a second one.
    /// </summary>
    [Theory]
    [InlineData(10.0, new[] { 10.0 })]
    [InlineData(60.0, new[] { 40.0, 60.0 })]
    public void The_first_interstitial_comes_at_40_seconds_or_at_the_win_screen_if_that_is_sooner(double winScreenAt, double[] expected)
    {
        using var game = new GameHarness(GameScenes.CreateRegistry());
        game.Load(SceneOpener.DesktopSceneIndex);
        const float Frame = 0.05f;

        // The win screen, and with it the level's event, comes 2 seconds after the win.
        game.StepSeconds((float)winScreenAt - 2f, Frame);
        game.Find<MainGameController>().LevelWin();
        game.StepSeconds(2.05f, Frame);
        game.StepSeconds(40f, Frame);

        Assert.Equal(expected.Length, game.Ads.Interstitials.Count);
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.InRange(game.Ads.Interstitials[i], expected[i] - 0.1, expected[i] + 0.1);
        }
    }

    [Fact]
    public void A_reloaded_scene_starts_its_own_timer_and_the_old_one_no_longer_hears_the_level_events()
    {
        using var game = new GameHarness(GameScenes.CreateRegistry());
        game.Load(SceneOpener.DesktopSceneIndex);
        game.StepSeconds(5f);
        game.Load(SceneOpener.DesktopSceneIndex);
        game.StepSeconds(1f);

        // Only about 4 s pass in the second scene, far short of its timer, so the single
        // interstitial comes from the loss. A listener left over from the first scene would make
        // it two.
        game.Find<MainGameController>().LevelLose();
        game.StepSeconds(3f);
        Assert.Single(game.Ads.Interstitials);
    }

    [Fact]
    public void Only_the_latest_reward_action_runs_and_only_once()
    {
        using var game = ShopGame.Start(money: 0);
        game.Ads.HoldRewards = true;
        var ran = new List<string>();
        var ads = AdManager.Instance!;

        ads.ShowRewardAd(() => ran.Add("first"));
        ads.ShowRewardAd(() => ran.Add("second"));
        Assert.Equal(2, game.Ads.RewardedRequests);
        // The second request replaced the first one's action, so the first grant runs "second".
        // The repeated grant must find nothing left to run.
        game.Ads.GrantHeldReward();
        game.Ads.GrantHeldReward();

        Assert.Equal(["second"], ran);
    }

    [Fact]
    public void Without_an_advertisement_provider_requests_go_nowhere_and_the_game_goes_on()
    {
        using var game = ShopGame.Start(money: 0);
        game.Host.Services.Set<IAdProvider>(new SilentProvider());
        game.Press(game.ButtonNamed("BuyMeleeAd"));
        // 45 seconds passes the 40 second mark, so the timed interstitial is requested from the
        // silent provider as well as the reward.
        game.StepSeconds(45f, 0.05f);

        Assert.Equal(0, game.Store.GetInt(SaveFormat.MeleeBought));
        Assert.Equal(0, game.Host.ExceptionCount);
    }

    [Theory]
    [InlineData(true, 0f)]
    [InlineData(false, 1f)]
    public void The_pause_stops_and_restores_the_game_clock(bool isPause, float scale)
    {
        using var game = ShopGame.Start(money: 0);
        // 0.4 differs from both outcomes, which shows that ending the pause sets the scale to 1
        // rather than bringing back the earlier value.
        game.Time.TimeScale = 0.4f;
        SDK.Pause.SetPause(isPause);
        Assert.Equal(scale, game.Time.TimeScale);
    }

    [Fact]
    public void The_portal_bridge_answers_at_once_and_its_pause_holds_the_sound_off_until_its_resume()
    {
        var calls = new List<string>();
        // These calls come before any game is started, and their callbacks have run by the time of
        // the assertion. A null callback is accepted, and a rewarded video calls success but not
        // error.
        VelmarADS.ShowInterstitial(() => calls.Add("interstitial"));
        VelmarADS.ShowInterstitial(null);
        VelmarADS.ShowRewardedVideo(() => calls.Add("success"), () => calls.Add("error"));
        Assert.Equal(["interstitial", "success"], calls);

        using var game = ShopGame.Start(money: 0);
        AudioManager.Instance!.PlayClip(new AudioClip(SoundKinds.Click), -1);
        var played = game.Find<AudioManager>().sources[0];

        VelmarADS.Pause();
        Assert.True(VelmarADS.IsAdsPlaying);
        Assert.True(played.Mute);
        Assert.Equal(0f, game.Time.TimeScale);

        // Back in front while the portal's advertisement plays: still silent and still.
        game.Host.SetFocus(false);
        game.Host.SetFocus(true);
        Assert.True(played.Mute);
        Assert.Equal(0f, game.Time.TimeScale);

        VelmarADS.Resume();
        Assert.False(VelmarADS.IsAdsPlaying);
        Assert.False(played.Mute);
        Assert.Equal(1f, game.Time.TimeScale);
    }

    [Fact]
    public void Losing_the_focus_or_being_paused_mutes_and_stops_time_and_coming_back_restores_both()
    {
        using var game = ShopGame.Start(money: 0);
        AudioManager.Instance!.PlayClip(new AudioClip(SoundKinds.Click), -1);
        var played = game.Find<AudioManager>().sources[0];
        game.Time.TimeScale = 0.5f;

        game.Host.SetFocus(false);
        Assert.True(played.Mute);
        Assert.Equal(0f, game.Time.TimeScale);
        game.Host.SetFocus(true);
        Assert.False(played.Mute);
        Assert.Equal(1f, game.Time.TimeScale);

        game.Host.SetPaused(true);
        Assert.True(played.Mute);
        Assert.Equal(0f, game.Time.TimeScale);
        game.Host.SetPaused(false);
        Assert.False(played.Mute);
        Assert.Equal(1f, game.Time.TimeScale);
    }

    /// <summary>
    /// Takes requests without ever showing a card or calling rewardEarned, so a purchase that waits
    /// for its reward never completes.
    /// </summary>
    private sealed class SilentProvider : IAdProvider
    {
        public bool IsShowing => false;

        public void ShowInterstitial()
        {
        }

        public void ShowRewarded(Action rewardEarned)
        {
        }
    }
}
