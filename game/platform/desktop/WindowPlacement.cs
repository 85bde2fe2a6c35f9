/// <summary>
/// Where a window opens from what was remembered: no larger than the screen it opens on, and centred on the first
/// screen when the remembered place would leave too little of it on any screen to grab and drag back.
/// </summary>
public static class WindowPlacement
{
    public const int MinWidth = 320;
    public const int MinHeight = 320;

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
        width = Math.Max(MinWidth, width);
        height = Math.Max(MinHeight, height);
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
        width = Math.Clamp(width, Math.Min(MinWidth, screen.Width), Math.Max(Math.Min(MinWidth, screen.Width), screen.Width));
        var tallest = Math.Max(Math.Min(MinHeight, screen.Height), screen.Height - FrameAllowance);
        height = Math.Clamp(height, Math.Min(MinHeight, tallest), tallest);
        if (home < 0)
        {
            return (screen.X + ((screen.Width - width) / 2), screen.Y + ((screen.Height - height) / 2), width, height);
        }

        // A window kept on its screen: moved in only as far as the smaller size needs, with its title bar on it.
        var keptX = Math.Clamp(x!.Value, screen.X - width + MinVisible, screen.Right - MinVisible);
        var keptY = Math.Clamp(y!.Value, screen.Y, screen.Bottom - MinVisible);
        return (keptX, keptY, width, height);
    }
}
