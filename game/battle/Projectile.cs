using MergeSquad.Engine;

/// <summary>
/// A ranged fighter's shot: flies at its target each physics step, following it so it cannot miss a living
/// target, and detonates within 0.2 units. The damage is the launcher's, dealt when the shot lands.
/// </summary>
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

    public event Action? OnHit;

    public bool IsFlying => _isWork;

    /// <summary>The visible body, hidden at detonation.</summary>
    public SceneObject Body
    {
        get => _projectile;
        set => _projectile = value;
    }

    /// <summary>An inactive child shown where the shot lands; it stays in the scene after the projectile is gone.</summary>
    public SceneObject HitEffect
    {
        get => _hitEffect;
        set => _hitEffect = value;
    }

    public void Initialize(NewSingleCharacter target, float speed)
    {
        _target = target;
        _speed = speed;
    }

    protected override void OnPhysicsStep()
    {
        if (!_isWork)
        {
            return;
        }

        if (_target is null || !_target.IsAlive || _target.IsDead)
        {
            Destroy(SceneObject);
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
        OnHit?.Invoke();
        Schedule(nameof(DelayedDestroy), 1.5f);
    }

    private void DelayedDestroy() => Destroy(SceneObject);
}
