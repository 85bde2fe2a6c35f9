using System.Globalization;

namespace MergeSquad.Desktop;

/// <summary>The command line of the game.</summary>
public sealed class Options
{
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
          --bench               measure start-up and frame times over the last level's fight and print them
          --msaa on|off         4x multisampling (default: on unless the renderer looks like software)
          --help                this text

        F11 switches between a window and full screen.
        """;

    public string? DataDir { get; private set; }

    public int Width { get; private set; } = 1280;

    public int Height { get; private set; } = 720;

    public string? Language { get; private set; }

    public string? ScreenshotPath { get; private set; }

    public float ScreenshotAfterSeconds { get; private set; } = 3f;

    public string? FontPath { get; private set; }

    public bool Bench { get; private set; }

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
                        options.ShowHelp = true;
                        break;
                    case "--data-dir":
                        options.DataDir = Next();
                        break;
                    case "--portrait":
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
                        if (!(options.ScreenshotAfterSeconds >= 0f))
                        {
                            throw new FormatException("--after needs a number of seconds of 0 or more");
                        }

                        break;
                    default:
                        throw new FormatException($"unknown option '{arg}'");
                }
            }
            catch (FormatException e)
            {
                error = e.Message;
                return null;
            }
        }

        return options;
    }

    private static (int Width, int Height) ParseSize(string text)
    {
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
