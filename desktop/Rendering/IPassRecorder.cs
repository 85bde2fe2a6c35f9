using System.Numerics;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Takes a copy of what the renderer sends, pass by pass, while a frame is being recorded: the frame benchmark
/// keeps the busiest frame of a fight this way and draws it again as its floor.
/// </summary>
public interface IPassRecorder
{
    /// <summary>A new frame is recorded, seen through <paramref name="viewProjection"/>; what was recorded before is dropped.</summary>
    void Begin(in Matrix4x4 viewProjection);

    /// <summary>One draw of a pass: its vertices and the triangles' corners among them.</summary>
    void Add(FloorPass pass, ReadOnlySpan<MergedVertex> vertices, ReadOnlySpan<ushort> indices);
}
