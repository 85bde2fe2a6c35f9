using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// A ranged fighter's shot: flies at its target each physics step, following it so it cannot miss a living
/// target, and detonates within 0.2 units. The damage is the launcher's, dealt when the shot lands.
/// </summary>
/// <remarks>
/// A shot the launcher keeps (<see cref="KeptByLauncher"/>) is not destroyed when it is spent: it rests hidden,
/// its burst taken back, until <see cref="Relaunch"/> throws it again. A fight then makes no new objects for
/// its shots once every launcher has as many as it has in the air at once.
/// </remarks>
public sealed class Projectile : Component
{
    public const float DistanceDetonationSqr = 0.04f;

    [DesignerValue]
    private SceneObject _projectile = null!;

    [DesignerValue]
    private SceneObject _hitEffect = null!;

    private NewSingleCharacter? _target;
    private float _speed;
    private bool _isWork = true;
    private ParticleSystem? _trail;
    private ParticleSystem? _burst;

    public event Action? OnHit;

    public bool IsFlying => _isWork;

    /// <summary>The visible body, hidden at detonation.</summary>
    public SceneObject Body
    {
        get => _projectile;
        set => _projectile = value;
    }

    /// <summary>An inactive child shown where the shot lands; it stays in the scene after a shot that is not kept is gone.</summary>
    public SceneObject HitEffect
    {
        get => _hitEffect;
        set => _hitEffect = value;
    }

    /// <summary>Whether the launcher throws this shot again: spent, it rests hidden instead of leaving the scene.</summary>
    public bool KeptByLauncher { get; set; }

    /// <summary>A kept shot that has landed, or lost its target, and waits to be thrown again.</summary>
    public bool IsResting => KeptByLauncher && !SceneObject.ActiveSelf;

    public void Initialize(NewSingleCharacter target, float speed)
    {
        _target = target;
        _speed = speed;
    }

    /// <summary>Readies a resting shot at <paramref name="position"/> as if it were a new copy: flying, body shown, burst back in the shot, no hit handlers.</summary>
    public void Relaunch(Vector3 position)
    {
        OnHit = null;
        _target = null;
        _isWork = true;
        TakeBackHitEffect();
        Transform.Position = position;
        Transform.Rotation = Quaternion.Identity;
        _projectile.SetActive(true);

        // The trail still holds the sparks of the last flight, where that one ended.
        _trail?.Clear();
        _trail?.Play();
        SceneObject.SetActive(true);
    }

    protected override void OnCreate()
    {
        _trail = _projectile.GetComponent<ParticleSystem>();
        _burst = _hitEffect.GetComponent<ParticleSystem>();
    }

    protected override void OnPhysicsStep()
    {
        if (!_isWork)
        {
            return;
        }

        if (_target is null || !_target.IsAlive || _target.IsDead)
        {
            Retire();
            return;
        }

        var targetPosition = _target.Transform.Position;
        Transform.Position = MathUtil.MoveTowards(Transform.Position, targetPosition, _speed * Time.PhysicsStep);
        Transform.LookAt(targetPosition);
        if ((Transform.Position - targetPosition).LengthSquared() < DistanceDetonationSqr)
        {
            Detonate();
        }
    }

    private void Detonate()
    {
        _isWork = false;
        _projectile.SetActive(false);
        _hitEffect.Transform.SetParent(null, keepWorldPose: true);
        _hitEffect.SetActive(true);

        // Played here at every landing, the first included (the template's burst does not play by itself): a kept
        // shot's burst was made on its first landing and would not play again on its own.
        _burst?.Play();
        OnHit?.Invoke();
        Schedule(nameof(DelayedDestroy), 1.5f);
    }

    private void DelayedDestroy() => Retire();

    private void Retire()
    {
        if (!KeptByLauncher)
        {
            Destroy(SceneObject);
            return;
        }

        Rest();
    }

    /// <summary>Hides a kept shot until it is thrown again: not flying, body and burst back in it.</summary>
    public void Rest()
    {
        // 1.5 s after landing the burst's sparks are long spent: it goes back into the shot until the next landing.
        _isWork = false;
        TakeBackHitEffect();
        SceneObject.SetActive(false);
    }

    private void TakeBackHitEffect()
    {
        _hitEffect.SetActive(false);
        if (_hitEffect.Transform.Parent != Transform)
        {
            _hitEffect.Transform.SetParent(Transform, keepWorldPose: false);
            _hitEffect.Transform.LocalPosition = Vector3.Zero;
            _hitEffect.Transform.LocalRotation = Quaternion.Identity;
        }
    }
}
