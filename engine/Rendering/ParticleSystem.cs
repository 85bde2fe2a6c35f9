using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Rendering;

/// <summary>Where a particle system's particles start and which way they fly.</summary>
public enum ParticleShape
{
    /// <summary>From the centre in every direction.</summary>
    Sphere,

    /// <summary>From the centre, upward (+Y) half only.</summary>
    Hemisphere,

    /// <summary>Along the system's +Z, spread by <see cref="ParticleSystem.ConeAngle"/>.</summary>
    Cone,

    /// <summary>Outward in the system's XZ plane, from a ring of <see cref="ParticleSystem.ShapeRadius"/>.</summary>
    Ring,
}

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public Color Color;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Spin;
}

/// <summary>
/// A burst or stream of soft particles. The public fields are designer values (a copy of the object takes them);
/// what is playing and the live particles belong to each copy. The scene's <see cref="Renderables"/> system moves
/// the particles in game time, so they freeze while the time scale is 0.
/// </summary>
public sealed class ParticleSystem : Component
{
    /// <summary>Particles emitted at once when the system plays.</summary>
    public int BurstCount = 12;

    /// <summary>Particles per second while emitting, after the burst; 0 for a burst only.</summary>
    public float EmissionRate;

    /// <summary>How long one play emits, in seconds.</summary>
    public float Duration = 0.5f;

    /// <summary>Keeps emitting (and bursting again each <see cref="Duration"/>) until stopped.</summary>
    public bool Loop;

    public bool PlayOnAwake;

    /// <summary>Lifetime of one particle in seconds, varied by up to <see cref="LifetimeVariation"/> of itself.</summary>
    public float Lifetime = 0.8f;

    public float LifetimeVariation = 0.3f;

    public float StartSpeed = 2f;

    public float SpeedVariation = 0.4f;

    /// <summary>Diameter in world units at birth.</summary>
    public float StartSize = 0.2f;

    public float SizeVariation = 0.3f;

    /// <summary>Size at the end of life, as a multiple of the start size.</summary>
    public float EndSizeFactor = 0.3f;

    public Color StartColor = Color.White;

    /// <summary>Each particle's colour is mixed toward white by up to this much, so a burst is not one flat tint.</summary>
    public float ColorVariation = 0.25f;

    /// <summary>Multiplies the world's gravity (9.81 down).</summary>
    public float GravityModifier;

    /// <summary>Share of the speed lost per second.</summary>
    public float Drag = 1.5f;

    public ParticleShape Shape = ParticleShape.Sphere;

    public float ShapeRadius = 0.05f;

    /// <summary>Half-angle of the cone in degrees.</summary>
    public float ConeAngle = 25f;

    /// <summary>Room for live particles; a burst beyond it replaces the oldest.</summary>
    public int MaxParticles = 64;

    /// <summary>Glowing particles add light instead of covering what is behind them.</summary>
    public bool Additive;

    /// <summary>Scales the size and the speed of the particles emitted from now on: one template, weaker and stronger bursts.</summary>
    public float EmitScale = 1f;

    private Particle[] _particles = [];
    private int _aliveCount;
    private bool _isPlaying;
    private bool _isEmitting;
    private float _emitTime;
    private float _emitDebt;
    private uint _random = 0x9E3779B9u;
    // Counted across threads: the start-up's warm-up plays a fight of its own beside the game.
    private static int _seedCounter;

    /// <summary>True from <see cref="Play"/> until its emission is over and its last particle has died, or until stopped.</summary>
    public bool IsPlaying => _isPlaying;

    /// <summary>True while new particles are still being made.</summary>
    public bool IsEmitting => _isEmitting;

    public int ParticleCount => _aliveCount;

    /// <summary>True while playing or while particles are still alive after a stop.</summary>
    public bool HasLiveParticles => _isPlaying || _aliveCount > 0;

    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _aliveCount);

    /// <summary>Starts (or restarts) emission here and on every particle system below this one.</summary>
    public void Play()
    {
        PlayThis();
        ForEachChildSystem(SceneObject.Transform, static ps => ps.PlayThis());
    }

    /// <summary>Stops emission here and below; live particles fade out on their own unless <paramref name="clear"/>.</summary>
    public void Stop(bool clear = false)
    {
        StopThis(clear);
        ForEachChildSystem(SceneObject.Transform, clear ? static ps => ps.StopThis(true) : static ps => ps.StopThis(false));
    }

    /// <summary>Removes every live particle at once; emission goes on if playing.</summary>
    public void Clear() => _aliveCount = 0;

    /// <summary>Moves the particles and emits new ones; called by the scene's <see cref="Renderables"/> each frame.</summary>
    public void Simulate(float deltaTime)
    {
        if (deltaTime <= 0f)
        {
            return;
        }

        var gravity = new Vector3(0f, -9.81f * GravityModifier, 0f);
        var drag = MathF.Max(0f, 1f - (Drag * deltaTime));
        var i = 0;
        while (i < _aliveCount)
        {
            ref var p = ref _particles[i];
            p.Age += deltaTime;
            if (p.Age >= p.Lifetime)
            {
                // Swap-remove: order does not matter for soft particles.
                _aliveCount--;
                _particles[i] = _particles[_aliveCount];
                continue;
            }

            p.Velocity = (p.Velocity * drag) + (gravity * deltaTime);
            p.Position += p.Velocity * deltaTime;
            i++;
        }

        if (_isEmitting)
        {
            _emitTime += deltaTime;
            if (EmissionRate > 0f)
            {
                _emitDebt += EmissionRate * deltaTime;
                var whole = (int)_emitDebt;
                _emitDebt -= whole;
                Emit(whole);
            }

            if (_emitTime >= Duration)
            {
                if (Loop)
                {
                    _emitTime -= MathF.Max(Duration, 1e-3f);
                    Emit(BurstCount);
                }
                else
                {
                    _isEmitting = false;
                }
            }
        }

        if (_isPlaying && !_isEmitting && _aliveCount == 0)
        {
            _isPlaying = false;
        }
    }

    protected internal override void OnCreate()
    {
        _random ^= unchecked((uint)Interlocked.Increment(ref _seedCounter) * 2654435761u);
        EnsureCapacity();
        Scene.GetSystem<Renderables>().Reserve();
        if (PlayOnAwake)
        {
            PlayThis();
        }
    }

    // A copy gets its room for particles as it is made, not when it first shows: a shot's burst first shows where
    // the shot lands, in the middle of a fight.
    protected internal override void OnCopied(Component original, CopyMap map) => EnsureCapacity();

    protected internal override void OnEnabled() => Scene.GetSystem<Renderables>().Add(this);

    protected internal override void OnDisabled() => Scene.FindSystem<Renderables>()?.Remove(this);

    protected internal override void OnDestroyed() => Scene.FindSystem<Renderables>()?.Release();

    private static void ForEachChildSystem(Transform parent, Action<ParticleSystem> action)
    {
        for (var c = 0; c < parent.ChildCount; c++)
        {
            var child = parent.GetChild(c);
            var components = child.SceneObject.Components;
            for (var k = 0; k < components.Count; k++)
            {
                if (components[k] is ParticleSystem ps && !ps.IsDestroyed)
                {
                    action(ps);
                }
            }

            ForEachChildSystem(child, action);
        }
    }

    private void PlayThis()
    {
        EnsureCapacity();
        _isPlaying = true;
        _isEmitting = true;
        _emitTime = 0f;
        _emitDebt = 0f;
        Emit(BurstCount);
    }

    private void StopThis(bool clear)
    {
        _isPlaying = false;
        _isEmitting = false;
        if (clear)
        {
            _aliveCount = 0;
        }
    }

    private void EnsureCapacity()
    {
        var capacity = Math.Max(1, MaxParticles);
        if (_particles.Length != capacity)
        {
            _particles = new Particle[capacity];
            _aliveCount = 0;
        }
    }

    private void Emit(int count)
    {
        if (count <= 0 || SceneObject is null)
        {
            return;
        }

        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        for (var n = 0; n < count; n++)
        {
            int slot;
            if (_aliveCount < _particles.Length)
            {
                slot = _aliveCount++;
            }
            else
            {
                slot = OldestSlot();
            }

            var direction = RandomDirection(out var offset);
            var speed = StartSpeed * EmitScale * (1f + (SpeedVariation * Signed()));
            var tint = ColorVariation * Unit();
            _particles[slot] = new Particle
            {
                Position = origin + Vector3.Transform(offset, rotation),
                Velocity = Vector3.Transform(direction, rotation) * speed,
                Color = new Color(
                    StartColor.R + ((1f - StartColor.R) * tint),
                    StartColor.G + ((1f - StartColor.G) * tint),
                    StartColor.B + ((1f - StartColor.B) * tint),
                    StartColor.A),
                Age = 0f,
                Lifetime = MathF.Max(0.01f, Lifetime * (1f + (LifetimeVariation * Signed()))),
                Size = MathF.Max(0.001f, StartSize * EmitScale * (1f + (SizeVariation * Signed()))),
                Spin = Signed() * MathF.PI,
            };
        }
    }

    private int OldestSlot()
    {
        var oldest = 0;
        var most = -1f;
        for (var i = 0; i < _aliveCount; i++)
        {
            var left = _particles[i].Age / _particles[i].Lifetime;
            if (left > most)
            {
                most = left;
                oldest = i;
            }
        }

        return oldest;
    }

    private Vector3 RandomDirection(out Vector3 offset)
    {
        switch (Shape)
        {
            case ParticleShape.Cone:
            {
                var angle = ConeAngle * MathUtil.Deg2Rad * MathF.Sqrt(Unit());
                var around = Unit() * MathF.Tau;
                var d = new Vector3(MathF.Sin(angle) * MathF.Cos(around), MathF.Sin(angle) * MathF.Sin(around), MathF.Cos(angle));
                offset = new Vector3(d.X, d.Y, 0f) * ShapeRadius;
                return d;
            }

            case ParticleShape.Ring:
            {
                var around = Unit() * MathF.Tau;
                var d = new Vector3(MathF.Cos(around), 0.15f * Signed(), MathF.Sin(around));
                offset = new Vector3(d.X, 0f, d.Z) * ShapeRadius;
                return Vector3.Normalize(d);
            }

            default:
            {
                // Uniform on the sphere: pick z, then the angle around it.
                var z = Signed();
                var around = Unit() * MathF.Tau;
                var r = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
                var d = new Vector3(r * MathF.Cos(around), z, r * MathF.Sin(around));
                if (Shape == ParticleShape.Hemisphere)
                {
                    d.Y = MathF.Abs(d.Y);
                }

                offset = d * ShapeRadius;
                return d;
            }
        }
    }

    /// <summary>0 to 1.</summary>
    private float Unit()
    {
        // xorshift32: cheap and allocation-free; the look needs no better randomness.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777216f;
    }

    /// <summary>−1 to 1.</summary>
    private float Signed() => (Unit() * 2f) - 1f;
}
