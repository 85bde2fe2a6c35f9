/// <summary>
/// Where a window opens from what was remembered: no larger than the screen it opens on, and centred on the first
/// screen when the remembered place would leave too little of it on any screen to grab and drag back.
/// </summary>
public static class WindowPlacement
{
    /// <summary>
    /// The smallest window, its long side by its short one: the interface is laid out for 1280 by 720 (or upright
    /// 720 by 1280) and drawn to fit, so below this its smallest captions drop under 12 pixels.
    /// </summary>
    public const int MinLongSide = 800;
    public const int MinShortSide = 450;

    /// <summary>The least size for a window of this shape: a wide one keeps its width, an upright one its height.</summary>
    public static (int Width, int Height) Smallest(int width, int height) =>
        width >= height ? (MinLongSide, MinShortSide) : (MinShortSide, MinLongSide);

    /// <summary>
    /// The least size for a window of this shape on <paramref name="screen"/>: no more than <see cref="Fit"/> gives
    /// there, so an upright window on a screen less than the least upright height tall is not grown past it.
    /// </summary>
    public static (int Width, int Height) Smallest(int width, int height, ScreenArea screen)
    {
        var (minWidth, minHeight) = Smallest(width, height);
        return (Math.Min(minWidth, screen.Width), Math.Min(minHeight, Tallest(minHeight, screen)));
    }

    /// <summary>Room kept above and below the drawing area for the title bar and the desktop's panels.</summary>
    public const int FrameAllowance = 48;

    /// <summary>How much of the window must show on some screen (both ways, in pixels) for its place to be kept.</summary>
    public const int MinVisible = 120;

    /// <summary>
    /// The window's place and size: <paramref name="x"/>/<paramref name="y"/> null (never remembered) or off the
    /// screens centres it; with no screens known the size and place are left as they are.
    /// </summary>
    public static (int X, int Y, int Width, int Height) Fit(int? x, int? y, int width, int height, IReadOnlyList<ScreenArea> screens)
    {
        var (minWidth, minHeight) = Smallest(width, height);
        width = Math.Max(minWidth, width);
        height = Math.Max(minHeight, height);
        if (screens.Count == 0)
        {
            return (x ?? 0, y ?? 0, width, height);
        }

        // The screen the window mostly lies on, if it lies on one well enough to be reached.
        var home = -1;
        if (x is { } left && y is { } top)
        {
            long best = 0;
            var need = (long)Math.Min(MinVisible, width) * Math.Min(MinVisible, height);
            for (var i = 0; i < screens.Count; i++)
            {
                var overlap = screens[i].Overlap(left, top, width, height);
                if (overlap >= need && overlap > best)
                {
                    best = overlap;
                    home = i;
                }
            }
        }

        var screen = screens[Math.Max(0, home)];
        width = Math.Clamp(width, Math.Min(minWidth, screen.Width), Math.Max(Math.Min(minWidth, screen.Width), screen.Width));
        var tallest = Tallest(minHeight, screen);
        height = Math.Clamp(height, Math.Min(minHeight, tallest), tallest);
        if (home < 0)
        {
            return (screen.X + ((screen.Width - width) / 2), screen.Y + ((screen.Height - height) / 2), width, height);
        }

        // A window kept on its screen: moved in only as far as the smaller size needs, with its title bar on it.
        var keptX = Math.Clamp(x!.Value, screen.X - width + MinVisible, screen.Right - MinVisible);
        var keptY = Math.Clamp(y!.Value, screen.Y, screen.Bottom - MinVisible);
        return (keptX, keptY, width, height);
    }

    /// <summary>
    /// The tallest a window may open on the screen: its height less the room for the title bar and the panels, or as
    /// much of it as the least height asks for where that leaves too little.
    /// </summary>
    private static int Tallest(int minHeight, ScreenArea screen) =>
        Math.Max(Math.Min(minHeight, screen.Height), screen.Height - FrameAllowance);
}
