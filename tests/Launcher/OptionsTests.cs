/*
 * Checks Options.Parse from both sides: a refused line gives null and an exact message, an
 * accepted one gives options and a null error. The range tests are tables of command lines, while
 * the tests for paths write small files into a temporary folder of their own and delete it in a
 * finally block. The help test closes the loop between text and parser: it reads the option names
 * out of Options.Usage and parses each one with a value from SampleValue.
 */
using MergeSquad.Desktop.Core;

namespace MergeSquad.Tests.Launcher;

/// <summary>
/// The command line as the launcher reads it. A refusal names the option and the value it was given, and comes
/// before anything is opened or played; <c>CommandLineTests</c> checks once that it reaches the terminal.
/// </summary>
public sealed class OptionsTests
{
    /// <summary>
    /// The whole message is compared, so a changed range or wording in Options has to be changed
    /// here too. Some rows guard less obvious rules. In "--screenshot --after 2" the next option
    /// must not be swallowed as the file name. Two runs from seed 2147483647 would need seed
    /// 2147483648, one past the largest int. An unknown option is refused even beside --help. 1e39
    /// is a well-formed number but larger than a float can hold, and it gets the same refusal as
    /// plain text.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--msaa", "sometimes" }, "--msaa takes on or off, not 'sometimes'")]
    [InlineData(new[] { "--msaa" }, "--msaa needs a value")]
    [InlineData(new[] { "--after", "abc" }, "--after takes a number of seconds from 0 to 86400, not 'abc'")]
    [InlineData(new[] { "--after", "Infinity" }, "--after takes a number of seconds from 0 to 86400, not 'Infinity'")]
    [InlineData(new[] { "--after", "1e39" }, "--after takes a number of seconds from 0 to 86400, not '1e39'")]
    [InlineData(new[] { "--after", "-1" }, "--after takes a number of seconds from 0 to 86400, not '-1'")]
    [InlineData(new[] { "--seconds", "NaN" }, "--seconds takes a number of seconds from 0 to 10000000, not 'NaN'")]
    [InlineData(new[] { "--seconds", "-1" }, "--seconds takes a number of seconds from 0 to 10000000, not '-1'")]
    [InlineData(new[] { "--monkey", "abc" }, "--monkey takes a whole number from 0 to 2147483647, not 'abc'")]
    [InlineData(new[] { "--monkey", "99999999999" }, "--monkey takes a whole number from 0 to 2147483647, not '99999999999'")]
    [InlineData(new[] { "--runs", "-3" }, "--runs takes a whole number from 1 to 100000, not '-3'")]
    [InlineData(new[] { "--runs", "0" }, "--runs takes a whole number from 1 to 100000, not '0'")]
    [InlineData(new[] { "--runs", "2", "--monkey", "2147483647" }, "--runs 2 from --monkey 2147483647 goes past the last seed, 2147483647")]
    [InlineData(new[] { "--size", "12x9999999999" }, "--size takes WIDTHxHEIGHT between 200 and 8192, not '12x9999999999'")]
    [InlineData(new[] { "--size", "199x720" }, "--size takes WIDTHxHEIGHT between 200 and 8192, not '199x720'")]
    [InlineData(new[] { "--size", "1280" }, "--size takes WIDTHxHEIGHT between 200 and 8192, not '1280'")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value, not ''")]
    [InlineData(new[] { "--lang", " " }, "--lang needs a value, not ' '")]
    [InlineData(new[] { "--screenshot", "--after", "2" }, "--screenshot needs a value")]
    [InlineData(new[] { "--font", "/no/such/font.ttf" }, "--font '/no/such/font.ttf': no such file")]
    [InlineData(new[] { "--tune", "abc" }, "--tune takes a whole number from 1 to 10000, not 'abc'")]
    [InlineData(new[] { "--tune", "99999999999" }, "--tune takes a whole number from 1 to 10000, not '99999999999'")]
    [InlineData(new[] { "--tune-ads", "-1" }, "--tune-ads takes a whole number from 0 to 1000, not '-1'")]
    [InlineData(new[] { "--tune-ranged", "NaN" }, "--tune-ranged takes a share from 0 to 1, not 'NaN'")]
    [InlineData(new[] { "--tune-ranged", "1.5" }, "--tune-ranged takes a share from 0 to 1, not '1.5'")]
    [InlineData(new[] { "--tune-speed", "3" }, "--tune-speed takes a whole number from 1 to 2, not '3'")]
    [InlineData(new[] { "--monkey", "1", "--bogus" }, "unknown option '--bogus'")]
    [InlineData(new[] { "--help", "--bogus" }, "unknown option '--bogus'")]
    public void A_bad_value_is_refused_with_the_option_and_the_value_named(string[] args, string expected)
    {
        Assert.Null(Options.Parse(args, out var error));
        Assert.Equal(expected, error);
    }

    [Fact]
    public void A_screenshot_aimed_at_a_folder_and_a_font_that_is_not_one_are_refused_by_name()
    {
        // The outcome depends on what lies at the path, so the folder and files have to exist: a
        // missing font gets a different message, "no such file".
        var folder = Directory.CreateTempSubdirectory("mergesquad-options-");
        try
        {
            var words = Path.Combine(folder.FullName, "words.ttf");
            File.WriteAllText(words, "not a font, only words");
            var stub = Path.Combine(folder.FullName, "stub.ttf");
            // Three bytes, one short of the four that open the accepted TrueType file in the next
            // test. A file too short to hold a signature must get the ordinary refusal, not an
            // exception from reading past its end.
            File.WriteAllBytes(stub, [0, 1, 0]);

            Assert.Null(Options.Parse(["--screenshot", folder.FullName], out var error));
            Assert.Equal($"--screenshot '{folder.FullName}' is a folder; it takes the name of a PNG file to write", error);
            Assert.Null(Options.Parse(["--font", words], out error));
            Assert.Equal($"--font '{words}' is not a TrueType or OpenType font", error);
            Assert.Null(Options.Parse(["--font", stub], out error));
            Assert.Equal($"--font '{stub}' is not a TrueType or OpenType font", error);
        }
        finally
        {
            // Runs when an assertion throws as well, so a failing test leaves no folder behind.
            folder.Delete(recursive: true);
        }
    }

    /// <summary>
    /// The counterpart of the refusals above: there a .ttf name did not help a file with the wrong
    /// content, here names without a font extension do no harm to files with the right first bytes.
    /// </summary>
    [Fact]
    public void A_font_file_is_taken_by_its_first_bytes_whatever_its_name()
    {
        var folder = Directory.CreateTempSubdirectory("mergesquad-options-");
        try
        {
            var trueType = Path.Combine(folder.FullName, "plain.bin");
            File.WriteAllBytes(trueType, [0, 1, 0, 0, 0, 9]);
            var openType = Path.Combine(folder.FullName, "outlines");
            // WriteAllText writes UTF-8 without a byte order mark, so the file really begins with
            // the four letters OTTO. An encoding that adds a mark would push them back and break
            // the case.
            File.WriteAllText(openType, "OTTO and the rest");

            // The ?. turns a refusal into a null path, which fails as a plain mismatch with the
            // expected one.
            Assert.Equal(trueType, Options.Parse(["--font", trueType], out _)?.FontPath);
            Assert.Equal(openType, Options.Parse(["--font", openType], out _)?.FontPath);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>The ends of every range are accepted: a refusal one step inside would turn away a fair value.</summary>
    [Theory]
    [InlineData(new[] { "--size", "200x8192" }, "size 200x8192")]
    [InlineData(new[] { "--size", "1920X1080" }, "size 1920x1080")]
    [InlineData(new[] { "--portrait" }, "size 540x960")]
    [InlineData(new string[0], "size 1280x720 (default)")]
    [InlineData(new[] { "--after", "0" }, "after 0")]
    [InlineData(new[] { "--after", "86400" }, "after 86400")]
    [InlineData(new[] { "--seconds", "1e7" }, "seconds 10000000")]
    [InlineData(new[] { "--seconds", "0.5" }, "seconds 0.5")]
    [InlineData(new[] { "--runs", "1", "--monkey", "2147483647" }, "seeds 2147483647 to 2147483647")]
    [InlineData(new[] { "--runs", "100000", "--monkey", "0" }, "seeds 0 to 99999")]
    [InlineData(new[] { "--msaa", "off" }, "msaa False")]
    [InlineData(new[] { "--msaa", "on" }, "msaa True")]
    [InlineData(new[] { "--tune", "1", "--tune-speed", "2", "--tune-ads", "0", "--tune-ranged", "1" }, "tune 1 at 2x, 0 ads, ranged 1")]
    public void A_value_in_range_is_taken_as_given(string[] args, string expected)
    {
        var options = Options.Parse(args, out var error);
        Assert.Null(error);
        Assert.NotNull(options);
        // The first word of the expected text picks which properties are printed, and any word not
        // listed falls to the tune form. For "seeds 0 to 99999" the last seed is 0 + 100000 - 1.
        // Fractions go through the invariant culture, since a machine set to a decimal comma would
        // otherwise print "0,5".
        var described = expected.Split(' ')[0] switch
        {
            "size" => $"size {options.Width}x{options.Height}{(options.SizeGiven ? string.Empty : " (default)")}",
            "after" => FormattableString.Invariant($"after {options.ScreenshotAfterSeconds}"),
            "seconds" => FormattableString.Invariant($"seconds {options.Seconds}"),
            "seeds" => $"seeds {options.MonkeySeed} to {options.MonkeySeed + options.Runs - 1}",
            "msaa" => $"msaa {options.Msaa}",
            _ => FormattableString.Invariant($"tune {options.TuneLevels} at {options.TuneSpeed}x, {options.TuneAds} ads, ranged {options.TuneRangedShare}"),
        };
        Assert.Equal(expected, described);
    }

    [Fact]
    public void Help_is_asked_for_whatever_else_the_line_holds_and_every_option_it_names_is_taken()
    {
        // --help stands between two other options to show that it neither stops the parsing nor
        // discards what was read: --msaa off still arrives.
        var options = Options.Parse(["--msaa", "off", "--help", "--portrait"], out _);
        Assert.NotNull(options);
        Assert.True(options.ShowHelp);
        Assert.Equal(false, options.Msaa);

        var folder = Directory.CreateTempSubdirectory("mergesquad-options-");
        try
        {
            var font = Path.Combine(folder.FullName, "font.ttf");
            File.WriteAllBytes(font, [0, 1, 0, 0]);
            // An option is found only if it is the first word on its line of the help text; one
            // mentioned later in a line is not tried. Trim drops the indent and any carriage
            // return left by the split.
            var named = Options.Usage.Split('\n')
                .Select(line => line.Trim().Split(' ')[0])
                .Where(word => word.StartsWith("--", StringComparison.Ordinal))
                .ToList();
            // Without this, a change in the help's layout that left the list empty would let the
            // loop below pass with nothing tried.
            Assert.Contains("--headless", named);
            foreach (var option in named)
            {
                // A null from SampleValue means a flag, given alone. Each option is parsed by
                // itself, so --tune-ads 2, for example, has to be accepted without --tune beside
                // it.
                string[] given = SampleValue(option, folder.FullName, font) is { } value ? [option, value] : [option];
                Options.Parse(given, out var error);
                Assert.True(error is null, $"'{string.Join(' ', given)}' from the help text is refused: {error}");
            }
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }

    /// <summary>A value for each option of the help text that takes one; one added there without a value here is refused above.</summary>
    private static string? SampleValue(string option, string folder, string font) => option switch
    {
        "--data-dir" or "--record-audio" or "--ui-map" => folder,
        "--screenshot" => Path.Combine(folder, "shot.png"),
        "--font" => font,
        "--size" => "800x600",
        "--lang" => "tr",
        "--after" or "--seconds" => "2.5",
        "--msaa" => "on",
        "--monkey" or "--runs" or "--tune" or "--tune-ads" or "--tune-speed" => "2",
        "--tune-ranged" => "0.5",
        "--tune-squad" => "m3 r1",
        _ => null,
    };
}
