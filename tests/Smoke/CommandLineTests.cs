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

    /// <summary>Every refusal names the option and the value, and comes before anything is opened or played.</summary>
    [Theory]
    [InlineData(new[] { "--after", "abc" }, "--after takes a number of seconds from 0 to 86400, not 'abc'")]
    [InlineData(new[] { "--after", "Infinity" }, "--after takes a number of seconds from 0 to 86400, not 'Infinity'")]
    [InlineData(new[] { "--after", "1e39" }, "--after takes a number of seconds from 0 to 86400, not '1e39'")]
    [InlineData(new[] { "--after", "-1" }, "--after takes a number of seconds from 0 to 86400, not '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds takes a number of seconds from 0 to 10000000, not 'NaN'")]
    [InlineData(new[] { "--monkey", "abc" }, "--monkey takes a whole number from 0 to 2147483647, not 'abc'")]
    [InlineData(new[] { "--monkey", "99999999999" }, "--monkey takes a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData(new[] { "--runs", "-3" }, "--runs takes a whole number from 1 to 100000, not '-3'")]
    [InlineData(new[] { "--runs", "2", "--monkey", "2147483647" }, "--runs 2 from --monkey 2147483647 goes past the last seed")]
    [InlineData(new[] { "--size", "12x9999999999" }, "--size takes WIDTHxHEIGHT between 200 and 8192, not '12x9999999999'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not ''")]
    [InlineData(new[] { "--screenshot", "--after", "2" }, "--screenshot needs a value")]
    [InlineData(new[] { "--font", "/no/such/font.ttf" }, "--font '/no/such/font.ttf': no such file")]
    [InlineData(new[] { "--monkey", "1", "--bogus" }, "unknown option '--bogus'")]
    public void A_bad_value_is_refused_with_the_option_and_the_value_named(string[] args, string expected)
    {
        var (code, output) = Run(args);
        Assert.Equal(2, code);
        Assert.Contains($"MergeSquad: {expected}", output, StringComparison.Ordinal);
        Assert.Contains("usage: MergeSquad", output, StringComparison.Ordinal);
    }

    [Fact]
    public void A_screenshot_aimed_at_a_folder_and_a_font_that_is_not_one_are_refused_by_name()
    {
        var folder = Directory.CreateTempSubdirectory("mergesquad-cli-");
        try
        {
            var words = Path.Combine(folder.FullName, "words.ttf");
            File.WriteAllText(words, "not a font, only words");

            var (code, output) = Run(["--screenshot", folder.FullName]);
            Assert.Equal(2, code);
            Assert.Contains($"--screenshot '{folder.FullName}' is a folder", output, StringComparison.Ordinal);

            (code, output) = Run(["--font", words]);
            Assert.Equal(2, code);
            Assert.Contains($"--font '{words}' is not a TrueType or OpenType font", output, StringComparison.Ordinal);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    private static (int ExitCode, string Output) Run(string[] gameArgs) =>
        BuiltGame.Run("dotnet", [], gameArgs, TimeSpan.FromSeconds(60), "the game did not answer its command line");
}
