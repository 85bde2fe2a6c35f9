namespace MergeSquad.Engine.Host;

/// <summary>The size of the screen (the window's drawing area) in pixels.</summary>
public sealed class ScreenInfo
{
    internal ScreenInfo(int width, int height) => Resize(width, height);

    public int Width { get; private set; }

    public int Height { get; private set; }

    public float AspectRatio => (float)Width / Height;

    /// <summary>Raised after the size changed.</summary>
    public event Action<ScreenInfo>? Resized;

    public void Resize(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (width == Width && height == Height)
        {
            return;
        }

        Width = width;
        Height = height;
        Resized?.Invoke(this);
    }
}
