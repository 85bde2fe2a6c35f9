using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Text;
using Raylib_cs;

namespace MergeSquad.Desktop;

/// <summary>
/// Finds a bold TTF font on the system that covers the three languages (Latin, Cyrillic, Turkish letters) and loads
/// it; the window library's own font, Latin only, is the last resort.
/// </summary>
public static class Fonts
{
    /// <summary>Glyph height the atlas is rasterised at; captions scale down from it, so big titles stay crisp.</summary>
    public const int AtlasSize = 72;

    /// <summary>Every character the game's texts can hold: ASCII, Latin-1, Latin Extended-A (ğ, ı, ş, İ), Cyrillic, a few signs.</summary>
    public static int[] Codepoints()
    {
        var list = new List<int>();
        AddRange(list, 0x20, 0x7E);
        AddRange(list, 0xA0, 0xFF);
        AddRange(list, 0x100, 0x17F);
        AddRange(list, 0x400, 0x45F);
        list.AddRange([0x2014, 0x2026, 0x2022, 0x20BA, 0x20BD, 0x2605, 0x00D7]);
        return [.. list];
    }

    /// <summary>The candidate files in order of preference on this system (the override first).</summary>
    public static IEnumerable<string> Candidates(string? overridePath) => FontFiles.Candidates(overridePath);

    /// <summary>The font the player named: loaded, or false (and nothing else is tried: the player asked for this one).</summary>
    public static bool TryLoadOverride(string path, GameLog log, out Font font)
    {
        var codepoints = Codepoints();
        font = File.Exists(path) ? Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length) : default;

        // A file the font loader cannot read comes back as the built-in font, not as a failure.
        if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0 && font.Texture.Id != Raylib.GetFontDefault().Texture.Id)
        {
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
            log.Write($"font: {path}");
            return true;
        }

        log.Write($"font '{path}' could not be loaded");
        return false;
    }

    /// <summary>Loads the first usable font; says in the log which one, or that the built-in font is used.</summary>
    public static Font Load(string? overridePath, GameLog log, out bool builtIn)
    {
        var codepoints = Codepoints();
        foreach (var path in Candidates(overridePath))
        {
            if (!File.Exists(path))
            {
                if (path == overridePath)
                {
                    log.Write($"font '{path}' not found; looking for a system font");
                }

                continue;
            }

            var font = Raylib.LoadFontEx(path, AtlasSize, codepoints, codepoints.Length);
            if (Raylib.IsFontValid(font) && font.GlyphCount > 0 && font.Texture.Id != 0)
            {
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                builtIn = false;
                log.Write($"font: {path}");
                return font;
            }

            log.Write($"font '{path}' could not be loaded");
        }

        log.Write("no TTF font found: using the built-in font (Latin letters only)");
        builtIn = true;
        return Raylib.GetFontDefault();
    }

    private static void AddRange(List<int> list, int first, int last)
    {
        for (var c = first; c <= last; c++)
        {
            list.Add(c);
        }
    }
}
