/*
 * Checks the analytics and haptics services at the edge of the game. The analytics tests need no
 * scene: they write events to a temporary path and compare the file and the GameLog with the
 * expected lines. The haptics tests start a shop scene, then either watch the camera move or count
 * pulses through a stub placed in the host's services. FixedClock and CountingHaptics at the end
 * make time and pulses exact enough to assert.
 */
using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Tests.Shop;

public sealed class PlatformServiceTests
{
    [Fact]
    public void Each_progression_event_is_one_json_line_with_its_time_and_a_log_line()
    {
        var folder = Directory.CreateTempSubdirectory("analytics");
        try
        {
            var path = Path.Combine(folder.FullName, JsonLinesAnalytics.FileName);
            var log = new GameLog(echoToConsole: false);
            // 03:02:01.123 at two hours ahead of UTC must be written as 01:02:01.123Z. The clock
            // moves only when the test sets it, so the second and third events share a time.
            var clock = new FixedClock(new DateTimeOffset(2026, 5, 4, 3, 2, 1, 123, TimeSpan.FromHours(2)));
            var analytics = new JsonLinesAnalytics(path, log, clock);

            analytics.ProgressionEvent(ProgressionStatus.Undefined, "AD_Melee");
            clock.Now = clock.Now.AddSeconds(2);
            analytics.ProgressionEvent(ProgressionStatus.Complete, "Level_3");
            analytics.ProgressionEvent(ProgressionStatus.Fail, "Say \"hi\"");

            Assert.Equal(
            [
                """{"time":"2026-05-04T01:02:01.123Z","status":"undefined","event":"AD_Melee"}""",
                """{"time":"2026-05-04T01:02:03.123Z","status":"complete","event":"Level_3"}""",
                """{"time":"2026-05-04T01:02:03.123Z","status":"fail","event":"Say \u0022hi\u0022"}""",
            ], File.ReadAllLines(path));
            Assert.Equal(["analytics: undefined AD_Melee", "analytics: complete Level_3", "analytics: fail Say \"hi\""], log.Lines);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    [Fact]
    public void An_analytics_file_that_cannot_be_written_costs_its_lines_and_says_so_once()
    {
        var log = new GameLog(echoToConsole: false);
        // The random folder name does not exist, so both writes fail, yet only one failure line
        // may reach the log.
        var analytics = new JsonLinesAnalytics(Path.Combine(Path.GetTempPath(), "no-such-folder-" + Guid.NewGuid().ToString("N"), "a.jsonl"), log);

        analytics.ProgressionEvent(ProgressionStatus.Undefined, "AD_Melee");
        analytics.ProgressionEvent(ProgressionStatus.Undefined, "AD_Range");

        Assert.Single(log.Lines, l => l.StartsWith("analytics could not be written", StringComparison.Ordinal));
    }

    [Fact]
    public void A_medium_pulse_shakes_the_camera_briefly_and_leaves_it_where_it_was()
    {
        using var game = ShopGame.Start(money: 0);
        var camera = Camera.MainOf(game.Scene)!.Transform;
        var home = camera.Position;
        var haptics = new CameraShakeHaptics(game.Host);

        haptics.MediumImpact();
        // The largest offset over ten frames is kept, since a shaking camera can be close to home
        // in any single frame.
        var furthest = 0f;
        for (var i = 0; i < 10; i++)
        {
            game.Step();
            furthest = Math.Max(furthest, Vector3.Distance(home, camera.Position));
        }

        Assert.InRange(furthest, 0.02f, 0.2f);
        // Waiting the full pulse length on top of the ten frames puts the end of the shake behind
        // us. The position must then be exactly the old one, with no drift left over.
        game.StepSeconds(CameraShakeHaptics.MediumSeconds);
        Assert.Equal(home, camera.Position);
    }

    [Fact]
    public void A_merge_pulses_only_with_vibration_on()
    {
        // The value serves as both the saved setting and the expected count: 1 gives one pulse, 0
        // gives none.
        foreach (var vibration in new[] { 1, 0 })
        {
            using var game = ShopGame.Start(money: 0, prepare: s => s.SetInt(SaveFormat.Vibration, vibration));
            var pulses = new CountingHaptics();
            game.Host.Services.Set<IHaptics>(pulses);
            var roster = game.Find<NewGirlsLevelUpController>();
            roster.AddGirl(GirlType.Melee, isTutorGirl: false);
            game.Step();

            roster.LevelUpGirl(game.Scene.FindObjectsOfType<SingleDragableCharacter>()[0]);
            Assert.Equal(vibration, pulses.Count);
        }
    }

    /// <summary>
    /// Returns the time with the offset it was given, which leaves the conversion to UTC to the
    /// code being tested.
    /// </summary>
    private sealed class FixedClock(DateTimeOffset now) : TimeProvider
    {
        public DateTimeOffset Now { get; set; } = now;

        public override DateTimeOffset GetUtcNow() => Now;
    }

    private sealed class CountingHaptics : IHaptics
    {
        public int Count { get; private set; }

        public void MediumImpact() => Count++;
    }
}
