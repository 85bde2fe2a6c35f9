using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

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

    /// <summary>The vertex attributes of this layout, for a vertex array that is bound.</summary>
    public static void DescribeAttributes()
    {
        Rlgl.SetVertexAttribute(0, 3, GlTypes.Float, false, SizeInBytes, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(3, 4, GlTypes.UnsignedShort, true, SizeInBytes, 12);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(1, 4, GlTypes.UnsignedByte, true, SizeInBytes, 20);
        Rlgl.EnableVertexAttribute(1);
    }

    /// <summary>A colour as four 16-bit fractions of <see cref="ColorRange"/>; anything brighter is clamped.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong PackColor(Vector4 c) => VertexPacking.ColorTo16BitFractionsOf2(c);

    /// <summary>The place on a flat quad (x and z from −0.5 to 0.5) and its edge softness (0 to 1) as bytes.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PackLocal(float x, float z, float softness) => VertexPacking.FlatPlaceToBytes(x, z, softness);
}

/// <summary>The GL type names the vertex attributes are described with.</summary>
public static class GlTypes
{
    public const int UnsignedByte = 0x1401;
    public const int UnsignedShort = 0x1403;
    public const int UnsignedInt2101010Rev = 0x8368;
    public const int Float = 0x1406;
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

    // Every pass of a frame flushes into a chunk of its own (seven passes, the busiest opaque one in two or three
    // chunks): made when the first frame needed one more, a chunk cost the driver 8-9 ms on frame 50 of a fight.
    private const int ChunksMadeAhead = 12;

    private readonly MergedVertex[] _vertices = new MergedVertex[MaxVertices];
    private readonly ushort[] _indices = new ushort[MaxIndices];
    private readonly List<Chunk> _chunks = [];
    private int _vertexCount;
    private int _indexCount;
    private int _chunkInFrame;
    private Vector3[] _world = new Vector3[512];
    private int[] _remap = new int[512];
    private int[] _remapStamp = new int[512];
    private int _stamp;
    private IPassRecorder? _recording;

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Time spent handing chunks to the driver since <see cref="BeginFrame"/> (with a software rasteriser, its vertex work).</summary>
    public double SubmitMilliseconds { get; private set; }

    public MergedBatch()
    {
        // The driver is told the layout in bytes; a field added or moved without it would draw garbage.
        if (Unsafe.SizeOf<MergedVertex>() != MergedVertex.SizeInBytes)
        {
            throw new InvalidOperationException($"a merged vertex is {Unsafe.SizeOf<MergedVertex>()} bytes, its attributes say {MergedVertex.SizeInBytes}");
        }

        for (var i = 0; i < ChunksMadeAhead; i++)
        {
            _chunks.Add(new Chunk());
        }
    }

    /// <summary>While set, every flush also copies what it sends into this recording (one frame's worth).</summary>
    public IPassRecorder? Recording
    {
        get => _recording;
        set => _recording = value;
    }

    /// <summary>Which pass the next flushes belong to, for a recording.</summary>
    public FloorPass Pass { get; set; }

    /// <summary>
    /// Hands every chunk to the driver once, drawing nothing visible from each with <paramref name="drawInEveryState"/>
    /// (the renderer's passes, each with its state): the driver's first use of a buffer and of a state is then paid
    /// at start-up rather than in the frame of a fight that first needs it.
    /// </summary>
    public void Rehearse(Action<Action> drawInEveryState)
    {
        for (var i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];

            // Filled whole once: the driver's copy of a buffer is only made (page by page) as it is first written,
            // and a fight's busiest frame writes further into a chunk than any before it.
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (MergedVertex* v = _vertices)
            {
                Rlgl.UpdateVertexBuffer(chunk.Vbo, v, MaxVertices * MergedVertex.SizeInBytes, 0);
            }

            fixed (ushort* ix = _indices)
            {
                Rlgl.UpdateVertexBufferElements(chunk.Ebo, ix, MaxIndices * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
            drawInEveryState(() => DrawNothing(chunk));
        }
    }

    private void DrawNothing(Chunk chunk)
    {
        // Three corners at one point: a triangle of no area, which the rasteriser drops after set-up.
        _vertices[0] = default;
        _vertices[1] = default;
        _vertices[2] = default;
        _indices[0] = 0;
        _indices[1] = 1;
        _indices[2] = 2;
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (MergedVertex* v = _vertices)
        {
            Rlgl.UpdateVertexBuffer(chunk.Vbo, v, 3 * MergedVertex.SizeInBytes, 0);
        }

        fixed (ushort* ix = _indices)
        {
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, ix, 3 * sizeof(ushort), 0);
        }

        Rlgl.DrawVertexArrayElements(0, 3, null);
        Rlgl.DisableVertexArray();
    }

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
            var albedo = new Vector3(item.Color.X, item.Color.Y, item.Color.Z);
            var emission = new Vector3(item.Emission.X, item.Emission.Y, item.Emission.Z);
            if (kind == MergeKind.Flat)
            {
                var color = MergedVertex.PackColor(new Vector4(albedo + (emission * 0.5f), item.Color.W));
                var baseVertex = _vertexCount;
                for (var v = 0; v < positions.Length; v++)
                {
                    ref var target = ref _vertices[_vertexCount++];
                    target.Position = Vector3.Transform(positions[v], m);
                    target.Color = color;
                    target.Local = MergedVertex.PackLocal(positions[v].X, positions[v].Z, item.Params.Y);
                }

                for (var k = 0; k < indices.Length; k++)
                {
                    _indices[_indexCount++] = (ushort)(baseVertex + indices[k]);
                }

                continue;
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

            for (var v = 0; v < positions.Length; v++)
            {
                _world[v] = Vector3.Transform(positions[v], m);
            }

            _stamp++;
            var keepFront = kind == MergeKind.Lit;
            var outlineColor = keepFront ? 0ul : MergedVertex.PackColor(item.Color);
            var camera = light.CameraPosition;
            for (var k = 0; k < indices.Length; k += 3)
            {
                var a = _world[indices[k]];
                var cross = Vector3.Cross(_world[indices[k + 1]] - a, _world[indices[k + 2]] - a);
                if ((Vector3.Dot(cross, a - camera) > 0f) != keepFront)
                {
                    continue;
                }

                for (var corner = 0; corner < 3; corner++)
                {
                    int v = indices[k + corner];
                    if (_remapStamp[v] != _stamp)
                    {
                        _remapStamp[v] = _stamp;
                        _remap[v] = _vertexCount;
                        ref var target = ref _vertices[_vertexCount++];
                        var n = Vector3.Normalize(Vector3.TransformNormal(normals[v] * inverseScale, m));
                        target.Local = 0;
                        if (keepFront)
                        {
                            target.Position = _world[v];
                            target.Color = MergedVertex.PackColor(new Vector4(light.Shade(_world[v], n, albedo, emission, item.Params.X), item.Color.W));
                        }
                        else
                        {
                            target.Position = _world[v] + (n * item.Params.X);
                            target.Color = outlineColor;
                        }
                    }

                    _indices[_indexCount++] = (ushort)_remap[v];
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
        _recording?.Add(Pass, _vertices.AsSpan(0, _vertexCount), _indices.AsSpan(0, _indexCount));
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

    internal sealed class Chunk : IDisposable
    {
        public Chunk()
        {
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, MaxVertices * MergedVertex.SizeInBytes, true);
            MergedVertex.DescribeAttributes();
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
    }
}
