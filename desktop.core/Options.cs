/*
 * Turns the command-line arguments into one settings object, or into a single message about the
 * first mistake. Parse walks the list once: a case either sets a flag or draws its value through
 * the local function Next, mostly passing it through one of the private helpers, which return the
 * converted value or throw a FormatException naming the option. Parse catches that exception and
 * answers null with the text in error. Options not given keep the values of the property
 * initialisers, and since the setters are private, nothing outside the class alters the result
 * afterwards. A rule that spans two options, the last seed of a series of runs, is checked after
 * the loop.
 */
using System.Globalization;

namespace MergeSquad.Desktop.Core;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
    /// <summary>
    /// The defaults and choices quoted here are typed by hand, so a change to a property
    /// initialiser or to an accepted range below has to be repeated in this text. The indentation
    /// of the closing quotes is stripped from each line.
    /// </summary>
    public const string Usage = """
        Merge Squad

        usage: MergeSquad [options]

          --data-dir PATH       keep progress and logs in PATH instead of the per-user data folder
          --size WxH            window size in pixels (default 1280x720)
          --portrait            a 540x960 window
          --lang en|ru|tr       interface language
          --screenshot PATH     write a PNG of the frame to PATH ...
          --after SECONDS       ... that many real seconds after the game's first scene shows (default 3), then quit
          --font PATH           a TTF font to use instead of the one found on the system
          --no-ad-delay         advertisement cards count down 1 second instead of 5 or 10
          --record-audio PATH   also write every sound played to a WAV file (for a machine without speakers)
          --ui-map PATH         keep PATH up to date with a JSON map of the screen: widgets and board places
          --bench               say how to run the frame benchmark (a program of its own, see BENCHMARKS.md)
          --msaa on|off         4x multisampling (default: on unless the renderer looks like software)
          --legacy              open the old melee-only board and fight instead of the game
          --headless            run the game without a window, played by a random player ...
          --monkey SEED         ... seeded so (default 1); a failure prints the seed and frame and exits with 3
          --seconds N           ... for N seconds of frames (default 120)
          --runs K              ... K runs, seeds SEED to SEED+K-1, side by side, each on a store in memory
                                (every third from random progress some way in, every other one turned)
          --trace-flushes       ... print every flush of the store to standard output
          --tune LEVELS         play levels 1 to LEVELS headless as a sensible player and print each fight
          --tune-speed 1|2      ... at that fight speed (default 1)
          --tune-ads N          ... taking up to N fighters for an advertisement before a fight (default 1)
          --tune-ranged SHARE   ... keeping that share of the squad's strength ranged (default 0.33)
          --tune-squad "m3 r1"  ... or fight only level LEVELS with that squad and print the result
          --help                this text

        F11 switches between a window and full screen.
        """;

    /// <summary>
    /// Null when --data-dir is absent, which a reader can tell from a given path because a blank
    /// value is refused.
    /// </summary>
    public string? DataDir { get; private set; }

    /// <summary>
    /// Width and Height are set together, by --size or --portrait; whichever of the two comes last
    /// on the command line wins. From --size, both lie between 200 and 8192.
    /// </summary>
    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    /// <summary>The size was asked for (--size, --portrait): it wins over the size the window had last time.</summary>
    public bool SizeGiven { get; private set; }

    public string? Language { get; private set; }

    public string? ScreenshotPath { get; private set; }

    /// <summary>
    /// Real seconds, from 0 to MaxAfterSeconds; it has a value even when no screenshot was asked
    /// for, so ScreenshotPath is what tells whether one is wanted.
    /// </summary>
    public float ScreenshotAfterSeconds { get; private set; } = 3f;

    public string? FontPath { get; private set; }

    public bool Bench { get; private set; }

    /// <summary>With a value: play that many levels headless as the tuning player and print the fights.</summary>
    public int? TuneLevels { get; private set; }

    public int TuneSpeed { get; private set; } = 1;

    /// <summary>
    /// A third, which the usage text shows rounded as 0.33.
    /// </summary>
    public float TuneRangedShare { get; private set; } = 1f / 3f;

    public int TuneAds { get; private set; } = 1;

    /// <summary>With --tune: instead of playing on, fight this one squad ("m3 r2 m0") at the level given.</summary>
    public string? TuneSquad { get; private set; }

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

    /// <summary>
    /// First seed of the series: run number r, counted from 0, has seed MonkeySeed + r, and Parse
    /// makes sure the last one still fits an int.
    /// </summary>
    public int MonkeySeed { get; private set; } = 1;

    public double Seconds { get; private set; } = 120.0;

    public int Runs { get; private set; } = 1;

    public bool TraceFlushes { get; private set; }

    /// <summary>Multisampling asked for on the command line; null leaves the choice to the window.</summary>
    public bool? Msaa { get; private set; }

    public bool ShowHelp { get; private set; }

    /// <summary>The longest wait before a screenshot: a day. Anything beyond is a typing mistake, not a plan.</summary>
    public const float MaxAfterSeconds = 86_400f;

    /// <summary>
    /// About 116 days (10,000,000 / 86,400). The bound is inclusive and is printed in the error
    /// message when a value goes past it.
    /// </summary>
    public const double MaxSeconds = 1e7;

    public const int MaxRuns = 100_000;

    public const int MaxTuneLevels = 10_000;

    public const int MaxTuneAds = 1_000;

    /// <summary>
    /// Parses the arguments; on a mistake returns null and says why in <paramref name="error"/>, naming the option
    /// and the value it was given.
    /// </summary>
    public static Options? Parse(IReadOnlyList<string> args, out string? error)
    {
        var options = new Options();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            // Keeps the option's name for messages, since Next moves i on to the value.
            var arg = args[i];
            string Next()
            {
                // "--screenshot --after 2" is a forgotten value, not a file called "--after".
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    // Thrown before i moves, and inside the try below because Next is called only
                    // from the cases there. A value with a single dash gets through: "--monkey -5"
                    // reaches Whole, which refuses it with the allowed range.
                    throw new FormatException($"{arg} needs a value");
                }

                // Moves the loop's own counter, so the value is not read again as an option. With
                // "--runs 4 --bench", i goes from 0 to 1 here, and the loop's increment then lands
                // on 2, "--bench". Each call consumes an argument, so a case must call it just
                // once.
                return args[++i];
            }

            // Only FormatException becomes an error text; a helper that lets another exception out
            // would make Parse throw instead of returning null.
            try
            {
                // Names match exactly, case included, and a value must be an argument of its own:
                // "--size=800x600" ends up in the default case. An option given twice overwrites
                // its earlier value.
                switch (arg)
                {
                    case "--help" or "-h":
                        // Parsing goes on, so a mistake later in the line still gives null and an
                        // error rather than the help.
                        options.ShowHelp = true;
                        break;
                    case "--data-dir":
                        options.DataDir = Text(arg, Next());
                        break;
                    case "--portrait":
                        options.Width = 540;
                        options.Height = 960;
                        options.SizeGiven = true;
                        break;
                    case "--size":
                        (options.Width, options.Height) = ParseSize(Next());
                        options.SizeGiven = true;
                        break;
                    case "--font":
                        // Text runs first, so a blank path is refused before the disk is touched.
                        options.FontPath = FontFile(Text(arg, Next()));
                        break;
                    case "--bench":
                        options.Bench = true;
                        break;
                    case "--no-ad-delay":
                        options.NoAdDelay = true;
                        break;
                    case "--record-audio":
                        options.RecordAudioPath = Text(arg, Next());
                        break;
                    case "--ui-map":
                        options.UiMapPath = Text(arg, Next());
                        break;
                    case "--legacy":
                        options.Legacy = true;
                        break;
                    case "--headless":
                        options.Headless = true;
                        break;
                    case "--monkey":
                        options.MonkeySeed = Whole(arg, Next(), 0, int.MaxValue);
                        break;
                    case "--seconds":
                        options.Seconds = Number(arg, Next(), 0.0, MaxSeconds);
                        break;
                    case "--runs":
                        options.Runs = Whole(arg, Next(), 1, MaxRuns);
                        break;
                    case "--tune":
                        options.TuneLevels = Whole(arg, Next(), 1, MaxTuneLevels);
                        break;
                    case "--tune-ranged":
                        options.TuneRangedShare = Share(arg, Next());
                        break;
                    case "--tune-ads":
                        options.TuneAds = Whole(arg, Next(), 0, MaxTuneAds);
                        break;
                    case "--tune-squad":
                        // The squad is a single argument, hence the quotes in the usage text:
                        // without them a shell splits "m3 r1", and r1 is then refused as an
                        // unknown option.
                        options.TuneSquad = Next();
                        break;
                    case "--tune-speed":
                        options.TuneSpeed = Whole(arg, Next(), 1, 2);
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
                        options.Language = Text(arg, Next());
                        break;
                    case "--screenshot":
                        options.ScreenshotPath = ScreenshotFile(Text(arg, Next()));
                        break;
                    case "--after":
                        // Narrowing to float cannot overflow, as Number has already held the value
                        // to 86,400 at most.
                        options.ScreenshotAfterSeconds = (float)Number(arg, Next(), 0.0, MaxAfterSeconds);
                        break;
                    default:
                        // Stray values end here too: in "--bench 5" the 5 is reported as an
                        // unknown option.
                        throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                // The half-filled options are dropped, so a caller never sees settings from a line
                // with a mistake in it.
                return null;
            }
        }

        // Done after the loop because --runs and --monkey may come in either order. The sum is
        // taken as a long, since an int would wrap to a negative number and pass: seed 2147483647
        // with 1 run is allowed, with 2 runs it is refused.
        if ((long)options.MonkeySeed + options.Runs - 1 > int.MaxValue)
        {
            error = $"--runs {options.Runs} from --monkey {options.MonkeySeed} goes past the last seed, {int.MaxValue}";
            return null;
        }

        return options;
    }

    /// <summary>
    /// Refuses empty and all-space values, which Next lets through; anything else is returned
    /// untrimmed.
    /// </summary>
    private static string Text(string option, string value) =>
        string.IsNullOrWhiteSpace(value) ? throw new FormatException($"{option} needs a value, not '{value}'") : value;

    /// <summary>
    /// Parsed as a long so that a number just beyond int still reaches the range test; one too big
    /// even for a long fails to parse and gets the same message. A leading sign is allowed, but
    /// spaces, separators, decimals and exponents are not. The cast loses nothing, because min and
    /// max are ints.
    /// </summary>
    private static int Whole(string option, string text, int min, int max) =>
        long.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var n) && n >= min && n <= max
            ? (int)n
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{option} takes a whole number from {min} to {max}, not '{text}'"));

    /// <summary>A finite number of seconds in range; "Infinity", "NaN" and 1e39 are refused, not rounded.</summary>
    private static double Number(string option, string text, double min, double max) =>
        double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint | NumberStyles.AllowExponent, CultureInfo.InvariantCulture, out var n)
        && double.IsFinite(n) && n >= min && n <= max
            ? n
            : throw new FormatException(string.Create(CultureInfo.InvariantCulture, $"{option} takes a number of seconds from {min} to {max}, not '{text}'"));

    /// <summary>
    /// Takes digits and a decimal point only, so "0.25" and ".5" pass while "-0.1", "25%" and
    /// "1e-1" do not. The range pattern also turns away NaN, which fails both comparisons.
    /// </summary>
    private static float Share(string option, string text) =>
        float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out var share) && share is >= 0f and <= 1f
            ? share
            : throw new FormatException($"{option} takes a share from 0 to 1, not '{text}'");

    /// <summary>
    /// Checks for an existing folder and nothing more; no file is created or opened at this point.
    /// </summary>
    private static string ScreenshotFile(string path) =>
        Directory.Exists(path) ? throw new FormatException($"--screenshot '{path}' is a folder; it takes the name of a PNG file to write") : path;

    /// <summary>The file must be there and start like a TrueType or OpenType font; the window then loads it or says it could not.</summary>
    private static string FontFile(string path)
    {
        // File.Exists answers false rather than throwing, for a folder as well as for a missing
        // file, so both get this message.
        if (!File.Exists(path))
        {
            throw new FormatException($"--font '{path}': no such file");
        }

        var head = new byte[4];
        // I/O and access errors are rethrown as FormatException, the one type Parse reports. The
        // FormatException for a short file does not match the filter and keeps its own wording.
        try
        {
            using var file = File.OpenRead(path);
            // A single Read may return fewer bytes than asked for; ReadAtLeast goes on until it
            // has four or the file ends. With throwing turned off, a file under four bytes is
            // reported as not being a font instead of as unreadable.
            if (file.ReadAtLeast(head, 4, throwOnEndOfStream: false) < 4)
            {
                throw new FormatException($"--font '{path}' is not a TrueType or OpenType font");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FormatException($"--font '{path}' cannot be read: {e.Message}");
        }

        var tag = System.Text.Encoding.ASCII.GetString(head);
        // The first signature is tested as bytes because it is not printable text; the others are
        // four-letter tags.
        var isFont = (head[0] == 0 && head[1] == 1 && head[2] == 0 && head[3] == 0) || tag is "true" or "OTTO" or "ttcf";
        return isFont ? path : throw new FormatException($"--font '{path}' is not a TrueType or OpenType font");
    }

    private static (int Width, int Height) ParseSize(string text)
    {
        // "1280x720" gives two parts; "800x600x2" gives three and "800" one, and both are refused.
        // NumberStyles.None admits digits alone, so an empty part, a sign or a space fails as
        // well, and both limits are inclusive.
        var parts = text.Split('x', 'X');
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
