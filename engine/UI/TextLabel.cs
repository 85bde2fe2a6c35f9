using System.Text;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Text;

namespace MergeSquad.Engine.UI;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A caption: bold text with an outline so it reads on any background. It shrinks to fit its rectangle rather
/// than spill out of it (a long translation, a big amount of money), down to <see cref="MinScale"/> of its size;
/// past that it wraps between words or ends in "…" (<see cref="Overflow"/>).
/// </summary>
public sealed class TextLabel : Widget
{
    // Room for a prefix and any 64-bit number.
    private const int ComposedRoom = 64;

    [DesignerValue]
    private string? _text = string.Empty;

    private char[]? _composed;
    private int _composedLength;

    /// <summary>The caption. After <see cref="SetNumber"/> the string is made when first read.</summary>
    public string Text
    {
        get => _text ??= _composed is null ? string.Empty : new string(_composed, 0, _composedLength);
        set => _text = value ?? string.Empty;
    }

    /// <summary>The caption's characters, however it was set; what the window draws.</summary>
    public ReadOnlySpan<char> Characters =>
        _text is not null ? _text.AsSpan() : _composed is null ? [] : _composed.AsSpan(0, _composedLength);

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;

    public TextAlign Alignment = TextAlign.Center;

    public Color OutlineColor = new(0.12f, 0.10f, 0.22f, 0.9f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth = 2.5f;

    /// <summary>The smallest size the text shrinks to, as a fraction of <see cref="FontSize"/>, before it wraps or cuts.</summary>
    public float MinScale = 0.6f;

    public TextOverflow Overflow = TextOverflow.Wrap;

    public TextLabel() => RaycastTarget = false;

    /// <summary>
    /// Shows <paramref name="prefix"/> followed by <paramref name="value"/> in decimal digits, written into the
    /// label's own buffer: the money labels change with every hit of a fight, and a string for each amount
    /// would be garbage the moment the next hit lands.
    /// </summary>
    public void SetNumber(string prefix, long value, IFormatProvider? provider = null)
    {
        if (prefix.Length > ComposedRoom - 21)
        {
            Text = prefix + value.ToString(provider);
            return;
        }

        var composed = ReserveNumber();
        prefix.CopyTo(composed);
        if (!value.TryFormat(composed.AsSpan(prefix.Length), out var written, default, provider))
        {
            // A culture whose signs or digits do not fit the room.
            Text = prefix + value.ToString(provider);
            return;
        }

        _composedLength = prefix.Length + written;
        _text = null;
    }

    /// <summary>
    /// Shows <paramref name="format"/> with <paramref name="value"/> in its place, written into the label's own buffer
    /// as <see cref="SetNumber"/> does: a caption that changes at the end of a fight costs the fight no string.
    /// </summary>
    public void SetFormatted(CompositeFormat format, int value, IFormatProvider? provider = null)
    {
        var composed = ReserveNumber();
        if (!composed.AsSpan().TryWrite(provider, format, out var written, value))
        {
            Text = string.Format(provider, format, value);
            return;
        }

        _composedLength = written;
        _text = null;
    }

    /// <summary>Makes the buffer <see cref="SetNumber"/> writes into now, for a label whose first number comes at a busy time.</summary>
    public char[] ReserveNumber() => _composed ??= new char[ComposedRoom];

    /// <summary>The caption laid out in its rectangle this frame, as the window draws it.</summary>
    public FittedText Fit(IFontMetrics metrics, Span<TextLine> lines)
    {
        if (Layout is not { } layout || !layout.TryGetLayout(out var rect, out var scale))
        {
            return default;
        }

        return Fit(rect, scale, metrics, lines);
    }

    /// <summary>The caption laid out in <paramref name="rect"/> (pixels) at <paramref name="scale"/> pixels per canvas unit.</summary>
    public FittedText Fit(Rect rect, float scale, IFontMetrics metrics, Span<TextLine> lines)
    {
        var size = Math.Max(6f, FontSize * scale);
        var outline = OutlineWidth > 0f ? OutlineWidth / Math.Max(1f, FontSize) : 0f;
        return TextFitter.Fit(Characters, rect, size, outline, MinScale, Overflow, Alignment, metrics, lines);
    }

    // A copy of a label that shows a number shows the same: the buffer is the label's own and is not copied.
    protected internal override void OnCopied(Component original, CopyMap map) => _text = ((TextLabel)original).Text;
}
