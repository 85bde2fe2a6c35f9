using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The real window driven from outside as a player's mouse would drive it, on a virtual display of its own: the
/// points come from the game's map of the screen, the mouse from xdotool.
/// </summary>
public sealed class WindowInputTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [XdotoolFact]
    public void A_merge_dragged_with_the_mouse_a_quick_click_on_a_button_and_a_key_tap_all_take_effect()
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-input-");
        try
        {
            Seed(Path.Combine(dataDir.FullName, "progress.db"), ("plqwddddawcwd2yPlace0", 0), ("plqwddddawcwd2yPlace6", 0));
            using var display = VirtualDisplay.Start();
            var mapPath = Path.Combine(dataDir.FullName, "map.json");
            using var game = StartGame(display, ["--data-dir", dataDir.FullName, "--ui-map", mapPath, "--size", "1280x720"]);
            var map = WaitForMap(mapPath, game, m => Fighter(m, "Place0") is { } f && f.GetProperty("level").GetInt32() == 0 && Fighter(m, "Place6") is not null);
            var window = Xdotool(display, "search", "--sync", "--pid", game.Process.Id.ToString(CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];

            // Press on the fighter, move in steps to the twin's tile, let go.
            var (fx, fy) = Point(Fighter(map, "Place0")!.Value);
            var (tx, ty) = Point(Place(map, "Place6"));
            var drag = new List<string> { "mousemove", "--window", window, N(fx), N(fy), "sleep", "0.2", "mousedown", "1", "sleep", "0.2" };
            for (var i = 1; i <= 8; i++)
            {
                drag.AddRange(["mousemove", "--window", window, N(fx + ((tx - fx) * i / 8)), N(fy + ((ty - fy) * i / 8)), "sleep", "0.05"]);
            }

            drag.AddRange(["sleep", "0.2", "mouseup", "1"]);
            Xdotool(display, [.. drag]);
            map = WaitForMap(mapPath, game, m => Fighter(m, "Place6") is { } f && f.GetProperty("level").GetInt32() == 1 && Fighter(m, "Place0") is null);
            Assert.Null(Fighter(map, "Place1"));

            // A click whose press and release reach the window between two frames buys a fighter onto the freed place.
            var buy = Widget(map, "BuyMelee");
            Assert.True(buy.GetProperty("pressable").GetBoolean());
            var rect = buy.GetProperty("rect");
            var cx = rect.GetProperty("x").GetDouble() + (rect.GetProperty("width").GetDouble() / 2);
            var cy = rect.GetProperty("y").GetDouble() + (rect.GetProperty("height").GetDouble() / 2);

            // First a press in another window, dragged onto the button and let go there: no click of the game's.
            using (var other = OtherWindow(display))
            {
                var press = new List<string> { "mousemove", "60", "40", "sleep", "0.3", "mousedown", "1", "sleep", "0.2" };
                for (var i = 1; i <= 6; i++)
                {
                    press.AddRange(["mousemove", "--window", window, N(cx * i / 6), N(cy * i / 6), "sleep", "0.05"]);
                }

                press.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.3"]);
                Xdotool(display, [.. press]);
            }

            Xdotool(display, "mousemove", "--window", window, N(cx), N(cy), "sleep", "0.3", "click", "1");
            WaitForMap(mapPath, game, m => Fighter(m, "Place0") is { } f && f.GetProperty("kind").GetString() == "melee");

            // Had the foreign release counted, its purchase would have come first and this one gone to the next place.
            Thread.Sleep(600);
            Assert.Null(Fighter(JsonDocument.Parse(File.ReadAllText(mapPath)).RootElement, "Place1"));

            // A tap of Space, down and up between two frames, presses the fight button once: the shop goes away.
            Xdotool(display, "key", "space");
            WaitForMap(mapPath, game, m => !m.GetProperty("widgets").EnumerateArray().Any(w => w.GetProperty("name").GetString() == "Fight"));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    private static void Seed(string path, params (string Key, int Value)[] places)
    {
        using var log = new GameLog(echoToConsole: false);
        using var store = SqliteStore.Open(path, log);
        foreach (var key in (string[])["isFicceqq", "Audio", "Vibration", "f32wsdaxcdsd", "wdsdsqqqd", "wdsddddddddsqqqd", "wdsdsqqqqqqd", "isdfwwy"])
        {
            store.SetInt(key, 1);
        }

        store.SetInt("cascqq", 200);

        // Level 1 reached before: the merge shows no new-fighter card over the board.
        store.SetInt("meleeMaxLevel", 1);
        foreach (var (key, value) in places)
        {
            store.SetInt(key, value);
        }

        store.Flush();
    }

    /// <summary>
    /// A small window of another program above the game's, at the display's top left, where one can be started;
    /// else that corner stays the bare display, which is outside the game's window too.
    /// </summary>
    private static GameProcess? OtherWindow(VirtualDisplay display)
    {
        if (!(Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator).Any(f => File.Exists(Path.Combine(f, "xmessage"))))
        {
            return null;
        }

        var start = new ProcessStartInfo("xmessage") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in (string[])["-geometry", "300x100+0+0", "another program"])
        {
            start.ArgumentList.Add(a);
        }

        var other = new GameProcess(Process.Start(start)!);
        Xdotool(display, "search", "--sync", "--onlyvisible", "--classname", "xmessage");
        return other;
    }

    private static GameProcess StartGame(VirtualDisplay display, string[] args)
    {
        var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        start.Environment.Remove("WAYLAND_DISPLAY");
        start.ArgumentList.Add(BuiltGame.DllPath);
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        return new GameProcess(Process.Start(start)!);
    }

    /// <summary>Reads the map until it shows what is awaited; fails with the last map read if it does not in time.</summary>
    private static JsonElement WaitForMap(string path, GameProcess game, Func<JsonElement, bool> awaited)
    {
        var clock = Stopwatch.StartNew();
        var last = "(no map yet)";
        while (clock.Elapsed < Patience)
        {
            Assert.False(game.Process.HasExited, $"the game quit:\n{game.Output}");
            if (File.Exists(path))
            {
                last = File.ReadAllText(path);
                var root = JsonDocument.Parse(last).RootElement.Clone();
                if (awaited(root))
                {
                    return root;
                }
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"the screen map never showed what was awaited; the last one:\n{last}");
        return default;
    }

    private static JsonElement Widget(JsonElement map, string name) =>
        map.GetProperty("widgets").EnumerateArray().First(w => w.GetProperty("name").GetString() == name);

    private static JsonElement Place(JsonElement map, string name) =>
        map.GetProperty("places").EnumerateArray().First(p => p.GetProperty("name").GetString() == name);

    /// <summary>The fighter standing on a place, or null (also while the map is still the start-up scene's, without places).</summary>
    private static JsonElement? Fighter(JsonElement map, string place)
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

    private static (double X, double Y) Point(JsonElement point) => (point.GetProperty("x").GetDouble(), point.GetProperty("y").GetDouble());

    private static string N(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);

    private static string Xdotool(VirtualDisplay display, params string[] args)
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

    /// <summary>The game running in its window, ended when disposed.</summary>
    private sealed class GameProcess : IDisposable
    {
        private readonly Task<string> _stdout;
        private readonly Task<string> _stderr;

        public GameProcess(Process process)
        {
            Process = process;
            _stdout = process.StandardOutput.ReadToEndAsync();
            _stderr = process.StandardError.ReadToEndAsync();
        }

        public Process Process { get; }

        public string Output => Process.HasExited ? _stdout.Result + _stderr.Result : "(still running)";

        public void Dispose()
        {
            if (!Process.HasExited)
            {
                Process.Kill(entireProcessTree: true);
                Process.WaitForExit();
            }

            Process.Dispose();
        }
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
