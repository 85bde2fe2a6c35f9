using System.Diagnostics;
using System.Globalization;
using static MergeSquad.Tests.Smoke.ScreenMapReading;

namespace MergeSquad.Tests.Smoke;

/// <summary>
/// The real window driven from outside as a player's mouse would drive it, on a virtual display of its own: the
/// points come from the game's map of the screen, the mouse from xdotool.
/// </summary>
public sealed class WindowInputTests
{
    [XdotoolFact]
    public void A_merge_dragged_with_the_mouse_a_quick_click_on_a_button_and_a_key_tap_all_take_effect()
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-input-");
        try
        {
            DrivenWindow.SeedProgress(dataDir.FullName, store =>
            {
                store.SetInt(SaveFormat.RosterFirstRun, 1);
                store.SetInt(SaveFormat.Money, 200);

                // Level 1 reached before: the merge shows no new-fighter card over the board.
                store.SetInt(SaveFormat.MeleeMaxLevel, 1);
                store.SetInt(SaveFormat.PlaceKey(0), 0);
                store.SetInt(SaveFormat.PlaceKey(6), 0);
            });
            using var game = DrivenWindow.Start(dataDir.FullName, "--size", "1280x720");
            var map = game.WaitForMap(m => Fighter(m, "Place0") is { } f && f.GetProperty("level").GetInt32() == 0 && Fighter(m, "Place6") is not null);
            var window = game.Window();

            // Press on the fighter, move in steps to the twin's tile, let go.
            var (fx, fy) = Point(Fighter(map, "Place0")!.Value);
            var (tx, ty) = Point(Place(map, "Place6"));
            var drag = new List<string> { "mousemove", "--window", window, N(fx), N(fy), "sleep", "0.2", "mousedown", "1", "sleep", "0.2" };
            for (var i = 1; i <= 8; i++)
            {
                drag.AddRange(["mousemove", "--window", window, N(fx + ((tx - fx) * i / 8)), N(fy + ((ty - fy) * i / 8)), "sleep", "0.05"]);
            }

            drag.AddRange(["sleep", "0.2", "mouseup", "1"]);
            game.Xdotool([.. drag]);
            map = game.WaitForMap(m => Fighter(m, "Place6") is { } f && f.GetProperty("level").GetInt32() == 1 && Fighter(m, "Place0") is null);
            Assert.Null(Fighter(map, "Place1"));

            // A click whose press and release reach the window between two frames buys a fighter onto the freed place.
            var buy = Widget(map, "BuyMelee");
            Assert.True(buy.GetProperty("pressable").GetBoolean());
            var (cx, cy) = Centre(buy);

            // First a press in another window, dragged onto the button and let go there: no click of the game's.
            using (OtherWindow(game.Display))
            {
                var press = new List<string> { "mousemove", "60", "40", "sleep", "0.3", "mousedown", "1", "sleep", "0.2" };
                for (var i = 1; i <= 6; i++)
                {
                    press.AddRange(["mousemove", "--window", window, N(cx * i / 6), N(cy * i / 6), "sleep", "0.05"]);
                }

                press.AddRange(["sleep", "0.2", "mouseup", "1", "sleep", "0.3"]);
                game.Xdotool([.. press]);
            }

            game.Xdotool("mousemove", "--window", window, N(cx), N(cy), "sleep", "0.3", "click", "1");
            game.WaitForMap(m => Fighter(m, "Place0") is { } f && f.GetProperty("kind").GetString() == "melee");

            // Had the foreign release counted, its purchase would have come first and this one gone to the next place.
            Thread.Sleep(600);
            Assert.Null(Fighter(game.Map(), "Place1"));

            // A tap of Space, down and up between two frames, presses the fight button once: the shop goes away.
            game.Xdotool("key", "space");
            game.WaitForMap(m => !Shows(m, "Fight"));
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }

    /// <summary>
    /// A small window of another program above the game's, at the display's top left, where one can be started;
    /// else that corner stays the bare display, which is outside the game's window too.
    /// </summary>
    private static OtherProgram? OtherWindow(VirtualDisplay display)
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

        var other = new OtherProgram(Process.Start(start)!);
        DrivenWindow.Xdotool(display, "search", "--sync", "--onlyvisible", "--classname", "xmessage");
        return other;
    }

    private static string N(double value) => Math.Round(value).ToString(CultureInfo.InvariantCulture);

    /// <summary>Another program's window, closed when disposed.</summary>
    private sealed class OtherProgram(Process process) : IDisposable
    {
        public void Dispose()
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                process.WaitForExit();
            }

            process.Dispose();
        }
    }
}
