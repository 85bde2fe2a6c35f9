using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using MergeSquad.Engine.Rendering;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// One vertex of the kept scenery, 24 bytes: world position, world normal with the unlit switch, and the surface
/// colour as 16-bit fractions. The lighting is the shader's, as the camera moves while the scenery stays.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 4)]
public struct StaticVertex
{
    public const int SizeInBytes = 24;

    public Vector3 Position;

    /// <summary>The normal's x, y, z moved to 0-1 in 10 bits each, and in the top 2 bits 3 for an unlit shape.</summary>
    public uint Normal;

    /// <summary>Red, green, blue and alpha, 16 bits each.</summary>
    public ulong Color;

    public static void DescribeAttributes()
    {
        Rlgl.SetVertexAttribute(0, 3, GlTypes.Float, false, SizeInBytes, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(2, 4, GlTypes.UnsignedInt2101010Rev, true, SizeInBytes, 12);
        Rlgl.EnableVertexAttribute(2);
        Rlgl.SetVertexAttribute(3, 4, GlTypes.UnsignedShort, true, SizeInBytes, 16);
        Rlgl.EnableVertexAttribute(3);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static uint PackNormal(Vector3 n, bool unlit)
    {
        var v = (Vector3.Clamp((n * 0.5f) + new Vector3(0.5f), Vector3.Zero, Vector3.One) * 1023f) + new Vector3(0.5f);
        return (uint)v.X | ((uint)v.Y << 10) | ((uint)v.Z << 20) | (unlit ? 3u << 30 : 0u);
    }

    public readonly Vector3 UnpackNormal() => Vector3.Normalize(new Vector3(
        ((Normal & 1023u) / 1023f * 2f) - 1f,
        (((Normal >> 10) & 1023u) / 1023f * 2f) - 1f,
        (((Normal >> 20) & 1023u) / 1023f * 2f) - 1f));

    public readonly bool Unlit => (Normal >> 30) != 0;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong PackColor(Vector4 c)
    {
        var v = (Vector4.Clamp(c, Vector4.Zero, Vector4.One) * 65535f) + new Vector4(0.5f);
        return (ulong)v.X | ((ulong)v.Y << 16) | ((ulong)v.Z << 32) | ((ulong)v.W << 48);
    }

    public readonly Vector4 UnpackColor() => new Vector4(
        Color & 0xFFFF, (Color >> 16) & 0xFFFF, (Color >> 32) & 0xFFFF, Color >> 48) / 65535f;
}

/// <summary>
/// The shapes that have stayed as they are for a while (the ground, the board's tiles, the trees and rocks, a
/// body laid down where it fell), kept in buffers on the GPU and lit by the shader, instead of being transformed,
/// lit and handed to the driver again every frame. A shape joins once it has been the same (place, size, colour,
/// detail) for <see cref="SettleFrames"/> frames in a row and leaves on the first frame it is not: its corners are
/// then folded to a point, so its triangles vanish without anything else being sent again. Kept shapes are added
/// at the end of the buffers; only when they are full is everything kept laid out afresh.
/// </summary>
public sealed unsafe class StaticScenery : IDisposable
{
    /// <summary>Half a second at 60 frames a second: a fighter's idle sway never stays still that long.</summary>
    public const int SettleFrames = 30;

    private const int ChunkVertices = 65536;
    private const int ChunkIndices = ChunkVertices * 6;
    private const int ChunkCount = 4;

    // Room for every shape of the largest scene from the start: the table never grows in the middle of a fight.
    private const int MaxEntries = 8192;

    private readonly Dictionary<MeshRenderer, int> _entryOf = new(MaxEntries, ReferenceEqualityComparer.Instance);
    private readonly Entry[] _entries = new Entry[MaxEntries];
    private readonly List<int> _members = new(MaxEntries);
    private readonly Chunk[] _chunks = new Chunk[ChunkCount];
    private readonly MergedVertex[] _recordScratch = new MergedVertex[ChunkVertices];
    private readonly int[] _recordStamps = new int[ChunkVertices];
    private int _recordStamp;
    private int _entryCount;
    private int _frame;
    private int _openChunk;
    private object? _scene;

    public StaticScenery()
    {
        if (Unsafe.SizeOf<StaticVertex>() != StaticVertex.SizeInBytes)
        {
            throw new InvalidOperationException($"a static vertex is {Unsafe.SizeOf<StaticVertex>()} bytes, its attributes say {StaticVertex.SizeInBytes}");
        }

        for (var i = 0; i < ChunkCount; i++)
        {
            _chunks[i] = new Chunk();
        }
    }

    /// <summary>Shapes drawn from the buffers this frame.</summary>
    public int MemberCount => _members.Count;

    /// <summary>Triangles drawn from the buffers in the last frame: those of the kept shapes in view.</summary>
    public int Triangles { get; private set; }

    /// <summary>Shapes that joined the buffers since the scene began, and times they were all laid out afresh.</summary>
    public (int Joined, int Relaid) Changes => (_joined, _relaid);

    private int _joined;
    private int _relaid;

    /// <summary>Starts a frame of <paramref name="scene"/>; another scene than the last one starts with nothing kept.</summary>
    public void BeginFrame(object scene)
    {
        _frame++;
        if (ReferenceEquals(scene, _scene))
        {
            return;
        }

        _scene = scene;
        _entryOf.Clear();
        Array.Clear(_entries, 0, _entryCount);
        _entryCount = 0;
        _members.Clear();
        ResetChunks();
        _joined = 0;
        _relaid = 0;
    }

    /// <summary>
    /// Whether the shape of <paramref name="m"/> at <paramref name="model"/> in <paramref name="slot"/>'s mesh is
    /// drawn from the buffers this frame (and so needs nothing else); only solid shapes without emission are kept.
    /// </summary>
    public bool Keeps(MeshRenderer m, in Matrix4x4 model, Vector4 color, bool emits, MeshSlot slot)
    {
        ref var index = ref CollectionsMarshal.GetValueRefOrAddDefault(_entryOf, m, out var exists);
        if (!exists)
        {
            if (_entryCount == MaxEntries)
            {
                _entryOf.Remove(m);
                return false;
            }

            index = _entryCount++;
            _entries[index] = new Entry { Renderer = m, Chunk = -1, Member = -1 };
        }

        ref var e = ref _entries[index];
        e.Seen = _frame;
        var lit = m.Lit;
        var keepable = !emits && color.W >= 0.999f;
        if (!keepable || !ReferenceEquals(e.Slot, slot) || e.Model != model || e.Color != color || e.Lit != lit)
        {
            if (e.Chunk >= 0)
            {
                Leave(ref e);
            }

            e.Slot = slot;
            e.Model = model;
            e.Color = color;
            e.Lit = lit;
            e.Settled = 0;
            return false;
        }

        if (e.Chunk >= 0)
        {
            return true;
        }

        if (++e.Settled < SettleFrames)
        {
            return false;
        }

        return Join(index);
    }

    /// <summary>After the frame's shapes have been seen: those kept that were not (switched off, destroyed, too small) leave.</summary>
    public void EndCollect()
    {
        for (var i = _members.Count - 1; i >= 0; i--)
        {
            ref var e = ref _entries[_members[i]];
            if (e.Seen != _frame)
            {
                Leave(ref e);
            }
        }
    }

    /// <summary>
    /// Draws the kept shapes in view; the opaque pass's state is current, and the plain program is made current
    /// again after. Only the corners' order is sent each frame, that of the faces turned to the camera of the
    /// shapes in view: a shape out of view or a face turned away costs the driver nothing (the test is one product
    /// with the face's plane, kept since the shape joined), and a shape that left is simply not in it.
    /// </summary>
    public void Draw(WorldShader shader, SceneView view, in SceneLighting lighting)
    {
        Triangles = 0;
        if (_members.Count == 0)
        {
            return;
        }

        foreach (var chunk in _chunks)
        {
            chunk.FrameIndexCount = 0;
        }

        for (var i = 0; i < _members.Count; i++)
        {
            ref readonly var e = ref _entries[_members[i]];
            if (!view.InView(e.Model, e.Slot!.Radius))
            {
                continue;
            }

            var chunk = _chunks[e.Chunk];
            var indices = chunk.Indices;
            var frame = chunk.FrameIndices;
            var planes = chunk.FacePlanes;
            var n = chunk.FrameIndexCount;
            var eye = new Vector4(view.Position, -1f);
            for (int k = e.IndexStart, face = e.IndexStart / 3, end = e.IndexStart + e.IndexCount; k < end; k += 3, face++)
            {
                if (Vector4.Dot(planes[face], eye) < 0f)
                {
                    frame[n] = indices[k];
                    frame[n + 1] = indices[k + 1];
                    frame[n + 2] = indices[k + 2];
                    n += 3;
                }
            }

            chunk.FrameIndexCount = n;
        }

        foreach (var chunk in _chunks)
        {
            chunk.UploadFrameIndices();
            Triangles += chunk.FrameIndexCount / 3;
        }

        DrawChunks(shader, view.ViewProjection, lighting, view.Position);
    }

    /// <summary>Of the last draw, the time the driver took (with a software rasteriser, its vertex work).</summary>
    public double DrawMilliseconds { get; private set; }

    private void DrawChunks(WorldShader shader, in Matrix4x4 viewProjection, in SceneLighting lighting, Vector3 camera)
    {
        var start = System.Diagnostics.Stopwatch.GetTimestamp();
        shader.BeginStatic(viewProjection, lighting, camera);
        foreach (var chunk in _chunks)
        {
            if (chunk.FrameIndexCount > 0)
            {
                Rlgl.EnableVertexArray(chunk.Vao);
                Rlgl.DrawVertexArrayElements(0, chunk.FrameIndexCount, null);
                Rlgl.DisableVertexArray();
            }
        }

        shader.SetMode(WorldShader.ModeLit);
        DrawMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    /// <summary>
    /// Sends every buffer to the driver whole once, and draws from each in the opaque pass's state, at start-up:
    /// the driver's first use of a buffer and its first filling are then paid before the first frame.
    /// </summary>
    public void Rehearse(WorldShader shader)
    {
        WorldPasses.BeginState();
        WorldPasses.Enter(FloorPass.Opaque, shader);
        foreach (var chunk in _chunks)
        {
            chunk.Upload(0, ChunkVertices);
            chunk.FrameIndexCount = ChunkIndices;
            chunk.UploadFrameIndices();
            chunk.FrameIndexCount = 3;
        }

        DrawChunks(shader, Matrix4x4.Identity, SceneLighting.Default(Vector3.One), Vector3.Zero);
        WorldPasses.EndState();
        ResetChunks();
    }

    /// <summary>What the last frame drew from the buffers, lit here as the shader does, handed to a recording as part of the opaque pass.</summary>
    public void Record(IPassRecorder recorder, in LightingContext light)
    {
        foreach (var chunk in _chunks)
        {
            if (chunk.FrameIndexCount == 0)
            {
                continue;
            }

            // Only the corners this frame drew: the chunk also holds the room of shapes that left, and the bench
            // records every frame busier than the ones before in the middle of the fight it times.
            _recordStamp++;
            for (var k = 0; k < chunk.FrameIndexCount; k++)
            {
                int v = chunk.FrameIndices[k];
                if (_recordStamps[v] == _recordStamp)
                {
                    continue;
                }

                _recordStamps[v] = _recordStamp;
                ref readonly var source = ref chunk.Vertices[v];
                var albedo = source.UnpackColor();
                var color = light.Shade(source.Position, source.UnpackNormal(), new Vector3(albedo.X, albedo.Y, albedo.Z), Vector3.Zero, source.Unlit ? 1f : 0f);
                _recordScratch[v] = new MergedVertex { Position = source.Position, Color = MergedVertex.PackColor(new Vector4(color, albedo.W)) };
            }

            recorder.Add(FloorPass.Opaque, _recordScratch, chunk.FrameIndices.AsSpan(0, chunk.FrameIndexCount));
        }
    }

    public void Dispose()
    {
        foreach (var chunk in _chunks)
        {
            chunk?.Dispose();
        }
    }

    private bool Join(int index)
    {
        ref var e = ref _entries[index];
        var geometry = e.Slot!.Geometry;
        var chunk = ChunkWithRoom(geometry);
        if (chunk < 0)
        {
            Relay();
            chunk = ChunkWithRoom(geometry);
            if (chunk < 0)
            {
                return false;
            }
        }

        Place(ref e, chunk);
        e.Member = _members.Count;
        _members.Add(index);
        _joined++;
        return true;
    }

    /// <summary>Transforms the shape into the end of a chunk and sends that part of the chunk to the driver.</summary>
    private void Place(ref Entry e, int chunkIndex)
    {
        var chunk = _chunks[chunkIndex];
        var geometry = e.Slot!.Geometry;
        var positions = geometry.PositionArray;
        var normals = geometry.NormalArray;
        var indices = geometry.IndexArray;
        var m = e.Model;
        var inverseScale = new Vector3(
            1f / MathF.Max(1e-12f, (m.M11 * m.M11) + (m.M12 * m.M12) + (m.M13 * m.M13)),
            1f / MathF.Max(1e-12f, (m.M21 * m.M21) + (m.M22 * m.M22) + (m.M23 * m.M23)),
            1f / MathF.Max(1e-12f, (m.M31 * m.M31) + (m.M32 * m.M32) + (m.M33 * m.M33)));
        var color = StaticVertex.PackColor(e.Color);
        var unlit = !e.Lit;
        var firstVertex = chunk.VertexCount;
        var firstIndex = chunk.IndexCount;
        for (var v = 0; v < positions.Length; v++)
        {
            ref var target = ref chunk.Vertices[firstVertex + v];
            target.Position = Vector3.Transform(positions[v], m);
            target.Normal = StaticVertex.PackNormal(Vector3.Normalize(Vector3.TransformNormal(normals[v] * inverseScale, m)), unlit);
            target.Color = color;
        }

        for (var k = 0; k < indices.Length; k++)
        {
            chunk.Indices[firstIndex + k] = (ushort)(firstVertex + indices[k]);
        }

        // Each face's plane, facing the way its corners wind: the camera is behind a face it sees from the front.
        for (var k = 0; k < indices.Length; k += 3)
        {
            var a = chunk.Vertices[firstVertex + indices[k]].Position;
            var b = chunk.Vertices[firstVertex + indices[k + 1]].Position;
            var c = chunk.Vertices[firstVertex + indices[k + 2]].Position;
            var normal = Vector3.Cross(b - a, c - a);
            chunk.FacePlanes[(firstIndex + k) / 3] = new Vector4(normal, Vector3.Dot(normal, a));
        }

        chunk.VertexCount += positions.Length;
        chunk.IndexCount += indices.Length;
        chunk.Upload(firstVertex, positions.Length);
        e.Chunk = chunkIndex;
        e.VertexStart = firstVertex;
        e.VertexCount = positions.Length;
        e.IndexStart = firstIndex;
        e.IndexCount = indices.Length;
    }

    /// <summary>Forgets a kept shape (its room in the buffers stays unused until they are laid out afresh); it is drawn with the rest again.</summary>
    private void Leave(ref Entry e)
    {
        var last = _members[^1];
        _members[e.Member] = last;
        _entries[last].Member = e.Member;
        _members.RemoveAt(_members.Count - 1);
        e.Chunk = -1;
        e.Member = -1;
        e.Settled = 0;
    }

    private int ChunkWithRoom(MeshGeometry geometry)
    {
        for (var c = _openChunk; c < ChunkCount; c++)
        {
            var chunk = _chunks[c];
            if (chunk.VertexCount + geometry.VertexCount <= ChunkVertices && chunk.IndexCount + geometry.IndexArray.Length <= ChunkIndices)
            {
                _openChunk = c;
                return c;
            }
        }

        return -1;
    }

    /// <summary>Every kept shape laid out again from the first chunk, leaving out the room of those that left.</summary>
    private void Relay()
    {
        _relaid++;
        ResetChunks();
        for (var i = 0; i < _members.Count; i++)
        {
            ref var e = ref _entries[_members[i]];
            var chunk = ChunkWithRoom(e.Slot!.Geometry);
            Place(ref e, chunk);
        }
    }

    private void ResetChunks()
    {
        foreach (var chunk in _chunks)
        {
            chunk.VertexCount = 0;
            chunk.IndexCount = 0;
        }

        _openChunk = 0;
    }

    private struct Entry
    {
        public MeshRenderer Renderer;
        public MeshSlot? Slot;
        public Matrix4x4 Model;
        public Vector4 Color;
        public bool Lit;
        public int Settled;
        public int Seen;
        public int Chunk;
        public int Member;
        public int VertexStart;
        public int VertexCount;
        public int IndexStart;
        public int IndexCount;
    }

    private sealed class Chunk : IDisposable
    {
        public readonly StaticVertex[] Vertices = new StaticVertex[ChunkVertices];
        public readonly ushort[] Indices = new ushort[ChunkIndices];
        public readonly ushort[] FrameIndices = new ushort[ChunkIndices];

        /// <summary>Per face: its normal (not of unit length) and the normal's product with a corner.</summary>
        public readonly Vector4[] FacePlanes = new Vector4[ChunkIndices / 3];
        public int VertexCount;
        public int IndexCount;
        public int FrameIndexCount;

        public Chunk()
        {
            Vao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(Vao);
            Vbo = Rlgl.LoadVertexBuffer(null, ChunkVertices * StaticVertex.SizeInBytes, true);
            StaticVertex.DescribeAttributes();
            Ebo = Rlgl.LoadVertexBufferElement(null, ChunkIndices * sizeof(ushort), true);
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
        }

        public uint Vao { get; }

        public uint Vbo { get; }

        public uint Ebo { get; }

        /// <summary>Sends a range of the vertices to the driver.</summary>
        public void Upload(int firstVertex, int vertexCount)
        {
            Rlgl.EnableVertexArray(Vao);
            fixed (StaticVertex* v = &Vertices[firstVertex])
            {
                Rlgl.UpdateVertexBuffer(Vbo, v, vertexCount * StaticVertex.SizeInBytes, firstVertex * StaticVertex.SizeInBytes);
            }

            Rlgl.DisableVertexArray();
        }

        /// <summary>Sends the frame's corners, those of the shapes in view, to the driver.</summary>
        public void UploadFrameIndices()
        {
            if (FrameIndexCount == 0)
            {
                return;
            }

            Rlgl.EnableVertexArray(Vao);
            fixed (ushort* ix = FrameIndices)
            {
                Rlgl.UpdateVertexBufferElements(Ebo, ix, FrameIndexCount * sizeof(ushort), 0);
            }

            Rlgl.DisableVertexArray();
        }

        public void Dispose()
        {
            Rlgl.UnloadVertexBuffer(Vbo);
            Rlgl.UnloadVertexBuffer(Ebo);
            Rlgl.UnloadVertexArray(Vao);
        }
    }
}
