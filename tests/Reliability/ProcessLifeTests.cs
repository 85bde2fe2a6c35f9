/*
 * Runs the headless game as child processes on one temporary folder and checks what they leave
 * there when signalled or when a second copy starts. Play starts a game and returns once it
 * reports ready; a test then signals it, waits for the exit and reads its output. The signal test
 * parses the last traced flush with Values and compares it with what Restarted reads from the
 * store, which is opened only after the game has exited.
 */
using System.Globalization;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;

namespace MergeSquad.Tests.Reliability;

/// <summary>The game as a process among others: a second copy on the same folder, and the signals that end a program.</summary>
public sealed class ProcessLifeTests : IDisposable
{
    private const int AlreadyRunning = 4;

    /// <summary>
    /// xUnit builds a new instance for each test case, so the signal cases never see one another's
    /// progress.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-process-");

    [Theory]
    [InlineData(15, "SIGTERM")]
    [InlineData(2, "SIGINT")]
    [InlineData(1, "SIGHUP")]
    public void A_quit_signal_during_play_writes_the_progress_out_and_the_next_start_has_it(int signal, string name)
    {
        // The signal number doubles as the seed, so the three cases play different games.
        using (var game = Play(seed: signal))
        {
            Thread.Sleep(700);
            game.Signal(signal);
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(60)), "the game did not quit on the signal");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Errors()}");

            // The quit's own flush comes last, with every value the game had.
            var lines = game.Lines();
            // Flushes during play are traced too, so the search runs from the end; without any
            // such line it gives -1, which the next check rejects before indexing.
            var last = Array.FindLastIndex(lines, l => l.StartsWith("flushing ", StringComparison.Ordinal));
            Assert.True(last >= 0 && last + 1 < lines.Length && lines[last + 1] == "flushed", string.Join('\n', lines.TakeLast(5)));
            Assert.Contains($"{name} received: progress saved", lines);
            Assert.Equal(Values(lines[last]), Restarted());
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_folder_says_so_and_leaves_the_store_alone()
    {
        using var first = Play(seed: 5);
        var store = Path.Combine(_folder.FullName, SqliteStore.FileName);
        var log = Path.Combine(_folder.FullName, "game.log");
        var logBefore = File.ReadAllText(log);

        using (var second = GameProcess.Start("--monkey", "6", "--seconds", "30", "--data-dir", _folder.FullName, "--trace-flushes"))
        {
            Assert.True(second.WaitForExit(TimeSpan.FromSeconds(60)), "the second copy did not end");
            Assert.Equal(AlreadyRunning, second.ExitCode);
            Assert.Contains($"another copy of the game is already running on the data folder '{_folder.FullName}'", second.Errors(), StringComparison.Ordinal);
            Assert.DoesNotContain(second.Lines(), l => l.StartsWith("flushing", StringComparison.Ordinal) || l == "ready");
        }

        // Only the start is compared, because the first copy is still running and may have
        // appended lines since the snapshot.
        Assert.StartsWith(logBefore, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.False(first.HasExited, $"the first copy stopped: {first.Errors()}");
        first.Signal(15);
        Assert.True(first.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(0, first.ExitCode);
        Assert.True(File.Exists(store));

        // With the first copy gone, the folder is free again.
        using var third = GameProcess.Start("--monkey", "7", "--seconds", "1", "--data-dir", _folder.FullName);
        // This copy gets one second of play and no signal, so it has to end by itself.
        Assert.True(third.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.True(third.ExitCode == 0, $"exit {third.ExitCode}: {third.Errors()}");
    }

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>The headless game on the folder, past its first frame of the game scene.</summary>
    private GameProcess Play(int seed)
    {
        // The play time is far beyond the test's waits, so the game is still running when the
        // signal arrives.
        var game = GameProcess.Start("--monkey", seed.ToString(CultureInfo.InvariantCulture), "--seconds", "1000000", "--data-dir", _folder.FullName, "--trace-flushes");
        Assert.True(game.WaitUntilReady(TimeSpan.FromSeconds(60)), $"the game did not come up: {game.Errors()}");
        return game;
    }

    /// <summary>What the next start of the game reads from the folder.</summary>
    private Dictionary<string, int> Restarted()
    {
        var log = new GameLog(echoToConsole: false);
        using var store = SqliteStore.Open(Path.Combine(_folder.FullName, SqliteStore.FileName), log);
        Assert.True(store.IsPersistent, string.Join('\n', log.Lines));
        return new Dictionary<string, int>(store.Values, StringComparer.Ordinal);
    }

    /// <summary>
    /// Turns a traced flush line into its values: "flushing a=5 b=-2" gives a = 5 and b = -2, and a
    /// line with no pairs gives an empty dictionary.
    /// </summary>
    private static Dictionary<string, int> Values(string flushing)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in flushing["flushing ".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            // Splitting at the last '=' keeps a key that contains one whole: "a=b=3" is key "a=b"
            // with value 3.
            var at = pair.LastIndexOf('=');
            values[pair[..at]] = int.Parse(pair[(at + 1)..], NumberStyles.Integer, CultureInfo.InvariantCulture);
        }

        return values;
    }
}
