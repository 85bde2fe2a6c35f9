/*
 * Runs a scripted game headlessly and disturbs its window while a drag or a fight is under way,
 * then checks that the game state comes out as if nothing had happened. A test seeds a MemoryStore
 * with fighters on numbered places, wraps the scene in Checked, and drives it through the
 * harness's pointer, screen and focus. Frames stepped through Checked are bracketed by
 * GameInvariants, so a broken rule fails the test at the frame that broke it. The closing test
 * instead reads back what the store holds after disposal.
 */
using MergeSquad.Desktop.Core.Headless;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// What the window does to a game in the middle of things: sizes from a pixel to far beyond any screen, the focus
/// lost and the window minimised during a drag or a fight, and closing during a fight. Every frame keeps the
/// rules the soak checks.
/// </summary>
public sealed class WindowEventsTests
{
    public static TheoryData<int, int> OddSizes => new() { { 1, 1 }, { 2, 900 }, { 900, 2 }, { 8192, 8192 }, { 16384, 16 } };

    [Theory]
    [MemberData(nameof(OddSizes))]
    public void Resizing_during_a_drag_and_a_fight_breaks_nothing(int width, int height)
    {
        // Places 0 and 1 hold the strong fighters for the later fight, while 2 and 3 hold an equal
        // level 0 pair for the drag, so merging them leaves the fight's main strength alone.
        using var game = Checked.Game(Progress.Veteran(places: [(0, PlaceValue.Pack(5, false)), (1, PlaceValue.Pack(5, false)), (2, PlaceValue.Pack(0, false)), (3, PlaceValue.Pack(0, false))]));
        var from = Progress.Place(game.Harness, 2);
        var onto = Progress.Place(game.Harness, 3);
        var fighter = from.CharacterOnPlace!;
        // Worked out once, before the resize, so this screen point only matches the place while
        // the view has its usual size.
        var target = Progress.ScreenPoint(game.Harness, onto.GetPlaceSitPosition());

        game.Harness.Pointer.Press(Progress.FighterPoint(game.Harness, fighter));
        game.Step(2);
        game.Harness.Host.Screen.Resize(width, height);
        game.Harness.Pointer.MoveTo(target);
        game.Step(3);
        // The size goes back before the release, and the pointer is moved again, because the drop
        // has to be judged with a view in which the target point lies over the place.
        game.Harness.Host.Screen.Resize(1280, 720);
        game.Harness.Pointer.MoveTo(target);
        game.Step(2);
        game.Harness.Pointer.Release();
        game.Step(3);
        // Two level 0 fighters make one of level 1, and the place the drag began on is left empty.
        Assert.Equal(1, onto.CharacterOnPlace!.GirlLevel);
        Assert.False(from.IsTaken);

        game.Harness.Find<MainGameController>().StartGame();
        game.Step(30);
        game.Harness.Host.Screen.Resize(width, height);
        // The fight runs to its end at the odd size; the usual size returns afterwards, with 60
        // more checked frames to show that the result survives the change.
        game.StepUntilResult(maxSeconds: 60f);
        game.Harness.Host.Screen.Resize(1280, 720);
        game.Step(60);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fighter_let_go_while_the_game_is_in_the_background_lands(bool minimised)
    {
        using var game = Checked.Game(Progress.Veteran(places: [(0, PlaceValue.Pack(0, false)), (1, PlaceValue.Pack(0, false))]));
        var home = Progress.Place(game.Harness, 0);
        var other = Progress.Place(game.Harness, 1);
        var fighter = home.CharacterOnPlace!;

        game.Harness.Pointer.Press(Progress.FighterPoint(game.Harness, fighter));
        game.Step(2);
        // The button is already down when the window goes away, and both the move and the release
        // arrive before it comes back.
        Background(game.Harness.Host, true, minimised);
        game.Harness.Pointer.MoveTo(Progress.ScreenPoint(game.Harness, other.GetPlaceSitPosition()));
        game.Step(5);
        game.Harness.Pointer.Release();
        game.Step(5);
        Background(game.Harness.Host, false, minimised);
        game.Step(5);

        // The two equal fighters merged into one of the next level on the place they met.
        Assert.False(fighter.IsAlive);
        Assert.False(home.IsTaken);
        Assert.True(other.IsTaken);
        Assert.Equal(1, other.CharacterOnPlace!.GirlLevel);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_fight_left_in_the_background_for_a_while_still_ends_once(bool minimised)
    {
        using var game = Checked.Game(Progress.Veteran(places: [(0, PlaceValue.Pack(5, false)), (1, PlaceValue.Pack(5, false))]));
        game.Harness.Find<MainGameController>().StartGame();
        game.Step(60);
        Background(game.Harness.Host, true, minimised);
        // The fight may or may not finish during these 600 frames. StepUntilResult accepts both,
        // since its loop does not run when the fight is already over.
        game.Step(600);
        Background(game.Harness.Host, false, minimised);
        game.StepUntilResult(maxSeconds: 60f);
    }

    [Fact]
    public void Closing_during_a_fight_writes_the_money_earned_so_far()
    {
        var store = Progress.Veteran(money: 0, places: [(0, PlaceValue.Pack(5, false)), (1, PlaceValue.Pack(5, false))]);
        // Held without a using declaration because disposing the game is the very step under test
        // and has to come before the assertions.
        var game = Checked.Game(store);
        var wallet = game.Harness.Find<MoneyController>();
        game.Harness.Find<MainGameController>().StartGame();
        game.Harness.StepUntil(() => wallet.MoneyAmount > 0, maxSeconds: 30f);
        // Guards the premise: had the fight already ended, the money could have been saved by its
        // ending and not by the closing.
        Assert.True(game.Harness.Find<NewFightController>().IsFighting, "the fight ended before the window was closed");
        var earned = wallet.MoneyAmount;

        game.Dispose();

        Assert.Equal(earned, store.Flushed[SaveFormat.Money]);
        Assert.Equal(PlaceValue.Pack(5, false), store.Flushed[SaveFormat.PlaceKey(0)]);
    }

    /// <summary>
    /// Losing focus and being paused are separate signals: minimising sends both, switching away
    /// just the first. Call it again with away false and the same minimised value, or the host
    /// stays paused.
    /// </summary>
    private static void Background(GameHost host, bool away, bool minimised)
    {
        host.SetFocus(!away);
        if (minimised)
        {
            host.SetPaused(away);
        }
    }

    /// <summary>A game scene whose every frame is checked against the soak's rules.</summary>
    private sealed class Checked : IDisposable
    {
        private readonly GameInvariants _invariants = new();

        private Checked(GameHarness harness)
        {
            Harness = harness;
            _invariants.Attach(harness.Host);
        }

        public GameHarness Harness { get; }

        public static Checked Game(MemoryStore store) => new(Progress.Game(store));

        public void Step(int frames)
        {
            for (var i = 0; i < frames; i++)
            {
                _invariants.BeforeFrame(Harness.Host);
                Harness.Step();
                // AfterFrame returns null when no rule was broken; anything else it returns shows
                // up in the failure message.
                Assert.Null(_invariants.AfterFrame(Harness.Host));
            }
        }

        /// <summary>Runs until the level flow has its one result.</summary>
        public void StepUntilResult(float maxSeconds)
        {
            var fight = Harness.Find<NewFightController>();
            // The time limit becomes a whole number of frames, rounded down, so a fight that never
            // ends fails the assertion below and does not hang the run.
            var frames = (int)(maxSeconds / GameHarness.FrameTime);
            for (var i = 0; i < frames && fight.IsFighting; i++)
            {
                Step(1);
            }

            Assert.False(fight.IsFighting, $"the fight did not end within {maxSeconds} s");
            // A few checked frames past the end catch rules that break just after the result.
            Step(3);
        }

        public void Dispose()
        {
            _invariants.Detach();
            Harness.Dispose();
        }
    }
}
