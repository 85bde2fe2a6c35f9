using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>One vertex of a merged batch: world position, final lit colour, and where it lies on a flat shape.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct MergedVertex
{
    public const int SizeInBytes = 40;

    public Vector3 Position;

    public Vector4 Color;

    /// <summary>For the flat shapes (shadows, sprites, particles): x and z on the quad, and the edge softness.</summary>
    public Vector3 Local;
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

/// <summary>
/// Instances of many meshes transformed on the CPU into shared vertex buffers and sent in a handful of draws.
/// A software rasteriser pays dearly for every draw and every instance, hardly at all for a vertex it is handed
/// ready-made, so this is what keeps a crowd of fighters cheap there. Each chunk holds at most 65,536 vertices
/// (16-bit indices) and has buffers of its own, so a chunk is never rewritten while an earlier draw reads it.
/// </summary>
public sealed unsafe class MergedBatch : IDisposable
{
    private const int MaxVertices = 65536;
    private const int MaxIndices = MaxVertices * 3;
    private const int GlFloat = 0x1406;

    private readonly MergedVertex[] _vertices = new MergedVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly List<Chunk> _chunks = [];
    private int _vertexCount;
    private int _indexCount;
    private int _chunkInFrame;

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Time spent handing chunks to the driver since <see cref="BeginFrame"/> (with a software rasteriser, its vertex work).</summary>
    public double SubmitMilliseconds { get; private set; }

    public void BeginFrame()
    {
        SubmitMilliseconds = 0;
        _chunkInFrame = 0;
        DrawCalls = 0;
        Triangles = 0;
    }

    /// <summary>
    /// Appends every instance of <paramref name="batch"/> as copies of <paramref name="geometry"/>, drawing full
    /// chunks on the way. Lighting is worked out here per vertex: a software rasteriser spends its time per pixel
    /// and per interpolated value, so the pixels get a ready colour and nothing else.
    /// </summary>
    public void Append(MeshGeometry geometry, InstanceBatch batch, MergeKind kind, in LightingContext light)
    {
        var positions = geometry.PositionArray;
        var normals = geometry.NormalArray;
        var indices = geometry.IndexArray;
        for (var i = 0; i < batch.Count; i++)
        {
            ref readonly var item = ref batch.Items[i];
            if (_vertexCount + positions.Length > MaxVertices || _indexCount + indices.Length > MaxIndices)
            {
                Flush();
            }

            var m = item.Model;

            // Normals take the inverse of each axis' scale; there is no shear in our transforms.
            var inverseScale = new Vector3(
                1f / MathF.Max(1e-12f, (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13)),
                1f / MathF.Max(1e-12f, (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
                1f / MathF.Max(1e-12f, (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)));
            var baseVertex = _vertexCount;
            var albedo = new Vector3(item.Color.X, item.Color.Y, item.Color.Z);
            var emission = new Vector3(item.Emission.X, item.Emission.Y, item.Emission.Z);
            var unlit = item.Params.X;
            for (var v = 0; v < positions.Length; v++)
            {
                ref var target = ref _vertices[_vertexCount++];
                var world = Vector3.Transform(positions[v], m);
                switch (kind)
                {
                    case MergeKind.Lit:
                    {
                        var n = Vector3.Normalize(Vector3.TransformNormal(normals[v] * inverseScale, m));
                        target.Position = world;
                        target.Color = new Vector4(light.Shade(world, n, albedo, emission, unlit), item.Color.W);
                        target.Local = Vector3.Zero;
                        break;
                    }

                    case MergeKind.Outline:
                    {
                        var n = Vector3.Normalize(Vector3.TransformNormal(normals[v] * inverseScale, m));
                        target.Position = world + (n * item.Params.X);
                        target.Color = item.Color;
                        target.Local = Vector3.Zero;
                        break;
                    }

                    default:
                        target.Position = world;
                        target.Color = new Vector4(albedo + (emission * 0.5f), item.Color.W);
                        target.Local = new Vector3(positions[v].X, positions[v].Z, item.Params.Y);
                        break;
                }
            }

            if (kind == MergeKind.Flat)
            {
                for (var k = 0; k < indices.Length; k++)
                {
                    _indices[_indexCount++] = (ushort)(baseVertex + indices[k]);
                }

                continue;
            }

            // Faces turned away are dropped here, where it costs a cross product, rather than in the rasteriser's
            // set-up; the outline keeps only those, as its hull shows its inside.
            var keepFront = kind == MergeKind.Lit;
            for (var k = 0; k < indices.Length; k += 3)
            {
                var ia = baseVertex + indices[k];
                var ib = baseVertex + indices[k + 1];
                var ic = baseVertex + indices[k + 2];
                var a = _vertices[ia].Position;
                var cross = Vector3.Cross(_vertices[ib].Position - a, _vertices[ic].Position - a);
                if ((Vector3.Dot(cross, a - light.CameraPosition) > 0f) == keepFront)
                {
                    _indices[_indexCount++] = (ushort)ia;
                    _indices[_indexCount++] = (ushort)ib;
                    _indices[_indexCount++] = (ushort)ic;
                }
            }
        }
    }

    /// <summary>Sends what has been appended with the shader and state that are current.</summary>
    public void Flush()
    {
        if (_indexCount == 0)
        {
            return;
        }

        if (_chunkInFrame == _chunks.Count)
        {
            _chunks.Add(new Chunk());
        }

        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        var chunk = _chunks[_chunkInFrame++];
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (MergedVertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(chunk.Vbo, v, _vertexCount * MergedVertex.SizeInBytes, 0);
        }

        fixed (ushort* ix = _indices)
        {
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, ix, _indexCount * sizeof(ushort), 0);
        }

        Rlgl.DrawVertexArrayElements(0, _indexCount, null);
        Rlgl.DisableVertexArray();
        DrawCalls++;
        SubmitMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Triangles += _indexCount / 3;
        _vertexCount = 0;
        _indexCount = 0;
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            chunk.Dispose();
        }

        _chunks.Clear();
    }

    private sealed class Chunk : IDisposable
    {
        public Chunk()
        {
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * MergedVertex.SizeInBytes, true);
            Attribute(0, 3, 0);
            Attribute(3, 4, 12);
            Attribute(1, 3, 28);
            Ebo = Rlgl.LoadVertexBufferElement(null, MaxIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        public uint Vao { get; }

        public uint Vbo { get; }

        public uint Ebo { get; }

        public void Dispose()
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Rlgl.UnloadVertexArray(Vao);
        }

        private static void Attribute(uint location, int size, int offset)
        {
            Rlgl.SetVertexAttribute(location, size, GlFloat, false, MergedVertex.SizeInBytes, offset);
            Rlgl.EnableVertexAttribute(location);
        }
    }
}
