namespace MergeSquad.Engine.Animation;

/// <summary>
/// A controller's parameters of one kind by name: the few a graph uses, in a short list. Graphs ask by the same
/// constant strings they were set with, so a look at the references finds them before any text is compared; a
/// crowd's animation asks a dozen times per fighter per frame, and hashing every name was a good part of it.
/// </summary>
internal sealed class ParameterTable<T>(int room)
{
    private string[] _names = new string[room];
    private T[] _values = new T[room];
    private int _count;

    public bool TryGetValue(string name, out T value)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            value = default!;
            return false;
        }

        value = _values[at];
        return true;
    }

    public bool Contains(string name) => IndexOf(name) >= 0;

    public void Set(string name, T value)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            if (_count == _names.Length)
            {
                Array.Resize(ref _names, _count * 2);
                Array.Resize(ref _values, _count * 2);
            }

            at = _count++;
            _names[at] = name;
        }

        _values[at] = value;
    }

    /// <summary>True if the name was there; the last entry takes its place.</summary>
    public bool Remove(string name)
    {
        var at = IndexOf(name);
        if (at < 0)
        {
            return false;
        }

        _count--;
        _names[at] = _names[_count];
        _values[at] = _values[_count];
        _names[_count] = null!;
        _values[_count] = default!;
        return true;
    }

    private int IndexOf(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        for (var i = 0; i < _count; i++)
        {
            if (ReferenceEquals(_names[i], name))
            {
                return i;
            }
        }

        for (var i = 0; i < _count; i++)
        {
            if (string.Equals(_names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}
