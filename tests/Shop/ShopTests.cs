/*
 * Plays the fighter shop through its real buttons and checks prices, money, saved counts and which
 * of the paid and advertisement buttons is on show. ShopGame.Start builds the scene from a
 * prepared store, a test presses buttons or moves time, and the outcome is read from the
 * controllers, the store and the label texts. The harness's own advertisement double normally
 * grants a reward at once; with HoldRewards set it waits for GrantHeldReward, which lets a test
 * act while an advertisement is running.
 */
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

public sealed class ShopTests
{
    /// <summary>
    /// The count bought is the index into the price list, held at the last entry: with 10, 20, 40,
    /// a count of 0 gives 10, 2 gives 40, and 7 still gives 40.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]
    [InlineData(1, 20)]
    [InlineData(2, 40)]
    [InlineData(3, 40)]
    [InlineData(7, 40)]
    public void The_price_follows_the_count_bought_and_the_last_price_repeats(int bought, int expected)
    {
        // The saved count goes in before the scene loads, and the prices are swapped after loading
        // but before the first frame, so the label is checked against the replaced list.
        using var game = ShopGame.Start(
            money: 0,
            prepare: s => s.SetInt(SaveFormat.MeleeBought, bought),
            beforeFirstFrame: g => g.Find<BuyController>().Prices = [10, 20, 40]);

        Assert.Equal(expected, game.Find<BuyController>().CurrentMeleePrice);
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture), LabelOf(game, "BuyMelee", "Price"));
    }

    [Fact]
    public void A_paid_purchase_places_a_fighter_spends_the_price_and_shows_the_next_one()
    {
        using var game = ShopGame.Start(money: 25);
        var squad = game.SquadSize();

        game.Press(game.ButtonNamed("BuyMelee"));

        // 25 less the first price of 20 leaves 5, and the store must already hold the same amount
        // as the wallet.
        Assert.Equal(5, game.Find<MoneyController>().MoneyAmount);
        Assert.Equal(5, game.Store.GetInt(SaveFormat.Money));
        Assert.Equal(1, game.Store.GetInt(SaveFormat.MeleeBought));
        Assert.Equal(squad + 1, game.SquadSize());
        Assert.Equal("30", LabelOf(game, "BuyMelee", "Price"));

        // Now 5 is short of 30: the advertisement offer takes the paid button's place, and still says what it costs.
        game.Step();
        Assert.False(game.ButtonNamed("BuyMelee").SceneObject.ActiveSelf);
        Assert.True(game.ButtonNamed("BuyMeleeAd").IsVisible);
        Assert.Equal("30", LabelOf(game, "BuyMeleeAd", "Amount"));
    }

    /// <summary>
    /// A double-click on the paid button that spends the last of the money: the offer that takes the button's place
    /// under the pointer does not take the second click, so no advertisement starts unasked; a press a moment later does.
    /// </summary>
    [Theory]
    [InlineData("BuyMelee", "BuyMeleeAd", "AD_Melee")]
    [InlineData("BuyRanged", "BuyRangedAd", "AD_Range")]
    public void The_second_click_of_a_double_click_that_bought_does_not_start_the_offer_that_took_its_place(string paid, string offer, string eventName)
    {
        // 35 pays for one fighter of either kind and leaves 15 after melee or 5 after ranged, too
        // little for the next one, so the offer must appear.
        using var game = ShopGame.Start(money: 35);
        var squad = game.SquadSize();
        // Taken while the paid button is still showing; both clicks use this one point, as a still
        // pointer would.
        var at = OnScreen.PointOn(game.ButtonNamed(paid));

        game.Pointer.Press(at);
        game.Step();
        game.Pointer.Release();
        // A few frames let the offer replace the button while keeping the second press close
        // behind the first.
        game.Step(3);
        Assert.True(game.ButtonNamed(offer).IsVisible);
        game.Pointer.Press(at);
        game.Step();
        game.Pointer.Release();
        game.Step();

        Assert.Equal(squad + 1, game.SquadSize());
        Assert.Equal(0, game.Ads.RewardedRequests);
        Assert.DoesNotContain(game.Analytics.Events, e => e.Name == eventName);

        // After a second the offer takes clicks again. This press makes the only advertisement
        // request and brings the second fighter, which shows the earlier click was ignored rather
        // than the offer being dead.
        game.StepSeconds(1f);
        game.Press(game.ButtonNamed(offer));
        Assert.Equal(1, game.Ads.RewardedRequests);
        Assert.Equal(squad + 2, game.SquadSize());
    }

    /// <summary>
    /// The cases sit on the price borders: 19 covers neither kind, 20 covers melee exactly, 30
    /// covers both. In each pair exactly one button is active.
    /// </summary>
    [Theory]
    [InlineData(19, false, false)]
    [InlineData(20, true, false)]
    [InlineData(30, true, true)]
    public void Each_kind_shows_its_paid_button_when_the_money_covers_the_price_else_its_advertisement_offer(int money, bool meleePaid, bool rangedPaid)
    {
        // Melee costs 20 and ranged 30 to a new buyer.
        using var game = ShopGame.Start(money);

        Assert.Equal(meleePaid, game.ButtonNamed("BuyMelee").SceneObject.ActiveSelf);
        Assert.Equal(!meleePaid, game.ButtonNamed("BuyMeleeAd").SceneObject.ActiveSelf);
        Assert.Equal(rangedPaid, game.ButtonNamed("BuyRanged").SceneObject.ActiveSelf);
        Assert.Equal(!rangedPaid, game.ButtonNamed("BuyRangedAd").SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData("BuyMeleeAd", "AD_Melee", SaveFormat.MeleeBought)]
    [InlineData("BuyRangedAd", "AD_Range", SaveFormat.RangedBought)]
    public void A_fighter_for_an_advertisement_costs_nothing_but_counts_as_bought(string button, string eventName, string countKey)
    {
        using var game = ShopGame.Start(money: 0);
        var shop = game.Find<BuyController>();
        // Both prices are kept as a pair so that one assertion serves both kinds: a rise in either
        // makes the pairs differ.
        var prices = (shop.CurrentMeleePrice, shop.CurrentRangedPrice);
        var squad = game.SquadSize();

        game.Press(game.ButtonNamed(button));

        Assert.Equal(0, game.Find<MoneyController>().MoneyAmount);
        Assert.Equal(1, game.Store.GetInt(countKey));
        Assert.Equal(squad + 1, game.SquadSize());
        Assert.NotEqual(prices, (shop.CurrentMeleePrice, shop.CurrentRangedPrice));
        Assert.Equal([(ProgressionStatus.Undefined, eventName)], game.Analytics.Events);
    }

    [Fact]
    public void A_fighter_for_an_advertisement_completes_the_tutorial_purchase_but_an_unpaid_reward_does_not()
    {
        using var game = ShopGame.Start(money: 0, tutorialDone: false);
        // Keeps the reward back, so the state between opening the advertisement and being paid can
        // be checked before GrantHeldReward ends it.
        game.Ads.HoldRewards = true;
        game.Press(game.ButtonNamed("BuyMeleeAd"));

        // The advertisement is still running: nothing bought yet, the tutorial still asks for a purchase.
        Assert.Equal(0, game.Store.GetInt(SaveFormat.TutorialPhaseOneDone));
        Assert.True(game.Scene.FindObject("TutorialBuy")!.ActiveSelf);

        game.Ads.GrantHeldReward();
        game.Step();
        Assert.Equal(1, game.Store.GetInt(SaveFormat.TutorialPhaseOneDone));
        Assert.False(game.Scene.FindObject("TutorialBuy")!.ActiveSelf);
        Assert.True(game.Scene.FindObject("TutorialMerge")!.ActiveSelf);
    }

    [Fact]
    public void An_advertisement_reward_with_the_board_full_gives_nothing_after_its_event_was_sent()
    {
        using var game = ShopGame.Start(money: 0);
        var shop = game.Find<BuyController>();

        // The board fills while the advertisement runs (a full board opens none at all).
        game.Ads.HoldRewards = true;
        game.Press(game.ButtonNamed("BuyMeleeAd"));
        // Adds ranged fighters until the roster refuses more. The melee count and squad size are
        // read only after this loop, so the filling itself cannot affect the comparison with the
        // late reward.
        while (game.Find<NewGirlsLevelUpController>().CanAddGirl())
        {
            shop.BuyGirlForMarketing(GirlType.Ranged);
            game.Step();
        }

        var bought = game.Store.GetInt(SaveFormat.MeleeBought);
        var squad = game.SquadSize();
        game.Ads.GrantHeldReward();
        game.Step();

        Assert.Equal(bought, game.Store.GetInt(SaveFormat.MeleeBought));
        Assert.Equal(squad, game.SquadSize());
        Assert.Contains((ProgressionStatus.Undefined, "AD_Melee"), game.Analytics.Events);
    }

    [Fact]
    public void Once_the_fight_starts_all_four_buy_buttons_stay_hidden()
    {
        using var game = ShopGame.Start(money: 20);
        game.Press(game.ButtonNamed("Fight"));

        // The amounts added are 0, 1, 2 and so on, so the wallet climbs from 20 and reaches the
        // ranged price of 30 at frame 4. A shop that still refreshed its buttons on money changes
        // would show one here.
        for (var frame = 0; frame < 30; frame++)
        {
            // Money arriving during the fight must not bring an offer back.
            game.Find<MoneyController>().AddMoney(frame);
            game.Step();
            foreach (var name in new[] { "BuyMelee", "BuyMeleeAd", "BuyRanged", "BuyRangedAd" })
            {
                Assert.False(game.ButtonNamed(name).SceneObject.ActiveSelf, $"{name} at frame {frame}");
            }
        }
    }

    /// <summary>
    /// Looks for the label at any depth under the button. A missing button throws with its name; a
    /// missing label or text component ends in a null reference, which fails the test as well.
    /// </summary>
    private static string LabelOf(GameHarness game, string button, string label) =>
        game.ButtonNamed(button).Transform.FindDeep(label)!.SceneObject.GetComponent<TextLabel>()!.Text;
}
