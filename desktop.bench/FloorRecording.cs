using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Bench;

/// <summary>
/// A world frame as the renderer sent it, pass by pass, kept as static buffers and drawn again with one draw per
/// pass and none of the work before it (no scene walk, no merging, no lighting, no upload): what a frame of that
/// content costs the rasteriser and the driver at least, the floor the game's frames are held against.
/// </summary>
public sealed unsafe class FloorRecording : IPassRecorder, IDisposable
{
    private static readonly int PassCount = Enum.GetValues<FloorPass>().Length;

    private readonly List<MergedVertex>[] _passes;
    private readonly uint[] _vao;
    private readonly uint[] _vbo;
    private readonly int[] _uploaded;
    private Action<FloorPass>? _drawPass;

    public FloorRecording()
    {
        _passes = new List<MergedVertex>[PassCount];
        for (var i = 0; i < PassCount; i++)
        {
            _passes[i] = new List<MergedVertex>(1 << 16);
        }

        _vao = new uint[PassCount];
        _vbo = new uint[PassCount];
        _uploaded = new int[PassCount];
    }

    /// <summary>Whether the floor sets the rasteriser going on its solid pass, as the game's frame does.</summary>
    public bool KicksRasteriser { get; set; } = true;

    /// <summary>The view and projection of the frame recorded.</summary>
    public Matrix4x4 ViewProjection { get; set; }

    /// <summary>Triangles recorded over every pass.</summary>
    public int Triangles
    {
        get
        {
            var n = 0;
            foreach (var pass in _passes)
            {
                n += pass.Count / 3;
            }

            return n;
        }
    }

    /// <summary>Passes that hold anything: the draws of a floor frame, the sky and the texts apart.</summary>
    public int DrawCalls => _passes.Count(p => p.Count > 0);

    public void Clear()
    {
        foreach (var pass in _passes)
        {
            pass.Clear();
        }
    }

    public void Begin(in Matrix4x4 viewProjection)
    {
        Clear();
        ViewProjection = viewProjection;
    }

    /// <summary>Copies one flush: its triangles' corners, one after another, so a pass draws without indices.</summary>
    public void Add(FloorPass pass, ReadOnlySpan<MergedVertex> vertices, ReadOnlySpan<ushort> indices)
    {
        var list = _passes[(int)pass];
        for (var k = 0; k < indices.Length; k++)
        {
            list.Add(vertices[indices[k]]);
        }
    }

    /// <summary>Makes the static buffers of what was recorded.</summary>
    public void Upload()
    {
        Unload();
        for (var i = 0; i < PassCount; i++)
        {
            var pass = _passes[i];
            if (pass.Count == 0)
            {
                continue;
            }

            var data = pass.ToArray();
            _vao[i] = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_vao[i]);
            fixed (MergedVertex* v = data)
            {
                _vbo[i] = Rlgl.LoadVertexBuffer(v, data.Length * MergedVertex.SizeInBytes, false);
            }

            MergedBatch.DescribeVertexAttributes();
            Rlgl.DisableVertexArray();
            Rlgl.DisableVertexBuffer();
            _uploaded[i] = data.Length;
        }
    }

    /// <summary>The recorded world through <paramref name="shader"/>, each pass in the renderer's state for it, one draw each.</summary>
    public void Draw(WorldShader shader, in Matrix4x4 viewProjection) => WorldPasses.InEveryState(shader, viewProjection, _drawPass ??= DrawPass);

    public void Dispose() => Unload();

    private void DrawPass(FloorPass pass)
    {
        var i = (int)pass;
        if (_uploaded[i] == 0)
        {
            return;
        }

        Rlgl.EnableVertexArray(_vao[i]);
        Rlgl.DrawVertexArray(0, _uploaded[i]);
        Rlgl.DisableVertexArray();
        if (pass == FloorPass.Opaque && KicksRasteriser)
        {
            RasteriserKick.Now();
        }
    }

    private void Unload()
    {
        for (var i = 0; i < PassCount; i++)
        {
            if (_uploaded[i] > 0)
            {
                Rlgl.UnloadVertexBuffer(_vbo[i]);
                Rlgl.UnloadVertexArray(_vao[i]);
                _uploaded[i] = 0;
            }
        }
    }
}
