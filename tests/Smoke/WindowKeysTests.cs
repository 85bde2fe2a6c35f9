using System.Diagnostics;
using System.Text.Json;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Smoke;

/// <summary>The keyboard's shortcuts typed into the real window, watched through the game's map of its screen.</summary>
public sealed class WindowKeysTests
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [XdotoolFact]
    public void One_and_two_buy_escape_opens_the_settings_and_f11_fills_the_screen_and_is_remembered()
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-keys-");
        try
        {
            using (var log = new GameLog(echoToConsole: false))
            using (var store = SqliteStore.Open(Path.Combine(dataDir.FullName, SqliteStore.FileName), log))
            {
                foreach (var key in (string[])["isFicceqq", "Audio", "Vibration", "f32wsdaxcdsd", "wdsdsqqqd", "wdsddddddddsqqqd", "wdsdsqqqqqqd"])
                {
                    store.SetInt(key, 1);
                }

                // Money for both, and both kinds' first level already seen (no announcement over the board).
                store.SetInt("cascqq", 200);
                store.SetInt("meleeMaxLevel", 0);
                store.SetInt("rangedMaxLevel", 0);
                store.Flush();
            }

            using var display = VirtualDisplay.Start();
            var mapPath = Path.Combine(dataDir.FullName, "map.json");
            var start = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
            start.Environment["DISPLAY"] = display.Name;
            start.Environment.Remove("WAYLAND_DISPLAY");
            foreach (var a in (string[])[BuiltGame.DllPath, "--data-dir", dataDir.FullName, "--ui-map", mapPath])
            {
                start.ArgumentList.Add(a);
            }

            using var game = Process.Start(start)!;
            var output = game.StandardOutput.ReadToEndAsync();
            try
            {
                WaitForMap(mapPath, game, m => m.GetProperty("scene").GetString() == "Desktop" && Pressable(m, "BuyMelee") && Pressable(m, "BuyRanged"));
                var window = Xdotool(display, "search", "--sync", "--pid", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)).Trim().Split('\n')[^1];

                // Typed as a keyboard types (not sent to the window as made-up events, which the window library ignores).
                Xdotool(display, "windowfocus", "--sync", window);
                Xdotool(display, "key", "--delay", "300", "1", "2");
                WaitForMap(mapPath, game, m => FighterKinds(m).Order().SequenceEqual(["melee", "ranged"]));

                Xdotool(display, "key", "Escape");
                WaitForMap(mapPath, game, m => Pressable(m, "Language1"));

                Xdotool(display, "key", "F11");
                WaitForMap(mapPath, game, m => m.GetProperty("window") is var size && size.GetProperty("width").GetInt32() == 1280 && size.GetProperty("height").GetInt32() == 1024);
            }
            finally
            {
                // A quit asked for as the desktop asks, so the window's settings are written as at any quit.
                if (!game.HasExited)
                {
                    Process.Start("kill", ["-TERM", game.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!.WaitForExit();
                    if (!game.WaitForExit(Patience))
                    {
                        game.Kill(entireProcessTree: true);
                    }
                }
            }

            Assert.True(WindowSettings.Load(Path.Combine(dataDir.FullName, WindowSettings.FileName)).FullScreen, output.Result);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    private static IEnumerable<JsonElement> Widgets(JsonElement map) => map.GetProperty("widgets").EnumerateArray();

    private static bool Pressable(JsonElement map, string name) =>
        Widgets(map).Any(w => w.GetProperty("name").GetString() == name && w.GetProperty("pressable").GetBoolean());

    private static IEnumerable<string> FighterKinds(JsonElement map) =>
        map.GetProperty("places").EnumerateArray()
            .Where(p => p.GetProperty("fighter").ValueKind == JsonValueKind.Object)
            .Select(p => p.GetProperty("fighter").GetProperty("kind").GetString()!);

    private static void WaitForMap(string path, Process game, Func<JsonElement, bool> awaited)
    {
        var clock = Stopwatch.StartNew();
        var last = "(no map yet)";
        while (clock.Elapsed < Patience)
        {
            Assert.False(game.HasExited, "the game quit");
            try
            {
                last = File.ReadAllText(path);
                if (awaited(JsonDocument.Parse(last).RootElement))
                {
                    return;
                }
            }
            catch (Exception e) when (e is IOException or JsonException)
            {
                // Not written yet, or caught half-way through a write.
            }

            Thread.Sleep(100);
        }

        Assert.Fail($"the screen map never showed what was awaited; the last one:\n{last}");
    }

    private static string Xdotool(VirtualDisplay display, params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.Environment["DISPLAY"] = display.Name;
        foreach (var a in args)
        {
            start.ArgumentList.Add(a);
        }

        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        Assert.True(process.WaitForExit(Patience), $"xdotool {string.Join(' ', args)} did not finish");
        Assert.True(process.ExitCode == 0, $"xdotool {string.Join(' ', args)} failed: {errors.Result}");
        return output.Result;
    }
}
