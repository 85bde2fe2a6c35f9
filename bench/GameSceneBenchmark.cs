using System.Numerics;
using BenchmarkDotNet.Attributes;
using MergeSquad.Engine;

namespace MergeSquad.Bench;

/// <summary>
/// The real landscape game scene, headless: a frame of the board at rest with the pointer moving over the
/// interface, and one physics step of a fight of 50 squad fighters against 50 enemies once it is under way.
/// Targets: a fight step under 5 ms; 0 B allocated per frame and per step.
/// </summary>
[MemoryDiagnoser]
public class GameSceneBenchmark
{
    private const float Step = 0.02f;
    private static readonly string[] TutorialDone = ["f32wsdaxcdsd", "wdsdsqqqd", "wdsddddddddsqqqd", "wdsdsqqqqqqd"];

    private GameHost _board = null!;
    private GameHost _fight = null!;
    private Vector2 _button;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _board = Load(squadOnBoard: 8);
        _button = _board.ActiveScene!.FindObject("BuyMelee")!.GetComponent<Button>()!.ScreenRect.Center;
        for (var i = 0; i < 240; i++)
        {
            BoardFrame();
        }

        _fight = Load(squadOnBoard: 0);
        var scene = _fight.ActiveScene!;
        var content = GameContent.Default;
        for (var i = 0; i < 50; i++)
        {
            var row = i / 10;
            var column = i % 10;
            scene.Instantiate(content.Melee[i % 3], new Vector3(-6f - row, GameSceneBuilder.GroundLevel, (column - 4.5f) * 1.1f), MathUtil.FromEulerDegrees(0f, 90f, 0f));
            scene.Instantiate(content.Enemies["grunt"][i % 3], new Vector3(6f + row, GameSceneBuilder.GroundLevel, (column - 4.5f) * 1.1f), MathUtil.FromEulerDegrees(0f, -90f, 0f));
        }

        _fight.Tick(Step);
        scene.FindObjectOfType<MainGameController>()!.StartGame();

        // Into the thick of it: the lines have met and the first have fallen.
        for (var i = 0; i < 300; i++)
        {
            _fight.Tick(Step);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _board.Dispose();
        _fight.Dispose();
    }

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

    /// <summary>One physics step (one frame of 0.02 s) of the 2 × 50 fight.</summary>
    [Benchmark]
    public void FightStep() => _fight.Tick(Step);

    private static GameHost Load(int squadOnBoard)
    {
        var store = new MemoryStore();
        foreach (var key in TutorialDone)
        {
            store.SetInt(key, 1);
        }

        for (var i = 0; i < squadOnBoard; i++)
        {
            store.SetInt("plqwddddawcwd2yPlace" + i, (i % 3 << 1) | (i >= 4 ? 1 : 0));
        }

        var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = store,
            Log = new GameLog(echoToConsole: false),
            Localization = GameData.LoadLocalization(),
        });
        host.LoadScene(1);
        host.Tick(1f / 60f);
        return host;
    }
}
