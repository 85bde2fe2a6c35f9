using System.Numerics;
using System.Runtime.CompilerServices;

namespace MergeSquad.Desktop.Core.Geometry;

/// <summary>
/// The narrow forms the renderer's vertices carry their colours, normals and flat-shape coordinates in, each laid out
/// bit for bit as the GL vertex format the renderer names for it reads it back.
/// </summary>
public static class VertexPacking
{
    /// <summary>The brightest a <see cref="ColorTo16BitFractionsOf2"/> channel holds.</summary>
    public const float BrightColorRange = 2f;

    /// <summary>
    /// A colour as four unsigned normalised shorts (red in the lowest 16 bits) of <see cref="BrightColorRange"/>: a lit
    /// colour goes over 1 on a pale sunlit face, and the rasteriser must blend from that, not from a clamped 1.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ColorTo16BitFractionsOf2(Vector4 c)
    {
        var v = (Vector4.Clamp(c, Vector4.Zero, new Vector4(BrightColorRange)) * (65535f / BrightColorRange)) + new Vector4(0.5f);
        return (ulong)v.X | ((ulong)v.Y << 16) | ((ulong)v.Z << 32) | ((ulong)v.W << 48);
    }

    /// <summary>A colour from 0 to 1 as four unsigned normalised shorts, red in the lowest 16 bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong ColorTo16Bit(Vector4 c)
    {
        var v = (Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 65535f) + new Vector4(0.5f);
        return (ulong)v.X | ((ulong)v.Y << 16) | ((ulong)v.Z << 32) | ((ulong)v.W << 48);
    }

    public static Vector4 ColorFrom16Bit(ulong packed) =>
        new Vector4(packed & 0xFFFF, (packed >> 16) & 0xFFFF, (packed >> 32) & 0xFFFF, packed >> 48) / 65535f;

    /// <summary>
    /// A unit normal as the unsigned 2-10-10-10 format, x in the lowest 10 bits, each axis moved from −1..1 to 0..1;
    /// the top 2 bits are 3 for an unlit shape (the shader reads 1), else 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint NormalTo10Bit(Vector3 n, bool unlit)
    {
        var v = (Vector3.Clamp((n * 0.5f) + new Vector3(0.5f), Vector3.Zero, Vector3.One) * 1023f) + new Vector3(0.5f);
        return (uint)v.X | ((uint)v.Y << 10) | ((uint)v.Z << 20) | (unlit ? 3u << 30 : 0u);
    }

    public static Vector3 NormalFrom10Bit(uint packed) => Vector3.Normalize(new Vector3(
        ((packed & 1023u) / 1023f * 2f) - 1f,
        (((packed >> 10) & 1023u) / 1023f * 2f) - 1f,
        (((packed >> 20) & 1023u) / 1023f * 2f) - 1f));

    public static bool UnlitFrom10Bit(uint packed) => (packed >> 30) != 0;

    /// <summary>
    /// A place on a flat quad (x and z from −0.5 to 0.5, moved to 0..1) and its edge softness (0 to 1) as unsigned
    /// normalised bytes, x lowest: unsigned, because the conversion of signed bytes changed between GL versions.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint FlatPlaceToBytes(float x, float z, float softness) =>
        UnitByte(x + 0.5f) | (UnitByte(z + 0.5f) << 8) | (UnitByte(softness) << 16);

    private static uint UnitByte(float value) => (uint)((Math.Clamp(value, 0f, 1f) * 255f) + 0.5f);
}
