/*
 * Checks which advertisement requests the house provider shows, declines or holds back. Tests
 * prepare the saved state and the fighters, load the scene, and then register the provider, with
 * the caps that are not under test often switched off. They step the clock to the level's timed
 * request at 40 s or to the end of a fight, or ask through the ad manager, and read the provider's
 * counters and flags. Interstitials obey the grace levels, the spacing, drags and the time a
 * result card has been seen, while rewarded cards pass all of these.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

/// <summary>The house provider's caps on interstitials, in the real game scene with the caps the game ships.</summary>
public sealed class HouseAdCapTests
{
    private const float Frame = 0.05f;
    /// <summary>
    /// Fixed durations let the tests step just past the end of a countdown, whatever timings the
    /// game itself uses.
    /// </summary>
    private static readonly HouseAdTimings Timings = new(InterstitialSeconds: 5f, RewardedSeconds: 10f);
    private static readonly HouseAdCaps Shipped = GameContent.Default.Balance.AdCaps;

    [Fact]
    public void The_shipped_caps_keep_a_new_players_first_levels_free_and_space_interstitials_minutes_apart()
    {
        Assert.True(Shipped.GraceLevels >= 1, "the tutorial's level is in the grace");
        // These are lower bounds rather than exact values, so the balance can be tuned without
        // breaking the test as long as it stays this gentle.
        Expect.AtLeast(Shipped.MinutesBetweenInterstitials, 2f);
        Expect.AtLeast(Shipped.ResultCardSeconds, 1f);
        Assert.True(Shipped.DeclineDuringDrag);
    }

    /// <summary>
    /// Two levels won is still inside the grace and three is past it, so these rows break if the
    /// shipped number of grace levels changes from 3.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_timed_interstitial_of_a_new_players_first_levels_is_declined(int levelsWon, bool shows)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, levelsWon);
        using var fixture = new GameSceneFixture(store, skipTutorial: levelsWon > 0).Load();
        // With no spacing required, only the grace levels can decide about the request at 40 s.
        var provider = UseHouseAds(fixture, Shipped with { MinutesBetweenInterstitials = 0f });

        fixture.Game.StepSeconds(41f, Frame);

        Assert.Equal(shows, provider.IsShowing);
        Assert.Equal(shows ? 1 : 0, provider.InterstitialsShown);
        Assert.Equal(shows ? 0 : 1, provider.InterstitialsDeclined);
    }

    [Fact]
    public void Interstitials_come_minutes_of_play_apart_and_rewarded_ones_whenever_the_player_asks()
    {
        using var fixture = Returning().Load();
        var provider = UseHouseAds(fixture, Shipped);
        var spacing = Shipped.SecondsBetweenInterstitials;
        var ads = AdManager.Instance!;

        // The session has just begun: the level's timed request at 40 s is too soon.
        fixture.Game.StepSeconds(41f, Frame);
        Assert.Equal((0, 1), (provider.InterstitialsShown, provider.InterstitialsDeclined));
        Assert.Contains("advertisement: interstitial declined, too soon after the session began", fixture.Game.Host.Log.Lines);

        // A rewarded card is never capped, and its own time does not open the way for an interstitial.
        var paid = 0;
        ads.ShowRewardAd(() => paid++);
        Assert.True(provider.IsShowing);
        fixture.Game.StepSeconds(Timings.RewardedSeconds + 0.1f, Frame);
        fixture.Press(provider.Card!.CloseButton);
        Assert.Equal(1, paid);

        // The steps so far are 41 s and the 10.1 s rewarded card, so this brings the session to
        // just past one whole spacing. The time the rewarded card was up counts towards it.
        fixture.Game.StepSeconds(spacing - 41f - Timings.RewardedSeconds, Frame);
        ads.ShowInterAd();
        Assert.True(provider.IsShowing);

        // It closes by itself when its countdown ends, and the next one must wait the whole spacing again.
        fixture.Game.StepSeconds(Timings.InterstitialSeconds + 0.1f, Frame);
        Assert.False(provider.IsShowing);
        Assert.True(fixture.Game.Host.HasFocus);
        // About ten seconds short of the spacing since the card closed, so the request is
        // declined. The rewarded card and the ten seconds further down then carry it past the
        // limit.
        fixture.Game.StepSeconds(spacing - 10f, Frame);
        ads.ShowInterAd();
        Assert.False(provider.IsShowing);
        Assert.Contains("advertisement: interstitial declined, too soon after the last one", fixture.Game.Host.Log.Lines);

        ads.ShowRewardAd(() => paid++);
        Assert.True(provider.IsShowing);
        fixture.Game.StepSeconds(Timings.RewardedSeconds + 0.1f, Frame);
        fixture.Press(provider.Card!.CloseButton);

        fixture.Game.StepSeconds(10f, Frame);
        ads.ShowInterAd();
        Assert.True(provider.IsShowing);
        // The two declines are the timed request at 40 s and the early one, so the level's timer
        // did not ask a second time.
        Assert.Equal((2, 2, 2), (provider.InterstitialsShown, provider.InterstitialsDeclined, paid));
    }

    [Fact]
    public void The_timed_interstitial_during_a_drag_is_declined_and_the_drop_still_lands()
    {
        using var fixture = Returning().WithFighter(0, 1, false).WithFighter(1, 1, false).Load();
        // The player is past the grace and the spacing is zero, which leaves the drag as the only
        // reason to decline.
        var provider = UseHouseAds(fixture, Shipped with { MinutesBetweenInterstitials = 0f });

        // The fighter is lifted shortly before the timed request and held past it.
        fixture.Game.StepSeconds(38f, Frame);
        var lifted = fixture.PickUp(0);
        // Lifted at 38 s and held to 41 s, the fighter is in the hand when the request comes at 40
        // s. It must stay picked up, and dropping it on its level 1 twin still makes a level 2
        // fighter.
        fixture.Game.StepSeconds(3f, Frame);
        Assert.False(provider.IsShowing);
        Assert.Equal(1, provider.InterstitialsDeclined);
        Assert.True(lifted.IsPickedUp);

        fixture.DragTo(1);
        fixture.Game.Pointer.Release();
        fixture.Game.Step(3);
        Assert.Equal(2, fixture.FighterOn(1)!.GirlLevel);

        // Declined is forgotten: nothing comes once the hand is free, until the game asks again.
        fixture.Game.StepSeconds(5f, Frame);
        Assert.Equal(0, provider.InterstitialsShown);
        AdManager.Instance!.ShowInterAd();
        Assert.True(provider.IsShowing);
    }

    [Fact]
    public void A_rewarded_card_shows_in_the_grace_levels_and_during_a_drag()
    {
        // The empty store means no levels won, so this request meets the grace, the spacing and
        // the drag at once, and a rewarded card must pass all three.
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).Load();
        var provider = UseHouseAds(fixture, Shipped);

        fixture.PickUp(0);
        AdManager.Instance!.ShowRewardAd(() => { });
        Assert.True(provider.IsShowing);
        Assert.Equal(AdKind.Rewarded, provider.Card!.Kind);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_interstitial_at_a_result_comes_only_after_the_result_card_was_on_screen_for_a_while(bool win)
    {
        var fixture = Returning();
        if (win)
        {
            for (var i = 0; i < 6; i++)
            {
                // Six level 5 fighters, three of them ranged, make the fight a sure win. The other
                // case sends a single level 0 fighter into the last level to make sure of a loss.
                fixture.WithFighter(i, 5, ranged: i >= 3);
            }
        }
        else
        {
            fixture.Store.SetInt(SaveFormat.LevelIndex, GameContent.Default.Balance.Levels.Length - 1);
            fixture.WithFighter(0, 0, false);
        }

        // Load hands back the fixture, so this is what disposes it at the end. The store and
        // fighters are set up before this call because the scene starts from them.
        using var _ = fixture.Load();
        var provider = UseHouseAds(fixture, Shipped with { MinutesBetweenInterstitials = 0f });
        var screen = fixture.Scene.FindObject(win ? "WinScreen" : "LoseScreen")!.GetComponent<AnimationController>()!;

        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 90f, frameTime: Frame);
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(screen), maxSeconds: 10f);
        var resultAt = fixture.Game.Time.RealTime;
        // Holding means that the request was accepted but waits until the result has been seen
        // long enough. It is neither shown nor declined yet.
        Assert.True(provider.IsHolding);
        Assert.False(provider.IsShowing);

        fixture.Game.StepUntil(() => provider.IsShowing, maxSeconds: 10f);
        var seen = fixture.Game.Time.RealTime - resultAt;
        // The wait is measured from the frame where the panel counted as shown, with half a second
        // of slack for a late start.
        Assert.InRange(seen, Shipped.ResultCardSeconds - 0.05, Shipped.ResultCardSeconds + 0.5);
        Assert.True(PanelAnimationGraph.IsShown(screen));

        fixture.Game.StepSeconds(Timings.InterstitialSeconds + 0.1f);
        Assert.False(provider.IsShowing);
        Assert.True(fixture.Game.Host.HasFocus);
        Assert.Equal(1, provider.InterstitialsShown);
    }

    [Fact]
    public void Time_in_the_background_is_neither_time_the_result_was_seen_nor_time_the_card_was_watched()
    {
        using var fixture = WonWithTheWinScreenUp(out var provider);

        // The player switches to another window as the result comes up, and back after a while.
        var host = fixture.Game.Host;
        host.SetFocus(false);
        // Twenty seconds more than the result needs pass without focus, yet the interstitial is
        // still held. The wait is then measured from the return, so the time away must not have
        // counted.
        fixture.Game.StepSeconds(Shipped.ResultCardSeconds + 20f);
        Assert.True(provider.IsHolding);
        host.SetFocus(true);
        var backAt = fixture.Game.Time.RealTime;
        fixture.Game.StepUntil(() => provider.IsShowing, maxSeconds: 10f);
        Assert.InRange(fixture.Game.Time.RealTime - backAt, Shipped.ResultCardSeconds - 0.05, Shipped.ResultCardSeconds + 0.5);

        // Minimised while the card is up: its countdown waits for the player.
        host.SetPaused(true);
        // The pause outlasts the whole countdown by 5 s and the card is still up. After the
        // return, one countdown's length is enough to close it.
        fixture.Game.StepSeconds(Timings.InterstitialSeconds + 5f);
        Assert.True(provider.IsShowing);
        host.SetPaused(false);
        fixture.Game.StepSeconds(Timings.InterstitialSeconds + 0.1f);
        Assert.False(provider.IsShowing);
        Assert.Equal(1, provider.InterstitialsShown);
    }

    [Fact]
    public void A_result_left_before_its_moment_takes_its_interstitial_along_and_a_wheel_spin_goes_first()
    {
        using var fixture = WonWithTheWinScreenUp(out var provider);
        Assert.True(provider.IsHolding);

        // The player spins the wheel at once: the rewarded card the player asked for shows, the interstitial goes.
        fixture.Press(fixture.Button("Spin"));
        Assert.True(provider.IsShowing);
        Assert.Equal(AdKind.Rewarded, provider.Card!.Kind);
        fixture.Game.StepSeconds(Timings.RewardedSeconds + 0.1f);
        fixture.Press(provider.Card!.CloseButton);
        // This is a second longer than the result card would have needed, so an interstitial that
        // had survived the spin would be on screen by now.
        fixture.Game.StepSeconds(Shipped.ResultCardSeconds + 1f);
        Assert.False(provider.IsShowing);
        Assert.Equal(0, provider.InterstitialsShown);

        // The next level's screen comes up clear.
        fixture.Press(fixture.Button("Continue"));
        fixture.Game.StepSeconds(1f);
        // Holding is checked as well as showing, because a request still waiting would appear
        // later, over the next level.
        Assert.False(provider.IsShowing || provider.IsHolding);
        Assert.Empty(fixture.Scene.FindObjectsOfType<HouseAdCard>());
        Assert.True(fixture.Game.Host.HasFocus);
    }

    /// <summary>A returning player's won fight, with the house provider (no spacing) and the win screen just up.</summary>
    private static GameSceneFixture WonWithTheWinScreenUp(out HouseAdProvider provider)
    {
        var fixture = Returning();
        for (var i = 0; i < 6; i++)
        {
            fixture.WithFighter(i, 5, ranged: i >= 3);
        }

        fixture.Load();
        provider = UseHouseAds(fixture, Shipped with { MinutesBetweenInterstitials = 0f });
        var win = fixture.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 90f, frameTime: Frame);
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(win), maxSeconds: 10f);
        return fixture;
    }

    /// <summary>A player past the grace levels, with the tutorial done.</summary>
    private static GameSceneFixture Returning()
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        // Five levels won is past the grace of 3, so the grace cannot be what declines a request
        // in these tests.
        fixture.Store.SetInt(SaveFormat.AbsoluteLevel, 5);
        return fixture;
    }

    /// <summary>
    /// Replaces the provider the fixture came with, so requests made from here on go to the house
    /// provider. It is returned because the tests read its counters and card directly.
    /// </summary>
    private static HouseAdProvider UseHouseAds(GameSceneFixture fixture, HouseAdCaps caps)
    {
        var provider = new HouseAdProvider(fixture.Game.Host, Timings, caps);
        fixture.Game.Host.Services.Set<IAdProvider>(provider);
        return provider;
    }
}
