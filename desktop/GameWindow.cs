using System.Diagnostics;
using System.Numerics;
using MergeSquad.Desktop.Rendering;
using MergeSquad.Engine;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>The native window: runs the host's loop with real frame times, feeds it the mouse and keys, draws the frame.</summary>
public sealed class GameWindow(GameHost host, Options options)
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.F, Key.F), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly SceneRenderer _sceneRenderer = new();

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(options.Width, options.Height, "Merge Squad");
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        try
        {
            _sceneRenderer.Load();

            // Until the game scenes arrive, MERGESQUAD_SCENE=Showcase opens the art showcase instead.
            if (Environment.GetEnvironmentVariable("MERGESQUAD_SCENE") is { Length: > 0 } sceneName)
            {
                host.LoadScene(sceneName);
            }
            else
            {
                host.LoadScene(GameScenes.StartupIndex);
            }

            var clock = Stopwatch.StartNew();
            while (!Raylib.WindowShouldClose())
            {
                ReadInput();
                host.Tick(Raylib.GetFrameTime());
                var capture = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds;
                Draw(capture ? options.ScreenshotPath : null);
                if (capture)
                {
                    break;
                }
            }
        }
        finally
        {
            // The host flushes the store as it is disposed; the window goes last.
            _sceneRenderer.Dispose();
            Raylib.CloseWindow();
        }

        return 0;
    }

    private void ReadInput()
    {
        host.Screen.Resize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        host.SetFocus(Raylib.IsWindowFocused());
        host.SetPaused(Raylib.IsWindowMinimized());

        // The engine's screen origin is the bottom left.
        var mouse = Raylib.GetMousePosition();
        var position = new Vector2(mouse.X, host.Screen.Height - mouse.Y);
        host.Input.SetPointer(position, Raylib.IsMouseButtonDown(MouseButton.Left));
        foreach (var (raylibKey, key) in KeyMap)
        {
            host.Input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }
    }

    private void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Color(135, 196, 235, 255));
        if (host.ActiveScene is { } active && Camera.MainOf(active) is not null)
        {
            _sceneRenderer.Draw(active, Raylib.GetFontDefault());
            FinishFrame(screenshotPath);
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.DrawRectangleGradientV(0, height / 2, width, height / 2, new Color(135, 196, 235, 255), new Color(108, 176, 92, 255));
        const string title = "Merge Squad";
        var size = Math.Max(24, height / 10);
        var textWidth = Raylib.MeasureText(title, size);
        Raylib.DrawText(title, (width - textWidth) / 2, (height / 2) - size, size, Color.White);
        var scene = host.ActiveScene?.Name ?? "no scene";
        Raylib.DrawText(scene, 12, height - 28, 20, new Color(255, 255, 255, 200));

        FinishFrame(screenshotPath);
    }

    private void FinishFrame(string? screenshotPath)
    {
        // Read the frame before it is presented: after the swap the back buffer's content is undefined.
        // What the library has queued (text, 2D shapes) must reach the frame first.
        if (screenshotPath is not null)
        {
            Rlgl.DrawRenderBatchActive();
            TakeScreenshot(screenshotPath);
        }

        Raylib.EndDrawing();
    }

    private void TakeScreenshot(string path)
    {
        using var image = new ScreenImage();
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (!Raylib.ExportImage(image.Image, full))
        {
            host.Log.Write($"screenshot could not be written to '{full}'");
        }
        else
        {
            host.Log.Write($"screenshot written to '{full}'");
        }
    }

    /// <summary>The current frame as an image, unloaded when disposed.</summary>
    private sealed class ScreenImage : IDisposable
    {
        public ScreenImage() => Image = Raylib.LoadImageFromScreen();

        public Image Image { get; }

        public void Dispose() => Raylib.UnloadImage(Image);
    }
}
