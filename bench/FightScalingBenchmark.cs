using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;

namespace MergeSquad.Bench;

/// <summary>
/// One physics step of a fight in the real game scene, with n squad fighters (a third of them throwing shots)
/// against n enemies, once the lines have met and the first have fallen. The sizes show how a step grows with
/// the crowd. Targets: 2 × 100 under 5 ms; no faster growth than n log n; 0 B allocated per step.
/// </summary>
/// <remarks>
/// A fight ends, and a benchmark left to run on would soon be timing a field of the fallen; so every iteration
/// sets the fight up afresh and times the same 50 steps of it.
/// </remarks>
[MemoryDiagnoser]
[InvocationCount(50)]
public class FightScalingBenchmark
{
    private const float Step = 0.02f;

    private GameHost? _fight;

    [Params(10, 50, 100, 200)]
    public int PerSide { get; set; }

    [IterationSetup]
    public void Setup()
    {
        _fight?.Dispose();
        _fight = GameSetup.Load(squadOnBoard: 0);
        var scene = _fight.ActiveScene!;
        var content = GameContent.Default;

        // Ten to a row, so a bigger army is deeper rather than wider, as it would stand on a bigger field.
        for (var i = 0; i < PerSide; i++)
        {
            var row = i / 10;
            var column = i % 10;
            var z = (column - 4.5f) * 1.1f;
            // Every third squad fighter throws shots.
            var squad = i % 3 == 2 ? content.Ranged[i % 3] : content.Melee[i % 3];
            scene.Instantiate(squad, new Vector3(-6f - row, GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, 90f, 0f));
            scene.Instantiate(content.Enemies["grunt"][i % 3], new Vector3(6f + row, GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, -90f, 0f));
        }

        _fight.Tick(Step);
        scene.FindObjectOfType<MainGameController>()!.StartGame();

        // Long enough for the front rows to meet whatever the depth; a big army is still mostly standing.
        for (var i = 0; i < 300; i++)
        {
            _fight.Tick(Step);
        }

    }

    [GlobalCleanup]
    public void Cleanup() => _fight?.Dispose();

    [Benchmark]
    public void FightStep() => _fight!.Tick(Step);
}
