/*
 * Runs house advertisement cards inside a whole shop scene and checks when they pay, how they hold
 * the game still, which clicks they let through and what happens when they go away. Each test
 * starts a game with ShopGame.Start and then calls UseHouseAds, which puts a HouseAdProvider with
 * known countdowns into the host's services. A card is opened through the provider or a shop
 * button, time is moved on with StepSeconds, and the results are read from the provider, the
 * host's focus and the store.
 */
using MergeSquad.Engine.Audio;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

public sealed class HouseAdTests
{
    private static readonly HouseAdTimings Timings = new(InterstitialSeconds: 5f, RewardedSeconds: 10f);

    /// <summary>
    /// The rewarded countdown is 10 s. Closing at 4 s pays nothing, closing at 10.2 s pays once,
    /// and the card is gone either way.
    /// </summary>
    [Theory]
    [InlineData(4f, 0)]
    [InlineData(10.2f, 1)]
    public void A_rewarded_card_pays_only_if_its_countdown_ran_out_before_it_was_closed(float watched, int rewards)
    {
        using var game = ShopGame.Start(money: 0);
        var provider = UseHouseAds(game);
        var paid = 0;

        provider.ShowRewarded(() => paid++);
        // Held in a local because the card is asked about again after it has closed.
        var card = provider.Card!;
        game.StepSeconds(watched);
        game.Press(card.CloseButton);

        Assert.Equal(rewards, paid);
        Assert.False(provider.IsShowing);
        Assert.True(card.SceneObject.IsDestroyed || !card.IsAlive);
    }

    [Fact]
    public void The_game_behind_a_card_loses_the_focus_and_stands_still_while_the_card_counts_real_time()
    {
        using var game = ShopGame.Start(money: 0);
        var provider = UseHouseAds(game);
        AudioManager.Instance!.PlayClip(new AudioClip(SoundKinds.Click), -1);
        var sound = game.Find<AudioManager>().sources[0];
        var gameTime = game.Time.Time;

        provider.ShowInterstitial();
        Assert.True(provider.IsShowing);
        Assert.False(game.Host.HasFocus);
        Assert.True(sound.Mute);
        game.StepSeconds(3f);
        // Game time must match exactly while the card falls from 5 s to about 2 s, so the card
        // cannot be counting on game time.
        Assert.Equal(gameTime, game.Time.Time);
        Assert.InRange(provider.Card!.Remaining, 1.9f, 2.1f);

        // An interstitial gives the game back by itself when its countdown ends.
        game.StepSeconds(2.2f);
        Assert.False(provider.IsShowing);
        Assert.True(game.Host.HasFocus);
        Assert.False(sound.Mute);
        Assert.Equal(1f, game.Time.TimeScale);
        game.Step();
        Expect.Greater(game.Time.Time, gameTime);
    }

    [Fact]
    public void An_interstitial_cannot_be_closed_before_its_countdown_and_its_veil_keeps_clicks_off_the_game()
    {
        using var game = ShopGame.Start(money: 100);
        var provider = UseHouseAds(game);
        var buy = game.ButtonNamed("BuyMelee");
        // The position is read before the card opens. The later press aims at this raw point, so
        // the veil alone decides whether the buy button gets it; 100 coins would cover a purchase.
        var buyAt = buy.ScreenRect.Center;

        provider.ShowInterstitial();
        var card = provider.Card!;
        game.Press(card.CloseButton);
        Assert.True(provider.IsShowing);

        game.Pointer.Press(buyAt);
        game.Step();
        game.Pointer.Release();
        game.Step();
        Assert.Equal(100, game.Find<MoneyController>().MoneyAmount);

        game.StepSeconds(5.1f);
        Assert.False(provider.IsShowing);
        Assert.True(game.Host.HasFocus);
    }

    [Fact]
    public void A_request_while_a_card_is_up_is_dropped_and_a_card_taken_away_with_its_scene_gives_the_focus_back()
    {
        using var game = ShopGame.Start(money: 0);
        var provider = UseHouseAds(game);
        var paid = 0;
        provider.ShowInterstitial();
        var first = provider.Card;
        // This request must neither replace the first card nor wait for its turn, and its callback
        // never runs, so paid stays 0 to the end.
        provider.ShowRewarded(() => paid++);
        Assert.Same(first, provider.Card);
        Assert.Single(game.Scene.FindObjectsOfType<HouseAdCard>());

        game.Load(SceneOpener.DesktopSceneIndex);
        Assert.False(provider.IsShowing);
        Assert.True(game.Host.HasFocus);
        Assert.Equal(0, paid);
    }

    [Fact]
    public void A_fighter_bought_for_a_house_advertisement_arrives_when_the_countdown_ends()
    {
        using var game = ShopGame.Start(money: 0);
        var provider = UseHouseAds(game);
        var squad = game.SquadSize();

        game.Press(game.ButtonNamed("BuyMeleeAd"));
        Assert.True(provider.IsShowing);
        game.StepSeconds(Timings.RewardedSeconds + 0.2f);
        game.Press(provider.Card!.CloseButton);
        game.Step();

        Assert.Equal(squad + 1, game.SquadSize());
        Assert.Equal(1, game.Store.GetInt(SaveFormat.MeleeBought));
    }

    /// <summary>
    /// The scene is already running when the provider is set, so the shop button test passes only
    /// if the shop picks up a provider that arrives this late.
    /// </summary>
    private static HouseAdProvider UseHouseAds(GameHarness game)
    {
        var provider = new HouseAdProvider(game.Host, Timings);
        game.Host.Services.Set<IAdProvider>(provider);
        return provider;
    }
}
