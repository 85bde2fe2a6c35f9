using System.Diagnostics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The window's ways of ending besides its close button: a signal, the display going away, and the runs that must
/// fail loudly (a screenshot that cannot be written, a font that cannot be loaded). Each needs a display of its
/// own, so each starts a virtual one.
/// </summary>
public sealed class WindowEndingsTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-window-");

    [XvfbFact]
    public void A_signal_or_the_loss_of_the_display_saves_the_progress_and_ends_the_game_cleanly()
    {
        foreach (var ending in (string[])["SIGTERM", "display lost"])
        {
            var dataDir = Directory.CreateDirectory(Path.Combine(_folder.FullName, ending.Replace(' ', '-'))).FullName;
            using var display = VirtualDisplay.Start();
            using var game = Start(display.Name, "--data-dir", dataDir);
            var log = Path.Combine(dataDir, "game.log");
            Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame of the game scene", StringComparison.Ordinal), 60), $"{ending}: the game scene did not come up");

            if (ending == "SIGTERM")
            {
                Assert.Equal(0, Kill(game.Id, 15));
            }
            else
            {
                display.Dispose();
            }

            Assert.True(game.WaitForExit(30_000), $"{ending}: the game did not end");
            Assert.True(game.ExitCode == 0, $"{ending}: exit {game.ExitCode}");
            Assert.Contains(ending == "SIGTERM" ? "SIGTERM received: saving the progress and quitting" : "the display went away: saving the progress and quitting", File.ReadAllLines(log));

            // The first run's wallet was written at its first frame and flushed only by the quit.
            using var store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), new GameLog(echoToConsole: false));
            Assert.Equal(1, store.GetInt(SaveFormat.WalletFirstRun));
            Assert.Equal(GameContent.Default.Balance.StartMoney, store.GetInt(SaveFormat.Money));
        }
    }

    /// <summary>
    /// A second start on the same progress opens a small window of its own that says the game already runs, goes at
    /// a click, and leaves the running game and its log alone.
    /// </summary>
    [XdotoolFact]
    public void A_second_copy_on_the_same_progress_says_so_in_a_window_and_goes_at_a_click()
    {
        using var display = VirtualDisplay.Start();
        using var first = Start(display.Name, "--data-dir", _folder.FullName);
        var log = Path.Combine(_folder.FullName, "game.log");
        Assert.True(WaitFor(() => File.Exists(log) && File.ReadAllText(log).Contains("first frame of the game scene", StringComparison.Ordinal), 60), "the first copy did not come up");
        var logBefore = File.ReadAllText(log);

        using var second = Start(display.Name, "--data-dir", _folder.FullName, "--lang", "tr");
        var window = DrivenWindow.Xdotool(display, "search", "--sync", "--pid", second.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];
        Assert.False(second.HasExited, "the second copy ended without a window");

        // Past its first moments, when it takes no click (the one that started it may still be coming).
        Thread.Sleep(600);
        DrivenWindow.Xdotool(display, "mousemove", "--window", window, "300", "85", "click", "1");

        // Left alone it would go after ten seconds: going well before that, it went at the click.
        Assert.True(second.WaitForExit(6_000), "the second copy's window did not go at a click");
        Assert.Equal(4, second.ExitCode);
        Assert.Contains("another copy of the game is already running", second.StandardError.ReadToEnd(), StringComparison.Ordinal);
        Assert.False(first.HasExited, "the first copy stopped");
        Assert.StartsWith(logBefore, File.ReadAllText(log), StringComparison.Ordinal);
        Assert.Equal(0, Kill(first.Id, 15));
        Assert.True(first.WaitForExit(30_000));
    }

    [XvfbFact]
    public void A_screenshot_that_cannot_be_written_or_a_font_that_does_not_load_fails_the_run()
    {
        var notAFont = Path.Combine(_folder.FullName, "broken.ttf");
        File.WriteAllBytes(notAFont, [0, 1, 0, 0, .. new byte[64]]);
        using var display = VirtualDisplay.Start();

        using (var game = Start(display.Name, "--data-dir", _folder.FullName, "--screenshot", "/proc/mergesquad/frame.png", "--after", "0.5"))
        {
            Assert.True(game.WaitForExit(60_000), "the game did not quit after its screenshot");
            Assert.Equal(1, game.ExitCode);
            Assert.Contains("--screenshot '/proc/mergesquad/frame.png' could not be written", game.StandardError.ReadToEnd(), StringComparison.Ordinal);
        }

        using (var game = Start(display.Name, "--data-dir", _folder.FullName, "--font", notAFont))
        {
            Assert.True(game.WaitForExit(60_000), "the game did not stop on the font");
            Assert.Equal(2, game.ExitCode);
            Assert.Contains($"--font '{notAFont}' could not be loaded as a font", game.StandardError.ReadToEnd(), StringComparison.Ordinal);
        }
    }

    public void Dispose() => _folder.Delete(recursive: true);

    private static Process Start(string display, params string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        start.ArgumentList.Add(BuiltGame.DllPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        start.Environment["DISPLAY"] = display;
        start.Environment.Remove("WAYLAND_DISPLAY");
        var process = Process.Start(start)!;
        process.OutputDataReceived += (_, _) => { };
        process.BeginOutputReadLine();
        return process;
    }

    private static bool WaitFor(Func<bool> condition, double seconds)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline)
            {
                return false;
            }

            Thread.Sleep(100);
        }

        return true;
    }

    [System.Runtime.InteropServices.DllImport("libc", EntryPoint = "kill")]
    private static extern int Kill(int pid, int signal);
}

/// <summary>A test that starts a virtual X display of its own; skipped where there is no Xvfb.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XvfbFactAttribute : FactAttribute
{
    public XvfbFactAttribute()
    {
        if (VirtualDisplay.Program is null)
        {
            Skip = "no Xvfb on this machine: the test needs a display of its own to take away";
        }
    }
}

/// <summary>An Xvfb server on a free display number, ended when disposed.</summary>
internal sealed class VirtualDisplay : IDisposable
{
    private readonly Process _server;

    private VirtualDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    public static string? Program { get; } = OperatingSystem.IsLinux()
        ? (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Select(f => Path.Combine(f, "Xvfb")).FirstOrDefault(File.Exists)
        : null;

    public string Name { get; }

    public static VirtualDisplay Start()
    {
        // The server picks a free number itself and writes it to standard output once it is listening.
        var start = new ProcessStartInfo(Program!) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
        {
            start.ArgumentList.Add(a);
        }

        var server = Process.Start(start)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var number = server.StandardOutput.ReadLine();
        Assert.False(string.IsNullOrWhiteSpace(number), "Xvfb did not start");
        return new VirtualDisplay(server, ":" + number!.Trim());
    }

    private bool _ended;

    public void Dispose()
    {
        if (_ended)
        {
            return;
        }

        _ended = true;
        if (!_server.HasExited)
        {
            _server.Kill();
            _server.WaitForExit();
        }

        _server.Dispose();
    }
}
