using System.Numerics;
using System.Runtime.InteropServices;

namespace MergeSquad.Desktop.Core.Merging;

/// <summary>One copy of a mesh to draw this frame: its transform, colour, emission and a few switches.</summary>
[StructLayout(LayoutKind.Sequential)]
public struct InstanceData
{
    public Matrix4x4 Model;
    public Vector4 Color;
    public Vector4 Emission;

    /// <summary>x: 1 for unlit; y: edge softness of the flat shapes; z, w: spare.</summary>
    public Vector4 Params;
}

/// <summary>A growable list of instances of one mesh, refilled every frame without allocating once it is big enough.</summary>
public sealed class InstanceBatch
{
    private InstanceData[] _items;

    /// <param name="capacity">Instances it holds before it first grows: room for a fight's worth where a batch fills up in one (particles, shadows).</param>
    public InstanceBatch(int capacity = 16) => _items = new InstanceData[Math.Max(1, capacity)];

    public int Count { get; private set; }

    public InstanceData[] Items => _items;

    public void Clear() => Count = 0;

    public void Add(in Matrix4x4 model, Vector4 color, Vector4 emission, Vector4 parameters)
    {
        if (Count == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        ref var item = ref _items[Count++];
        item.Model = model;
        item.Color = color;
        item.Emission = emission;
        item.Params = parameters;
    }
}
