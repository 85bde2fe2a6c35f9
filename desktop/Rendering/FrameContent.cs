using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Desktop.Rendering;

/// <summary>What one world frame draws, sorted by pass: the shapes by mesh, and the flat quads by kind.</summary>
public sealed class FrameContent(MeshSlots slots)
{
    public MeshSlots Slots { get; } = slots;

    /// <summary>The flat square every shadow, board glow and particle is drawn with.</summary>
    public MeshSlot Quad { get; } = slots.For(MeshShape.Quad);

    public ShadowQuads Shadows { get; } = new();

    /// <summary>The glows of the board's places.</summary>
    public InstanceBatch Sprites { get; } = new(64);

    public ParticleQuads Particles { get; } = new();

    public void Clear()
    {
        Slots.Clear();
        Shadows.Batch.Clear();
        Sprites.Clear();
        Particles.Clear();
    }

    /// <summary>Shapes, shadows, sprites and particles in the frame.</summary>
    public int InstanceCount() => Slots.InstanceCount() + Shadows.Batch.Count + Sprites.Count + Particles.Blended.Count + Particles.Glowing.Count;

    /// <summary>A board place's glow, lying just over the shadows.</summary>
    public void AddSprite(SpriteRenderer s)
    {
        var model = Matrix4x4.CreateScale(s.Size.X, 1f, s.Size.Y) * s.Transform.LocalToWorld * Matrix4x4.CreateTranslation(0f, ShadowQuads.Lift * 1.5f, 0f);
        Sprites.Add(model, ToVector(s.Color * s.Material.Color), ToVector(s.Material.EffectiveEmission), new Vector4(0f, 0.22f, 0f, 0f));
    }

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);
}
