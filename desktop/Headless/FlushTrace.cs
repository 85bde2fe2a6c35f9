using System.Globalization;
using System.Text;
using MergeSquad.Engine;

namespace MergeSquad.Desktop;

/// <summary>
/// The progress store with every flush announced on a writer: "flushing" and all the values before the commit,
/// "flushed" once it is on disk. A process killed at any moment must leave the file holding the values of the
/// last "flushed" line, or of a "flushing" line after it whose commit was under way.
/// </summary>
public sealed class FlushTrace(SqliteStore store, TextWriter writer) : IKeyValueStore
{
    public const string FlushingPrefix = "flushing ";
    public const string Flushed = "flushed";

    private readonly StringBuilder _line = new();

    public int GetInt(string key, int defaultValue = 0) => store.GetInt(key, defaultValue);

    public void SetInt(string key, int value) => store.SetInt(key, value);

    public bool HasKey(string key) => store.HasKey(key);

    public void DeleteAll() => store.DeleteAll();

    public void Flush()
    {
        if (!store.HasPendingWrites)
        {
            return;
        }

        writer.WriteLine(Describe(store.Values));
        store.Flush();
        writer.WriteLine(store.HasPendingWrites ? "flush failed" : Flushed);
    }

    public void Dispose()
    {
        Flush();
        store.Dispose();
    }

    /// <summary>One line: the prefix and the values in key order, "key=value" separated by spaces.</summary>
    public string Describe(IReadOnlyDictionary<string, int> values)
    {
        _line.Clear().Append(FlushingPrefix);
        foreach (var key in values.Keys.Order(StringComparer.Ordinal))
        {
            _line.Append(key).Append('=').Append(values[key].ToString(CultureInfo.InvariantCulture)).Append(' ');
        }

        return _line.ToString().TrimEnd();
    }
}
