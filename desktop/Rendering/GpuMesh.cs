/*
 * Copies a shape's positions, normals and indices into unmanaged arrays, uploads them once in the
 * constructor, and then redraws that mesh with a new colour and matrix for each instance.
 * Construction, drawing and disposal all need the thread that holds the window's graphics context.
 * Nothing may be drawn after disposal, which frees both the arrays and the GPU buffers.
 */
using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>One generated shape uploaded as the window library's own mesh, drawn one copy per call.</summary>
public sealed unsafe class GpuMesh : IDisposable
{
    private Mesh _mesh;
    private bool _disposed;

    public GpuMesh(MeshGeometry geometry)
    {
        var mesh = new Mesh { VertexCount = geometry.VertexCount, TriangleCount = geometry.TriangleCount };
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        mesh.AllocIndices();
        var vertices = mesh.VerticesAs<Vector3>();
        var normals = mesh.NormalsAs<Vector3>();
        var uvs = mesh.TexCoordsAs<Vector2>();
        var indices = mesh.IndicesAs<ushort>();
        for (var i = 0; i < geometry.VertexCount; i++)
        {
            vertices[i] = geometry.Positions[i];
            normals[i] = geometry.Normals[i];
            uvs[i] = Vector2.Zero;
        }

        for (var i = 0; i < geometry.Indices.Count; i++)
        {
            indices[i] = geometry.Indices[i];
        }

        Raylib.UploadMesh(ref mesh, false);
        // Stored only after the upload, which writes the buffer ids into the local struct; an
        // earlier copy would lack them.
        _mesh = mesh;
        IndexCount = geometry.Indices.Count;
    }

    public Mesh Mesh => _mesh;

    public int IndexCount { get; }

    /// <summary>Without our shader: one plain draw per instance through the library's default material.</summary>
    public int DrawEach(InstanceBatch batch, Material material)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            ref var item = ref batch.Items[i];
            // Emission brightens the colour but adds zero to W, so opacity stays the instance's
            // own.
            var c = item.Color + new Vector4(item.Emission.X, item.Emission.Y, item.Emission.Z, 0f);
            // Maps is a pointer, so this writes into the caller's material, which keeps the last
            // instance's colour afterwards. Channels are clamped, then truncated: 0.5 gives 127,
            // and 1.35 gives 255.
            material.Maps[(int)MaterialMapIndex.Albedo].Color = new Color(
                (byte)Math.Clamp(c.X * 255f, 0f, 255f),
                (byte)Math.Clamp(c.Y * 255f, 0f, 255f),
                (byte)Math.Clamp(c.Z * 255f, 0f, 255f),
                (byte)Math.Clamp(c.W * 255f, 0f, 255f));

            // The library multiplies its matrices the other way round from System.Numerics.
            Raylib.DrawMesh(_mesh, material, Matrix4x4.Transpose(item.Model));
        }

        return batch.Count;
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        // The mesh is passed by value, so its pointers stay set here after freeing; this flag is
        // what stops a second free.
        _disposed = true;
        Raylib.UnloadMesh(_mesh);
    }
}
