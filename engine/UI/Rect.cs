using System.Numerics;

namespace MergeSquad.Engine.UI;

/// <summary>An axis-aligned rectangle in screen pixels, origin at the bottom left, y growing upward.</summary>
public readonly record struct Rect(float X, float Y, float Width, float Height)
{
    public float Left => X;

    public float Right => X + Width;

    public float Bottom => Y;

    public float Top => Y + Height;

    public Vector2 Center => new(X + (Width * 0.5f), Y + (Height * 0.5f));

    public Vector2 Size => new(Width, Height);

    public bool Contains(Vector2 point) => point.X >= X && point.X <= X + Width && point.Y >= Y && point.Y <= Y + Height;

    /// <summary>Whether the two share some area (touching edges do not count).</summary>
    public bool Overlaps(Rect other) =>
        Math.Min(Right, other.Right) > Math.Max(Left, other.Left) && Math.Min(Top, other.Top) > Math.Max(Bottom, other.Bottom);

    /// <summary>The area the two share; empty (zero wide or high) where they do not meet.</summary>
    public static Rect Intersect(Rect a, Rect b)
    {
        var left = Math.Max(a.Left, b.Left);
        var bottom = Math.Max(a.Bottom, b.Bottom);
        return new Rect(left, bottom, Math.Max(0f, Math.Min(a.Right, b.Right) - left), Math.Max(0f, Math.Min(a.Top, b.Top) - bottom));
    }

    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y);
}
