using MergeSquad.Engine.Text;
using Raylib_cs;

namespace MergeSquad.Desktop;

/// <summary>The advances of the font the window loaded, read from its glyphs: what the window measures is what it draws.</summary>
public sealed class RaylibFontMetrics : IFontMetrics
{
    private readonly Dictionary<int, float> _advances = [];
    private readonly float _missing;

    public unsafe RaylibFontMetrics(Font font, bool builtIn)
    {
        // The built-in font is drawn with wider gaps, the way the window library spaces it.
        Spacing = builtIn ? 0.1f : FontFiles.Spacing;
        var baseSize = Math.Max(1, font.BaseSize);
        for (var i = 0; i < font.GlyphCount; i++)
        {
            var glyph = font.Glyphs[i];
            var advance = glyph.AdvanceX > 0 ? glyph.AdvanceX : font.Recs[i].Width + glyph.OffsetX;
            _advances[glyph.Value] = advance / baseSize;
        }

        _missing = _advances.TryGetValue('?', out var q) ? q : 0.5f;
    }

    public float Spacing { get; }

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _missing;
}
