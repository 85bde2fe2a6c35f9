using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// Anything the window draws with a material. The material is this renderer's own instance: a copy of the
/// object gets its own copy of the material, never a shared one.
/// </summary>
public abstract class Renderer : Component
{
    [NotCopied]
    public Material Material = new();

    // Made with the renderer, not on first use: the first use is a fighter's first damage flash, in the middle of a fight.
    private Material[] _materials;

    protected Renderer() => _materials = [Material];

    /// <summary>Every material slot of the renderer (one for the shapes the window draws).</summary>
    public IReadOnlyList<Material> Materials
    {
        get
        {
            // A new array when the material was replaced, so a list handed out before keeps what it held.
            if (!ReferenceEquals(_materials[0], Material))
            {
                _materials = [Material];
            }

            return _materials;
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);

    protected internal override void OnCopied(Component original, CopyMap map)
    {
        Material = ((Renderer)original).Material.Clone();

        // Nobody can hold this copy's array yet, so the slot is refilled rather than the array made again.
        _materials[0] = Material;
    }
}
