/*
 * Covers the prize wheel from three sides: the whole path from a won level to the paid-out wallet,
 * the payout arithmetic alone, and the wheel's own motion. The first kind loads the game scene,
 * earns money, wins the level and presses Spin, which asks for an advertisement before the wheel
 * turns. The arithmetic is called directly through WheelController.Payout. The motion tests use
 * the small scene made by BuildWheel, where the wheel is driven through SpinTo or Spin and reports
 * its landing to a handler.
 */
using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using static InterfaceKit;

namespace MergeSquad.Tests.Shop;

public sealed class WheelTests
{
    /// <summary>
    /// 50 earned at times three becomes 150, so the spin adds 100 to the 50 already in the wallet.
    /// Times one adds nothing.
    /// </summary>
    [Theory]
    [InlineData(3, 150, 150)]
    [InlineData(1, 50, 50)]
    public void A_spin_after_a_win_multiplies_the_money_earned_in_the_level(int amount, int earnedAfter, int walletAfter)
    {
        using var game = ShopGame.Start(money: 0);
        var wallet = game.Find<MoneyController>();
        wallet.AddMoney(50);
        game.WinLevel();
        // Giving each piece the same amount makes the result independent of where the wheel lands.
        foreach (var piece in game.Find<PrizeWheel>().Pieces)
        {
            piece.Amount = amount;
        }

        var spin = game.ButtonNamed("Spin");
        game.Press(spin);
        Assert.False(spin.Interactable);
        Assert.Contains((ProgressionStatus.Undefined, "AD_Money_Wheel"), game.Analytics.Events);
        // The Spin button going inactive is taken as the end of the spin. The amounts are read
        // only after that, with 10 s as the limit for waiting.
        game.StepUntil(() => !spin.SceneObject.ActiveSelf, maxSeconds: 10f);

        Assert.Equal(earnedAfter, wallet._currentReward);
        Assert.Equal(walletAfter, wallet.MoneyAmount);
        Assert.All(wallet._text, label => Assert.Equal("+" + earnedAfter.ToString(CultureInfo.InvariantCulture), label.Text));
    }

    [Fact]
    public void Without_a_reward_the_wheel_stays_still_and_the_spin_button_stays_used()
    {
        using var game = ShopGame.Start(money: 0);
        // The reward is never granted in this test, so the button has been used but the spin stays
        // unpaid.
        game.Ads.HoldRewards = true;
        game.Find<MoneyController>().AddMoney(50);
        game.WinLevel();
        var wheel = game.Find<PrizeWheel>();
        var spin = game.ButtonNamed("Spin");

        game.Press(spin);
        // Time enough for a paid spin to finish and pay, as the huge reward test shows with the
        // same wait, so a wheel at rest here has not merely been slow to start.
        game.StepSeconds(6f);

        Assert.False(wheel.IsSpinning);
        Assert.True(spin.SceneObject.ActiveSelf);
        Assert.False(spin.Interactable);
        Assert.Equal(50, game.Find<MoneyController>().MoneyAmount);
    }

    /// <summary>
    /// The player shuts the wheel's advertisement before its end: no spin and the button stays used, as a spin is paid
    /// only by a whole advertisement, and the caption over the wheel says so, in the language chosen afterwards too.
    /// </summary>
    [Fact]
    public void An_advertisement_shut_early_leaves_the_wheel_still_and_the_caption_over_it_says_why()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true, language: "en").WithFighter(0, 0, false).Load();
        fixture.Wallet.AddMoney(50);
        fixture.Flow.LevelWin();
        fixture.Game.StepSeconds(3f);

        // The game's own advertisement card from here on, shut with its close control as the player does.
        var ads = new HouseAdProvider(fixture.Game.Host, new HouseAdTimings(InterstitialSeconds: 5f, RewardedSeconds: 10f));
        fixture.Game.Host.Services.Set<IAdProvider>(ads);
        var wheel = fixture.Game.Find<PrizeWheel>();
        var spin = fixture.Button("Spin");
        var title = fixture.Scene.FindObject("WheelTitle")!.GetComponent<TextLabel>()!;
        var money = fixture.Wallet.MoneyAmount;
        Assert.Equal("Bonus wheel", title.Text);

        fixture.Press(spin);
        Assert.True(ads.IsShowing);
        // 2 s of a 10 s countdown, so the close control shuts the card before the reward is
        // earned.
        fixture.Game.StepSeconds(2f);
        fixture.Press(ads.Card!.CloseButton);
        fixture.Game.StepSeconds(1f);

        Assert.False(ads.IsShowing);
        Assert.False(wheel.IsSpinning);
        Assert.False(spin.Interactable);
        Assert.Equal("The wheel spins for a whole ad", title.Text);
        Assert.Equal(money, fixture.Wallet.MoneyAmount);

        // The caption must follow the language while keeping its present message. Falling back to
        // the title shown before the spin would fail here.
        fixture.Game.Host.Localization.SetLanguage("tr");
        fixture.Game.Step();
        Assert.Equal("Çark tüm reklamı izleyince döner", title.Text);
    }

    /// <summary>
    /// The payout is what the spin adds: reward times (amount - 1), capped at the room left below
    /// int.MaxValue. 50 at times three adds 100. A reward of 1,000,000,000 at times five would add
    /// 4,000,000,000, beyond int itself, but a wallet at 2,000,000,000 has room for only
    /// 147,483,647. A full wallet gets 0.
    /// </summary>
    [Theory]
    [InlineData(50, 0, 3, 100)]
    [InlineData(50, 0, 1, 0)]
    [InlineData(1_000_000_000, 1_000_000_000, 3, 1_147_483_647)]
    [InlineData(1_000_000_000, 2_000_000_000, 5, 147_483_647)]
    [InlineData(int.MaxValue, int.MaxValue, 2, 0)]
    public void The_payout_saturates_where_the_wallet_would_overflow(int reward, int money, int amount, int expected)
    {
        Assert.Equal(expected, WheelController.Payout(reward, money, amount));
    }

    [Fact]
    public void A_huge_reward_spun_on_the_wheel_tops_the_wallet_out_instead_of_turning_it_negative()
    {
        using var game = ShopGame.Start(money: 0);
        var wallet = game.Find<MoneyController>();
        // Times five would add 6,000,000,000. Only 647,483,647 fits, which brings the wallet and
        // the level's reward to int.MaxValue together, as both started from zero.
        wallet.AddMoney(1_500_000_000);
        game.WinLevel();
        foreach (var piece in game.Find<PrizeWheel>().Pieces)
        {
            piece.Amount = 5;
        }

        game.Press(game.ButtonNamed("Spin"));
        game.StepSeconds(6f);

        Assert.Equal(int.MaxValue, wallet.MoneyAmount);
        Assert.Equal(int.MaxValue, wallet._currentReward);
    }

    [Fact]
    public void Every_spin_eases_onto_the_piece_it_hands_to_the_handler()
    {
        using var game = GameHarness.WithScene(BuildWheel);
        var wheel = game.Find<PrizeWheel>();
        var landed = new List<WheelPiece>();
        // One handler stays set for all the spins, so the final count also proves that each spin
        // reported exactly once.
        wheel.SetSpinEndHandler(landed.Add);
        game.Step();

        for (var i = 0; i < wheel.Pieces.Count; i++)
        {
            // Steps of five around eight pieces give 0, 5, 2, 7, 4, 1, 6, 3: each piece is a
            // target once, and each spin but the first starts from a different piece than it ends
            // on.
            wheel.SpinTo((i * 5) % wheel.Pieces.Count);
            var last = wheel.Angle;
            var speeds = new List<float>();
            while (wheel.IsSpinning)
            {
                game.Step();
                // Speed is the angle gained in one frame. The frame in which the spin ends is
                // entered as 0 instead of a difference.
                speeds.Add(wheel.IsSpinning ? wheel.Angle - last : 0f);
                last = wheel.Angle;
            }

            var target = (i * 5) % wheel.Pieces.Count;
            Assert.Same(wheel.Pieces[target], landed[^1]);
            Assert.Equal(target, wheel.PieceAtPointer);

            // Fast to start with, slowing all the way, never turning back.
            Assert.All(speeds, s => Assert.True(s >= 0f));
            // Compares the third frame with the third from the end, because the last entry is the
            // 0 put in by hand and would make the check too easy.
            Assert.True(speeds[2] > speeds[^3] * 5f, $"speeds {speeds[2]} then {speeds[^3]}");
        }

        Assert.Equal(wheel.Pieces.Count, landed.Count);
    }

    [Fact]
    public void A_spin_takes_game_time_and_a_second_spin_meanwhile_is_ignored()
    {
        using var game = GameHarness.WithScene(BuildWheel);
        var wheel = game.Find<PrizeWheel>();
        var ends = 0;
        wheel.SetSpinEndHandler(_ => ends++);
        // A fixed seed makes the chosen piece the same on each run.
        wheel.SetSeed(7);
        wheel.Spin();
        game.StepSeconds(1f);

        // With game time stopped, ten seconds of stepping must not move the wheel, and the second
        // Spin must not restart it.
        game.Time.TimeScale = 0f;
        var frozen = wheel.Angle;
        wheel.Spin();
        game.StepSeconds(10f);
        Assert.Equal(frozen, wheel.Angle);
        Assert.Equal(0, ends);

        game.Time.TimeScale = 1f;
        // One second of the spin has already run, so a full SpinSeconds more is enough to finish
        // it. A single end shows the second Spin was not queued either.
        game.StepSeconds(wheel.SpinSeconds);
        Assert.Equal(1, ends);
        Assert.False(wheel.IsSpinning);
    }

    [Fact]
    public void The_amount_labels_ride_over_the_middle_of_their_pieces()
    {
        using var game = GameHarness.WithScene(BuildWheel);
        var wheel = game.Find<PrizeWheel>();
        wheel.Angle = 100f;
        game.Step();

        var centre = wheel.ScreenRect.Center;
        for (var i = 0; i < wheel.Pieces.Count; i++)
        {
            // Clockwise from the top, in screen space (y up): the label's bearing from the middle.
            var offset = wheel.Pieces[i].Label!.ScreenRect.Center - centre;
            // X goes first in Atan2, which measures clockwise from straight up instead of
            // anticlockwise from the right.
            var bearing = MathF.Atan2(offset.X, offset.Y) * 180f / MathF.PI;
            var expected = ((i + 0.5f) * wheel.PieceDegrees) + wheel.Angle;
            // Brings the difference into -180 to 180 so that full turns do not count. A bearing of
            // -179.9 against 180 gives -359.9, then 180.1 after adding 540 and wrapping, and
            // finally 0.1.
            var diff = ((bearing - expected) % 360f + 540f) % 360f - 180f;
            Assert.InRange(diff, -0.5f, 0.5f);
        }
    }

    /// <summary>
    /// Builds a canvas with one wheel of eight pieces worth 1 to 8. The labels are all created at
    /// the wheel's middle, so the label test passes only if the wheel itself moves them out over
    /// their pieces.
    /// </summary>
    private static void BuildWheel(Scene scene)
    {
        var canvas = Canvas(scene, "Canvas");
        var rect = Rect(canvas.Transform, "Wheel", Middle, Vector2.Zero, new Vector2(400f));
        var pieces = new List<WheelPiece>();
        for (var i = 0; i < 8; i++)
        {
            var label = Label(rect.Transform, "Piece" + i.ToString(CultureInfo.InvariantCulture), "x" + (i + 1).ToString(CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(60f, 40f), 30f);
            pieces.Add(new WheelPiece { Amount = i + 1, Label = label });
        }

        rect.SceneObject.AddComponent<PrizeWheel>(w => w.Pieces = pieces);
    }
}
