namespace MergeSquad.Engine.Time;

/// <summary>
/// The one clock of the game. Real frame time, clamped after a stall, times the time scale is game time;
/// physics runs in fixed steps of game time. Nothing in the game reads the wall clock.
/// </summary>
public sealed class GameClock
{
    public const float DefaultPhysicsStep = 0.02f;
    private const float MinPhysicsStep = 0.0001f;

    private float _timeScale = 1f;
    private float _physicsStep = DefaultPhysicsStep;

    /// <summary>Longest real frame the clock accepts; a longer stall counts as this much.</summary>
    public float MaxFrameTime { get; set; } = 0.1f;

    /// <summary>Most physics steps run in one frame; time beyond that is dropped rather than chased.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 12;

    /// <summary>Multiplies real time into game time; 0 stops game time, delayed calls, routine waits, timers and physics.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = float.IsFinite(value) ? Math.Max(0f, value) : 1f;
    }

    /// <summary>Length of one physics step in game seconds.</summary>
    public float PhysicsStep
    {
        get => _physicsStep;
        set => _physicsStep = float.IsFinite(value) ? Math.Max(MinPhysicsStep, value) : DefaultPhysicsStep;
    }

    /// <summary>Game seconds of this frame; inside a physics step, the step length.</summary>
    public float DeltaTime => InPhysicsStep ? _physicsStep : FrameDeltaTime;

    /// <summary>Game seconds of this frame, wherever it is read.</summary>
    public float FrameDeltaTime { get; private set; }

    /// <summary>Real seconds of this frame (after the stall clamp).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Time { get; private set; }

    /// <summary>Game seconds up to the physics step being run, or the last one.</summary>
    public double PhysicsTime { get; private set; }

    /// <summary>Real seconds since the host started (the sum of clamped frame times).</summary>
    public double RealTime { get; private set; }

    public long FrameCount { get; private set; }

    public long PhysicsStepCount { get; private set; }

    public bool InPhysicsStep { get; internal set; }

    private double Accumulator { get; set; }

    internal void BeginFrame(float realDeltaSeconds)
    {
        var real = float.IsFinite(realDeltaSeconds) ? Math.Clamp(realDeltaSeconds, 0f, MaxFrameTime) : 0f;
        UnscaledDeltaTime = real;
        FrameDeltaTime = real * _timeScale;
        RealTime += real;
        Time += FrameDeltaTime;
        Accumulator += FrameDeltaTime;
        FrameCount++;
    }

    /// <summary>Takes one step's worth of game time from the accumulator, if there is that much.</summary>
    internal bool TryTakePhysicsStep(int stepsSoFar)
    {
        if (stepsSoFar >= MaxPhysicsStepsPerFrame)
        {
            Accumulator = Math.Min(Accumulator, _physicsStep);
            return false;
        }

        // A small tolerance so 0.02 s frames give exactly one 0.02 s step despite rounding.
        if (Accumulator + 1e-7 < _physicsStep)
        {
            return false;
        }

        Accumulator -= _physicsStep;
        if (Accumulator < 0)
        {
            Accumulator = 0;
        }

        PhysicsTime += _physicsStep;
        PhysicsStepCount++;
        return true;
    }
}
