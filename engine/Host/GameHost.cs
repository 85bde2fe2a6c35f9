using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Reactive;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.Time;
using MergeSquad.Engine.Tweens;

namespace MergeSquad.Engine.Host;

/// <summary>
/// Runs the game: owns the clock, the input, the store, the log, the localization, the scene registry and the
/// active scene, and advances everything one frame per <see cref="Tick"/>. The window calls it with real frame
/// times; a test calls it with fixed ones, at full speed and without a display.
/// </summary>
public sealed class GameHost : IDisposable
{
    private SceneEntry? _pendingLoad;
    private bool _disposed;

    public GameHost(GameHostOptions options)
    {
        Log = options.Log ?? new GameLog();
        Store = options.Store ?? new MemoryStore();
        Localization = options.Localization ?? new Localization();
        Scenes = options.Scenes;
        RethrowExceptions = options.RethrowExceptions;
        Screen = new ScreenInfo(options.ScreenWidth, options.ScreenHeight);
        DelayedCalls = new DelayedCalls(this);
        Routines = new Routines(this);
        Tweens = new TweenEngine(this);
        TimeProvider = new GameTimeProvider(this);
        FrameProvider = new GameFrameProvider(this);
    }

    public GameClock Time { get; } = new();

    public InputState Input { get; } = new();

    public IKeyValueStore Store { get; }

    public GameLog Log { get; }

    public Localization Localization { get; }

    public SceneRegistry Scenes { get; }

    public ScreenInfo Screen { get; }

    /// <summary>Platform services the game looks up by type (advertising, analytics, haptics, sound output…).</summary>
    public ServiceRegistry Services { get; } = new();

    public DelayedCalls DelayedCalls { get; }

    public Routines Routines { get; }

    public TweenEngine Tweens { get; }

    /// <summary>Game time for the reactive streams: timers made with it stand still while the time scale is 0.</summary>
    public GameTimeProvider TimeProvider { get; }

    /// <summary>The frame loop for the reactive streams.</summary>
    public GameFrameProvider FrameProvider { get; }

    public Scene? ActiveScene { get; private set; }

    public bool HasFocus { get; private set; } = true;

    public bool IsPaused { get; private set; }

    /// <summary>When set, an exception thrown by a component stops the frame; otherwise it is logged and counted.</summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Exceptions thrown by components and caught by the loop (when not rethrown).</summary>
    public int ExceptionCount { get; private set; }

    public Exception? LastException { get; private set; }

    /// <summary>Raised after a scene has been loaded and its objects created.</summary>
    public event Action<Scene>? SceneLoaded;

    /// <summary>Asks for a scene by build index; it replaces the current one between this frame and the next.</summary>
    public void LoadScene(int buildIndex) => _pendingLoad = Scenes.Get(buildIndex);

    public void LoadScene(string name) => _pendingLoad = Scenes.Get(name);

    public bool IsSceneLoadPending => _pendingLoad is not null;

    /// <summary>Runs a scene load asked for since the last frame, at once (the loop also does it before each frame).</summary>
    public void ApplyPendingSceneLoad()
    {
        if (_pendingLoad is not { } entry)
        {
            return;
        }

        _pendingLoad = null;
        Store.Flush();
        if (ActiveScene is not null)
        {
            var old = ActiveScene;
            ActiveScene = null;
            old.Unload();
        }

        Tweens.KillAll();
        var scene = new Scene(this, entry.Name, entry.BuildIndex) { IsLoading = true };
        ActiveScene = scene;
        entry.Build(scene);
        scene.FinishLoading();
        SceneLoaded?.Invoke(scene);
    }

    /// <summary>
    /// One frame: pending scene load, clock, input edges, the systems' frame start, first frames, fixed physics steps, frame updates,
    /// delayed calls, routines, timers, tweens, scene systems, then end-of-frame destruction.
    /// </summary>
    public void Tick(float realDeltaSeconds)
    {
        ApplyPendingSceneLoad();
        Time.BeginFrame(realDeltaSeconds);
        Input.BeginFrame();
        var scene = ActiveScene;
        if (scene is null)
        {
            return;
        }

        scene.RunSystemsBeginFrame();
        scene.RunFirstFrames();
        var steps = 0;
        while (Time.TryTakePhysicsStep(steps))
        {
            steps++;
            Time.InPhysicsStep = true;
            try
            {
                scene.RunPhysicsStep(Time.PhysicsStep);
            }
            finally
            {
                Time.InPhysicsStep = false;
            }

            if (scene.IsUnloaded)
            {
                return;
            }
        }

        scene.RunFirstFrames();
        scene.RunFrame();
        DelayedCalls.RunDue();
        Routines.Resume();
        TimeProvider.RunDue();
        FrameProvider.RunFrame();
        Tweens.Update(Time.FrameDeltaTime);
        scene.RunSystemsFrame(Time.FrameDeltaTime);
        scene.RunSystemsLateFrame(Time.FrameDeltaTime);
        scene.ProcessDestroyQueue();
    }

    /// <summary>The application gained or lost focus; losing it writes the progress out.</summary>
    public void SetFocus(bool hasFocus)
    {
        if (HasFocus == hasFocus)
        {
            return;
        }

        HasFocus = hasFocus;
        if (!hasFocus)
        {
            Store.Flush();
        }

        ActiveScene?.NotifyFocus(hasFocus);
    }

    /// <summary>The application was paused (minimised) or resumed.</summary>
    public void SetPaused(bool paused)
    {
        if (IsPaused == paused)
        {
            return;
        }

        IsPaused = paused;
        if (paused)
        {
            Store.Flush();
        }

        ActiveScene?.NotifyPause(paused);
    }

    /// <summary>Called by the loop when a component throws: logs it, and says whether to swallow it.</summary>
    internal bool Report(Exception e, Component? source)
    {
        ExceptionCount++;
        LastException = e;
        Log.Write($"exception in {source?.ToString() ?? "engine"}: {e}");
        return !RethrowExceptions;
    }

    internal bool ReportAnimationEventFault(Exception e, Component target) => Report(e, target);

    /// <summary>Quits: the scene is unloaded and the progress written out.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        ActiveScene?.Unload();
        ActiveScene = null;
        Store.Flush();
        Store.Dispose();
        Log.Dispose();
    }
}
