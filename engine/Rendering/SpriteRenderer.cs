using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// A flat picture lying in its object's XZ plane (facing +Y), such as the glow under a board place. It shows
/// while enabled.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public Sprite? Sprite;

    public Color Color = Color.White;

    /// <summary>Width (X) and depth (Z) in local units.</summary>
    public Vector2 Size = Vector2.One;
}
