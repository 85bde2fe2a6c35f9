using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// One generated shape on the graphics card: the window library's mesh, plus a per-instance buffer bound to the
/// same vertex array, so every copy of the shape in a frame goes out in one instanced draw.
/// </summary>
public sealed unsafe class GpuMesh : IDisposable
{
    /// <summary>Attribute locations of the per-instance data (the mesh's own use 0–5).</summary>
    public const uint FirstInstanceAttribute = 8;

    private const int GlFloat = 0x1406;

    private Mesh _mesh;
    private uint _instanceBuffer;
    private int _capacity;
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
        _mesh = mesh;
        IndexCount = geometry.Indices.Count;
        EnsureCapacity(64);
    }

    public Mesh Mesh => _mesh;

    public int IndexCount { get; }

    /// <summary>Draws every instance of the batch with the shader that is active; returns the draw calls made.</summary>
    public int DrawInstanced(InstanceBatch batch)
    {
        if (batch.Count == 0)
        {
            return 0;
        }

        EnsureCapacity(batch.Count);
        if (!Rlgl.EnableVertexArray(_mesh.VaoId))
        {
            return 0;
        }

        fixed (InstanceData* data = batch.Items)
        {
            Rlgl.UpdateVertexBuffer(_instanceBuffer, data, batch.Count * InstanceData.SizeInBytes, 0);
        }

        Rlgl.DrawVertexArrayElementsInstanced(0, IndexCount, null, batch.Count);
        Rlgl.DisableVertexArray();
        return 1;
    }

    /// <summary>Without our shader: one plain draw per instance through the library's default material.</summary>
    public int DrawEach(InstanceBatch batch, Material material)
    {
        for (var i = 0; i < batch.Count; i++)
        {
            ref var item = ref batch.Items[i];
            var c = item.Color + new Vector4(item.Emission.X, item.Emission.Y, item.Emission.Z, 0f);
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

        _disposed = true;
        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }

        Raylib.UnloadMesh(_mesh);
    }

    private void EnsureCapacity(int count)
    {
        if (count <= _capacity)
        {
            return;
        }

        var capacity = Math.Max(64, _capacity);
        while (capacity < count)
        {
            capacity *= 2;
        }

        if (_instanceBuffer != 0)
        {
            Rlgl.UnloadVertexBuffer(_instanceBuffer);
        }

        Rlgl.EnableVertexArray(_mesh.VaoId);
        _instanceBuffer = Rlgl.LoadVertexBuffer(null, capacity * InstanceData.SizeInBytes, true);
        for (uint column = 0; column < 7; column++)
        {
            var location = FirstInstanceAttribute + column;
            Rlgl.SetVertexAttribute(location, 4, GlFloat, false, InstanceData.SizeInBytes, (int)(column * 16));
            Rlgl.EnableVertexAttribute(location);
            Rlgl.SetVertexAttributeDivisor(location, 1);
        }

        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _capacity = capacity;
    }
}
