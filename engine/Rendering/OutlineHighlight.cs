using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Outlines every shape of its object's hierarchy while enabled (the lifted fighter). The window draws the
/// outline as an inverted hull: the shapes pushed out along their normals, back faces only.
/// </summary>
public sealed class OutlineHighlight : Component
{
    public Color OutlineColor = new(1f, 0.95f, 0.55f);

    /// <summary>How far the hull stands out, in world units.</summary>
    public float OutlineWidth = 0.025f;

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);
}
