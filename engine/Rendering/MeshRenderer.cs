using System.Numerics;

namespace MergeSquad.Engine.Rendering;

/// <summary>The primitive shapes the window generates once and draws with transforms.</summary>
public enum MeshShape
{
    /// <summary>A cube of side 1.</summary>
    Box,

    /// <summary>A cube of side 1 with rounded edges; <see cref="MeshRenderer.ShapeParameter"/> is the edge radius (0–0.5).</summary>
    RoundedBox,

    /// <summary>A sphere of diameter 1.</summary>
    Sphere,

    /// <summary>The upper half of a sphere of diameter 1, its flat side at y = 0.</summary>
    Hemisphere,

    /// <summary>A capsule along Y, 1 wide and 1 tall; the caps stay round whatever the size.</summary>
    Capsule,

    /// <summary>A cylinder along Y, diameter 1, height 1.</summary>
    Cylinder,

    /// <summary>A cone along Y, base diameter 1 at y = −0.5, apex at y = +0.5.</summary>
    Cone,

    /// <summary>A ring in the XZ plane, outer diameter 1; <see cref="MeshRenderer.ShapeParameter"/> is the tube's share of the radius.</summary>
    Torus,

    /// <summary>A faceted lump of diameter about 1, for rocks.</summary>
    Rock,

    /// <summary>A flat square of side 1 in the XZ plane, facing +Y.</summary>
    Quad,
}

/// <summary>
/// One primitive shape drawn at its object's transform, scaled to <see cref="Size"/>, in its material's colour.
/// The hit flash turns its material's emission keyword on.
/// </summary>
public sealed class MeshRenderer : Renderer
{
    public MeshShape Shape = MeshShape.Box;

    /// <summary>Size of the shape in the object's local units.</summary>
    public Vector3 Size = Vector3.One;

    /// <summary>A shape's own proportion (edge radius, tube thickness); 0 takes the shape's default.</summary>
    public float ShapeParameter;

    /// <summary>Props that cast shadows get a soft contact shadow on the ground beneath them.</summary>
    public bool CastShadows;

    /// <summary>Lit by the scene's lights; unlit shapes show their colour as is (glows, cracks of lava).</summary>
    public bool Lit = true;
}
