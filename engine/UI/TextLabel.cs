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
    public string Text = string.Empty;

    /// <summary>Height of a line in canvas units.</summary>
    public float FontSize = 32f;

    public TextAlign Alignment = TextAlign.Center;

    public Color OutlineColor = new(0.12f, 0.10f, 0.22f, 0.9f);

    /// <summary>Outline thickness in canvas units; 0 for none.</summary>
    public float OutlineWidth = 2.5f;

    /// <summary>Shrinks the text to fit the rectangle's width.</summary>
    public bool ShrinkToFit = true;

    public TextLabel() => RaycastTarget = false;
}
