using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>A soft round shadow on the ground under its object, smaller and fainter the higher the object is.</summary>
public sealed class BlobShadow : Component
{
    public float Radius = 0.35f;

    public float Opacity = 0.45f;

    /// <summary>
    /// Height, above the scene's ground level, of the ground the shadow lies on while the object is in the air; an object less than
    /// <see cref="StepHeight"/> above it stands on a step (a board tile), and its shadow lies at its feet.
    /// </summary>
    public float GroundHeight;

    public const float StepHeight = 0.3f;

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);
}
