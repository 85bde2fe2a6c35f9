namespace MergeSquad.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A caption: bold text with an outline so it reads on any background. It shrinks to fit its rectangle's width
/// rather than spill out of it (a long translation, a big amount of money).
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

    /// <summary>Shrinks the text to fit the rectangle's width.</summary>
    public bool ShrinkToFit = true;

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

    /// <summary>Makes the buffer <see cref="SetNumber"/> writes into now, for a label whose first number comes at a busy time.</summary>
    public char[] ReserveNumber() => _composed ??= new char[ComposedRoom];

    // A copy of a label that shows a number shows the same: the buffer is the label's own and is not copied.
    protected internal override void OnCopied(Component original, CopyMap map) => _text = ((TextLabel)original).Text;
}
