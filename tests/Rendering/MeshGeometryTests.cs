using System.Numerics;
using MergeSquad.Desktop.Core.Geometry;
using MergeSquad.Engine.Rendering;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Rendering;

/// <summary>
/// The shapes the window draws everything with, as geometry: in the unit box the renderer's size scales, closed
/// where they should be, and facing the way the window culls, at every level of detail.
/// </summary>
public sealed class MeshGeometryTests
{
    public static TheoryData<MeshShape, MeshDetail> Shapes()
    {
        var shapes = new TheoryData<MeshShape, MeshDetail>();
        foreach (var shape in Enum.GetValues<MeshShape>())
        {
            foreach (var detail in Enum.GetValues<MeshDetail>())
            {
                shapes.Add(shape, detail);
            }
        }

        return shapes;
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_shape_fills_the_unit_box_and_every_triangle_faces_out(MeshShape shape, MeshDetail detail)
    {
        var mesh = MeshGeometry.Create(shape, 0f, detail);

        Expect.Greater(mesh.TriangleCount, 0);
        Assert.Equal(mesh.VertexCount, mesh.Normals.Count);
        Assert.All(mesh.Indices, i => Assert.InRange(i, 0, mesh.VertexCount - 1));
        Assert.All(mesh.Normals, n => Assert.InRange(n.Length(), 0.999f, 1.001f));

        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in mesh.Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        // One unit across, less what the facets of a coarse round shape cut off (an odd number of them also
        // leaves it a little off centre); never more, but for the rock's lumps.
        var largest = shape == MeshShape.Rock ? 1.15f : 1.001f;
        Assert.InRange(max.X - min.X, 0.75f, largest);
        Assert.InRange(max.Z - min.Z, 0.75f, largest);
        Assert.InRange(max.Y - min.Y, 0f, largest);
        Assert.InRange((min.X + max.X) / 2f, -0.06f, 0.06f);
        Assert.InRange((min.Z + max.Z) / 2f, -0.06f, 0.06f);
        Assert.True(min.Y >= -largest / 2f && max.Y <= largest / 2f, $"{shape} reaches from y {min.Y} to {max.Y}");

        // The window keeps triangles counter-clockwise on screen, which in this left-handed space puts the edges'
        // cross product into the surface: pointing away from the normal the lighting uses, and, on a shape that
        // is convex, back toward its middle.
        var middle = (min + max) / 2f;
        var convex = shape is not (MeshShape.Torus or MeshShape.Rock or MeshShape.Quad);
        for (var t = 0; t < mesh.TriangleCount; t++)
        {
            var a = mesh.Positions[mesh.Indices[3 * t]];
            var b = mesh.Positions[mesh.Indices[(3 * t) + 1]];
            var c = mesh.Positions[mesh.Indices[(3 * t) + 2]];
            var cross = Vector3.Cross(b - a, c - a);
            if (cross.LengthSquared() < 1e-12f)
            {
                continue;
            }

            var normal = mesh.Normals[mesh.Indices[3 * t]] + mesh.Normals[mesh.Indices[(3 * t) + 1]] + mesh.Normals[mesh.Indices[(3 * t) + 2]];
            Assert.True(Vector3.Dot(cross, normal) <= 0f, $"{shape} triangle {t} faces in");
            if (convex)
            {
                var outward = ((a + b + c) / 3f) - middle;
                Assert.True(Vector3.Dot(cross, outward) <= 1e-6f, $"{shape} triangle {t} is turned inside out");
                Assert.True(Vector3.Dot(normal, outward) >= -1e-6f, $"{shape} triangle {t} is lit from inside");
            }
        }
    }

    [Theory]
    [InlineData(MeshShape.Quad, 0f)]
    [InlineData(MeshShape.Hemisphere, 0f)]
    public void A_flat_shape_lies_where_its_kind_says(MeshShape shape, float lowest)
    {
        var mesh = MeshGeometry.Create(shape, 0f);
        Assert.Equal(lowest, mesh.Positions.Min(p => p.Y), 3);
        if (shape == MeshShape.Quad)
        {
            Assert.All(mesh.Normals, n => Assert.Equal(Vector3.UnitY, n));
        }
    }

    [Theory]
    [InlineData(MeshShape.Sphere)]
    [InlineData(MeshShape.Capsule)]
    [InlineData(MeshShape.Torus)]
    [InlineData(MeshShape.RoundedBox)]
    [InlineData(MeshShape.Cylinder)]
    public void A_coarser_detail_draws_fewer_triangles(MeshShape shape)
    {
        var counts = Enum.GetValues<MeshDetail>().Select(detail => MeshGeometry.Create(shape, 0f, detail).TriangleCount).ToArray();
        Assert.True(counts[0] > counts[1] && counts[1] > counts[2], $"{shape}: {string.Join(", ", counts)} triangles from fine to tiny");
    }
}
