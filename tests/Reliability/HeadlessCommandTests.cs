/*
 * Runs the built game as a separate process on a temporary data folder, then checks its exit code,
 * its closing report and the files it left behind.
 */
namespace MergeSquad.Tests.Reliability;

/// <summary>The headless command as a player or a script runs it: no display, a clear exit code.</summary>
public sealed class HeadlessCommandTests
{
    [Fact]
    public void A_headless_run_plays_without_a_display_and_keeps_its_progress()
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-headless-");
        try
        {
            using var game = GameProcess.Start("--monkey", "3", "--seconds", "20", "--data-dir", dataDir.FullName);
            // The wait comes first because the exit code exists only after the process ends; it
            // also drains the output, so the report line is there to find.
            Assert.True(game.WaitForExit(TimeSpan.FromSeconds(120)), "the run did not end");
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {game.Errors()}");
            Assert.Contains(game.Lines(), l => l.StartsWith("seed 3: ", StringComparison.Ordinal) && l.EndsWith("no problem", StringComparison.Ordinal));
            Assert.True(File.Exists(Path.Combine(dataDir.FullName, "progress.db")));
            Assert.Contains("Desktop", File.ReadAllLines(Path.Combine(dataDir.FullName, "game.log")));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}
