using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The built game answers its command line in the terminal: a refusal says why, shows the usage and exits with 2;
/// help exits with 0. What is refused and why is <c>OptionsTests</c>'s, in process. None of this needs a display.
/// </summary>
public sealed class CommandLineTests
{
    [Theory]
    [InlineData(new[] { "--monkey", "1", "--runs", "0" }, 2, "MergeSquad: --runs takes a whole number from 1 to 100000, not '0'")]
    [InlineData(new[] { "--msaa", "off", "--help" }, 0, "--msaa on|off")]
    public void The_answer_and_its_exit_code_reach_the_terminal(string[] args, int exitCode, string expected)
    {
        var (code, output) = BuiltGame.Run("dotnet", [], args, TimeSpan.FromSeconds(60), "the game did not answer its command line");
        Assert.Equal(exitCode, code);
        Assert.Contains(expected, output, StringComparison.Ordinal);
        Assert.Contains("usage: MergeSquad", output, StringComparison.Ordinal);
    }
}
