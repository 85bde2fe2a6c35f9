using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Every generated mesh the renderer has made, one slot per shape, proportion and detail, each with the frame's
/// instances of it sorted by how they are drawn. Slots are made once and kept: the list's order is the order
/// they were first needed, which the opaque pass walks backwards.
/// </summary>
public sealed class MeshSlots : IDisposable
{
    private readonly Dictionary<MeshKey, MeshSlot> _byKey = [];
    private readonly List<MeshSlot> _slots = [];

    public int Count => _slots.Count;

    public MeshSlot this[int index] => _slots[index];

    /// <summary>The slot of a renderer's shape at full detail.</summary>
    public MeshSlot For(MeshRenderer m) => For(KeyOf(m, MeshDetail.Fine));

    public MeshSlot For(MeshRenderer m, MeshDetail detail) => For(KeyOf(m, detail));

    public MeshSlot For(MeshShape shape) => For(new MeshKey(shape, 0));

    /// <summary>Empties every slot's instances for a new frame.</summary>
    public void Clear()
    {
        for (var i = 0; i < _slots.Count; i++)
        {
            _slots[i].Opaque.Clear();
            _slots[i].Transparent.Clear();
            _slots[i].Outline.Clear();
        }
    }

    /// <summary>Instances in every slot this frame.</summary>
    public int InstanceCount()
    {
        var n = 0;
        for (var i = 0; i < _slots.Count; i++)
        {
            n += _slots[i].Opaque.Count + _slots[i].Transparent.Count + _slots[i].Outline.Count;
        }

        return n;
    }

    /// <summary>
    /// Makes the meshes of every shape of the templates at every level of detail now, rather than on the frame
    /// that first shows one: a fight brings shapes into view at details the board never used (a shot close up,
    /// a body flying at the camera), and each new mesh is generated, uploaded and kept in the middle of it.
    /// </summary>
    public void Prepare(IEnumerable<SceneObject> templates)
    {
        var renderers = new List<MeshRenderer>();
        foreach (var template in templates)
        {
            renderers.Clear();
            template.GetComponentsInChildren(renderers, includeInactive: true);
            foreach (var m in renderers)
            {
                foreach (var detail in Enum.GetValues<MeshDetail>())
                {
                    _ = For(KeyOf(m, detail));
                }
            }
        }
    }

    public void Dispose()
    {
        foreach (var slot in _slots)
        {
            slot.Mesh.Dispose();
        }

        _slots.Clear();
        _byKey.Clear();
    }

    private MeshSlot For(MeshKey key)
    {
        if (_byKey.TryGetValue(key, out var slot))
        {
            return slot;
        }

        var parameter = key.Shape switch
        {
            MeshShape.Capsule => key.Bucket / 4f,
            MeshShape.RoundedBox or MeshShape.Torus => key.Bucket / 20f,
            _ => 0f,
        };
        var geometry = MeshGeometry.Create(key.Shape, parameter, key.Detail);
        slot = new MeshSlot(geometry, new GpuMesh(geometry));
        _byKey[key] = slot;
        _slots.Add(slot);
        return slot;
    }

    /// <summary>Shapes whose proportions are not a plain scale get a mesh per proportion, in coarse steps.</summary>
    private static MeshKey KeyOf(MeshRenderer m, MeshDetail detail)
    {
        switch (m.Shape)
        {
            case MeshShape.Capsule:
                var aspect = m.Size.Y / MathF.Max(1e-4f, MathF.Max(m.Size.X, m.Size.Z));
                return new MeshKey(MeshShape.Capsule, (int)MathF.Round(Math.Clamp(aspect, 1f, 6f) * 4f), detail);
            case MeshShape.RoundedBox:
                return new MeshKey(MeshShape.RoundedBox, (int)MathF.Round((m.ShapeParameter <= 0f ? 0.15f : m.ShapeParameter) * 20f), detail);
            case MeshShape.Torus:
                return new MeshKey(MeshShape.Torus, (int)MathF.Round((m.ShapeParameter <= 0f ? 0.3f : m.ShapeParameter) * 20f), detail);
            default:
                return new MeshKey(m.Shape, 0, detail);
        }
    }

    private readonly record struct MeshKey(MeshShape Shape, int Bucket, MeshDetail Detail = MeshDetail.Fine);
}

/// <summary>One generated mesh and this frame's instances of it, by pass.</summary>
public sealed class MeshSlot(MeshGeometry geometry, GpuMesh mesh)
{
    public MeshGeometry Geometry { get; } = geometry;

    /// <summary>How far the mesh reaches from its origin, before scaling.</summary>
    public float Radius { get; } = RadiusOf(geometry.PositionArray);

    /// <summary>The library's own copy of the mesh, for its default shader and the comparison loop.</summary>
    public GpuMesh Mesh { get; } = mesh;

    // Room for a fight's worth of each shape from the start: a batch that doubles copies itself mid-fight. The win
    // of a board of the highest level shows some 70 of one shape at once.
    public InstanceBatch Opaque { get; } = new(128);

    public InstanceBatch Transparent { get; } = new(32);

    public InstanceBatch Outline { get; } = new(32);

    private static float RadiusOf(Vector3[] positions)
    {
        var r = 0f;
        foreach (var p in positions)
        {
            r = MathF.Max(r, p.LengthSquared());
        }

        return MathF.Sqrt(r);
    }
}
