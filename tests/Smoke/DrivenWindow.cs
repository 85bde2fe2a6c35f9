using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The built game in a real window on a virtual display of its own, driven from outside with xdotool as a player's
/// mouse and keyboard would drive it, and watched through the map of its screen that it writes beside its progress.
/// </summary>
internal sealed class DrivenWindow : IDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    private readonly VirtualDisplay _display;
    private readonly Process _game;
    private readonly Task<string> _stdout;
    private readonly Task<string> _stderr;
    private readonly string _mapPath;

    private DrivenWindow(VirtualDisplay display, Process game, string mapPath)
    {
        _display = display;
        _game = game;
        _mapPath = mapPath;
        _stdout = game.StandardOutput.ReadToEndAsync();
        _stderr = game.StandardError.ReadToEndAsync();
    }

    /// <summary>Starts a display and the game on it, with its progress in <paramref name="dataDir"/> and its screen map beside.</summary>
    public static DrivenWindow Start(string dataDir, params string[] args)
    {
        var display = VirtualDisplay.Start();
        var mapPath = Path.Combine(dataDir, "map.json");
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in (string[])[BuiltGame.DllPath, "--data-dir", dataDir, "--ui-map", mapPath, .. args])
        {
            start.ArgumentList.Add(a);
        }

        return new DrivenWindow(display, Process.Start(start)!, mapPath);
    }

    public VirtualDisplay Display => _display;

    /// <summary>What the game printed, once it has ended.</summary>
    public string Output => _game.HasExited ? _stdout.Result + _stderr.Result : "(still running)";

    /// <summary>The id of the game's window, for xdotool.</summary>
    public string Window() =>
        Xdotool(_display, "search", "--sync", "--pid", _game.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];

    /// <summary>Reads the map until it shows what is awaited; fails with the last map read if it does not in time.</summary>
    public JsonElement WaitForMap(Func<JsonElement, bool> awaited)
    {
        var clock = Stopwatch.StartNew();
        var last = "(no map yet)";
        while (clock.Elapsed < Patience)
        {
            Assert.False(_game.HasExited, $"the game quit:\n{Output}");
            try
            {
                last = File.ReadAllText(_mapPath);
                var root = JsonDocument.Parse(last).RootElement.Clone();
                if (awaited(root))
                {
                    return root;
                }
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Not written yet, or caught half-way through a write.
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"the screen map never showed what was awaited; the last one:\n{last}");
        return default;
    }

    /// <summary>The map as it is now.</summary>
    public JsonElement Map() => JsonDocument.Parse(File.ReadAllText(_mapPath)).RootElement.Clone();

    public string Xdotool(params string[] args) => Xdotool(_display, args);

    /// <summary>Runs xdotool on the display and returns what it printed; fails the test if it fails or hangs.</summary>
    public static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(Patience))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail($"xdotool {string.Join(' ', args)} did not finish");
        }

        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }

    /// <summary>Asks the game to quit as the desktop asks (so it ends as at any quit, writing what it writes then) and waits.</summary>
    public void Quit()
    {
        if (_game.HasExited)
        {
            return;
        }

        Process.Start("kill", ["-TERM", _game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        if (!_game.WaitForExit(Patience))
        {
            _game.Kill(entireProcessTree: true);
        }
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(entireProcessTree: true);
            _game.WaitForExit();
        }

        _game.Dispose();
        _display.Dispose();
    }

    /// <summary>
    /// Writes a progress file past the first-run steps (welcome money given, sound and vibration set, the tutorial
    /// done), then lets the test add its own.
    /// </summary>
    public static void SeedProgress(string dataDir, Action<SqliteStore> more)
    {
        using var log = new GameLog(echoToConsole: false);
        using var store = SqliteStore.Open(Path.Combine(dataDir, SqliteStore.FileName), log);
        foreach (var key in (string[])[SaveFormat.WalletFirstRun, SaveFormat.Audio, SaveFormat.Vibration, SaveFormat.TutorialPhaseOneDone, SaveFormat.TutorialPhaseTwoDone, SaveFormat.TutorialPhaseThreeDone, SaveFormat.TutorialFreeFighterGiven])
        {
            store.SetInt(key, 1);
        }

        more(store);
        store.Flush();
    }
}

/// <summary>Reading the game's screen map: its widgets and the board's places with their fighters.</summary>
internal static class ScreenMapReading
{
    public static IEnumerable<JsonElement> Widgets(JsonElement map) => map.GetProperty("widgets").EnumerateArray();

    public static JsonElement Widget(JsonElement map, string name) => Widgets(map).First(w => w.GetProperty("name").GetString() == name);

    public static bool Shows(JsonElement map, string name) => Widgets(map).Any(w => w.GetProperty("name").GetString() == name);

    public static bool Pressable(JsonElement map, string name) =>
        Widgets(map).Any(w => w.GetProperty("name").GetString() == name && w.GetProperty("pressable").GetBoolean());

    public static JsonElement Place(JsonElement map, string name) =>
        map.GetProperty("places").EnumerateArray().First(p => p.GetProperty("name").GetString() == name);

    /// <summary>The fighter standing on a place, or null (also while the map is still the start-up scene's, without places).</summary>
    public static JsonElement? Fighter(JsonElement map, string place)
    {
        foreach (var p in map.GetProperty("places").EnumerateArray())
        {
            if (p.GetProperty("name").GetString() == place)
            {
                return p.GetProperty("fighter") is { ValueKind: JsonValueKind.Object } f ? f : null;
            }
        }

        return null;
    }

    /// <summary>The kinds of the fighters on the board.</summary>
    public static IEnumerable<string> FighterKinds(JsonElement map) =>
        map.GetProperty("places").EnumerateArray()
            .Where(p => p.GetProperty("fighter").ValueKind == JsonValueKind.Object)
            .Select(p => p.GetProperty("fighter").GetProperty("kind").GetString()!);

    public static (double X, double Y) Point(JsonElement point) => (point.GetProperty("x").GetDouble(), point.GetProperty("y").GetDouble());

    /// <summary>The centre of a widget's rectangle, in the map's (the window's) pixels.</summary>
    public static (double X, double Y) Centre(JsonElement widget)
    {
        var rect = widget.GetProperty("rect");
        return (rect.GetProperty("x").GetDouble() + (rect.GetProperty("width").GetDouble() / 2),
            rect.GetProperty("y").GetDouble() + (rect.GetProperty("height").GetDouble() / 2));
    }
}

/// <summary>A test that drives the window with xdotool: it needs xdotool and a display of its own (Xvfb).</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class XdotoolFactAttribute : FactAttribute
{
    public XdotoolFactAttribute()
    {
        if (VirtualDisplay.Program is null)
        {
            Skip = "no Xvfb on this machine: the test needs a display of its own";
        }
        else if (!(Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(f => File.Exists(Path.Combine(f, "xdotool"))))
        {
            Skip = "xdotool is not installed";
        }
    }
}
