using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// Owns the game's particle effects. Pools are copied once on creation and reused: a request takes a copy that is
/// not playing, moves it and plays it, so no effect is made during play.
/// </summary>
public sealed class ParticlesManager : Component
{
    private const int SmokePoolSize = 15;
    private const int AssPopPoolSize = 10;
    private const int AttackPopPoolSize = 2;

    // The game runs on one thread; test hosts each run on their own, so each keeps its own manager.
    [ThreadStatic]
    private static ParticlesManager? _instance;

    public ParticleSystem[] MergeParticles = [];
    public ParticleSystem[] MergeOffsetingParticles = [];

    [DesignerValue]
    private Vector3 _mergeOffset;

    public ParticleSystem[] ConfettiParticles = [];
    public ParticleSystem SmokeParticles = null!;
    public ParticleSystem AssPopParticle = null!;
    public bool smokeGirlColor;
    public Vector3 smokeOffset;
    public ParticleSystem AttackPopParticles0 = null!;
    public ParticleSystem AttackPopParticles1 = null!;
    public ParticleSystem AttackPopParticles2 = null!;
    public ParticleSystem AttackPopParticles3 = null!;
    public ParticleSystem AttackPopParticles4 = null!;
    public ParticleSystem AttackPopParticles5 = null!;

    private readonly Vector3 _poolPositionVector = new(0f, -10f, -20f);
    private readonly Vector3 _poolRotationVector = new(-90f, 0f, 0f);
    private readonly List<ParticleSystem> _recolour = [];
    private ParticleSystem[] _smokeParticlesPool = [];
    private ParticleSystem[] _assPopParticles = [];
    private ParticleSystem[][] _attackPopPools = [];
    private ParticleSystem[] _temp = [];

    public static ParticlesManager? Instance => _instance;

    public Vector3 MergeOffset
    {
        get => _mergeOffset;
        set => _mergeOffset = value;
    }

    /// <summary>Smoke where a fighter appears, tinted with its colour when the designer asked for that.</summary>
    public void MakeSmokeParticles(Vector3 position, Color color)
    {
        var chosen = FirstNotPlaying(_smokeParticlesPool) ?? _smokeParticlesPool[0];
        if (smokeGirlColor)
        {
            _recolour.Clear();
            chosen.SceneObject.GetComponentsInChildren(_recolour, includeInactive: true);
            foreach (var system in _recolour)
            {
                system.StartColor = color;
            }
        }

        chosen.Transform.Position = position + smokeOffset;
        chosen.Play();
    }

    /// <summary>The pop of a hit, from the pool of the attacker's level (levels outside 0–4 use the top pool).</summary>
    public void MakePopParticles(Vector3 position, int level) => MakePopParticles(position, level, 1f);

    /// <summary>The pop of a hit, its burst scaled by <paramref name="strength"/> (1 for the pool's own size).</summary>
    public void MakePopParticles(Vector3 position, int level, float strength)
    {
        _temp = level is >= 0 and <= 4 ? _attackPopPools[level] : _attackPopPools[5];
        var chosen = FirstNotPlaying(_temp) ?? _temp[^1];
        chosen.Transform.Position = position;
        chosen.EmitScale = strength;
        chosen.Play();
    }

    public void MakeConfettiParticles()
    {
        foreach (var system in ConfettiParticles)
        {
            system.Play();
        }
    }

    public void PlayAssPopParticle(Vector3 position, Quaternion rotation)
    {
        var chosen = FirstNotPlaying(_assPopParticles) ?? _assPopParticles[^1];
        chosen.Transform.SetPositionAndRotation(position, rotation);
        chosen.Play();
    }

    /// <summary>The merge burst: not pooled, so a new merge moves the systems even while they still play.</summary>
    public void PlayMergeParticle(Vector3 position)
    {
        foreach (var system in MergeParticles)
        {
            system.Transform.Position = position;
            system.Play();
        }

        foreach (var system in MergeOffsetingParticles)
        {
            system.Transform.Position = position + _mergeOffset;
            system.Play();
        }
    }

    protected override void OnCreate()
    {
        _instance = this;
        _smokeParticlesPool = CopyPool(SmokeParticles, SmokePoolSize, SmokeParticles.Transform.Position, SmokeParticles.Transform.Rotation);
        _assPopParticles = CopyPool(AssPopParticle, AssPopPoolSize, AssPopParticle.Transform.Position, AssPopParticle.Transform.Rotation);
        var rotation = MathUtil.FromEulerDegrees(_poolRotationVector);
        ParticleSystem[] templates = [AttackPopParticles0, AttackPopParticles1, AttackPopParticles2, AttackPopParticles3, AttackPopParticles4, AttackPopParticles5];
        _attackPopPools = new ParticleSystem[templates.Length][];
        for (var level = 0; level < templates.Length; level++)
        {
            _attackPopPools[level] = CopyPool(templates[level], AttackPopPoolSize, _poolPositionVector, rotation);
        }

        foreach (var system in ConfettiParticles)
        {
            system.Stop();
        }
    }

    protected override void OnDestroyed()
    {
        if (_instance == this)
        {
            _instance = null;
        }
    }

    private static ParticleSystem? FirstNotPlaying(ParticleSystem[] pool)
    {
        foreach (var system in pool)
        {
            if (!system.IsPlaying)
            {
                return system;
            }
        }

        return null;
    }

    private ParticleSystem[] CopyPool(ParticleSystem template, int size, Vector3 position, Quaternion rotation)
    {
        var pool = new ParticleSystem[size];
        for (var i = 0; i < size; i++)
        {
            pool[i] = Instantiate(template, position, rotation);
            pool[i].Stop();
        }

        return pool;
    }
}
