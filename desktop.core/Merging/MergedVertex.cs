using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeSquad.Desktop.Core.Geometry;

namespace MergeSquad.Desktop.Core.Merging;

/// <summary>
/// One vertex of a merged batch, 24 bytes: world position, final lit colour as four 16-bit fractions of 2 (a lit
/// colour goes over 1 where the sun catches a pale surface, and the rasteriser must blend from that, not from a
/// clamped 1, for the edges to look as they do), and where it lies on a flat shape as bytes. Every byte is copied
/// to the driver and read by its vertex stage each frame.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct MergedVertex
{
    public const int SizeInBytes = 24;

    /// <summary>The brightest a packed colour channel holds.</summary>
    public const float ColorRange = VertexPacking.BrightColorRange;

    public Vector3 Position;

    /// <summary>Red, green, blue and alpha as fractions of <see cref="ColorRange"/>, 16 bits each (in that order in memory).</summary>
    public ulong Color;

    /// <summary>For the flat shapes (shadows, sprites, particles): x and z on the quad moved to 0-1, and the edge softness, as bytes.</summary>
    public uint Local;

    /// <summary>A colour as four 16-bit fractions of <see cref="ColorRange"/>; anything brighter is clamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong PackColor(Vector4 c) => VertexPacking.ColorTo16BitFractionsOf2(c);

    /// <summary>The place on a flat quad (x and z from −0.5 to 0.5) and its edge softness (0 to 1) as bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PackLocal(float x, float z, float softness) => VertexPacking.FlatPlaceToBytes(x, z, softness);
}

/// <summary>How a merged pass treats its instances.</summary>
public enum MergeKind
{
    /// <summary>Lit by the scene's lights (or shown as is when unlit), plus emission and haze.</summary>
    Lit,

    /// <summary>One flat colour, pushed out along the normals by the outline width.</summary>
    Outline,

    /// <summary>Flat quads whose shape the fragment shader cuts out.</summary>
    Flat,
}
