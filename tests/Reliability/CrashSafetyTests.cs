using System.Globalization;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using Xunit.Abstractions;

namespace MergeSquad.Tests.Reliability;

/// <summary>
/// Kills the headless game (SIGKILL) at random moments and starts it again on the same data folder: the store
/// must open, hold every write flushed before the kill (or the flush under way, whole), and the restarted game
/// must keep every rule from its first frame. <c>MERGESQUAD_KILLS</c> sets the number of kills (the soak asks
/// for 200) and <c>MERGESQUAD_SEED</c> the seed.
/// </summary>
public sealed class CrashSafetyTests(ITestOutputHelper output)
{
    private const string FlushingPrefix = "flushing ";

    [Fact]
    public void Killed_at_random_moments_the_game_loses_no_flushed_write()
    {
        var kills = EnvironmentNumber("MERGESQUAD_KILLS", 8);
        var seed = EnvironmentNumber("MERGESQUAD_SEED", 12);
        var random = new Random(seed);
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-kill-");
        try
        {
            var known = new Dictionary<string, int>(StringComparer.Ordinal);
            var killedInFlush = 0;
            var flushes = 0;
            for (var kill = 0; kill < kills; kill++)
            {
                using var game = GameProcess.Start("--monkey", (seed + kill).ToString(CultureInfo.InvariantCulture), "--seconds", "1000000",
                    "--data-dir", dataDir.FullName, "--trace-flushes");

                // Most kills land in play, once the restarted game has shown a first frame that kept every rule;
                // some land while it is still starting (opening the store, building the scene).
                var early = random.Next(4) == 0;
                if (!early)
                {
                    Assert.True(game.WaitUntilReady(TimeSpan.FromSeconds(60)), $"kill {kill}: the restarted game did not come up cleanly (exit {(game.HasExited ? game.ExitCode : "none")}): {game.Errors()}");
                }

                Thread.Sleep(random.Next(early ? 600 : 800));
                Assert.False(game.HasExited, $"kill {kill}: the game stopped by itself with {(game.HasExited ? game.ExitCode : 0)}: {game.Errors()}");
                game.Kill();

                var lines = game.Lines();
                flushes += lines.Count(l => l == "flushed");
                var (flushed, underWay) = LastFlushes(lines, known);
                var found = ReadStoreCopy(dataDir.FullName, kill);
                if (underWay is not null && Same(found, underWay))
                {
                    killedInFlush++;
                    known = underWay;
                }
                else
                {
                    Assert.True(Same(found, flushed), $"kill {kill}: the store holds\n  {Describe(found)}\nbut the last flush wrote\n  {Describe(flushed)}" +
                        (underWay is null ? string.Empty : $"\nand the one under way\n  {Describe(underWay)}"));
                    known = flushed;
                }

                AssertPlacesDecode(found, kill);
            }

            // After the last kill the game starts once more and ends by itself.
            using var last = GameProcess.Start("--monkey", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "5", "--data-dir", dataDir.FullName);
            Assert.True(last.WaitForExit(TimeSpan.FromSeconds(120)), "the last run did not end");
            Assert.True(last.ExitCode == 0, $"the last run ended with {last.ExitCode}: {last.Errors()}");
            Assert.Empty(Directory.GetFiles(dataDir.FullName, "*.unreadable-*"));
            output.WriteLine($"{kills} kills (seed {seed}), {flushes} flushes seen, {killedInFlush} kills landed between a commit and its report");
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>The values of the last completed flush, and those of a flush begun after it (null when none was).</summary>
    private static (Dictionary<string, int> Flushed, Dictionary<string, int>? UnderWay) LastFlushes(string[] lines, Dictionary<string, int> before)
    {
        var flushed = before;
        Dictionary<string, int>? underWay = null;
        foreach (var line in lines)
        {
            if (line.StartsWith(FlushingPrefix, StringComparison.Ordinal) || line == "flushing")
            {
                underWay = Parse(line);
            }
            else if (line == "flushed" && underWay is not null)
            {
                flushed = underWay;
                underWay = null;
            }
        }

        return (flushed, underWay);
    }

    /// <summary>
    /// The values of a "flushing" line. The kill can cut the last line short; such a line was being written before
    /// its commit began, so what it parses to never matches the file and the last completed flush is checked instead.
    /// </summary>
    private static Dictionary<string, int> Parse(string line)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in line.Length > FlushingPrefix.Length ? line[FlushingPrefix.Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries) : [])
        {
            var at = pair.LastIndexOf('=');
            if (at > 0 && int.TryParse(pair[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture, out var value))
            {
                values[pair[..at]] = value;
            }
        }

        return values;
    }

    /// <summary>
    /// Opens a copy of what the kill left (the file with its journal), so the check itself does not tidy the
    /// folder up before the next start does.
    /// </summary>
    private static Dictionary<string, int> ReadStoreCopy(string dataDir, int kill)
    {
        var copy = Directory.CreateTempSubdirectory("mergesquad-kill-copy-");
        try
        {
            foreach (var file in Directory.GetFiles(dataDir, SqliteStore.FileName + "*"))
            {
                File.Copy(file, Path.Combine(copy.FullName, Path.GetFileName(file)));
            }

            var log = new GameLog(echoToConsole: false);
            using var store = SqliteStore.Open(Path.Combine(copy.FullName, SqliteStore.FileName), log);
            Assert.True(store.IsPersistent, $"kill {kill}: the store did not open: {string.Join('\n', log.Lines)}");
            Assert.DoesNotContain(log.Lines, l => l.Contains("unreadable", StringComparison.Ordinal));
            return new Dictionary<string, int>(store.Values, StringComparer.Ordinal);
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            copy.Delete(recursive: true);
        }
    }

    private static void AssertPlacesDecode(Dictionary<string, int> values, int kill)
    {
        var content = GameContent.Default;
        foreach (var (key, value) in values)
        {
            if (key.StartsWith(SaveFormat.PlacePrefix, StringComparison.Ordinal) && !PlaceValue.IsEmpty(value))
            {
                var templates = PlaceValue.KindOf(value) == GirlType.Ranged ? content.Ranged : content.Melee;
                Assert.True(PlaceValue.LevelOf(value) < templates.Length, $"kill {kill}: {key} = {value} names no template");
            }
        }
    }

    private static bool Same(Dictionary<string, int> a, Dictionary<string, int> b) =>
        a.Count == b.Count && a.All(p => b.TryGetValue(p.Key, out var v) && v == p.Value);

    private static string Describe(Dictionary<string, int> values) =>
        string.Join(' ', values.OrderBy(p => p.Key, StringComparer.Ordinal).Select(p => $"{p.Key}={p.Value}"));

    private static int EnvironmentNumber(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : fallback;
}
