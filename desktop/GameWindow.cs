using System.Diagnostics;
using System.Numerics;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using MergeSquad.Desktop.Input;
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
        (KeyboardKey.Enter, Key.Enter), (KeyboardKey.F11, Key.F11), (KeyboardKey.One, Key.Digit1), (KeyboardKey.Two, Key.Digit2),
        (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
    ];

    private readonly SoundDevice _sound = new(host.Log, options.RecordAudioPath is { } record ? new SoundRecorder(record, host.Log) : null);
    private InterfaceDrawer _interface = null!;
    private ISceneDrawer _world = null!;
    private Font _font;
    private bool _builtInFont;
    private bool _wasFocused;
    private bool _screenshotWritten;
    private bool _screenshotFailed;
    private InterfaceSystem? _hookedInterface;
    private RawButtonEvents? _rawButtons;
    private readonly QuickClicks _quickClicks = new();
    private Vector2? _lastMousePosition;
    private UiMapFile? _uiMap;
    private readonly WindowSettings _settings = host.Services.TryGet<WindowSettings>() ?? WindowSettings.InMemory();
    private PointerCursor _cursor;
    private float _volume = -1f;
    private (int X, int Y, int Width, int Height) _windowed;
    private (int Width, int Height) _smallest;

    /// <summary>A quit asked for by a signal ends the loop as the close button does.</summary>
    public QuitSignals? Signals { get; init; }

    public int Run()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var msaa = Antialiasing.Wanted(options.Msaa);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint | (msaa ? ConfigFlags.Msaa4xHint : 0));
        var remembered = !options.SizeGiven && _settings.Width > 0 && _settings.Height > 0;
        Raylib.InitWindow(remembered ? _settings.Width : options.Width, remembered ? _settings.Height : options.Height, GameVersion.Title);
        KeepSmallestSize();
        PlaceWindow(remembered);
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        DisplayLoss.Watch(() =>
        {
            host.Log.Write("the display went away: saving the progress and quitting");
            host.Dispose();
        });
        try
        {
            if (options.FontPath is { } fontPath)
            {
                if (!Fonts.TryLoadOverride(fontPath, host.Log, out _font))
                {
                    Console.Error.WriteLine($"MergeSquad: --font '{fontPath}' could not be loaded as a font");
                    return 2;
                }
            }
            else
            {
                _font = Fonts.Load(null, host.Log, out _builtInFont);
            }

            _interface = new InterfaceDrawer(_font, _builtInFont);

            var renderer = new SceneRenderer();
            _world = renderer;
            _world.Load();

            // Every template's portrait is drawn from its own model once, before any scene shows it.
            PortraitIcons.Render(renderer, GameContent.Default.Portraits);
            WindowIcon.Set(GameContent.Default.Portraits[Math.Min(3, GameContent.Default.Portraits.Count - 1)].Icon);
            renderer.PrepareMeshes(GameContent.Default.Templates);
            _sound.Open();
            host.Services.Set<IAudioOutput>(_sound);
            host.SceneLoaded += OnSceneLoaded;
            StartupCollection.Attach(host);

            _rawButtons = RawButtonEvents.TryOpen(host.Log);
            _uiMap = options.UiMapPath is { } map ? new UiMapFile(map, host.Log) : null;
            host.Log.Write(GameVersion.Title);
            host.Log.Write(msaa ? "multisampling 4x" : "multisampling off (a software renderer is likely; --msaa on asks for it)");
            host.LoadScene(options.StartSceneIndex);
            // A screenshot's seconds count from the first frame of the scene the start-up opens, so that a machine
            // slow to get there still gets the picture asked for, not the start-up's.
            var shown = new Stopwatch();
            var startupLogged = false;
            while (!Raylib.WindowShouldClose() && Signals?.Requested != true)
            {
                ReadInput();
                host.Tick(Raylib.GetFrameTime());
                _uiMap?.Update(host);
                AfterTick();
                _sound.Update();
                if (!shown.IsRunning && host.ActiveScene is { BuildIndex: not GameScenes.StartupIndex })
                {
                    shown.Start();
                }

                var capture = options.ScreenshotPath is not null && shown.IsRunning && shown.Elapsed.TotalSeconds >= options.ScreenshotAfterSeconds;
                Draw(capture ? options.ScreenshotPath : null);
                if (!startupLogged && host.ActiveScene?.BuildIndex is SceneOpener.DesktopSceneIndex or SceneOpener.MobileSceneIndex)
                {
                    startupLogged = true;
                    host.Log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"first frame of the game scene {ProcessClock.SinceStart():F2} s after the process started"));
                }
                if (capture)
                {
                    _screenshotFailed = !_screenshotWritten;
                    break;
                }
            }
        }
        finally
        {
            // Sound and textures go before the window; the host (and with it the store) is flushed by the caller.
            host.SceneLoaded -= OnSceneLoaded;
            _rawButtons?.Dispose();
            RememberWindow();
            _world?.Dispose();
            _sound.Dispose();
            if (!_builtInFont && _font.Texture.Id != 0)
            {
                Raylib.UnloadFont(_font);
            }

            Raylib.CloseWindow();
        }

        return _screenshotFailed ? 1 : 0;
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
        if (host.Store.GetInt(SaveFormat.Audio, SaveFormat.On) != SaveFormat.Off)
        {
            _sound.PlayLoose(SoundKinds.Click, 0.8f);
        }
    }

    private void ReadInput()
    {
        // The key queue keeps every press since the last frame, also one let go again before this look at the
        // keys, which alone would miss it.
        KeyboardKey pressed;
        while ((pressed = (KeyboardKey)Raylib.GetKeyPressed()) != KeyboardKey.Null)
        {
            foreach (var (raylibKey, key) in KeyMap)
            {
                if (raylibKey == pressed)
                {
                    host.Input.TapKey(key);
                }
            }
        }

        KeepSmallestSize();

        // The size drawn into, which the world is drawn at and the pointer is read in: in full screen the window
        // library can keep the windowed size as its "screen" while the frame fills the display.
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
        var touch = Raylib.GetTouchPointCount() > 0;
        if (touch)
        {
            point = Raylib.GetTouchPosition(0);
            down = true;
        }
        else
        {
            point = Raylib.GetMousePosition();
            down = Raylib.IsMouseButtonDown(MouseButton.Left);
        }

        var position = new Vector2(point.X, host.Screen.Height - point.Y);
        if (_rawButtons is { } raw)
        {
            // The raw events are read after the window's own look at the button, so they never lag it. They come
            // from the whole display: only a click while the window has the focus and the pointer is the game's.
            raw.Drain();
            var ours = (focused || !_wasFocused) && Raylib.IsCursorOnScreen();
            if (_quickClicks.Update(raw.Presses, raw.EndedDown, down || touch, ours))
            {
                // The press was made where the pointer last stood, the release where it is now: a flick from a
                // fighter to a tile inside one frame carries the fighter there.
                host.Input.SetPointer(_lastMousePosition ?? position, true);
            }
        }

        host.Input.SetPointer(position, down);
        _lastMousePosition = position;
        foreach (var (raylibKey, key) in KeyMap)
        {
            host.Input.SetKey(key, Raylib.IsKeyDown(raylibKey));
        }

        ReadPad();
    }

    /// <summary>The first gamepad; the window library's stick y grows downward, the game's upward.</summary>
    private void ReadPad()
    {
        var connected = Raylib.IsGamepadAvailable(0);
        host.Input.SetPadConnected(connected);
        if (!connected)
        {
            return;
        }

        foreach (var (raylibButton, button) in PadMap)
        {
            host.Input.SetPadButton(button, Raylib.IsGamepadButtonDown(0, raylibButton));
        }

        host.Input.SetPadAxis(PadAxis.LeftX, Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX));
        host.Input.SetPadAxis(PadAxis.LeftY, -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY));
    }

    private static readonly (GamepadButton Raylib, PadButton Button)[] PadMap =
    [
        (GamepadButton.RightFaceDown, PadButton.A),
        (GamepadButton.RightFaceRight, PadButton.B),
        (GamepadButton.RightFaceLeft, PadButton.X),
        (GamepadButton.RightFaceUp, PadButton.Y),
        (GamepadButton.LeftTrigger1, PadButton.LeftShoulder),
        (GamepadButton.RightTrigger1, PadButton.RightShoulder),
        (GamepadButton.MiddleRight, PadButton.Start),
        (GamepadButton.MiddleLeft, PadButton.Back),
        (GamepadButton.LeftFaceUp, PadButton.DPadUp),
        (GamepadButton.LeftFaceDown, PadButton.DPadDown),
        (GamepadButton.LeftFaceLeft, PadButton.DPadLeft),
        (GamepadButton.LeftFaceRight, PadButton.DPadRight),
    ];

    /// <summary>
    /// Holds the window to the smallest size of its shape (wide or upright): the desktop is told the limit, and a
    /// desktop that does not keep to it (a bare display without a window manager) has the window set back to it.
    /// </summary>
    private void KeepSmallestSize()
    {
        if (Raylib.IsWindowFullscreen())
        {
            return;
        }

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();

        // Never more than the screen holds: an upright window on a short laptop screen would be grown past it.
        var monitor = Raylib.GetCurrentMonitor();
        var smallest = Raylib.GetMonitorCount() > 0
            ? WindowPlacement.Smallest(width, height, new ScreenArea(0, 0, Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor)))
            : WindowPlacement.Smallest(width, height);
        if (smallest != _smallest)
        {
            _smallest = smallest;
            Raylib.SetWindowMinSize(smallest.Width, smallest.Height);
        }

        if (width < smallest.Width || height < smallest.Height)
        {
            Raylib.SetWindowSize(Math.Max(width, smallest.Width), Math.Max(height, smallest.Height));
        }
    }

    /// <summary>
    /// Opens where the window was last closed, or centred on the first screen: no larger than its screen, and
    /// never where none of it could be reached.
    /// </summary>
    private void PlaceWindow(bool remembered)
    {
        var screens = new List<ScreenArea>();
        for (var i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var at = Raylib.GetMonitorPosition(i);
            screens.Add(new ScreenArea((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }

        var (x, y, width, height) = WindowPlacement.Fit(
            remembered ? _settings.X : null, remembered ? _settings.Y : null, Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), screens);
        if (width != Raylib.GetScreenWidth() || height != Raylib.GetScreenHeight())
        {
            Raylib.SetWindowSize(width, height);
        }

        if (screens.Count > 0)
        {
            Raylib.SetWindowPosition(x, y);
        }

        _windowed = (x, y, width, height);
        if (remembered && _settings.FullScreen && !options.SizeGiven)
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    /// <summary>What the game asked of the window this frame: full screen, the pointer's look, the volume.</summary>
    private void AfterTick()
    {
        if (host.Input.WasKeyPressed(Key.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }

        var fullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (!fullScreen && !Raylib.IsWindowMinimized())
        {
            var at = Raylib.GetWindowPosition();
            _windowed = ((int)at.X, (int)at.Y, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        }

        if (host.Input.Cursor != _cursor)
        {
            _cursor = host.Input.Cursor;
            Raylib.SetMouseCursor(_cursor == PointerCursor.Hand ? MouseCursor.PointingHand : MouseCursor.Default);
        }

        if (_settings.Volume != _volume && Raylib.IsAudioDeviceReady())
        {
            _volume = _settings.Volume;
            Raylib.SetMasterVolume(_volume);
        }
    }

    /// <summary>The window's place and size as a window (not full screen), for the next start.</summary>
    private void RememberWindow()
    {
        _settings.FullScreen = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        (_settings.X, _settings.Y) = (_windowed.X, _windowed.Y);
        (_settings.Width, _settings.Height) = (_windowed.Width, _windowed.Height);
        _settings.Save(host.Log);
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
            _world.DrawOverInterface(scene);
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
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            _screenshotWritten = Raylib.ExportImage(image.Image, full);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _screenshotWritten = false;
        }

        host.Log.Write(_screenshotWritten ? $"screenshot written to '{full}'" : $"screenshot could not be written to '{full}'");
        if (!_screenshotWritten)
        {
            Console.Error.WriteLine($"MergeSquad: --screenshot '{full}' could not be written");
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
