using System.Runtime.CompilerServices;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>The GL type names the vertex attributes are described with.</summary>
public static class GlTypes
{
    public const int UnsignedByte = 0x1401;
    public const int UnsignedShort = 0x1403;
    public const int UnsignedInt2101010Rev = 0x8368;
    public const int Float = 0x1406;
}

/// <summary>
/// Instances of many meshes transformed on the CPU into shared vertex buffers and sent in a handful of draws.
/// A software rasteriser pays dearly for every draw and every instance, hardly at all for a vertex it is handed
/// ready-made, so this is what keeps a crowd of fighters cheap there. Each chunk holds at most 65,536 vertices
/// (16-bit indices) and has buffers of its own, so a chunk is never rewritten while an earlier draw reads it.
/// A pass queued whole (<see cref="BeginPass"/>, <see cref="Queue"/>, <see cref="EndPass(MergeKind, in LightingContext)"/>) is merged by the
/// <see cref="MergeCrew"/> beside this thread while this thread hands its first parts to the driver.
/// </summary>
public sealed unsafe class MergedBatch : IDisposable
{
    private const int MaxVertices = MergeBuffer.MaxVertices;
    private const int MaxIndices = MergeBuffer.MaxIndices;

    // Every pass of a frame flushes into a chunk of its own (seven passes, those merged beside this thread in a
    // chunk per part): made when the first frame needed one more, a chunk cost the driver 8-9 ms on frame 50 of a fight.
    private const int ChunksMadeAhead = 16;

    private readonly MergeBuffer _buffer = new();
    private readonly List<Chunk> _chunks = [];
    private readonly MergeCrew _crew;
    private readonly Action<MergeBuffer> _send;
    private int _chunkInFrame;
    private IPassRecorder? _recording;
    private bool _passStarted;
    private MergeKind _passKind;
    private LightingContext _passLight;

    /// <summary>The attributes of a <see cref="MergedVertex"/>, for a vertex array that is bound.</summary>
    public static void DescribeVertexAttributes()
    {
        Rlgl.SetVertexAttribute(0, 3, GlTypes.Float, false, MergedVertex.SizeInBytes, 0);
        Rlgl.EnableVertexAttribute(0);
        Rlgl.SetVertexAttribute(3, 4, GlTypes.UnsignedShort, true, MergedVertex.SizeInBytes, 12);
        Rlgl.EnableVertexAttribute(3);
        Rlgl.SetVertexAttribute(1, 4, GlTypes.UnsignedByte, true, MergedVertex.SizeInBytes, 20);
        Rlgl.EnableVertexAttribute(1);
    }

    /// <summary>Draw calls since <see cref="BeginFrame"/>.</summary>
    public int DrawCalls { get; private set; }

    public int Triangles { get; private set; }

    /// <summary>Time spent handing chunks to the driver since <see cref="BeginFrame"/> (with a software rasteriser, its vertex work).</summary>
    public double SubmitMilliseconds { get; private set; }

    /// <param name="helpers">Threads that merge beside this one (see <see cref="MergeCrew.HelpersFor"/>).</param>
    public MergedBatch(int helpers = 0)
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

        _crew = new MergeCrew(helpers);
        _send = Send;
    }

    /// <summary>Whether queued passes are merged beside this thread (see <see cref="MergeCrew"/>); off, everything is merged here.</summary>
    public bool MergesBeside { get; set; } = true;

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
        var vertices = _buffer.Vertices;
        var indices = _buffer.Indices;
        for (var i = 0; i < _chunks.Count; i++)
        {
            var chunk = _chunks[i];

            // Filled whole once: the driver's copy of a buffer is only made (page by page) as it is first written,
            // and a fight's busiest frame writes further into a chunk than any before it.
            Rlgl.EnableVertexArray(chunk.Vao);
            fixed (MergedVertex* v = vertices)
            {
                Rlgl.UpdateVertexBuffer(chunk.Vbo, v, MaxVertices * MergedVertex.SizeInBytes, 0);
            }

            fixed (ushort* ix = indices)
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
        var vertices = _buffer.Vertices;
        var indices = _buffer.Indices;
        vertices[0] = default;
        vertices[1] = default;
        vertices[2] = default;
        indices[0] = 0;
        indices[1] = 1;
        indices[2] = 2;
        Rlgl.EnableVertexArray(chunk.Vao);
        fixed (MergedVertex* v = vertices)
        {
            Rlgl.UpdateVertexBuffer(chunk.Vbo, v, 3 * MergedVertex.SizeInBytes, 0);
        }

        fixed (ushort* ix = indices)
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
    /// chunks on the way.
    /// </summary>
    public void Append(MeshGeometry geometry, InstanceBatch batch, MergeKind kind, in LightingContext light)
    {
        var items = batch.Items;
        for (var i = 0; i < batch.Count; i++)
        {
            if (!_buffer.Fits(geometry))
            {
                Flush();
            }

            _buffer.Add(geometry, items[i], kind, light);
        }
    }

    /// <summary>Starts a pass that is queued whole before it is merged.</summary>
    public void BeginPass() => _crew.Begin();

    /// <summary>Queues the instances of a mesh, in drawing order.</summary>
    public void Queue(MeshGeometry geometry, InstanceBatch batch) => _crew.Queue(geometry, batch);

    /// <summary>
    /// Sets the helpers merging what was queued since <see cref="BeginPass"/>, when it is worth it, and returns at
    /// once; <see cref="EndPass()"/> sends it. Nothing queued may change in between.
    /// </summary>
    public void StartPass(MergeKind kind, in LightingContext light)
    {
        Flush();
        _passKind = kind;
        _passLight = light;
        _passStarted = MergesBeside && _crew.Start(kind, light);
    }

    /// <summary>Merges and sends everything queued since <see cref="BeginPass"/>, beside this thread when it is worth it.</summary>
    public void EndPass(MergeKind kind, in LightingContext light)
    {
        StartPass(kind, light);
        EndPass();
    }

    /// <summary>Sends the pass <see cref="StartPass"/> started: the parts as the helpers finish them, or all of it merged here.</summary>
    public void EndPass()
    {
        if (_passStarted)
        {
            _passStarted = false;
            _crew.Finish(_send);
            return;
        }

        for (var i = 0; i < _crew.Count; i++)
        {
            var (geometry, batch) = _crew[i];
            Append(geometry, batch, _passKind, _passLight);
        }

        Flush();
    }

    /// <summary>Sends what has been appended with the shader and state that are current.</summary>
    public void Flush()
    {
        Send(_buffer);
        _buffer.Clear();
    }

    private void Send(MergeBuffer buffer)
    {
        var vertexCount = buffer.VertexCount;
        var indexCount = buffer.IndexCount;
        if (indexCount == 0)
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
        fixed (MergedVertex* v = buffer.Vertices)
        {
            Rlgl.UpdateVertexBuffer(chunk.Vbo, v, vertexCount * MergedVertex.SizeInBytes, 0);
        }

        fixed (ushort* ix = buffer.Indices)
        {
            Rlgl.UpdateVertexBufferElements(chunk.Ebo, ix, indexCount * sizeof(ushort), 0);
        }

        Rlgl.DrawVertexArrayElements(0, indexCount, null);
        Rlgl.DisableVertexArray();
        _recording?.Add(Pass, buffer.Vertices.AsSpan(0, vertexCount), buffer.Indices.AsSpan(0, indexCount));
        DrawCalls++;
        SubmitMilliseconds += System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        Triangles += indexCount / 3;
    }

    public void Dispose()
    {
        _crew.Dispose();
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
            DescribeVertexAttributes();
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
