using System.Numerics;
using Raylib_cs;
using RayMaterial = Raylib_cs.Material;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// Plain colours through the library's own shader and material, one draw per instance, should the lighting shader
/// fail to compile on this machine.
/// </summary>
public sealed class FallbackPasses
{
    private readonly RayMaterial _material = Raylib.LoadMaterialDefault();

    /// <summary>Draws the frame's content; returns the draw calls made.</summary>
    public int Render(FrameContent content, in Matrix4x4 viewProjection)
    {
        var slots = content.Slots;
        var drawCalls = 0;
        var projection = Rlgl.GetMatrixProjection();
        var modelView = Rlgl.GetMatrixModelview();
        var identityProjection = Matrix4x4.Identity;
        Rlgl.SetMatrixProjection(identityProjection);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(viewProjection));
        for (var i = 0; i < slots.Count; i++)
        {
            drawCalls += slots[i].Mesh.DrawEach(slots[i].Opaque, _material);
        }

        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        for (var i = 0; i < slots.Count; i++)
        {
            drawCalls += slots[i].Mesh.DrawEach(slots[i].Transparent, _material);
        }

        // Without the cut-out of the soft disc a shadow would be a dark square: better none.
        drawCalls += content.Quad.Mesh.DrawEach(content.Sprites, _material);
        drawCalls += content.Quad.Mesh.DrawEach(content.Particles.Blended, _material);
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetMatrixProjection(projection);
        Rlgl.SetMatrixModelView(modelView);
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        return drawCalls;
    }
}
