using System.Globalization;
using BenchmarkDotNet.Attributes;

namespace MergeSquad.Bench;

/// <summary>
/// A whole fight of 2 × n in the real game scene (n = 10, 50, 100, 200; every third squad fighter throws shots),
/// from the press of the fight control to the step its result is known: every front meeting, every fall, and the
/// field of the fallen that grows until the end. One operation is one fight; the mean per step, its 99th
/// percentile and the bytes of every step are printed after each fight (lines starting "fight 2 x").
/// Targets: 2 × 100 at most 3 ms mean and 6 ms p99 per step, 2 × 200 at most 7 ms mean; the mean per step growing
/// no faster than n log n from size to size; 0 B allocated in the whole fight, its first step included.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
[WarmupCount(1)]
[IterationCount(5)]
public class FightScalingBenchmark
{
    private readonly List<StepFigures> _fights = [];
    private CrowdFight? _fight;

    [Params(10, 50, 100, 200)]
    public int PerSide { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _fight?.Dispose();
        _fight = new CrowdFight(PerSide);
    }

    [IterationCleanup]
    public void Report()
    {
        var fight = _fight!;
        if (!fight.Ended)
        {
            throw new InvalidOperationException($"The 2 x {PerSide} fight had no result after {fight.Steps} steps.");
        }

        var figures = fight.Figures();
        _fights.Add(figures);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"fight 2 x {PerSide}: {figures}"));
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _fight?.Dispose();

        // The fights after the first two (the runner's first look and the warm-up), which compile the code.
        var measured = _fights.Skip(2).ToArray();
        if (measured.Length > 0)
        {
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Create(inv, $"fights 2 x {PerSide} ({measured.Length}): per step mean {measured.Average(f => f.Mean):F3} ms, p99 {measured.Average(f => f.P99):F3} ms (worst {measured.Max(f => f.P99):F3}), max {measured.Max(f => f.Max):F3} ms, {measured.Average(f => f.Steps):F0} steps, {measured.Max(f => f.Bytes)} B allocated in the most allocating fight; load {LoadAverage.Read()}"));
        }
    }

    /// <summary>One whole fight; returns its steps.</summary>
    [Benchmark]
    public int WholeFight() => _fight!.Play();
}
