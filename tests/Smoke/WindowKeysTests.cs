using static MergeSquad.Tests.Smoke.ScreenMapReading;

namespace MergeSquad.Tests.Smoke;

/// <summary>The keyboard's shortcuts typed into the real window, watched through the game's map of its screen.</summary>
public sealed class WindowKeysTests
{
    [XdotoolFact]
    public void One_and_two_buy_escape_opens_the_settings_and_f11_fills_the_screen_and_is_remembered()
    {
        var dataDir = Directory.CreateTempSubdirectory("mergesquad-keys-");
        try
        {
            DrivenWindow.SeedProgress(dataDir.FullName, store =>
            {
                // Money for both, and both kinds' first level already seen (no announcement over the board).
                store.SetInt(SaveFormat.Money, 200);
                store.SetInt(SaveFormat.MeleeMaxLevel, 0);
                store.SetInt(SaveFormat.RangedMaxLevel, 0);
            });

            string output;
            using (var game = DrivenWindow.Start(dataDir.FullName))
            {
                try
                {
                    game.WaitForMap(m => m.GetProperty("scene").GetString() == "Desktop" && Pressable(m, "BuyMelee") && Pressable(m, "BuyRanged"));
                    var window = game.Window();

                    // Typed as a keyboard types (not sent to the window as made-up events, which the window library ignores).
                    game.Xdotool("windowfocus", "--sync", window);
                    game.Xdotool("key", "--delay", "300", "1", "2");
                    game.WaitForMap(m => FighterKinds(m).Order().SequenceEqual(["melee", "ranged"]));

                    game.Xdotool("key", "Escape");
                    game.WaitForMap(m => Pressable(m, "Language1"));

                    game.Xdotool("key", "F11");
                    game.WaitForMap(m => m.GetProperty("window") is var size && size.GetProperty("width").GetInt32() == 1280 && size.GetProperty("height").GetInt32() == 1024);
                }
                finally
                {
                    // A quit asked for as the desktop asks, so the window's settings are written as at any quit.
                    game.Quit();
                }

                output = game.Output;
            }

            Assert.True(WindowSettings.Load(Path.Combine(dataDir.FullName, WindowSettings.FileName)).FullScreen, output);
        }
        finally
        {
            dataDir.Delete(recursive: true);
        }
    }
}
