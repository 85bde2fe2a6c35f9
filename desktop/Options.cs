/*
 * Turns the command-line arguments into one settings object that the rest of the program only
 * reads. Parse is the way in: it starts from an object holding the defaults, walks the arguments
 * left to right and overwrites a property for each option it knows, with ParseSize handling the
 * window size. The setters are private, so the values stay fixed once Parse has returned. A
 * mistake anywhere discards the whole object, so a caller must test for null before using it. Main
 * then picks a mode from the flags.
 */
using System.Globalization;

namespace MergeSquad.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    /// <summary>
    /// Main prints this to standard error after a parsing mistake and to standard output for
    /// --help. The defaults quoted here are copies of the property initialisers below (1280x720, 3,
    /// 1, 120), so change both together. The indentation of the closing quotes is cut from each
    /// line, so no line may be indented less than that.
    /// </summary>
    public const string Usage = """
        Merge Squad

        usage: MergeSquad [options]

          --data-dir PATH       keep progress and logs in PATH instead of the per-user data folder
          --size WxH            window size in pixels (default 1280x720)
          --portrait            a 540x960 window
          --lang en|ru|tr       interface language
          --screenshot PATH     write a PNG of the frame to PATH ...
          --after SECONDS       ... that many real seconds after start (default 3), then quit
          --font PATH           a TTF font to use instead of the one found on the system
          --no-ad-delay         advertisement cards count down 1 second instead of 5 or 10
          --record-audio PATH   also write every sound played to a WAV file (for a machine without speakers)
          --ui-map PATH         keep PATH up to date with a JSON map of the screen: widgets and board places
          --bench               measure start-up and frame times over the last level's fight and print them
          --msaa on|off         4x multisampling (default: on unless the renderer looks like software)
          --legacy              open the old melee-only board and fight instead of the game
          --headless            run the game without a window, played by a random player ...
          --monkey SEED         ... seeded so (default 1); a failure prints the seed and frame and exits with 3
          --seconds N           ... for N seconds of frames (default 120)
          --runs K              ... K runs, seeds SEED to SEED+K-1, side by side, each on a store in memory
                                (every third from random progress some way in, every other one turned)
          --trace-flushes       ... print every flush of the store to standard output
          --help                this text

        F11 switches between a window and full screen.
        """;

    public string? DataDir { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>
    /// Not checked here: the window start-up logs a code it has no language for and carries on, so
    /// a wrong code does not stop the game.
    /// </summary>
    public string? Language { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Takes effect on the parsed object even when no screenshot path is given; Parse does not
    /// require the two together.
    /// </summary>
    public float ScreenshotAfterSeconds { get; private set; } = 3f;

    public string? FontPath { get; private set; }

    public bool Bench { get; private set; }

    /// <summary>For play-testing: the house advertisements count down a second only.</summary>
    public bool NoAdDelay { get; private set; }

    public string? RecordAudioPath { get; private set; }

    /// <summary>Where to keep the map of the screen for tools that drive the window, if anywhere.</summary>
    public string? UiMapPath { get; private set; }

    /// <summary>Open the old melee-only board straight away, skipping the start-up scene.</summary>
    public bool Legacy { get; private set; }

    /// <summary>The scene the window loads first.</summary>
    public int StartSceneIndex => Legacy ? LegacySceneBuilder.BuildIndex : GameScenes.StartupIndex;

    public bool Headless { get; private set; }

    public int MonkeySeed { get; private set; } = 1;

    public double Seconds { get; private set; } = 120.0;

    public int Runs { get; private set; } = 1;

    public bool TraceFlushes { get; private set; }

    /// <summary>Multisampling asked for on the command line; null leaves the choice to the window.</summary>
    public bool? Msaa { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>.</summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Consumes the argument after the current option by moving the loop's own index, so
            // the loop does not read the value again as an option. The value is taken as it
            // stands, even if it starts with dashes: in "--font --bench" the font path becomes
            // "--bench" and Bench stays false.
            string Next()
            {
                if (i + 1 >= args.Count)
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            try
            {
                switch (arg)
                {
                    case "--help" or "-h":
                        // Parsing goes on after this, so "--help --bogus" still ends as an error
                        // and not as the help text.
                        options.ShowHelp = true;
                        break;
                    case "--data-dir":
                        options.DataDir = Next();
                        break;
                    case "--portrait":
                        // Writes the same two properties as --size, so whichever comes last wins:
                        // "--portrait --size 800x600" gives 800x600.
                        options.Width = 540;
                        options.Height = 960;
                        break;
                    case "--size":
                        (options.Width, options.Height) = ParseSize(Next());
                        break;
                    case "--font":
                        options.FontPath = Next();
                        break;
                    case "--bench":
                        options.Bench = true;
                        break;
                    case "--no-ad-delay":
                        options.NoAdDelay = true;
                        break;
                    case "--record-audio":
                        options.RecordAudioPath = Next();
                        break;
                    case "--ui-map":
                        options.UiMapPath = Next();
                        break;
                    case "--legacy":
                        options.Legacy = true;
                        break;
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--monkey":
                        // A leading sign is allowed, so -5 is a valid seed; a number beyond the
                        // range of int ends in the catch below.
                        options.MonkeySeed = int.Parse(Next(), NumberStyles.Integer, CultureInfo.InvariantCulture);
                        break;
                    case "--seconds":
                        options.Seconds = double.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // Written as a negated range because NaN parses as a number but fails both
                        // comparisons; testing for "below 0 or above 1e7" would let it through.
                        // Both ends are accepted.
                        if (!(options.Seconds >= 0.0 && options.Seconds <= 1e7))
                        {
                            throw new FormatException("--seconds needs a number of seconds from 0 to 10000000");
                        }

                        break;
                    case "--runs":
                        // Only digits pass, so "-1" and "+4" already fail in the parse, and the
                        // check below is left to reject 0.
                        options.Runs = int.Parse(Next(), NumberStyles.None, CultureInfo.InvariantCulture);
                        if (options.Runs < 1)
                        {
                            throw new FormatException("--runs needs 1 or more");
                        }

                        break;
                    case "--trace-flushes":
                        options.TraceFlushes = true;
                        break;
                    case "--msaa":
                        options.Msaa = Next() switch
                        {
                            "on" => true,
                            "off" => false,
                            var other => throw new FormatException($"--msaa takes on or off, not '{other}'"),
                        };
                        break;
                    case "--lang":
                        options.Language = Next();
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = Next();
                        break;
                    case "--after":
                        options.ScreenshotAfterSeconds = float.Parse(Next(), NumberStyles.Float, CultureInfo.InvariantCulture);
                        // Negated for NaN, as with --seconds.
                        if (!(options.ScreenshotAfterSeconds >= 0f))
                        {
                            throw new FormatException("--after needs a number of seconds of 0 or more");
                        }

                        break;
                    default:
                        // Names match exactly, case included, and a bare word with no option
                        // before it lands here too.
                        throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (Exception e) when (e is FormatException or OverflowException)
            {
                // Values rejected by the number parsers, by Next, by ParseSize and by the checks
                // above all arrive here, and the first one ends the parsing.
                error = e.Message;
                return null;
            }
        }

        return options;
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        // Either case of the letter separates: "1280X720" gives two parts, while "1280" gives one
        // and "1x2x3" three, and both of those are refused.
        var parts = text.Split('x', 'X');
        // TryParse returns false for an empty, signed or overflowing part, so "800x" gets the same
        // message as a size out of bounds.
        if (parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h)
            && w is >= 200 and <= 8192 && h is >= 200 and <= 8192)
        {
            return (w, h);
        }

        throw new FormatException($"--size takes WIDTHxHEIGHT between 200 and 8192, not '{text}'");
    }
}
