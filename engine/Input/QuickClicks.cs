namespace MergeSquad.Engine.Input;

/// <summary>
/// Picks out the clicks a window's once-a-frame look at the button misses (press and release both between two
/// looks) from a stream of the button's events that sees every press on the display, wherever it lands. Only a
/// press made while the window held the focus and the pointer, at this frame and the one before, is the game's:
/// a click in another window, over a window covering the game, or in the game while it is in the background is
/// not. A press the window's own look shows is left to the look.
/// </summary>
public sealed class QuickClicks
{
    private bool _pending;
    private bool _wasOurs;

    /// <summary>
    /// One frame's events: <paramref name="presses"/> since the last frame, whether the last event was a press
    /// (<paramref name="endedDown"/>), the window's own look (<paramref name="lookDown"/>), and whether the window
    /// has the focus and the pointer now (<paramref name="ours"/>). True when a click happened that the look missed.
    /// </summary>
    public bool Update(int presses, bool endedDown, bool lookDown, bool ours)
    {
        var wasOurs = _wasOurs;
        _wasOurs = ours;
        if (lookDown || !ours || !wasOurs)
        {
            _pending = false;
            return false;
        }

        if (presses > 0)
        {
            _pending = true;
        }

        if (!_pending)
        {
            return false;
        }

        if (!endedDown)
        {
            _pending = false;
            return true;
        }

        // Down at the end: pressed after this frame's look, whose next look shows it or whose release comes by
        // then. Still down a frame on and never seen by the look, it was taken by something else (another
        // window's hold on the pointer), and its release is no click here.
        _pending = presses > 0;
        return false;
    }
}
