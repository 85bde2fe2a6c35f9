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

    public static Rect FromCenter(Vector2 center, Vector2 size) => new(center.X - (size.X * 0.5f), center.Y - (size.Y * 0.5f), size.X, size.Y);
}
