using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Bench;

/// <summary>
/// A fight of n squad fighters (every third throwing shots) against n enemies in the real game scene, set on the
/// field and played from the press of the fight control to the step its result is known. It keeps the time and the
/// bytes of each step in room made when it is set up, so that watching the fight costs the fight nothing.
/// </summary>
internal sealed class CrowdFight : IDisposable
{
    public const float Step = 0.02f;

    /// <summary>Longer than any of these fights: a fight still on after it is reported as such, never cut short quietly.</summary>
    public const int StepLimit = 50 * 120;

    private const int BoardSteps = 150;

    private readonly GameHost _host;
    private readonly MainGameController _game;
    private readonly NewFightController _fight;
    private readonly long[] _ticks;
    private readonly long[] _bytes;

    public CrowdFight(int perSide)
    {
        _host = GameSetup.Load(squadOnBoard: 0);
        var scene = _host.ActiveScene!;
        var content = GameContent.Default;

        // Ten to a row, so a bigger army is deeper rather than wider, as it would stand on a bigger field.
        for (var i = 0; i < perSide; i++)
        {
            var row = i / 10;
            var column = i % 10;
            var z = (column - 4.5f) * 1.1f;
            var squad = i % 3 == 2 ? content.Ranged[i % 3] : content.Melee[i % 3];
            scene.Instantiate(squad, new Vector3(-6f - row, GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, 90f, 0f));
            scene.Instantiate(content.Enemies["grunt"][i % 3], new Vector3(6f + row, GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, -90f, 0f));
        }

        // A few seconds on the board before the player starts the fight, as any player spends there: the fighters'
        // first frames, and the room the physics makes ahead for their bodies a few hundred contacts a step.
        for (var i = 0; i < BoardSteps; i++)
        {
            _host.Tick(Step);
        }

        _game = scene.FindObjectOfType<MainGameController>()!;
        _fight = scene.FindObjectOfType<NewFightController>()!;
        _ticks = new long[StepLimit];
        _bytes = new long[StepLimit];
    }

    /// <summary>Steps played by <see cref="Play"/>, the first (the one the fight starts in) included.</summary>
    public int Steps { get; private set; }

    public bool Ended => !_fight.IsFighting && Steps > 0;

    public NewFightController Fight => _fight;

    public GameHost Host => _host;

    /// <summary>Starts the fight, as the fight control does, and steps until it has a result (or the limit).</summary>
    public int Play()
    {
        var steps = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        var start = Stopwatch.GetTimestamp();
        _game.StartGame();
        do
        {
            _host.Tick(Step);
            var now = Stopwatch.GetTimestamp();
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            _ticks[steps] = now - start;
            _bytes[steps] = bytes - before;
            start = now;
            before = bytes;
            steps++;
        }
        while (_fight.IsFighting && steps < StepLimit);

        Steps = steps;
        return steps;
    }

    /// <summary>Starts the fight as the fight control does, without stepping it.</summary>
    public void Start() => _game.StartGame();

    /// <summary>One line of figures of the last <see cref="Play"/>.</summary>
    public StepFigures Figures()
    {
        var times = new double[Steps];
        var allocating = 0;
        var total = 0L;
        var largest = 0L;
        for (var i = 0; i < Steps; i++)
        {
            times[i] = _ticks[i] * 1000.0 / Stopwatch.Frequency;
            total += _bytes[i];
            largest = Math.Max(largest, _bytes[i]);
            allocating += _bytes[i] > 0 ? 1 : 0;
        }

        Array.Sort(times);
        return new StepFigures(Steps, times.Average(), Percentile(times, 0.5), Percentile(times, 0.99), times[^1], total, largest, allocating, _bytes[0]);
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Nearest rank of sorted values.</summary>
    public static double Percentile(double[] sorted, double p) =>
        sorted[(int)Math.Clamp(Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
}

/// <summary>Per-step figures of one whole fight: milliseconds per step and bytes allocated.</summary>
internal readonly record struct StepFigures(int Steps, double Mean, double Median, double P99, double Max, long Bytes, long LargestStepBytes, int AllocatingSteps, long FirstStepBytes)
{
    public override string ToString() => string.Create(
        CultureInfo.InvariantCulture,
        $"{Steps} steps, per step mean {Mean:F3} ms, median {Median:F3} ms, p99 {P99:F3} ms, max {Max:F3} ms; allocated {Bytes} B in all ({Bytes / (double)Math.Max(1, Steps):F1} B per step, {AllocatingSteps} steps allocating, the first {FirstStepBytes} B, the most in one {LargestStepBytes} B)");
}
