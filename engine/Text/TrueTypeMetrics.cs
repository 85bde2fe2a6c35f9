/*
 * Reads character widths straight from a TrueType file's big-endian tables, so a caption can be
 * measured without drawing it. Loading does the parsing once: the table directory gives each
 * table's offset, the header and horizontal metrics give glyph widths, and the character map ties
 * code points to glyphs. The results end up in a dictionary keyed by code point, which later
 * lookups only read. A missing table or unusable metrics stops construction with an
 * InvalidDataException, so no half-filled instance is returned.
 */
using System.Buffers.Binary;

namespace MergeSquad.Engine.Text;

/// <summary>
/// The advances of a TrueType font, read from its file's own tables (the horizontal metrics and the character
/// map): what a caption measures in that font, without a window or a rasteriser.
/// </summary>
public sealed class TrueTypeMetrics : IFontMetrics
{
    private readonly Dictionary<int, float> _advances = [];
    /// <summary>
    /// Width of glyph 0, the font's "missing character" glyph, given for code points the map
    /// doesn't cover.
    /// </summary>
    private readonly float _missing;

    private TrueTypeMetrics(byte[] data, float spacing)
    {
        Spacing = spacing;
        var tables = ReadTables(data);
        var hhea = Table(tables, "hhea");
        var hmtx = Table(tables, "hmtx");
        var cmap = Table(tables, "cmap");
        // The window sizes a font by the height from its lowest descender to its highest ascender, not by its em.
        var height = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 4)) - BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(hhea + 6));
        // Count of full advance entries in the horizontal metrics; it must be at least 1, because
        // the last entry also serves the glyphs after it.
        var metricCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hhea + 34));
        if (height <= 0 || metricCount == 0)
        {
            throw new InvalidDataException("the font has no horizontal metrics");
        }

        float AdvanceOfGlyph(int glyph)
        {
            // Glyphs past the last full entry share its advance (monospaced tails).
            var entry = Math.Min(glyph, metricCount - 1);
            // A full entry takes 4 bytes with the advance in the first 2. With a height of 2400,
            // an advance of 1200 becomes 0.5.
            return BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(hmtx + (entry * 4))) / (float)height;
        }

        _missing = AdvanceOfGlyph(0);
        foreach (var (codepoint, glyph) in CharacterMap(data, cmap))
        {
            // Several subtables may list the same code point; the first one read wins, and TryAdd
            // keeps the repeat from throwing.
            _advances.TryAdd(codepoint, AdvanceOfGlyph(glyph));
        }
    }

    public float Spacing { get; }

    /// <summary>Reads a font file; <paramref name="spacing"/> is the window's gap between characters, in ems.</summary>
    public static TrueTypeMetrics Load(string path, float spacing) => new(File.ReadAllBytes(path), spacing);

    public float Advance(int codepoint) => _advances.TryGetValue(codepoint, out var a) ? a : _missing;

    public bool HasGlyph(int codepoint) => _advances.ContainsKey(codepoint);

    private static Dictionary<string, int> ReadTables(byte[] data)
    {
        var tableCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(4));
        var tables = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < tableCount; i++)
        {
            // The directory starts after a 12-byte header, with 16 bytes per record: the tag comes
            // first and the table's offset from the file's start sits at byte 8.
            var record = 12 + (i * 16);
            var tag = System.Text.Encoding.ASCII.GetString(data, record, 4);
            tables[tag] = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 8));
        }

        return tables;
    }

    private static int Table(Dictionary<string, int> tables, string tag) =>
        tables.TryGetValue(tag, out var offset) ? offset : throw new InvalidDataException($"the font has no '{tag}' table");

    /// <summary>Code points and their glyphs from the Unicode subtables (segment map for the basic plane, groups beyond).</summary>
    private static IEnumerable<(int Codepoint, int Glyph)> CharacterMap(byte[] data, int cmap)
    {
        var subtableCount = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(cmap + 2));
        var found = new List<(int, int)>();
        for (var i = 0; i < subtableCount; i++)
        {
            var record = cmap + 4 + (i * 8);
            var platform = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record));
            var encoding = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(record + 2));
            // Platform 0 is Unicode; platform 3 is Windows, where encoding 1 covers the basic
            // plane and 10 the full range. Other encodings number characters differently and would
            // give wrong widths.
            var unicode = platform == 0 || (platform == 3 && (encoding == 1 || encoding == 10));
            if (!unicode)
            {
                continue;
            }

            // Subtable offsets count from the start of the character map, not of the file.
            var sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(record + 4));
            var format = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub));
            if (format == 4)
            {
                SegmentMap(data, sub, found);
            }
            else if (format == 12)
            {
                var groups = BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(sub + 12));
                for (var g = 0; g < groups; g++)
                {
                    var at = sub + 16 + (g * 12);
                    var first = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at));
                    var last = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 4));
                    var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(data.AsSpan(at + 8));
                    for (var c = first; c <= last && c <= 0x10FFFF; c++)
                    {
                        // Glyphs run in step with code points: a group starting at 0x1F600 with
                        // glyph 500 gives 0x1F602 glyph 502.
                        found.Add((c, glyph + (c - first)));
                    }
                }
            }
        }

        return found;
    }

    private static void SegmentMap(byte[] data, int sub, List<(int, int)> found)
    {
        // The file stores twice the segment count, hence the halving.
        var segments = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(sub + 6)) / 2;
        var ends = sub + 14;
        // The extra 2 bytes skip a padding field between the end codes and the start codes.
        var starts = ends + (segments * 2) + 2;
        var deltas = starts + (segments * 2);
        var rangeOffsets = deltas + (segments * 2);
        for (var s = 0; s < segments; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(ends + (s * 2)));
            int start = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(starts + (s * 2)));
            var delta = BinaryPrimitives.ReadInt16BigEndian(data.AsSpan(deltas + (s * 2)));
            var rangeAt = rangeOffsets + (s * 2);
            int rangeOffset = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(rangeAt));
            // 0xFFFF only closes the segment list, so it is not mapped.
            for (var c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 16 bits: character 65 with delta -29 gives glyph 36, and a
                    // negative sum comes round from the top.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own position: at 200, with an offset
                    // of 40, the segment's third character reads at 244.
                    var at = rangeAt + rangeOffset + ((c - start) * 2);
                    glyph = BinaryPrimitives.ReadUInt16BigEndian(data.AsSpan(at));
                    if (glyph != 0)
                    {
                        // Zero means no glyph, so the delta is added only to other values;
                        // otherwise a gap would turn into a real glyph.
                        glyph = (glyph + delta) & 0xFFFF;
                    }
                }

                if (glyph != 0)
                {
                    // Unmapped characters stay out of the list, so HasGlyph is false for them
                    // unless another subtable maps them.
                    found.Add((c, glyph));
                }
            }
        }
    }
}
