using MergeSquad.Desktop.Core.Headless;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class FightSpeedTests
{
    private static GameSceneFixture Squad(MemoryStore? store = null)
    {
        var fixture = new GameSceneFixture(store, skipTutorial: true);
        for (var place = 0; place < 6; place++)
        {
            fixture.WithFighter(place, 3, ranged: place >= 4);
        }

        return fixture;
    }

    [Fact]
    public void The_switch_doubles_the_fight_through_the_battle_camera_and_is_remembered()
    {
        var store = new MemoryStore();
        using (var fixture = Squad(store).Load())
        {
            var clock = fixture.Game.Time;
            fixture.Press(fixture.Button("Fight"));
            fixture.Game.StepSeconds(0.2f);
            Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.PhysicsStep));

            var speed = fixture.Button("FightSpeed");
            var caption = speed.GetComponentInChildren<TextLabel>()!;
            Assert.Equal("1×", caption.Text);
            fixture.Press(speed);
            Assert.Equal("2×", caption.Text);
            Assert.Equal(2f, clock.TimeScale);
            Assert.Equal(0.04f, clock.PhysicsStep, 1e-6f);

            // Game time runs twice as fast as real time, and the steps keep their real-time pace.
            var (game, steps) = (clock.Time, clock.PhysicsStepCount);
            fixture.Game.StepSeconds(1f);
            Assert.Equal(2.0, clock.Time - game, 0.05);
            Assert.InRange(clock.PhysicsStepCount - steps, 49, 51);

            fixture.Press(speed);
            Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.PhysicsStep));
            fixture.Press(speed);
        }

        // The next scene remembers it: the fight starts at double speed, the board before it runs at normal time.
        using var again = Squad(store).Load();
        Assert.Equal(1f, again.Game.Time.TimeScale);
        Assert.Equal("2×", again.Button("FightSpeed").GetComponentInChildren<TextLabel>()!.Text);
        again.Press(again.Button("Fight"));
        Assert.Equal(2f, again.Game.Time.TimeScale);
        Assert.Equal(0.04f, again.Game.Time.PhysicsStep, 1e-6f);
    }

    [Fact]
    public void At_double_speed_the_final_slow_motion_and_the_advertisement_pause_keep_their_own_time()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.FightSpeed, 2);
        using var fixture = Squad(store).Load();
        var clock = fixture.Game.Time;
        var camera = fixture.Game.Find<CameraController>();
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepSeconds(0.5f);

        // An advertisement stops the fight; its end gives back normal time, which the camera makes double again.
        SDK.Pause.SetPause(true);
        fixture.Game.Step();
        Assert.Equal(0f, clock.TimeScale);
        var frozen = clock.PhysicsStepCount;
        fixture.Game.StepSeconds(0.5f);
        Assert.Equal(frozen, clock.PhysicsStepCount);
        SDK.Pause.SetPause(false);
        fixture.Game.Step();
        Assert.Equal(2f, clock.TimeScale);
        Assert.Equal(0.04f, clock.PhysicsStep, 1e-6f);

        // The last enemy falls in the camera's own slow motion, and the win that follows runs at normal time.
        var slowest = float.MaxValue;
        var slowestStep = float.MaxValue;
        fixture.Game.StepUntil(
            () =>
            {
                if (clock.TimeScale > 0f && clock.TimeScale < slowest)
                {
                    (slowest, slowestStep) = (clock.TimeScale, clock.PhysicsStep);
                }

                return !fixture.Fight.IsFighting;
            },
            maxSeconds: 60f);
        fixture.Game.StepSeconds(3f);
        Assert.Equal(camera.SlowTimeScale, slowest);
        Assert.Equal(camera.SlowTimeScale * 0.02f, slowestStep, 1e-6f);
        Assert.Equal((1f, 0.02f), (clock.TimeScale, clock.PhysicsStep));
    }

    [Fact]
    public void A_fight_lost_at_double_speed_leaves_normal_time_for_the_lose_screen()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.FightSpeed, 2);
        store.SetInt(SaveFormat.LevelIndex, GameContent.Default.Balance.Levels.Length - 1);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 0, false).Load();
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 60f);
        fixture.Game.Step();
        Assert.Equal((1f, 0.02f), (fixture.Game.Time.TimeScale, fixture.Game.Time.PhysicsStep));
    }

    /// <summary>
    /// Squads the tuning player fought with (place by place): on each of the data's twelve levels, its bosses
    /// included, and on later passes, won and lost. Double speed must not change who wins. Each case is decided by
    /// a clear margin at normal speed: blows and shots still land at the first step after they are due, so a fight
    /// settled by its last blow can go either way. Level 35's boss fight was lost at double speed while the walk was
    /// made in whole steps: the squad queued in other places and the boss turned to another fighter.
    /// </summary>
    [Theory]
    [InlineData(1, "m1 r1")]
    [InlineData(2, "m2 r1 r0")]
    [InlineData(3, "m2 r2 . m1")]
    [InlineData(4, "m2 r2 m0 m1")]
    [InlineData(5, "m3 r2 r0 m0")]
    [InlineData(5, "m2 r1")]
    [InlineData(6, "m3 r2 r1 m1")]
    [InlineData(7, "m3 r2 r1 m2")]
    [InlineData(8, "m3 r3 m0 m2")]
    [InlineData(9, "m3 r3 m1 m2 r0")]
    [InlineData(10, "m3 r3 m1 m2 r1 m0")]
    [InlineData(10, "m3 r3 m2")]
    [InlineData(11, "m4 r3 . . r1 . r0")]
    [InlineData(12, "m4 r3 m1 . r1 . r0")]
    [InlineData(24, "m5 r4")]
    [InlineData(30, "m5 r4 r1 m2 r0 m0")]
    [InlineData(35, "m5 r4 r2 m3 r1 m2 r0")]
    [InlineData(35, "m5 r4 m3 r2 r1 m2 r0")]
    [InlineData(36, "m5 r4 r3 m3 . m2 . m1")]
    [InlineData(36, "m5 r4 r3 m4 r0")]
    [InlineData(48, "m5 r5 m5 r0")]
    [InlineData(48, "m5 r5 m5 r0 m1")]
    [InlineData(55, "m5 r5 m5 r2 m3 r0 m1")]
    [InlineData(60, "m5 r5 m5 r3 m4 r1 m2")]
    public void The_tuning_squads_win_and_lose_the_same_fights_at_double_speed(int level, string squad)
    {
        var normal = TuningPlayer.Fight(level, squad, fightSpeed: 1);
        var fast = TuningPlayer.Fight(level, squad, fightSpeed: 2);

        Assert.NotNull(normal.Won);
        var margin = normal.Won == true ? normal.SquadHealth / TuningPlayer.SquadHealth(squad) : normal.EnemyHealth / TuningPlayer.EnemyHealth(level);
        Assert.True(margin >= 0.05f, $"a case for this test is won or lost by a clear margin, not {margin:P1}");
        Assert.Equal(normal.Won, fast.Won);
        Assert.InRange(fast.Seconds, normal.Seconds * 0.4f, normal.Seconds * 0.65f);
    }
}
