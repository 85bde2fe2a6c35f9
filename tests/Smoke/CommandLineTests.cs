using System.Diagnostics;

namespace MergeSquad.Tests.Smoke;

/// <summary>The game's command line as a player types it; none of these needs a display.</summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--msaa", "sometimes" }, 2, "--msaa takes on or off, not 'sometimes'")]
    [InlineData(new[] { "--msaa" }, 2, "--msaa needs a value")]
    [InlineData(new[] { "--msaa", "off", "--help" }, 0, "--msaa on|off")]
    [InlineData(new[] { "--msaa", "on", "--help" }, 0, "--bench")]
    public void The_multisampling_switch_is_read_or_refused_with_a_reason(string[] args, int exitCode, string expected)
    {
        var (code, output) = Run(args);
        Assert.Equal(exitCode, code);
        Assert.Contains(expected, output);
    }

    private static (int ExitCode, string Output) Run(string[] gameArgs)
    {
        var dll = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "desktop", "bin", Configuration, "net10.0", "MergeSquad.dll");
        Assert.True(File.Exists(dll), $"the game is not built at {Path.GetFullPath(dll)}");
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(dll);
        foreach (var a in gameArgs)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(60)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("the game did not answer its command line");
        }

        return (process.ExitCode, stdout.Result + stderr.Result);
    }

#if DEBUG
    private const string Configuration = "Debug";
#else
    private const string Configuration = "Release";
#endif
}
