namespace MergeSquad.Engine;

/// <summary>
/// Anything the window draws with a material. The material is this renderer's own instance: a copy of the
/// object gets its own copy of the material, never a shared one.
/// </summary>
public abstract class Renderer : Component
{
    [NotCopied]
    public Material Material = new();

    private Material[]? _materials;

    /// <summary>Every material slot of the renderer (one for the shapes the window draws).</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            if (_materials is null || !ReferenceEquals(_materials[0], Material))
            {
                _materials = [Material];
            }

            return _materials;
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);

    protected internal override void OnCopied(Component original, CopyMap map) =>
        Material = ((Renderer)original).Material.Clone();
}
