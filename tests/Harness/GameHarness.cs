using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.Time;

namespace MergeSquad.Tests.Harness;

/// <summary>
/// A headless game: a host with an in-memory store, a quiet log, a scripted pointer, instant advertisements and
/// a recording analytics sink, stepped frame by frame at full speed. Exceptions thrown by components fail the test at once.
/// </summary>
public sealed class GameHarness : IDisposable
{
    public const float FrameTime = 1f / 60f;

    public GameHarness(SceneRegistry scenes, MemoryStore? store = null, int width = 1280, int height = 720, Localization? localization = null)
    {
        Store = store ?? new MemoryStore();
        Log = new GameLog(echoToConsole: false);
        Host = new GameHost(new GameHostOptions
        {
            Scenes = scenes,
            Store = Store,
            Log = Log,
            Localization = localization,
            ScreenWidth = width,
            ScreenHeight = height,
            RethrowExceptions = true,
        });
        Pointer = new ScriptedPointer(this);
        Pad = new ScriptedPad(this);
        Ads = new TestAdProvider(() => Host.Time.Time);
        Analytics = new RecordingAnalytics();
        Host.Services.Set<IAdProvider>(Ads);
        Host.Services.Set<IAnalytics>(Analytics);
    }

    /// <summary>A harness over a single scene built by <paramref name="build"/> (build index 0, "Test"), already loaded.</summary>
    public static GameHarness WithScene(Action<Scene> build, MemoryStore? store = null)
    {
        var harness = new GameHarness(new SceneRegistry().Add(0, "Test", build), store);
        harness.Load(0);
        return harness;
    }

    public GameHost Host { get; }

    public MemoryStore Store { get; }

    public GameLog Log { get; }

    public ScriptedPointer Pointer { get; }

    public ScriptedPad Pad { get; }

    /// <summary>The advertisements: shown at once, rewards paid at once unless held.</summary>
    public TestAdProvider Ads { get; }

    public RecordingAnalytics Analytics { get; }

    public Scene Scene => Host.ActiveScene ?? throw new InvalidOperationException("No scene is loaded.");

    public GameClock Time => Host.Time;

    /// <summary>Loads a scene at once, as the loop would before the next frame.</summary>
    public void Load(int buildIndex)
    {
        Host.LoadScene(buildIndex);
        Host.ApplyPendingSceneLoad();
    }

    public void Load(string name)
    {
        Host.LoadScene(name);
        Host.ApplyPendingSceneLoad();
    }

    public void Step(int frames = 1, float frameTime = FrameTime)
    {
        for (var i = 0; i < frames; i++)
        {
            Host.Tick(frameTime);
        }
    }

    /// <summary>Runs frames until that much real time has passed.</summary>
    public void StepSeconds(float seconds, float frameTime = FrameTime) => Step((int)MathF.Ceiling((seconds / frameTime) - 1e-4f), frameTime);

    /// <summary>Runs frames until the condition holds; fails the test if it does not within the time given.</summary>
    public void StepUntil(Func<bool> condition, float maxSeconds = 30f, float frameTime = FrameTime)
    {
        var frames = (int)MathF.Ceiling(maxSeconds / frameTime);
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return;
            }

            Host.Tick(frameTime);
        }

        Assert.True(condition(), $"condition not reached within {maxSeconds} s");
    }

    public T Find<T>()
        where T : class => Scene.FindObjectOfType<T>() ?? throw new InvalidOperationException($"No {typeof(T).Name} in the scene.");

    public void Dispose() => Host.Dispose();
}

/// <summary>The player's finger or mouse, scripted: each call takes effect on the next frame.</summary>
public sealed class ScriptedPointer(GameHarness harness)
{
    public Vector2 Position { get; private set; }

    public bool IsDown { get; private set; }

    public void Press(Vector2 at)
    {
        Position = at;
        IsDown = true;
        harness.Host.Input.SetPointer(at, true);
    }

    public void MoveTo(Vector2 to)
    {
        Position = to;
        harness.Host.Input.SetPointer(to, IsDown);
    }

    public void Release()
    {
        IsDown = false;
        harness.Host.Input.SetPointer(Position, false);
    }

    /// <summary>Presses at <paramref name="from"/>, moves to <paramref name="to"/> over some frames, and lets go there.</summary>
    public void Drag(Vector2 from, Vector2 to, int moveFrames = 10)
    {
        Press(from);
        harness.Step();
        for (var i = 1; i <= moveFrames; i++)
        {
            MoveTo(Vector2.Lerp(from, to, (float)i / moveFrames));
            harness.Step();
        }

        Release();
        harness.Step();
    }
}

/// <summary>A gamepad in the player's hands, scripted: each call takes effect on the next frame.</summary>
public sealed class ScriptedPad(GameHarness harness)
{
    /// <summary>Presses a button and lets go of it a few frames later, as a thumb does.</summary>
    public void Tap(PadButton button)
    {
        var input = harness.Host.Input;
        input.SetPadConnected(true);
        input.SetPadButton(button, true);
        harness.Step(2);
        input.SetPadButton(button, false);
        harness.Step(2);
    }

    /// <summary>Pushes the stick (x right, y up) for some frames, then lets it spring back.</summary>
    public void Push(float x, float y, int frames = 2)
    {
        var input = harness.Host.Input;
        input.SetPadConnected(true);
        input.SetPadAxis(PadAxis.LeftX, x);
        input.SetPadAxis(PadAxis.LeftY, y);
        harness.Step(frames);
        input.SetPadAxis(PadAxis.LeftX, 0f);
        input.SetPadAxis(PadAxis.LeftY, 0f);
        harness.Step(2);
    }

    /// <summary>
    /// As a player does: looks at where to go and pushes the d-pad (or the stick) that way, the longer way first and
    /// where that brings the cursor no nearer the other way, until it is there. Fails the test if it never gets there.
    /// </summary>
    public void SteerTo(Func<PadCursor, bool> arrived, Vector2 target, bool stick = false)
    {
        var cursor = harness.Scene.FindObjectOfType<PadCursor>()!;
        var crosswise = false;
        for (var i = 0; i < 24 && !arrived(cursor); i++)
        {
            var before = Vector2.Distance(target, cursor.Point);
            var d = target - cursor.Point;
            var horizontal = (MathF.Abs(d.X) >= MathF.Abs(d.Y)) != crosswise;
            if (stick)
            {
                Push(horizontal ? MathF.Sign(d.X) : 0f, horizontal ? 0f : MathF.Sign(d.Y));
            }
            else
            {
                Tap(horizontal ? d.X > 0 ? PadButton.DPadRight : PadButton.DPadLeft : d.Y > 0 ? PadButton.DPadUp : PadButton.DPadDown);
            }

            crosswise = Vector2.Distance(target, cursor.Point) >= before - 1f && !crosswise;
        }

        Assert.True(arrived(cursor), $"the cursor did not reach {target}; it is at {cursor.Point} on {cursor.CurrentWidget?.Name ?? cursor.CurrentPlace?.Name}");
    }
}
