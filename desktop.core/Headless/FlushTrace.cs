using System.Globalization;
using System.Text;
using MergeSquad.Engine.Store;

namespace MergeSquad.Desktop.Core.Headless;

/// <summary>
/// Every commit of the progress file announced on a writer: "flushing" and all the values the file is about to hold,
/// then "flushed" once they are on disk (or "flush failed"). A process killed at any moment must leave the file
/// holding the values of the last "flushed" line, or of a "flushing" line after it whose commit was under way.
/// </summary>
public sealed class FlushTrace(TextWriter writer) : IFlushObserver
{
    public const string FlushingPrefix = "flushing ";
    public const string Flushed = "flushed";

    private readonly StringBuilder _line = new();

    public void Committing(IReadOnlyDictionary<string, int> values) => writer.WriteLine(Describe(values));

    public void Committed() => writer.WriteLine(Flushed);

    public void Failed(SaveTrouble trouble) => writer.WriteLine("flush failed");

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
