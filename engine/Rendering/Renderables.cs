using System.Runtime.InteropServices;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>
/// The scene's lists of what the window draws, kept up to date as renderers switch on and off, so a frame walks
/// only live drawables and never searches the scene. It also moves every particle system in game time.
/// </summary>
public sealed class Renderables : SceneSystem
{
    private readonly List<MeshRenderer> _meshes = [];
    private readonly List<SpriteRenderer> _sprites = [];
    private readonly List<OutlineHighlight> _outlines = [];
    private readonly List<BlobShadow> _shadows = [];
    private readonly List<WorldText> _texts = [];
    private readonly List<ParticleSystem> _particles = [];
    private int _particleSystems;

    /// <summary>World height of the scene's ground: shadows lie on it, and a <see cref="BlobShadow"/>'s own ground height counts from it.</summary>
    public float GroundLevel { get; set; }

    /// <summary>
    /// An object the window draws once more over the interface: the fighter the player carries, so a control the
    /// drag passes over (the sell slot, say) does not hide what is about to land on it.
    /// </summary>
    public SceneObject? OverInterface { get; set; }

    public IReadOnlyList<MeshRenderer> Meshes => _meshes;

    public IReadOnlyList<SpriteRenderer> Sprites => _sprites;

    public IReadOnlyList<OutlineHighlight> Outlines => _outlines;

    public IReadOnlyList<BlobShadow> Shadows => _shadows;

    public IReadOnlyList<WorldText> Texts => _texts;

    public IReadOnlyList<ParticleSystem> ParticleSystems => _particles;

    public override void LateFrame(float deltaTime)
    {
        for (var i = 0; i < _particles.Count; i++)
        {
            _particles[i].Simulate(deltaTime);
        }
    }

    /// <summary>
    /// A particle system made, on or off: the list of live ones has room for it before it first switches on, which
    /// for a shot's trail is in the middle of a fight.
    /// </summary>
    internal void Reserve()
    {
        _particleSystems++;
        _particles.EnsureCapacity(_particleSystems);
    }

    internal void Release() => _particleSystems = Math.Max(0, _particleSystems - 1);

    internal void Add(Component component)
    {
        // Each component is in one list at most, and it knows whether it is: a crowd's fight switches shots, trails
        // and effects on and off a few dozen times a step, and a look through every mesh of the crowd for each made
        // the step cost the square of the crowd.
        if (ReferenceEquals(component.ListedIn, this))
        {
            return;
        }

        switch (component)
        {
            case MeshRenderer m:
                _meshes.Add(m);
                break;
            case SpriteRenderer s:
                _sprites.Add(s);
                break;
            case OutlineHighlight o:
                _outlines.Add(o);
                break;
            case BlobShadow b:
                _shadows.Add(b);
                break;
            case WorldText t:
                _texts.Add(t);
                break;
            case ParticleSystem p:
                _particles.Add(p);
                break;
            default:
                return;
        }

        component.ListedIn = this;
    }

    internal void Remove(Component component)
    {
        if (!ReferenceEquals(component.ListedIn, this))
        {
            return;
        }

        component.ListedIn = null;
        switch (component)
        {
            case MeshRenderer m:
                RemoveListed(_meshes, m);
                break;
            case SpriteRenderer s:
                RemoveListed(_sprites, s);
                break;
            case OutlineHighlight o:
                RemoveListed(_outlines, o);
                break;
            case BlobShadow b:
                RemoveListed(_shadows, b);
                break;
            case WorldText t:
                RemoveListed(_texts, t);
                break;
            case ParticleSystem p:
                RemoveListed(_particles, p);
                break;
        }
    }

    /// <summary>
    /// Takes the item out where it stands, keeping the others in their order (the order things are drawn in). What
    /// switches off soonest is what switched on last, a shot or a puff near the end, so the look starts there.
    /// </summary>
    private static void RemoveListed<T>(List<T> list, T item)
        where T : class
    {
        var items = CollectionsMarshal.AsSpan(list);
        for (var i = items.Length - 1; i >= 0; i--)
        {
            if (ReferenceEquals(items[i], item))
            {
                list.RemoveAt(i);
                return;
            }
        }
    }
}
