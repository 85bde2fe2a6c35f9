using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Desktop.Rendering;

/// <summary>The soft round shadows of a frame, as flat quads lying on the ground or the tile under their caster.</summary>
public sealed class ShadowQuads
{
    /// <summary>Lifts the shadows off the ground they lie on, so the depth test never hides them in it.</summary>
    public const float Lift = 0.02f;

    // The fight of the largest level draws some 30 shadows at its busiest: with room for more from the start, the
    // batch does not grow (and copy itself) in the middle of a fight.
    public InstanceBatch Batch { get; } = new(128);

    /// <summary>A shadow under <paramref name="position"/>, larger and fainter the higher it is above <paramref name="ground"/>.</summary>
    public void Add(Vector3 position, float ground, float radius, float opacity)
    {
        // Standing on something a little higher than the ground (a board tile): the shadow lies on that.
        if (position.Y > ground && position.Y < ground + BlobShadow.StepHeight)
        {
            ground = position.Y;
        }

        var height = MathF.Max(0f, position.Y - ground);
        var diameter = 2f * radius * (1f + (0.12f * height));
        var alpha = opacity / (1f + (0.45f * height));
        var model = Matrix4x4.CreateScale(diameter, 1f, diameter) * Matrix4x4.CreateTranslation(position.X, ground + Lift, position.Z);
        Batch.Add(model, new Vector4(0.12f, 0.12f, 0.22f, alpha), Vector4.Zero, new Vector4(0f, 0.05f, 0f, 0f));
    }

    /// <summary>The contact shadow of a shape that casts one, on the scene's ground.</summary>
    public void AddUnder(MeshRenderer m, float ground)
    {
        var p = m.Transform.Position;
        var scale = m.Transform.LossyScale;
        var radius = 0.5f * MathF.Max(m.Size.X * scale.X, m.Size.Z * scale.Z) * 1.15f;
        Add(p, ground, radius, 0.28f);
    }
}
