using System.Numerics;
using MergeSquad.Desktop.Core.Geometry;

namespace MergeSquad.Desktop.Core.Merging;

/// <summary>
/// Vertices and triangles of merged instances, in one chunk's worth of room: instances of many meshes transformed,
/// lit and culled into it on the CPU. Each thread that merges writes into a buffer of its own.
/// </summary>
public sealed class MergeBuffer
{
    public const int MaxVertices = 65536;
    public const int MaxIndices = MaxVertices * 3;

    private Vector3[] _world = new Vector3[512];
    private int[] _remap = new int[512];
    private int[] _remapStamp = new int[512];
    private int _stamp;

    public MergedVertex[] Vertices { get; } = new MergedVertex[MaxVertices];

    public ushort[] Indices { get; } = new ushort[MaxIndices];

    public int VertexCount { get; private set; }

    public int IndexCount { get; private set; }

    public void Clear()
    {
        VertexCount = 0;
        IndexCount = 0;
    }

    /// <summary>Whether one more instance of <paramref name="geometry"/> is sure to fit, every corner of it kept.</summary>
    public bool Fits(MeshGeometry geometry) =>
        VertexCount + geometry.PositionArray.Length <= MaxVertices && IndexCount + geometry.IndexArray.Length <= MaxIndices;

    /// <summary>
    /// One instance of <paramref name="geometry"/>, which must fit (see <see cref="Fits"/>). Lighting is worked out
    /// here per vertex: a software rasteriser spends its time per pixel and per interpolated value, so the pixels
    /// get a ready colour and nothing else.
    /// </summary>
    public void Add(MeshGeometry geometry, in InstanceData item, MergeKind kind, in LightingContext light)
    {
        var positions = geometry.PositionArray;
        var normals = geometry.NormalArray;
        var indices = geometry.IndexArray;
        var vertices = Vertices;
        var output = Indices;
        var vertexCount = VertexCount;
        var indexCount = IndexCount;
        var m = item.Model;

        // Normals take the inverse of each axis' scale; there is no shear in our transforms.
        var inverseScale = new Vector3(
            1f / MathF.Max(1e-12f, (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13)),
            1f / MathF.Max(1e-12f, (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
            1f / MathF.Max(1e-12f, (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)));
        var albedo = new Vector3(item.Color.X, item.Color.Y, item.Color.Z);
        var emission = new Vector3(item.Emission.X, item.Emission.Y, item.Emission.Z);
        if (kind == MergeKind.Flat)
        {
            var color = MergedVertex.PackColor(new Vector4(albedo + (emission * 0.5f), item.Color.W));
            var baseVertex = vertexCount;
            for (var v = 0; v < positions.Length; v++)
            {
                ref var target = ref vertices[vertexCount++];
                target.Position = Vector3.Transform(positions[v], m);
                target.Color = color;
                target.Local = MergedVertex.PackLocal(positions[v].X, positions[v].Z, item.Params.Y);
            }

            for (var k = 0; k < indices.Length; k++)
            {
                output[indexCount++] = (ushort)(baseVertex + indices[k]);
            }

            VertexCount = vertexCount;
            IndexCount = indexCount;
            return;
        }

        // Faces turned away are dropped here, where it costs a cross product, rather than in the rasteriser's
        // set-up, and only the corners of the faces kept are lit and sent; the outline keeps the faces turned
        // away, as its hull shows its inside.
        if (_world.Length < positions.Length)
        {
            _world = new Vector3[positions.Length];
            _remap = new int[positions.Length];
            _remapStamp = new int[positions.Length];
        }

        var world = _world;
        var remap = _remap;
        var remapStamp = _remapStamp;
        for (var v = 0; v < positions.Length; v++)
        {
            world[v] = Vector3.Transform(positions[v], m);
        }

        var stamp = ++_stamp;
        var keepFront = kind == MergeKind.Lit;
        var outlineColor = keepFront ? 0ul : MergedVertex.PackColor(item.Color);
        var camera = light.CameraPosition;
        for (var k = 0; k < indices.Length; k += 3)
        {
            var a = world[indices[k]];
            var cross = Vector3.Cross(world[indices[k + 1]] - a, world[indices[k + 2]] - a);
            if ((Vector3.Dot(cross, a - camera) > 0f) != keepFront)
            {
                continue;
            }

            for (var corner = 0; corner < 3; corner++)
            {
                int v = indices[k + corner];
                if (remapStamp[v] != stamp)
                {
                    remapStamp[v] = stamp;
                    remap[v] = vertexCount;
                    ref var target = ref vertices[vertexCount++];
                    var n = Vector3.Normalize(Vector3.TransformNormal(normals[v] * inverseScale, m));
                    target.Local = 0;
                    if (keepFront)
                    {
                        target.Position = world[v];
                        target.Color = MergedVertex.PackColor(new Vector4(light.Shade(world[v], n, albedo, emission, item.Params.X), item.Color.W));
                    }
                    else
                    {
                        target.Position = world[v] + (n * item.Params.X);
                        target.Color = outlineColor;
                    }
                }

                output[indexCount++] = (ushort)remap[v];
            }
        }

        VertexCount = vertexCount;
        IndexCount = indexCount;
    }
}
