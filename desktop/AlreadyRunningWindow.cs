using System.Diagnostics;
using System.Numerics;
using MergeSquad.Desktop.Input;
using MergeSquad.Engine.Diagnostics;
using Raylib_cs;

namespace MergeSquad.Desktop;

/// <summary>
/// What a player sees who starts the game while it already runs on the same progress: a small window that says
/// so, until it is closed, clicked or a few seconds have passed, instead of a start that shows nothing. The progress,
/// the log and the settings stay the running copy's; the settings file is only read, for the language.
/// </summary>
internal static class AlreadyRunningWindow
{
    public const float Seconds = 10f;

    private const int Width = 600;
    private const int Height = 170;

    public static void Show(string text, string? fontPath)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.VSyncHint);
        Raylib.InitWindow(Width, Height, GameVersion.Title);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(30);

        // Counted from the window's showing, not from its first frame: the font may take a while to load.
        var shown = Stopwatch.StartNew();
        var log = new GameLog(echoToConsole: false);
        var font = Fonts.Load(fontPath, log, out _);
        var lines = text.Split('\n');

        // A quick click or a touchpad's tap can begin and end between two frames, where the window's own look at
        // the button sees nothing.
        using var raw = RawButtonEvents.TryOpen(log);
        try
        {
            while (!Raylib.WindowShouldClose() && shown.Elapsed.TotalSeconds < Seconds)
            {
                raw?.Drain();
                var clicked = Raylib.IsMouseButtonPressed(MouseButton.Left) || (raw is { Presses: > 0 } && Raylib.IsCursorOnScreen());

                // Seen and dismissed like a message: any click or key.
                if (shown.Elapsed.TotalSeconds > 0.3 && (clicked || Raylib.GetKeyPressed() != 0))
                {
                    break;
                }

                Raylib.BeginDrawing();
                Raylib.ClearBackground(new Color(42, 32, 64, 255));
                Draw(font, lines);
                Raylib.EndDrawing();
            }
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }

    /// <summary>The lines centred in the window, one size for all, as large as the widest line lets them be.</summary>
    private static void Draw(Font font, string[] lines)
    {
        var size = 26f;
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, size * 0.06f).X;
            if (width > Width - 40)
            {
                size *= (Width - 40) / width;
            }
        }

        var lineHeight = size * 1.3f;
        var y = (Height - (lineHeight * lines.Length)) * 0.5f;
        foreach (var line in lines)
        {
            var width = Raylib.MeasureTextEx(font, line, size, size * 0.06f).X;
            Raylib.DrawTextEx(font, line, new Vector2((Width - width) * 0.5f, y), size, size * 0.06f, new Color(255, 227, 163, 255));
            y += lineHeight;
        }
    }
}
