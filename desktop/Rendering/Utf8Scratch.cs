using System.Text;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// A string as the zero-terminated UTF-8 the window library reads, in one buffer reused from call to call. A
/// cache of encoded strings kept growing (and allocating) with every new amount of money and every pop-up; the
/// encoding of a short caption costs less than looking it up.
/// </summary>
public sealed class Utf8Scratch
{
    private byte[] _buffer = new byte[256];

    /// <summary>The encoded text, valid until the next call.</summary>
    public byte[] Encode(string text) => Encode(text.AsSpan());

    /// <summary>The encoded characters, valid until the next call.</summary>
    public byte[] Encode(ReadOnlySpan<char> text)
    {
        var needed = Encoding.UTF8.GetMaxByteCount(text.Length) + 1;
        if (_buffer.Length < needed)
        {
            _buffer = new byte[Math.Max(needed, _buffer.Length * 2)];
        }

        var written = Encoding.UTF8.GetBytes(text, _buffer);
        _buffer[written] = 0;
        return _buffer;
    }
}
