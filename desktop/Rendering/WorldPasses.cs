using System.Numerics;
using Raylib_cs;

namespace MergeSquad.Desktop.Rendering;

/// <summary>The passes of a world frame, in the order the renderer draws them.</summary>
public enum FloorPass
{
    Opaque,
    Outline,
    Transparent,
    Shadows,
    Sprites,
    Particles,
    Glow,
}

/// <summary>
/// The GPU state of each pass of a world frame, in one place: the frame itself, the start-up's rehearsal of every
/// state and the benchmark's floor all go through these, so none of them can drift from the others.
/// </summary>
public static class WorldPasses
{
    /// <summary>Every pass, in drawing order.</summary>
    public static readonly FloorPass[] InOrder = Enum.GetValues<FloorPass>();

    /// <summary>Depth on, back faces culled, alpha blending: what every pass starts from.</summary>
    public static void BeginState()
    {
        // The sky and anything else the library has queued go first.
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
        Rlgl.EnableColorBlend();
        Rlgl.SetBlendMode(BlendMode.Alpha);
    }

    /// <summary>The state of a pass, entered from the state of the pass before it (or from <see cref="BeginState"/> for the first).</summary>
    public static void Enter(FloorPass pass, WorldShader shader)
    {
        switch (pass)
        {
            case FloorPass.Opaque:
                // Solid shapes need no blending, and a software rasteriser saves a read of every pixel it covers.
                Rlgl.DisableColorBlend();
                break;
            case FloorPass.Outline:
                // The same shapes pushed out along their normals, only their inside faces showing.
                Rlgl.SetCullFace(0);
                break;
            case FloorPass.Transparent:
                Rlgl.SetCullFace(1);
                Rlgl.EnableColorBlend();
                Rlgl.DisableDepthMask();
                break;
            case FloorPass.Shadows:
                Rlgl.DisableBackfaceCulling();
                shader.SetMode(WorldShader.ModeSoftDisc);
                break;
            case FloorPass.Sprites:
                shader.SetMode(WorldShader.ModeGlowTile);
                break;
            case FloorPass.Particles:
                shader.SetMode(WorldShader.ModeSoftDisc);
                break;
            case FloorPass.Glow:
                Rlgl.SetBlendMode(BlendMode.Additive);
                break;
        }
    }

    /// <summary>Back to the state the interface draws in.</summary>
    public static void EndState()
    {
        Rlgl.SetBlendMode(BlendMode.Alpha);
        WorldShader.End();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(1);
    }

    /// <summary>
    /// Calls <paramref name="draw"/> once in every pass's state, through the shader with the given view: the
    /// driver's first use of each state (with whatever <paramref name="draw"/> sends) is then paid where this runs.
    /// </summary>
    public static void InEveryState(WorldShader shader, in Matrix4x4 viewProjection, Action<FloorPass> draw)
    {
        BeginState();
        shader.Begin(viewProjection);
        foreach (var pass in InOrder)
        {
            Enter(pass, shader);
            draw(pass);
        }

        EndState();
    }
}
