using System.Numerics;

namespace MergeSquad.Desktop.Rendering;

/// <summary>
/// A frame's instances through the lit shader, pass by pass, each pass merged into as few draws as the batch's
/// chunks allow.
/// </summary>
public sealed class BatchedPasses(WorldShader shader, MergedBatch merged)
{
    public WorldShader Shader { get; } = shader;

    public MergedBatch Merged { get; } = merged;

    /// <summary>Instances sent in the last frame.</summary>
    public int Instances { get; private set; }

    /// <summary>
    /// Every chunk of the merged batch drawn from once in every pass's state, at start-up: the driver's first use of
    /// a buffer, and of each pass's blend, cull and depth state with each, is paid here rather than in a fight.
    /// </summary>
    public void Rehearse() => Merged.Rehearse(draw => WorldPasses.InEveryState(Shader, Matrix4x4.Identity, _ => draw()));

    /// <summary>
    /// Draws the frame's content; the state is <see cref="WorldPasses.BeginState"/>'s on the way in. With
    /// <paramref name="kick"/>, the rasteriser is set going on the kept scenery, and again once the solid shapes are sent.
    /// </summary>
    public void Render(FrameContent content, SceneView view, in SceneLighting lighting, StaticScenery? scenery, bool kick = false)
    {
        var viewProjection = view.ViewProjection;
        var light = new LightingContext(lighting, view.Position);
        var merged = Merged;
        var slots = content.Slots;
        Instances = 0;
        merged.BeginFrame();
        Shader.Begin(viewProjection);

        Enter(FloorPass.Opaque);

        // Newest meshes first: the scenery's big shapes were made first, and where they come after the fighters
        // the depth test skips their hidden pixels.
        merged.BeginPass();
        for (var i = slots.Count - 1; i >= 0; i--)
        {
            Queue(slots[i], slots[i].Opaque);
        }

        if (kick && scenery is not null)
        {
            // The helpers start on the moving shapes, and the kept scenery goes first, the rasteriser set going
            // on it at once: the ground covers most of the picture, and it is filled while the moving shapes are
            // merged. Its pixels behind the fighters are filled in vain, which costs less than the rasteriser
            // waiting for the fighters.
            merged.StartPass(MergeKind.Lit, light);
            scenery.Draw(Shader, view, lighting);
            RasteriserKick.Now();
            merged.EndPass();
        }
        else
        {
            merged.EndPass(MergeKind.Lit, light);
        }

        if (scenery is not null)
        {
            if (!kick)
            {
                // After the moving shapes, for the same reason: the ground is the largest of the kept shapes.
                scenery.Draw(Shader, view, lighting);
            }

            // A recording keeps the scenery after the moving shapes whichever came first: its floor has nothing
            // to overlap, so the order that lets the depth test skip most is the cheapest for it.
            if (merged.Recording is { } recording)
            {
                scenery.Record(recording, light);
            }
        }

        if (kick)
        {
            // The rest of the solid shapes are filled while the see-through ones, shadows, texts and interface are merged.
            RasteriserKick.Now();
        }

        Enter(FloorPass.Outline);
        merged.BeginPass();
        for (var i = 0; i < slots.Count; i++)
        {
            Queue(slots[i], slots[i].Outline);
        }

        merged.EndPass(MergeKind.Outline, light);
        Enter(FloorPass.Transparent);
        merged.BeginPass();
        for (var i = 0; i < slots.Count; i++)
        {
            Queue(slots[i], slots[i].Transparent);
        }

        merged.EndPass(MergeKind.Lit, light);
        var quad = content.Quad;
        Enter(FloorPass.Shadows);
        Append(quad, content.Shadows.Batch, MergeKind.Flat, light);
        merged.Flush();
        Enter(FloorPass.Sprites);
        Append(quad, content.Sprites, MergeKind.Flat, light);
        merged.Flush();
        Enter(FloorPass.Particles);
        Append(quad, content.Particles.Blended, MergeKind.Flat, light);
        merged.Flush();
        Enter(FloorPass.Glow);
        Append(quad, content.Particles.Glowing, MergeKind.Flat, light);
        merged.Flush();
        WorldPasses.EndState();
    }

    private void Enter(FloorPass pass)
    {
        WorldPasses.Enter(pass, Shader);
        Merged.Pass = pass;
    }

    private void Queue(MeshSlot slot, InstanceBatch batch)
    {
        Merged.Queue(slot.Geometry, batch);
        Instances += batch.Count;
    }

    private void Append(MeshSlot slot, InstanceBatch batch, MergeKind kind, in LightingContext light)
    {
        if (batch.Count == 0)
        {
            return;
        }

        Merged.Append(slot.Geometry, batch, kind, light);
        Instances += batch.Count;
    }
}
