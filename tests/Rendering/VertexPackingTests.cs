/*
 * Packs values with VertexPacking and unpacks them here with independent shifts and divisions, so
 * that the bit layout itself is tested and not just a round trip. Where the class has its own
 * unpacking method, that is compared with the same reading. Tolerances are derived from the step
 * of each format: 1/65535 for shorts, 1/1023 for normals and 1/255 for bytes.
 */
using System.Numerics;
using MergeSquad.Desktop.Core.Geometry;

namespace MergeSquad.Tests.Rendering;

/// <summary>
/// The renderer's packed vertex values, read back as the GL vertex formats it declares for them read them: unsigned
/// normalised shorts, the unsigned 2-10-10-10 format and unsigned normalised bytes, lowest bits first.
/// </summary>
public sealed class VertexPackingTests
{
    /// <summary>
    /// X sits in the lowest sixteen bits and W in the highest. Dividing by 65535 makes the full
    /// value exactly 1.
    /// </summary>
    private static Vector4 ReadShorts(ulong packed) =>
        new Vector4(packed & 0xFFFF, (packed >> 16) & 0xFFFF, (packed >> 32) & 0xFFFF, (packed >> 48) & 0xFFFF) / 65535f;

    [Theory]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 1f, 1f)]
    [InlineData(1.3f, 0.5f, 0.25f, 0.95f, 1.3f, 0.5f, 0.25f, 0.95f)]
    [InlineData(2.5f, -1f, 0.001f, 1.7f, 2f, 0f, 0.001f, 1.7f)]
    public void A_lit_colour_keeps_what_is_over_one_up_to_two(float r, float g, float b, float a, float er, float eg, float eb, float ea)
    {
        // Colours are stored as fractions of a range of 2, so 2.5 comes back as 2 and -1 as 0. One
        // step is 2/65535, about 0.0000305, and the tolerance is just above that.
        var read = ReadShorts(VertexPacking.ColorTo16BitFractionsOf2(new Vector4(r, g, b, a))) * VertexPacking.BrightColorRange;
        AssertNear(new Vector4(er, eg, eb, ea), read, 1f / 30000f);
    }

    [Fact]
    public void A_surface_colour_reads_back_in_its_own_channels()
    {
        // The three colour channels differ, so a swapped pair would show.
        var colour = new Vector4(0.96f, 0.91f, 0.76f, 1f);
        var packed = VertexPacking.ColorTo16Bit(colour);
        AssertNear(colour, ReadShorts(packed), 1f / 60000f);
        AssertNear(colour, VertexPacking.ColorFrom16Bit(packed), 1f / 60000f);
        // This packing has no headroom: 1.4 must saturate to exactly 1, hence the zero tolerance.
        AssertNear(Vector4.One, ReadShorts(VertexPacking.ColorTo16Bit(new Vector4(1.4f))), 0f);
    }

    /// <summary>
    /// The axes expose swapped or negated channels, the slanted normals test rounding, and both
    /// values of the switch occur.
    /// </summary>
    public static TheoryData<Vector3, bool> Normals() => new()
    {
        { Vector3.UnitX, false }, { -Vector3.UnitX, true }, { Vector3.UnitY, false }, { -Vector3.UnitY, false },
        { Vector3.UnitZ, true }, { -Vector3.UnitZ, false }, { Vector3.Normalize(new Vector3(-0.45f, 0.8f, -0.4f)), false },
        { Vector3.Normalize(new Vector3(0.01f, -1f, 0.02f)), true },
    };

    [Theory]
    [MemberData(nameof(Normals))]
    public void A_normal_reads_back_within_a_fifth_of_a_degree_with_its_unlit_switch(Vector3 normal, bool unlit)
    {
        var packed = VertexPacking.NormalTo10Bit(normal, unlit);
        // A zero component would need 511.5 of 1023, so it is stored about 0.001 off. For an axis
        // that tilts the normal by roughly 0.08 degrees, within the 0.2 allowed.
        var read = new Vector4(packed & 1023u, (packed >> 10) & 1023u, (packed >> 20) & 1023u, 0f) / 1023f;
        var asGlReads = Vector3.Normalize((new Vector3(read.X, read.Y, read.Z) * 2f) - Vector3.One);
        // The switch occupies the top two bits, so unlit has to be stored as 3 to read as exactly
        // 1.
        var w = (packed >> 30) / 3f;

        Assert.True(Vector3.Dot(asGlReads, normal) > MathF.Cos(0.2f * MathF.PI / 180f), $"{normal} came back as {asGlReads}");
        Assert.Equal(unlit ? 1f : 0f, w);
        Assert.Equal(unlit, VertexPacking.UnlitFrom10Bit(packed));
        AssertNear(new Vector4(asGlReads, 0f), new Vector4(VertexPacking.NormalFrom10Bit(packed), 0f), 1e-6f);
    }

    [Theory]
    [InlineData(-0.5f, -0.5f, 0.05f)]
    [InlineData(0.5f, -0.5f, 0.22f)]
    [InlineData(0.5f, 0.5f, 0.35f)]
    [InlineData(-0.5f, 0.5f, 1f)]
    public void A_flat_quads_corner_is_exact_and_its_softness_within_half_a_step(float x, float z, float softness)
    {
        var packed = VertexPacking.FlatPlaceToBytes(x, z, softness);
        // Bytes run x, z, softness and an unused zero. A softness of 0.22 becomes 56 and reads as
        // 0.2196, inside half a step.
        var read = new Vector4(packed & 0xFF, (packed >> 8) & 0xFF, (packed >> 16) & 0xFF, packed >> 24) / 255f;

        // The shader moves x and z back by a half: the corners must land on ±0.5 exactly, or the soft discs shift.
        Assert.Equal(x, read.X - 0.5f);
        Assert.Equal(z, read.Y - 0.5f);
        Assert.InRange(read.Z, softness - (0.5f / 255f), softness + (0.5f / 255f));
        Assert.Equal(0f, read.W);
    }

    /// <summary>
    /// The comparison is inclusive, so a tolerance of 0 demands equality, and a NaN in any channel
    /// fails.
    /// </summary>
    private static void AssertNear(Vector4 expected, Vector4 actual, float tolerance) =>
        Assert.True(Vector4.Abs(expected - actual) is var d && d.X <= tolerance && d.Y <= tolerance && d.Z <= tolerance && d.W <= tolerance, $"expected {expected}, got {actual}");
}
