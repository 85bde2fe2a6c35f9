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
        switch (component)
        {
            case MeshRenderer m:
                AddOnce(_meshes, m);
                break;
            case SpriteRenderer s:
                AddOnce(_sprites, s);
                break;
            case OutlineHighlight o:
                AddOnce(_outlines, o);
                break;
            case BlobShadow b:
                AddOnce(_shadows, b);
                break;
            case WorldText t:
                AddOnce(_texts, t);
                break;
            case ParticleSystem p:
                AddOnce(_particles, p);
                break;
        }
    }

    internal void Remove(Component component)
    {
        switch (component)
        {
            case MeshRenderer m:
                _meshes.Remove(m);
                break;
            case SpriteRenderer s:
                _sprites.Remove(s);
                break;
            case OutlineHighlight o:
                _outlines.Remove(o);
                break;
            case BlobShadow b:
                _shadows.Remove(b);
                break;
            case WorldText t:
                _texts.Remove(t);
                break;
            case ParticleSystem p:
                _particles.Remove(p);
                break;
        }
    }

    private static void AddOnce<T>(List<T> list, T item)
        where T : class
    {
        if (!list.Contains(item))
        {
            list.Add(item);
        }
    }
}
