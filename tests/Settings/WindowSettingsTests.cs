/*
 * Checks how window settings survive a round trip to disk and how a remembered window is fitted to
 * the screens at hand. The settings tests write or omit a JSON file in a temporary folder, load
 * it, and compare the values, including after a save and a second load. The placement tests need
 * no files: they pass a remembered position, a size and a list of screen areas to the fitting code
 * and compare the resulting rectangle. The two halves share one convention, that a null X or Y
 * means no position is remembered.
 */
using MergeSquad.Engine.Diagnostics;

namespace MergeSquad.Tests.Settings;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, theory rows included, so no case sees a file
    /// saved by another. Only the folder exists at first, which is how the first test gets its
    /// absent file.
    /// </summary>
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-settings-");

    private string FilePath => Path.Combine(_folder.FullName, WindowSettings.FileName);

    [Fact]
    public void What_is_saved_comes_back_and_an_absent_file_gives_the_defaults()
    {
        var fresh = WindowSettings.Load(FilePath);
        Assert.Equal((null, null, 0, 0, false, null, 1f), (fresh.X, fresh.Y, fresh.Width, fresh.Height, fresh.FullScreen, fresh.Language, fresh.Volume));

        // A negative X is valid, since a screen left of the main one has negative coordinates. It
        // has to come back unchanged rather than be treated as out of range.
        fresh.X = -1900;
        fresh.Y = 40;
        fresh.Width = 1600;
        fresh.Height = 900;
        fresh.FullScreen = true;
        fresh.Language = "tr";
        fresh.Volume = 0.35f;
        Assert.True(fresh.Save());

        var again = WindowSettings.Load(FilePath);
        Assert.Equal((-1900, 40, 1600, 900, true, "tr", 0.35f), (again.X, again.Y, again.Width, again.Height, again.FullScreen, again.Language, again.Volume));
        Assert.False(File.Exists(FilePath + ".tmp"));
    }

    /// <summary>
    /// A number outside the range moves to the nearest limit: 9 becomes 1.5 and 0.2 becomes 0.9. A
    /// value of the wrong kind gives the default instead, so "big" reads as 1 and "yes" as false,
    /// the same as when the key is absent.
    /// </summary>
    [Theory]
    [InlineData("""{ "interfaceScale": 1.3, "reduceMotion": true }""", 1.3f, true)]
    [InlineData("""{ "interfaceScale": 9, "reduceMotion": false }""", 1.5f, false)]
    [InlineData("""{ "interfaceScale": 0.2 }""", 0.9f, false)]
    [InlineData("""{ "interfaceScale": "big", "reduceMotion": "yes" }""", 1f, false)]
    [InlineData("""{ "width": 1600, "volume": 0.5 }""", 1f, false)]
    public void The_interface_size_and_reduce_motion_are_read_within_their_range_and_written_back(string content, float scale, bool reduce)
    {
        File.WriteAllText(FilePath, content);

        var settings = WindowSettings.Load(FilePath);
        Assert.Equal((scale, reduce), (settings.InterfaceScale, settings.ReduceMotion));
        Assert.Equal(reduce, settings.Motion.Reduced);

        // 1.4 lies inside the range, so it must survive the reload unclamped, and the flipped flag
        // differs from what the file held, so a save that wrote nothing would be noticed.
        settings.InterfaceScale = 1.4f;
        settings.ReduceMotion = !reduce;
        settings.Save();
        var again = WindowSettings.Load(FilePath);
        Assert.Equal((1.4f, !reduce), (again.InterfaceScale, again.ReduceMotion));
    }

    /// <summary>
    /// The rows are an empty file, JSON cut off in the middle of a key, valid JSON whose root is an
    /// array instead of an object, and control characters.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"width\": 1600, \"heig")]
    [InlineData("[1600, 900]")]
    [InlineData("\u0000\u0001garbage")]
    public void A_damaged_file_gives_the_defaults_and_says_so(string content)
    {
        File.WriteAllText(FilePath, content);
        var log = new GameLog(echoToConsole: false);

        var settings = WindowSettings.Load(FilePath, log);

        Assert.Equal((null, 0, 0, null, 1f), (settings.X, settings.Width, settings.Height, settings.Language, settings.Volume));
        Assert.Contains(log.Lines, l => l.Contains("starting from the defaults", StringComparison.Ordinal));

        // The next save replaces the damaged file with a readable one.
        settings.Width = 1000;
        settings.Save();
        Assert.Equal(1000, WindowSettings.Load(FilePath).Width);
    }

    [Fact]
    public void A_value_of_the_wrong_kind_or_out_of_range_falls_back_alone()
    {
        // Each bad value is dropped without touching its neighbours: y stays 12 and height 700,
        // while x becomes null, width 0, fullScreen false, language null and volume 1. The unknown
        // key "later" is ignored.
        File.WriteAllText(FilePath, """{ "x": "left", "y": 12, "width": -5, "height": 700, "fullScreen": 1, "language": 7, "volume": 4.5, "later": {"a": 1} }""");

        var settings = WindowSettings.Load(FilePath);

        Assert.Equal((null, 12, 0, 700, false, null, 1f), (settings.X, settings.Y, settings.Width, settings.Height, settings.FullScreen, settings.Language, settings.Volume));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_loses_the_save_but_nothing_throws()
    {
        // Neither "missing" nor "deeper" exists, so the load finds no file and gives defaults, and
        // the save has no folder to write into. It must report this by returning false and logging
        // one line.
        var settings = WindowSettings.Load(Path.Combine(_folder.FullName, "missing", "deeper", WindowSettings.FileName));
        var log = new GameLog(echoToConsole: false);

        Assert.False(settings.Save(log));
        Assert.Single(log.Lines);
    }

    public void Dispose() => _folder.Delete(recursive: true);
}

public sealed class WindowPlacementTests
{
    private static readonly ScreenArea Laptop = new(0, 0, 1920, 1080);
    /// <summary>
    /// Its right edge meets the laptop's left edge at x = 0, and it reaches from y = -200 to 1240.
    /// </summary>
    private static readonly ScreenArea LeftOfIt = new(-2560, -200, 2560, 1440);

    /// <summary>
    /// Centring splits the space left over: (1920 - 1280) / 2 = 320 and (1080 - 720) / 2 = 180. At
    /// 1900, 1070 only 20 by 10 pixels would show, too little to keep the position. The least size
    /// follows the window's shape, so 400 by 300 grows to 800 by 450 and 300 by 400 to 450 by 800.
    /// </summary>
    public static TheoryData<string, int?, int?, int, int, int, int, int, int> Cases => new()
    {
        // name, remembered x, y, width, height → expected x, y, width, height (one screen 1920 x 1080 unless said)
        { "never opened: centred", null, null, 1280, 720, 320, 180, 1280, 720 },
        { "where it was left", 100, 60, 1280, 720, 100, 60, 1280, 720 },
        { "off every screen to the right: centred", 5000, 300, 1280, 720, 320, 180, 1280, 720 },
        { "far above every screen: centred", 200, -3000, 1280, 720, 320, 180, 1280, 720 },
        { "only a sliver showing: centred", 1900, 1070, 1280, 720, 320, 180, 1280, 720 },
        { "larger than the screen: shrunk to it and kept on it", 0, 0, 4000, 3000, 0, 0, 1920, 1080 - WindowPlacement.FrameAllowance },
        { "larger and off screen: shrunk and centred", -9000, -9000, 4000, 3000, 0, 24, 1920, 1080 - WindowPlacement.FrameAllowance },
        { "title bar above the top: moved down onto the screen", 300, -200, 1280, 720, 300, 0, 1280, 720 },
        { "too small: the least a wide window may be", 10, 10, 400, 300, 10, 10, 800, 450 },
        { "too small upright: the least an upright window may be", 10, 10, 300, 400, 10, 10, 450, 800 },
        { "640 by 360: grown to the least a wide window may be", 10, 10, 640, 360, 10, 10, 800, 450 },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void The_window_opens_on_a_screen_no_larger_than_it(string name, int? x, int? y, int width, int height, int ex, int ey, int ew, int eh)
    {
        Assert.True((ex, ey, ew, eh) == WindowPlacement.Fit(x, y, width, height, [Laptop]), name);
    }

    [Fact]
    public void A_second_screen_keeps_a_window_left_on_it_and_its_own_size_limits_it()
    {
        Assert.Equal((-2000, 100, 1600, 900), WindowPlacement.Fit(-2000, 100, 1600, 900, [Laptop, LeftOfIt]));

        // Larger than the small screen it mostly lies on, though the big one could hold it.
        var big = WindowPlacement.Fit(100, 100, 2400, 1300, [Laptop, LeftOfIt]);
        // At x = 100 the window touches only the laptop screen, so that screen sets the limit: the
        // full width, and the height less the frame allowance.
        Assert.Equal((1920, 1080 - WindowPlacement.FrameAllowance), (big.Width, big.Height));

        // The second screen unplugged: back to the centre of the first.
        Assert.Equal((320, 180, 1280, 720), WindowPlacement.Fit(-2000, 100, 1280, 720, [Laptop]));
    }

    /// <summary>
    /// The least size the window is held to while it runs keeps it on its screen, and once grown to it the window
    /// stays: on a screen shorter than the least upright height, an upright window opened to fit would otherwise be
    /// grown past the screen, every frame.
    /// </summary>
    [Theory]
    [InlineData(1366, 768, 720, 1280)]
    [InlineData(1280, 720, 720, 1280)]
    [InlineData(1280, 800, 450, 800)]
    [InlineData(1024, 600, 1280, 720)]
    [InlineData(1920, 1080, 720, 1280)]
    public void The_least_size_kept_while_running_fits_the_window_as_it_opened(int screenWidth, int screenHeight, int width, int height)
    {
        var screen = new ScreenArea(0, 0, screenWidth, screenHeight);
        var opened = WindowPlacement.Fit(null, null, width, height, [screen]);
        var least = WindowPlacement.Smallest(opened.Width, opened.Height, screen);
        // Taking the larger of the two sizes imitates a running window being held to its least
        // size. Computing the least size again from that result must not ask for more, or the
        // window would keep growing.
        var held = (Width: Math.Max(opened.Width, least.Width), Height: Math.Max(opened.Height, least.Height));
        var again = WindowPlacement.Smallest(held.Width, held.Height, screen);

        Assert.True(held.Width <= screenWidth && held.Height <= screenHeight, $"opened {opened.Width}x{opened.Height}, held to {held} on a {screenWidth}x{screenHeight} screen");
        Assert.True(again.Width <= held.Width && again.Height <= held.Height, $"held to {held}, then to at least {again}");
    }

    /// <summary>
    /// With an empty screen list there is nothing to centre on or shrink to, so the missing
    /// position becomes 0, 0.
    /// </summary>
    [Fact]
    public void With_no_screen_known_the_size_is_left_alone() =>
        Assert.Equal((0, 0, 1280, 720), WindowPlacement.Fit(null, null, 1280, 720, []));
}
