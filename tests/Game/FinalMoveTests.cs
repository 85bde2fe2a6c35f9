using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Time;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The last enemy's fall in slow motion, played to its end at the frame rates players have.</summary>
public sealed class FinalMoveTests
{
    // Near enough to a body to cut into it with the near plane and its corners.
    private const float NearPlaneRoom = 0.25f;

    [Theory]
    [InlineData(20, false)]
    [InlineData(60, false)]
    [InlineData(144, false)]
    [InlineData(60, true)]
    public void The_slow_phase_lasts_the_same_game_time_at_any_frame_rate_and_hides_the_overlays_and_stays_out_of_every_body(int framesPerSecond, bool portrait)
    {
        // Two strong fighters against the first level's pair: a short fight that ends in the final move.
        using var fixture = new GameSceneFixture(skipTutorial: true, width: portrait ? 540 : 1280, height: portrait ? 960 : 720)
            .WithFighter(4, 4, false).WithFighter(5, 4, true).Load(portrait);
        var camera = Camera.MainOf(fixture.Scene)!;
        var controller = fixture.Game.Find<CameraController>();
        var frameTime = 1f / framesPerSecond;
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => controller.IsFinalMoveRunning, maxSeconds: 40f, frameTime);

        var slowStart = fixture.Game.Time.Time;
        var slowEnd = double.NaN;
        var frames = 0;
        while (controller.IsFinalMoveRunning)
        {
            Assert.True(frames++ < framesPerSecond * 10, "the final move never ended");
            if (double.IsNaN(slowEnd) && fixture.Game.Time.TimeScale == 1f)
            {
                slowEnd = fixture.Game.Time.Time;
            }

            AssertNoOverlayShows(fixture.Scene, camera);
            foreach (var fighter in fixture.Fight.Allies.Concat(fixture.Fight.Enemies))
            {
                var room = FighterClearance.Distance(fighter, camera.Transform.Position);
                Assert.True(room > NearPlaneRoom, $"frame {frames}: the camera is {room:F2} from {fighter.Name}");
            }

            fixture.Game.Step(1, frameTime);
        }

        // One frame of slow game time either way is all a frame rate may change.
        var slowFrame = frameTime * controller.SlowTimeScale;
        Assert.InRange(slowEnd - slowStart, controller.DurationSlow - slowFrame, controller.DurationSlow + (1.5 * slowFrame));
        Assert.True(camera.ShowsWorldOverlays);
        Assert.Contains(fixture.Scene.FindObjectsOfType<Canvas>(), c => c.Space == CanvasSpace.World && c.TryGetRoot(out _, out _));
    }

    /// <summary>
    /// The slow phase shows the last enemy for a couple of seconds: it must read as thrown, its body turned well
    /// over from upright (hips to head against the vertical) before the slow motion ends, not standing in the air.
    /// </summary>
    [Fact]
    public void The_last_enemy_turns_well_over_from_upright_during_the_slow_phase()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 4, false).WithFighter(5, 4, true).Load();
        var controller = fixture.Game.Find<CameraController>();
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => controller.IsFinalMoveRunning, maxSeconds: 40f);

        // The thrown one is the enemy flying fastest.
        var ragdoll = fixture.Fight.Enemies.Select(e => e.GetComponent<Ragdoll>()!).MaxBy(r => r.Hips!.Velocity.Length())!;
        var hips = ragdoll.Hips!.Transform;
        var head = ragdoll.Bodies.Single(b => b.Name == FighterBones.Head).Transform;
        var tilt = 0f;
        for (var frame = 0; frame < 600 && fixture.Game.Time.TimeScale < 1f; frame++)
        {
            var spine = Vector3.Normalize(head.Position - hips.Position);
            tilt = MathF.Max(tilt, MathF.Acos(Math.Clamp(spine.Y, -1f, 1f)) * 180f / MathF.PI);
            fixture.Game.Step();
        }

        Assert.True(tilt >= 75f, $"the last enemy turned only {tilt:F0}° from upright in the slow phase");
    }

    [Fact]
    public void A_pause_in_the_slow_phase_holds_it_and_the_slow_motion_resumes_after_it()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 4, false).WithFighter(5, 4, true).Load();
        var controller = fixture.Game.Find<CameraController>();
        var time = fixture.Game.Time;
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => controller.IsFinalMoveRunning, maxSeconds: 40f);
        var realStart = time.RealTime;
        fixture.Game.Step(30);

        // The window goes to the background for a second and comes back.
        fixture.Game.Host.SetFocus(false);
        var gameTime = time.Time;
        var pauseStart = time.RealTime;
        fixture.Game.Step(60);
        Assert.Equal(gameTime, time.Time);
        var paused = time.RealTime - pauseStart;
        fixture.Game.Host.SetFocus(true);
        fixture.Game.Step(1);
        Assert.Equal(controller.SlowTimeScale, time.TimeScale);

        fixture.Game.StepUntil(() => time.TimeScale == 1f, maxSeconds: 10f);
        var slowReal = time.RealTime - realStart - paused;
        var frame = 1.0 / 60.0;
        Assert.InRange(slowReal, (controller.DurationSlow / controller.SlowTimeScale) - frame, (controller.DurationSlow / controller.SlowTimeScale) + (2 * frame));
    }

    [Fact]
    public void A_scene_left_in_the_slow_phase_leaves_the_next_one_in_normal_time()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 4, false).WithFighter(5, 4, true).Load();
        var controller = fixture.Game.Find<CameraController>();
        fixture.Flow.StartGame();
        fixture.Game.StepUntil(() => controller.IsFinalMoveRunning, maxSeconds: 40f);
        fixture.Game.Step(5);
        Assert.Equal(controller.SlowTimeScale, fixture.Game.Time.TimeScale);

        fixture.Game.Load(fixture.Scene.Name);
        fixture.Game.Step(2);
        Assert.Equal(1f, fixture.Game.Time.TimeScale);
        Assert.Equal(GameClock.DefaultPhysicsStep, fixture.Game.Time.PhysicsStep, 5);
    }

    private static void AssertNoOverlayShows(Scene scene, Camera camera)
    {
        foreach (var canvas in scene.FindObjectsOfType<Canvas>())
        {
            Assert.False(canvas.Space == CanvasSpace.World && canvas.IsActiveAndEnabled && canvas.TryGetRoot(out _, out _), $"{canvas.Name} shows");
        }

        foreach (var text in scene.FindObjectsOfType<WorldText>())
        {
            Assert.False(text.IsShownBy(camera), $"{text.Name} shows \"{text.Text}\"");
        }
    }
}
