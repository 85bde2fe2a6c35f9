using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine;
using MergeSquad.Desktop.Rendering;
using Raylib_cs;
using Color = Raylib_cs.Color;

namespace MergeSquad.Desktop;

/// <summary>
/// The native window: runs the host's loop with real frame times, feeds it the pointer and keys, tells it about
/// focus and minimising, plays its sound and draws the frame (the world first, then the interface over it).
/// </summary>
public sealed class GameWindow(GameHost host, Options options)
{
    private static readonly (KeyboardKey Raylib, Key Game)[] KeyMap =
    [
        (KeyboardKey.F, Key.F), (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape),
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.F11, Key.F11),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly SoundDevice _sound = new(host.Log, options.RecordAudioPath is { } record ? new SoundRecorder(record, host.Log) : null);
    private InterfaceDrawer _interface = null!;
    private ISceneDrawer _world = null!;
    private Font _font;
    private bool _builtInFont;
    private bool _wasFocused;
    private InterfaceSystem? _hookedInterface;

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = Antialiasing.Wanted(options.Msaa);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        Raylib.InitWindow(options.Width, options.Height, "Merge Squad");
        Raylib.SetWindowMinSize(320, 320);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        try
        {
            _font = Fonts.Load(options.FontPath, host.Log, out _builtInFont);
            _interface = new InterfaceDrawer(_font, _builtInFont);

            var renderer = new SceneRenderer();
            _world = renderer;
            _world.Load();

            // Every template's portrait is drawn from its own model once, before any scene shows it.
            PortraitIcons.Render(renderer, GameContent.Default.Portraits);
            renderer.PrepareMeshes(GameContent.Default.Templates);
            _sound.Open();
            host.Services.Set<IAudioOutput>(_sound);
            host.SceneLoaded += OnSceneLoaded;

            host.Log.Write(msaa ? "multisampling 4x" : "multisampling off (a software renderer is likely; --msaa on asks for it)");
            host.LoadScene(options.StartSceneIndex);
            var clock = Stopwatch.StartNew();
            var startupLogged = false;
            while (!Raylib.WindowShouldClose())
            {
                ReadInput();
                host.Tick(Raylib.GetFrameTime());
                _sound.Update();
                var capture = options.ScreenshotPath is not null && clock.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds;
                Draw(capture ? options.ScreenshotPath : null);
                if (!startupLogged && host.ActiveScene?.BuildIndex is SceneOpener.DesktopSceneIndex or SceneOpener.MobileSceneIndex)
                {
                    startupLogged = true;
                    host.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame of the game scene {LevelBench.SinceProcessStart():F2} s after the process started"));
                }
                if (capture)
                {
                    break;
                }
            }
        }
        finally
        {
            // Sound and textures go before the window; the host (and with it the store) is flushed by the caller.
            host.SceneLoaded -= OnSceneLoaded;
            _world?.Dispose();
            _sound.Dispose();
            if (!_builtInFont && _font.Texture.Id != 0)
            {
                Raylib.UnloadFont(_font);
            }

            Raylib.CloseWindow();
        }

        return 0;
    }

    private void OnSceneLoaded(Scene scene)
    {
        if (_hookedInterface is not null)
        {
            _hookedInterface.ButtonClicked -= OnButtonClicked;
        }

        _hookedInterface = scene.GetSystem<InterfaceSystem>();
        _hookedInterface.ButtonClicked += OnButtonClicked;
    }

    private void OnButtonClicked(Button button)
    {
        // The sound setting of the game: 0 is off; absent (before the first run wrote it) counts as on.
        if (host.Store.GetInt("Audio", 1) != 0)
        {
            _sound.PlayLoose(SoundKinds.Click, 0.8f);
        }
    }

    private void ReadInput()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleFullscreen();
        }

        // The size drawn into: in full screen the window library keeps the windowed size as the "screen" while the
        // frame and the pointer fill the display, so the interface and the world both go by what is drawn.
        host.Screen.Resize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());

        // Some desktops never hand a new window the focus (a bare virtual display); only a loss after a gain counts.
        var focused = Raylib.IsWindowFocused();
        if (focused || _wasFocused)
        {
            // An advertisement card holds the focus away from the game until it closes, as on a phone.
            host.SetFocus(focused && host.Services.TryGet<IAdProvider>()?.IsShowing != true);
        }
        else if (host.Time.FrameCount == 1)
        {
            host.Log.Write("the window has not been given the focus; running as if it had");
        }

        _wasFocused |= focused;
        host.SetPaused(Raylib.IsWindowMinimized());

        // The engine's screen origin is the bottom left; the window's is the top left. A touch, where the
        // platform gives one, is the pointer.
        Vector2 point;
        bool down;
        if (Raylib.GetTouchPointCount() > 0)
        {
            point = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            point = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        host.Input.SetPointer(new Vector2(point.X, host.Screen.Height - point.Y), down);
        foreach (var (raylibKey, key) in KeyMap)
        {
            host.Input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }
    }

    private void Draw(string? screenshotPath)
    {
        Raylib.BeginDrawing();
        var scene = host.ActiveScene;
        var sky = scene is null ? null : Camera.MainOf(scene);
        Raylib.ClearBackground(sky is null ? new Color(140, 203, 240, 255) : new Color((byte)(sky.Background.R * 255), (byte)(sky.Background.G * 255), (byte)(sky.Background.B * 255), (byte)255));
        if (scene is not null)
        {
            _world.Draw(scene, _font);
            _interface.Draw(scene);
        }

        // Read the frame before it is presented (after the swap the back buffer's content is undefined), once
        // everything batched so far has reached it.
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

        public Raylib_cs.Image Image { get; }

        public void Dispose() => Raylib.UnloadImage(Image);
    }
}
