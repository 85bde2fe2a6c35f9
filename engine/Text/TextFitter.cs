using MergeSquad.Engine.UI;

namespace MergeSquad.Engine.Text;

/// <summary>What a caption does when it is still too wide at its smallest size.</summary>
public enum TextOverflow
{
    /// <summary>Breaks between words onto more lines, as many as the rectangle's height holds.</summary>
    Wrap,

    /// <summary>Stays on one line and ends in "…".</summary>
    Ellipsis,
}

/// <summary>One line of a fitted caption: a run of its characters, perhaps cut and ended with "…".</summary>
public struct TextLine
{
    public int Start;
    public int Length;
    public bool Ellipsis;

    /// <summary>Width in pixels at the fitted size, outline included.</summary>
    public float Width;
}

/// <summary>A caption laid out in its rectangle: the size it draws at, its lines, and the pixels its ink covers.</summary>
public readonly record struct FittedText(float Size, int LineCount, float LineAdvance, Rect Ink, bool Cut);

/// <summary>
/// Lays a caption out in a rectangle: at its own size if it fits, else shrunk (never below a floor of its
/// size), else broken between words onto more lines, and only when even that fails cut short with "…".
/// A long translation or a big amount stays inside its rectangle and readable.
/// </summary>
public static class TextFitter
{
    public const int MaxLines = 4;

    /// <summary>From one line's top to the next's, in ems.</summary>
    public const float LineAdvance = 1.02f;

    public const char EllipsisChar = '\u2026';

    private const float SizeStep = 0.04f;

    /// <summary>How much larger wrapped text must be than the same text shrunk onto one line to be worth a break.</summary>
    private const float WrapGain = 1.15f;

    /// <summary>
    /// Fits <paramref name="text"/> drawn at <paramref name="size"/> pixels into <paramref name="box"/>.
    /// <paramref name="outline"/> is the outline's thickness in ems (it takes room on every side).
    /// </summary>
    public static FittedText Fit(ReadOnlySpan<char> text, Rect box, float size, float outline, float minScale, TextOverflow overflow, TextAlign align, IFontMetrics metrics, Span<TextLine> lines)
    {
        if (text.IsEmpty || size <= 0f || lines.IsEmpty)
        {
            return new FittedText(size, 0, LineAdvance, new Rect(box.Center.X, box.Center.Y, 0f, 0f), false);
        }

        var pad = 2f * Math.Max(0f, outline);
        var floor = size * Math.Clamp(minScale, 0.05f, 1f);

        // Lines the text breaks itself stay broken. One line shrunk a little reads better than two, but where the
        // rectangle has the height for more lines, wrapping keeps the text larger than shrinking it.
        var count = SplitParagraphs(text, lines, out var clipped);
        var widest = Widest(text, lines, count, metrics);
        var k = Math.Min(1f, Math.Min(box.Width / (size * (widest + pad)), box.Height / (size * (BlockHeight(count) + pad))));
        var fitsAsIs = !clipped && size * k >= floor - 0.001f;
        if (fitsAsIs && k >= 1f - 0.001f)
        {
            return Finish(text, box, size, pad, count, align, metrics, lines, cut: false);
        }

        if (overflow == TextOverflow.Wrap)
        {
            var smallest = fitsAsIs ? size * k * WrapGain : floor;
            for (var s = size; s >= smallest - 0.001f; s -= size * SizeStep)
            {
                var lineWidth = (box.Width / s) - pad;
                var maxLines = Math.Min(lines.Length, (int)MathF.Floor((((box.Height / s) - pad) - 1f) / LineAdvance) + 1);
                if (lineWidth <= 0f || maxLines < 2)
                {
                    continue;
                }

                var wrapped = Wrap(text, lineWidth, maxLines, metrics, lines);
                if (wrapped > 0)
                {
                    return Finish(text, box, s, pad, wrapped, align, metrics, lines, cut: false);
                }
            }

            if (fitsAsIs)
            {
                count = SplitParagraphs(text, lines, out _);
            }
        }

        if (fitsAsIs)
        {
            return Finish(text, box, size * k, pad, count, align, metrics, lines, cut: false);
        }

        // Nothing fits at the floor: one line at the floor (or smaller, if the rectangle is that low), cut short.
        var cutSize = Math.Min(floor, box.Height / (1f + pad));
        var room = (box.Width / cutSize) - pad - metrics.Advance(EllipsisChar) - metrics.Spacing;
        var first = FirstLineLength(text);
        var length = 0;
        var used = 0f;
        while (length < first)
        {
            var w = metrics.Advance(text[length]) + (length > 0 ? metrics.Spacing : 0f);
            if (used + w > room)
            {
                break;
            }

            used += w;
            length++;
        }

        while (length > 0 && text[length - 1] == ' ')
        {
            length--;
        }

        lines[0] = new TextLine { Start = 0, Length = length, Ellipsis = true };
        return Finish(text, box, cutSize, pad, 1, align, metrics, lines, cut: true);
    }

    /// <summary>Width of a run in ems, the gaps between characters included.</summary>
    public static float Measure(ReadOnlySpan<char> run, IFontMetrics metrics)
    {
        if (run.IsEmpty)
        {
            return 0f;
        }

        var width = 0f;
        for (var i = 0; i < run.Length; i++)
        {
            width += metrics.Advance(run[i]);
        }

        return width + (metrics.Spacing * (run.Length - 1));
    }

    private static float BlockHeight(int lineCount) => 1f + ((lineCount - 1) * LineAdvance);

    private static float LineWidth(ReadOnlySpan<char> text, in TextLine line, IFontMetrics metrics)
    {
        var w = Measure(text.Slice(line.Start, line.Length), metrics);
        if (line.Ellipsis)
        {
            w += metrics.Advance(EllipsisChar) + (line.Length > 0 ? metrics.Spacing : 0f);
        }

        return w;
    }

    private static float Widest(ReadOnlySpan<char> text, Span<TextLine> lines, int count, IFontMetrics metrics)
    {
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            widest = Math.Max(widest, LineWidth(text, lines[i], metrics));
        }

        return widest;
    }

    private static int FirstLineLength(ReadOnlySpan<char> text)
    {
        var n = text.IndexOf('\n');
        return n < 0 ? text.Length : n;
    }

    private static int SplitParagraphs(ReadOnlySpan<char> text, Span<TextLine> lines, out bool clipped)
    {
        var count = 0;
        var start = 0;
        clipped = false;
        for (var i = 0; i <= text.Length; i++)
        {
            if (i < text.Length && text[i] != '\n')
            {
                continue;
            }

            if (count == lines.Length)
            {
                clipped = true;
                break;
            }

            lines[count++] = new TextLine { Start = start, Length = i - start };
            start = i + 1;
        }

        return count;
    }

    /// <summary>Greedy breaks between words at <paramref name="lineWidth"/> ems; 0 when a word or the line count does not fit.</summary>
    private static int Wrap(ReadOnlySpan<char> text, float lineWidth, int maxLines, IFontMetrics metrics, Span<TextLine> lines)
    {
        var count = 0;
        var i = 0;
        while (i <= text.Length)
        {
            if (count == maxLines)
            {
                return 0;
            }

            var start = i;
            var end = start;
            var width = 0f;
            var lastBreak = -1;
            var widthAtBreak = 0f;
            while (end < text.Length && text[end] != '\n')
            {
                var w = metrics.Advance(text[end]) + (end > start ? metrics.Spacing : 0f);
                if (width + w > lineWidth && text[end] != ' ')
                {
                    break;
                }

                if (text[end] == ' ')
                {
                    lastBreak = end;
                    widthAtBreak = width;
                }

                width += w;
                end++;
            }

            if (end < text.Length && text[end] != '\n')
            {
                if (lastBreak < 0)
                {
                    // One word wider than the line: no break helps at this size.
                    return 0;
                }

                lines[count++] = new TextLine { Start = start, Length = lastBreak - start, Width = widthAtBreak };
                i = lastBreak + 1;
                while (i < text.Length && text[i] == ' ')
                {
                    i++;
                }

                continue;
            }

            lines[count++] = new TextLine { Start = start, Length = TrimEnd(text, start, end) - start };
            i = end + 1;
        }

        return count;
    }

    private static int TrimEnd(ReadOnlySpan<char> text, int start, int end)
    {
        while (end > start && text[end - 1] == ' ')
        {
            end--;
        }

        return end;
    }

    private static FittedText Finish(ReadOnlySpan<char> text, Rect box, float size, float pad, int count, TextAlign align, IFontMetrics metrics, Span<TextLine> lines, bool cut)
    {
        var widest = 0f;
        for (var i = 0; i < count; i++)
        {
            lines[i].Width = (LineWidth(text, lines[i], metrics) + pad) * size;
            widest = Math.Max(widest, lines[i].Width);
        }

        var height = (BlockHeight(count) + pad) * size;
        var x = align switch
        {
            TextAlign.Left => box.X,
            TextAlign.Right => box.Right - widest,
            _ => box.X + ((box.Width - widest) * 0.5f),
        };
        var ink = new Rect(x, box.Y + ((box.Height - height) * 0.5f), widest, height);
        return new FittedText(size, count, LineAdvance, ink, cut);
    }
}
