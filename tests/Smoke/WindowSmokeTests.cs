using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>Starts the real game in a window, lets it run, and looks at the screenshot it writes.</summary>
public sealed class WindowSmokeTests
{
    [DisplayFact]
    public void The_game_opens_the_landscape_scene_and_draws_a_real_frame() => RunAndLook([], "Desktop", 1280, 720);

    [DisplayFact]
    public void A_portrait_window_opens_the_portrait_scene() => RunAndLook(["--portrait"], "Mobile", 540, 960);

    /// <summary>The start-up scene is skipped: it would have logged its platform line and opened a layout.</summary>
    [DisplayFact]
    public void The_legacy_option_opens_the_old_board_straight_away() => RunAndLook(["--legacy"], "0START", 1280, 720, notExpected: "Not webGL platform");

    private static void RunAndLook(string[] extra, string expectedLayout, int width, int height, string? notExpected = null)
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-smoke-");
        try
        {
            var screenshot = Path.Combine(dataDir.FullName, "frame.png");
            var (exitCode, output) = Run(["--data-dir", dataDir.FullName, "--screenshot", screenshot, "--after", "3", .. extra]);
            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");
            var log = File.ReadAllLines(Path.Combine(dataDir.FullName, "game.log"));
            Assert.Contains(expectedLayout, log);
            if (notExpected is not null)
            {
                Assert.DoesNotContain(notExpected, log);
            }
            Assert.True(File.Exists(Path.Combine(dataDir.FullName, "progress.db")), "the store was not written out at quit");

            var image = PngImage.Read(screenshot);
            Assert.Equal((width, height), (image.Width, image.Height));
            AssertLooksLikeAFrame(image);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>Not blank, not one colour, and with the many colours and strong edges of drawn widgets and text.</summary>
    internal static void AssertLooksLikeAFrame(PngImage image)
    {
        var colours = new HashSet<int>();
        var edges = 0;
        long brightness = 0;
        for (var y = 0; y < image.Height; y += 2)
        {
            for (var x = 0; x < image.Width; x += 2)
            {
                var (r, g, b) = image.Pixel(x, y);
                colours.Add(((r >> 3) << 10) | ((g >> 3) << 5) | (b >> 3));
                brightness += r + g + b;
                if (x >= 2)
                {
                    var (pr, pg, pb) = image.Pixel(x - 2, y);
                    if (Math.Abs(r - pr) + Math.Abs(g - pg) + Math.Abs(b - pb) > 120)
                    {
                        edges++;
                    }
                }
            }
        }

        var samples = (image.Width / 2) * (image.Height / 2);
        var meanBrightness = brightness / (3.0 * samples);
        Assert.InRange(meanBrightness, 20.0, 245.0);
        Assert.True(colours.Count > 200, $"only {colours.Count} distinct colours: the frame looks empty");
        Assert.True(edges > 500, $"only {edges} strong edges: no widgets or text were drawn");
    }

    /// <summary>The game with its arguments, under a virtual display of its own where there is no real one.</summary>
    private static (int ExitCode, string Output) Run(string[] gameArgs) => Display.How == "xvfb"
        ? BuiltGame.Run("xvfb-run", ["-a", "-s", "-screen 0 1280x1024x24", "dotnet"], gameArgs, TimeSpan.FromSeconds(90), "the game did not quit after its screenshot")
        : BuiltGame.Run("dotnet", [], gameArgs, TimeSpan.FromSeconds(90), "the game did not quit after its screenshot");
}
