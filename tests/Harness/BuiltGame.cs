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
    public static (int ExitCode, string Output) Run(string program, IEnumerable<string> before, IEnumerable<string> gameArgs, TimeSpan timeout, string stuck)
    {
        var start = new ProcessStartInfo(program)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in before.Append(DllPath).Concat(gameArgs))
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

        return (process.ExitCode, stdout.Result + stderr.Result);
    }
}
