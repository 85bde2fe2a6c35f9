namespace MergeSquad.Engine.Text;

/// <summary>
/// How wide the interface's font draws each character, as a fraction of the font size: enough to lay a caption
/// out before it is drawn. The window answers from the font it loaded; tests read the same font file.
/// </summary>
public interface IFontMetrics
{
    /// <summary>Pen advance of one character in units of the font size (a line's full height).</summary>
    float Advance(int codepoint);

    /// <summary>Extra gap the window puts between neighbouring characters, in ems.</summary>
    float Spacing { get; }
}
