using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class FightPauseTests
{
    private static GameSceneFixture Squad()
    {
        // A fight of some seconds: the first level against a melee and a ranged fighter of level 1.
        return new GameSceneFixture(skipTutorial: true).WithFighter(0, 1, ranged: false).WithFighter(1, 1, ranged: true).Load();
    }

    /// <summary>Everything of the fight a player could see move: where each fighter stands and how much health it has.</summary>
    private static (Vector3 At, float Health)[] Snapshot(GameSceneFixture fixture) =>
        [.. fixture.Fight.Allies.Concat(fixture.Fight.Enemies).Select(f => (f.Transform.Position, f.Health))];

    private static void Tap(GameSceneFixture fixture, Key key)
    {
        fixture.Game.Host.Input.SetKey(key, true);
        fixture.Game.Step();
        fixture.Game.Host.Input.SetKey(key, false);
        fixture.Game.Step();
    }

    [Theory]
    [InlineData("Esc", false)]
    [InlineData("Esc", true)]
    [InlineData("Settings", false)]
    [InlineData("Collection", true)]
    public void A_panel_opened_over_the_fight_holds_it_still_until_it_closes_and_the_fight_goes_on_at_its_pace(string how, bool fast)
    {
        using var fixture = Squad();
        var clock = fixture.Game.Time;
        fixture.Press(fixture.Button("Fight"));
        if (fast)
        {
            fixture.Press(fixture.Button("FightSpeed"));
        }
        fixture.Game.StepSeconds(1f);
        var pace = (clock.TimeScale, clock.PhysicsStep);
        Assert.Equal(fast ? 2f : 1f, pace.TimeScale);

        if (how == "Esc")
        {
            Tap(fixture, Key.Escape);
        }
        else
        {
            fixture.Press(fixture.Button(how));
        }

        fixture.Game.Step();
        var held = Snapshot(fixture);
        Assert.True(fixture.Fight.IsFighting);

        // Long enough for the fight to have ended unseen; the window going to the background and coming back too.
        fixture.Game.StepSeconds(3f);
        fixture.Game.Host.SetFocus(false);
        fixture.Game.Step(5);
        fixture.Game.Host.SetFocus(true);
        fixture.Game.StepSeconds(3f);
        Assert.Equal(held, Snapshot(fixture));
        Assert.True(fixture.Fight.IsFighting);

        Tap(fixture, Key.Escape);
        fixture.Game.Step(2);
        Assert.Equal(pace, (clock.TimeScale, clock.PhysicsStep));
        fixture.Game.StepSeconds(1f);
        Assert.NotEqual(held, Snapshot(fixture));
    }

    [Fact]
    public void Settings_opened_on_the_board_leave_its_time_running()
    {
        using var fixture = Squad();
        fixture.Press(fixture.Button("Settings"));
        fixture.Game.StepSeconds(0.5f);
        Assert.Equal(1f, fixture.Game.Time.TimeScale);
    }
}
