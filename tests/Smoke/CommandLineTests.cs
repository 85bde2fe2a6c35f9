using MergeSquad.Tests.Harness;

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

    private static (int ExitCode, string Output) Run(string[] gameArgs) =>
        BuiltGame.Run("dotnet", [], gameArgs, TimeSpan.FromSeconds(60), "the game did not answer its command line");
}
