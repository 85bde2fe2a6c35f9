using BenchmarkDotNet.Attributes;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Store;

namespace MergeSquad.Bench;

/// <summary>
/// The progress store's flush of 20 changed keys into a real SQLite file in a temporary folder: one transaction,
/// as at a scene load, a focus loss or quitting. The frame only hands the values to the store's writer thread;
/// this measures the whole commit, waiting for the writer.
/// </summary>
[MemoryDiagnoser]
public class StoreFlushBenchmark
{
    private const int Keys = 20;

    private readonly string[] _keys = new string[Keys];
    private string _folder = null!;
    private SqliteStore _store = null!;
    private int _round;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Path.Combine(Path.GetTempPath(), "mergesquad-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_folder);
        _store = SqliteStore.Open(Path.Combine(_folder, SqliteStore.FileName), new GameLog(echoToConsole: false));
        for (var i = 0; i < Keys; i++)
        {
            _keys[i] = "Key" + i;
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _store.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    /// <summary>Twenty new values written, then committed.</summary>
    [Benchmark]
    public void Flush()
    {
        var round = ++_round;
        for (var i = 0; i < Keys; i++)
        {
            _store.SetInt(_keys[i], round + i);
        }

        _store.WaitUntilWritten(TimeSpan.FromSeconds(10));
    }
}
