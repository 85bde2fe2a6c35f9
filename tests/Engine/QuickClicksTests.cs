using MergeSquad.Engine.Input;

namespace MergeSquad.Tests.Engine;

/// <summary>Which of the display's button events were a click in the game that the window's look missed.</summary>
public sealed class QuickClicksTests
{
    // One word a frame: what the button did since the last frame — c a press and its release, p a press still
    // down, r a release, h still down, . nothing — then L if the window's own look saw the button down, ! if the
    // window had not the focus or the pointer. The answer: 1 for each frame that gets a click.
    [Theory]
    [InlineData(". c .", "010")]
    [InlineData(". p r .", "0010")] // pressed after one frame's look, let go before the next one's
    [InlineData(". p hL hL r .", "000000")] // a slow press: the look has it
    [InlineData(". cL .", "000")] // a touch, which the look reads itself
    [InlineData(". c! . c", "0001")] // a click in another window (or in ours in the background), then one in ours
    [InlineData(". p! h! h r .", "000000")] // pressed in another window, dragged over ours and let go there
    [InlineData(". p h r .", "00000")] // a press the window never saw though it stayed down: someone else's
    [InlineData(". .! c .", "0000")] // the pointer came in from another window during the click
    [InlineData(". p r! .", "0000")] // the focus or the pointer left before the release
    public void Only_a_click_the_look_missed_while_the_window_had_the_focus_and_the_pointer_counts(string frames, string expected)
    {
        var clicks = new QuickClicks();
        var got = "";
        var down = false;
        foreach (var word in frames.Split(' '))
        {
            var presses = word[0] is 'c' or 'p' ? 1 : 0;
            down = word[0] switch { 'c' or 'r' => false, 'p' or 'h' => true, _ => down };
            got += clicks.Update(presses, down, lookDown: word.Contains('L'), ours: !word.Contains('!')) ? "1" : "0";
        }

        Assert.Equal(expected, got);
    }
}
