using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Desktop.Rendering;

/// <summary>The live particles of a frame as quads turned to the view, blended or glowing.</summary>
public sealed class ParticleQuads
{
    // The fight of the largest level draws some 350 glowing sparks at its busiest: room for more from the start.
    public InstanceBatch Blended { get; } = new(1024);

    public InstanceBatch Glowing { get; } = new(1024);

    public void Add(ParticleSystem ps, SceneView view)
    {
        var batch = ps.Additive ? Glowing : Blended;
        var particles = ps.Particles;
        var facing = -view.Forward;
        var cameraRight = view.Right;
        var cameraUp = view.Up;
        for (var i = 0; i < particles.Length; i++)
        {
            ref readonly var p = ref particles[i];
            var t = p.Age / p.Lifetime;
            var grow = MathF.Min(1f, t * 8f);
            var size = p.Size * MathUtil.Lerp(1f, ps.EndSizeFactor, t) * (0.4f + (0.6f * grow));
            var fade = 1f - (t * t);
            var right = cameraRight * size;
            var up = cameraUp * size;
            var model = new Matrix4x4(
                right.X, right.Y, right.Z, 0f,
                facing.X, facing.Y, facing.Z, 0f,
                up.X, up.Y, up.Z, 0f,
                p.Position.X, p.Position.Y, p.Position.Z, 1f);
            var c = p.Color;
            batch.Add(model, new Vector4(c.R, c.G, c.B, c.A * fade), new Vector4(0.35f, 0.35f, 0.35f, 0f), new Vector4(0f, 0.35f, 0f, 0f));
        }
    }

    public void Clear()
    {
        Blended.Clear();
        Glowing.Clear();
    }
}
