using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;

namespace MergeSquad.Bench;

/// <summary>
/// Frames of the game scene where the shop works every frame: the start screen with the buy offers switching
/// as the money crosses the price, and the win screen with the bonus wheel turning. Target: no allocation by
/// the shop or the wheel in a steady frame (compare with the plain board frame). Measured: the board and the
/// turning wheel allocate nothing; a frame in which the offers trade places allocates about 1.2 kB, the money
/// captions and the engine's activation of the two buttons, which happens only when the money crosses a price.
/// </summary>
[MemoryDiagnoser]
public class ShopScreensBenchmark
{
    private GameHost _board = null!;
    private GameHost _wheel = null!;
    private MoneyController _wallet = null!;
    private PrizeWheel _prizeWheel = null!;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        _board = Start();
        _wallet = _board.ActiveScene!.FindObjectOfType<MoneyController>()!;

        _wheel = Start();
        _wheel.ActiveScene!.FindObjectOfType<MainGameController>()!.LevelWin();
        for (var i = 0; i < 200; i++)
        {
            _wheel.Tick(1f / 60f);
        }

        _prizeWheel = _wheel.ActiveScene!.FindObjectOfType<PrizeWheel>()!;
        _prizeWheel.SpinSeconds = 1e6f;
        _prizeWheel.SpinTo(0);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _board.Dispose();
        _wheel.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void BoardFrame() => _board.Tick(1f / 60f);

    /// <summary>Every other frame the money crosses the price, so the paid and the advertisement buttons trade places.</summary>
    [Benchmark]
    public void BoardFrameWithOffersSwitching()
    {
        _wallet.AddMoney((_frame++ & 1) == 0 ? 1000 : -1000);
        _board.Tick(1f / 60f);
    }

    [Benchmark]
    public void WinScreenFrameWithWheelTurning() => _wheel.Tick(1f / 60f);

    private static GameHost Start()
    {
        var store = new MemoryStore();
        foreach (var key in (string[])[SaveFormat.WalletFirstRun, .. SaveFormat.TutorialKeys])
        {
            store.SetInt(key, SaveFormat.Set);
        }

        var host = new GameHost(new GameHostOptions { Scenes = GameScenes.CreateRegistry(), Store = store, Log = new GameLog(echoToConsole: false) });
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        for (var i = 0; i < 60; i++)
        {
            host.Tick(1f / 60f);
        }

        return host;
    }
}
