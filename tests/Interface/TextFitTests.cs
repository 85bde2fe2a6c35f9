using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Interface.Layout;

namespace MergeSquad.Tests.Interface;

public sealed class TextFitTests
{
    /// <summary>Every character half the font size wide, no gap: widths are easy to reckon.</summary>
    private sealed class HalfEm : IFontMetrics
    {
        public float Spacing => 0f;

        public float Advance(int codepoint) => 0.5f;
    }

    [Theory]
    // 10 characters at 20 px are 100 px wide.
    [InlineData("abcdefghij", 200f, 40f, 20f, 1, false)]
    // Twice too wide for one line but within the floor of 0.5: shrunk, still one line.
    [InlineData("abcdefghij", 50f, 40f, 10f, 1, false)]
    // Too wide even at the floor: broken between the words, at the largest size whose lines the height holds.
    [InlineData("abcde fghij klmno", 70f, 60f, 19.2f, 3, false)]
    // One word too wide at the floor and nowhere to break: cut short.
    [InlineData("abcdefghijklmnopqrst", 60f, 60f, 10f, 1, true)]
    // Lines the text breaks itself stay broken, and the block shrinks to the height.
    [InlineData("abc\ndef", 200f, 30f, 14.85f, 2, false)]
    public void A_caption_shrinks_to_its_floor_then_wraps_then_cuts(string text, float width, float height, float size, int lines, bool cut)
    {
        var box = new Rect(0f, 0f, width, height);
        var buffer = new TextLine[TextFitter.MaxLines];
        var fit = TextFitter.Fit(text, box, 20f, 0f, 0.5f, TextOverflow.Wrap, TextAlign.Center, new HalfEm(), buffer);

        Assert.Equal(size, fit.Size, 1);
        Assert.Equal(lines, fit.LineCount);
        Assert.Equal(cut, fit.Cut);
        Assert.True(fit.Ink.Width <= width + 0.01f && fit.Ink.Height <= height + 0.01f, $"ink {fit.Ink} outside {box}");
        if (cut)
        {
            Assert.True(buffer[0].Ellipsis);
            Expect.Less(buffer[0].Length, text.Length);
        }
    }

    [Fact]
    public void Wrapped_lines_keep_their_words_whole_and_the_ink_follows_the_alignment()
    {
        var buffer = new TextLine[TextFitter.MaxLines];
        const string Text = "ab cd ef";
        var fit = TextFitter.Fit(Text, new Rect(10f, 0f, 60f, 100f), 20f, 0f, 1f, TextOverflow.Wrap, TextAlign.Right, new HalfEm(), buffer);

        var lines = Enumerable.Range(0, fit.LineCount).Select(i => Text.Substring(buffer[i].Start, buffer[i].Length)).ToArray();
        Assert.Equal(["ab cd", "ef"], lines);
        Assert.Equal(70f, fit.Ink.Right, 3);
    }

    [Fact]
    public void The_window_font_measures_wide_letters_wider_and_has_every_letter_of_the_three_languages()
    {
        var metrics = (TrueTypeMetrics)LayoutFont.Metrics;
        Expect.Greater(metrics.Advance('W'), metrics.Advance('i'));
        Assert.All("ЖщЁğışİÇ…", c => Assert.True(metrics.HasGlyph(c), $"no glyph for '{c}'"));

        // A bold font's digits are all of one width, some half of its size (a line's full height).
        Assert.Equal(metrics.Advance('0'), metrics.Advance('8'));
        Assert.InRange(metrics.Advance('0'), 0.4f, 0.7f);
    }
}
