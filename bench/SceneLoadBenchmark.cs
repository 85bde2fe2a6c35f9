using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Host;

namespace MergeSquad.Bench;

/// <summary>
/// A load of the landscape game scene as the player's "continue" causes it: the scene built from its templates,
/// every component created, and its first frame run, with eight fighters on the board.
/// </summary>
[MemoryDiagnoser]
public class SceneLoadBenchmark
{
    private GameHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = GameSetup.Host(GameSetup.Store(squadOnBoard: 8));

        // The templates are built once per process; a reload reuses them.
        _ = GameContent.Default;
        Load();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Load()
    {
        _host.LoadScene(SceneOpener.DesktopSceneIndex);
        _host.Tick(1f / 60f);
    }
}
