using System.Diagnostics;

namespace MergeSquad.Tests.Harness;

/// <summary>The game as the build left it: where its program is, and a run of it to its end with its output.</summary>
internal static class BuiltGame
{
#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif

    public static string DllPath
    {
        get
        {
            var dll = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "desktop", "bin", Configuration, "net10.0", "MergeSquad.dll"));
            Assert.True(File.Exists(dll), $"the game is not built at {dll}");
            return dll;
        }
    }

    /// <summary>
    /// Runs <paramref name="program"/> with <paramref name="before"/>, the game and <paramref name="gameArgs"/>, and
    /// fails the test with <paramref name="stuck"/> if it has not finished within <paramref name="timeout"/>.
    /// </summary>
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> before, IEnumerable<string> gameArgs, TimeSpan timeout, string stuck) =>
        RunProgram(program, before.Append(DllPath).Concat(gameArgs), timeout, stuck);

    /// <summary>
    /// Runs a program to its end and returns its exit code with what it wrote; a program still running after
    /// <paramref name="timeout"/> is ended, with all it started, and fails the test with <paramref name="stuck"/>.
    /// </summary>
    public static (int ExitCode, string Output) RunProgram(string program, IEnumerable<string> args, TimeSpan timeout, string stuck, string? workingDirectory = null)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (workingDirectory is not null)
        {
            start.WorkingDirectory = workingDirectory;
        }

        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail(stuck);
        }

        // A helper the program left running (a build server, say) may hold its output open: the run is over all the same.
        if (!Task.WaitAll([stdout, stderr], TimeSpan.FromSeconds(30)))
        {
            return (process.ExitCode, "(the output was still held open by a process it left running)");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
