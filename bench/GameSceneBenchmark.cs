using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.UI;

namespace MergeSquad.Bench;

/// <summary>
/// The real landscape game scene, headless: a frame of the board at rest with the pointer moving over the
/// interface, and one physics step of a running fight of 50 squad fighters against 50 enemies.
/// Targets: 0 B allocated per frame and per step.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmark
{
    private const float Step = CrowdFight.Step;

    /// <summary>
    /// Steps timed of each fight, from its start: that fight has its result some 500 steps in, so every timed step
    /// is of the fight itself, its meeting and its falls, and none of the win scene after it.
    /// </summary>
    private const int FightSteps = 400;

    private GameHost _board = null!;
    private CrowdFight? _fight;
    private Vector2 _button;
    private int _frame;

    [GlobalSetup(Target = nameof(BoardFrame))]
    public void SetupBoard()
    {
        _board = GameSetup.Load(squadOnBoard: 8);
        _button = _board.ActiveScene!.FindObject("BuyMelee")!.GetComponent<Button>()!.ScreenRect.Center;
        for (var i = 0; i < 240; i++)
        {
            BoardFrame();
        }
    }

    [GlobalCleanup(Target = nameof(BoardFrame))]
    public void CleanupBoard() => _board.Dispose();

    [IterationSetup(Target = nameof(FightStep))]
    public void SetupFight()
    {
        _fight?.Dispose();
        _fight = new CrowdFight(perSide: 50);
        _fight.Start();
    }

    [IterationCleanup(Target = nameof(FightStep))]
    public void CheckFight()
    {
        // A fight over before its timed steps are would be timing the win scene again.
        if (!_fight!.Fight.IsFighting)
        {
            throw new InvalidOperationException("The 2 x 50 fight ended among the timed steps.");
        }
    }

    [GlobalCleanup(Target = nameof(FightStep))]
    public void CleanupFight() => _fight?.Dispose();

    /// <summary>A frame of the board with the pointer wandering over a button and off it, pressing and letting go off it.</summary>
    [Benchmark]
    public void BoardFrame()
    {
        var i = _frame++;
        var over = i % 20 < 10;
        var at = over ? _button : new Vector2(5f, 5f);
        _board.Input.SetPointer(at, i % 20 is >= 2 and < 15);
        _board.Tick(1f / 60f);
    }

    /// <summary>One physics step (one frame of 0.02 s) of the 2 × 50 fight, the first 400 of each fight in turn.</summary>
    [Benchmark]
    [InvocationCount(FightSteps, unrollFactor: 1)]
    public void FightStep() => _fight!.Host.Tick(Step);
}
