using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>The real window opened over what a settings file remembers, on a virtual screen of a known size.</summary>
public sealed class WindowPlacementSmokeTests
{
    private const int ScreenWidth = 1280;
    private const int ScreenHeight = 1024;

    [DisplayFact]
    public void A_damaged_settings_file_opens_the_default_window_and_is_replaced_at_quit() =>
        OpenOver("{\"width\": 900, \"hei", (1280, 720), (ScreenWidth - 1280) / 2, (ScreenHeight - 720) / 2, "starting from the defaults");

    [DisplayFact]
    public void A_window_remembered_off_screen_and_larger_than_it_opens_centred_and_no_larger_than_the_screen() =>
        OpenOver("""{"x": 9000, "y": -9000, "width": 5000, "height": 4000}""", (ScreenWidth, ScreenHeight - WindowPlacement.FrameAllowance), 0, WindowPlacement.FrameAllowance / 2, null);

    private static void OpenOver(string settingsFile, (int Width, int Height) expected, int expectedX, int expectedY, string? expectedLogLine)
    {
        if (!XvfbRunInstalled())
        {
            // On a real display of unknown size the expected window cannot be worked out.
            return;
        }

        var dataDir = Directory.CreateTempSubdirectory("mergesquad-placement-");
        try
        {
            var settingsPath = Path.Combine(dataDir.FullName, WindowSettings.FileName);
            File.WriteAllText(settingsPath, settingsFile);
            var screenshot = Path.Combine(dataDir.FullName, "frame.png");
            var (exitCode, output) = BuiltGame.Run(
                "xvfb-run", ["-a", "-s", $"-screen 0 {ScreenWidth}x{ScreenHeight}x24", "dotnet"], ["--data-dir", dataDir.FullName, "--screenshot", screenshot, "--after", "1.5"],
                TimeSpan.FromSeconds(90), "the game did not quit after its screenshot");
            Assert.True(exitCode == 0, $"the game exited with {exitCode}:\n{output}");

            // The screenshot counts from the game scene's first frame: the frame is the game's at the size placed.
            var image = PngImage.Read(screenshot);
            Assert.Equal(expected, (image.Width, image.Height));
            WindowSmokeTests.AssertLooksLikeAFrame(image);
            if (expectedLogLine is not null)
            {
                Assert.Contains(File.ReadAllLines(Path.Combine(dataDir.FullName, "game.log")), l => l.Contains(expectedLogLine, StringComparison.Ordinal));
            }

            // What the next start will read: the window as it was, readable again.
            var saved = WindowSettings.Load(settingsPath);
            Assert.Equal((expectedX, expectedY, expected.Width, expected.Height, false), (saved.X, saved.Y, saved.Width, saved.Height, saved.FullScreen));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    private static bool XvfbRunInstalled() =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, "xvfb-run")));
}
