namespace MergeSquad.Engine.Store;

/// <summary>A store that lives in memory only; tests use it. It remembers how often it was flushed.</summary>
public sealed class MemoryStore : IKeyValueStore
{
    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _flushed = new(StringComparer.Ordinal);

    public int FlushCount { get; private set; }

    /// <summary>What a crash right now would leave behind: the values as of the last flush.</summary>
    public IReadOnlyDictionary<string, int> Flushed => _flushed;

    public IReadOnlyDictionary<string, int> Values => _values;

    public int GetInt(string key, int defaultValue = 0) => _values.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetInt(string key, int value) => _values[key] = value;

    public bool HasKey(string key) => _values.ContainsKey(key);

    public void DeleteAll() => _values.Clear();

    public void Flush()
    {
        FlushCount++;
        _flushed.Clear();
        foreach (var (k, v) in _values)
        {
            _flushed[k] = v;
        }
    }

    public void Dispose()
    {
    }
}
