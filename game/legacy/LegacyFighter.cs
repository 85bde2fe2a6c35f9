using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// What the old melee-only squad fighter and enemy have in common in a fight: walking straight at the nearest
/// living opponent by the rigid body's velocity, a blow every half second within reach, a short knock-back of
/// the struck, a white flash, death where it fell, and the winners' dance.
/// </summary>
public abstract class LegacyFighter : Component
{
    protected const string IsWalkingParameter = "IsWalking";
    protected const string IsAttackingParameter = "IsAttacking";
    protected const string PunchTrigger = "Punch";
    protected const string DieTrigger = "Die";
    protected const string DanceTrigger = "Dance";

    private const float VelocityScale = 80f;
    private const float AttackPeriod = 0.5f;
    private const float FlashSeconds = 0.2f;
    private const float PunchDistance = 0.1f;
    private const float SmallestDirection = 0.00001f;

    /// <summary>The single-precision square of 0.00001: nearer than this, the model counts as on a point.</summary>
    private const float OnPointSqr = 9.99999944e-11f;

    public Material WhiteMaterial = new(Color.White);

    /// <summary>Walking speed factor: the velocity is this times 80 units per second.</summary>
    public float Speed = 0.02f;

    /// <summary>Knock-back step, in world units per physics step.</summary>
    public float PunchSpeed = 0.02f;

    public float Health = 10f;

    public float DamageAmount = 1f;

    /// <summary>Reach: the fighter strikes when its goal is at most this far.</summary>
    public float MinDistance = 0.8f;

    [NotCopied]
    public bool IsDead;

    protected readonly List<Material[]> _girlMaterials = [];
    protected Renderer[] _renderers = [];
    protected PhysicsBody _rigidbody = null!;
    protected Collider _collider = null!;
    protected AnimationController? _animator;
    protected CharacterFightController _characterController = null!;
    protected Slider _healthBar = null!;
    protected Canvas? _characterCanvas;
    protected Transform _modelTransform = null!;
    protected Vector3 _velocityVector;
    protected Vector3 _punchPosition;
    protected Vector3 _startPunchPosition;
    protected LegacyFighter? _goalCharacter;
    protected bool _hasGoal;
    protected bool _isAttacking;
    protected bool _isWalking;
    protected bool _isWin;
    protected bool _needToMoveToPunch;
    private Camera? _mainCamera;

    public bool IsAttacking => _isAttacking;

    public bool IsWalking => _isWalking;

    /// <summary>Dancing after a won fight; such a fighter no longer moves.</summary>
    public bool IsWin => _isWin;

    /// <summary>A knock-back slide is under way.</summary>
    public bool IsKnockedBack => _needToMoveToPunch;

    /// <summary>Shows the health bar and hands the body to the physics: the fight is about to start.</summary>
    public void PrepareForMovement()
    {
        _healthBar.SceneObject.SetActive(true);
        _rigidbody.IsKinematic = false;
    }

    /// <summary>One physics step of the fight.</summary>
    public void MoveCharacter()
    {
        if (IsDead || _isWin)
        {
            return;
        }

        if (_hasGoal)
        {
            FaceCamera();
            var goal = _goalCharacter!;
            if (goal.IsDead)
            {
                _isAttacking = false;
                _animator?.SetBool(IsAttackingParameter, false);
                _hasGoal = false;
            }
            else if (Vector3.Distance(_modelTransform.Position, goal.Transform.Position) <= MinDistance)
            {
                _rigidbody.Velocity = Vector3.Zero;
                if (!_isAttacking)
                {
                    _rigidbody.IsKinematic = true;
                    if (_isWalking)
                    {
                        _isWalking = false;
                        _animator?.SetBool(IsWalkingParameter, false);
                    }

                    _isAttacking = true;
                    _animator?.SetBool(IsAttackingParameter, true);
                    _animator?.SetTrigger(PunchTrigger);

                    // The blow due from the last goal would start a second chain on this one and double the pace.
                    CancelScheduled(nameof(Attack));
                    Attack();
                }
            }
            else
            {
                _rigidbody.IsKinematic = false;
                var toGoal = goal.Transform.Position - _modelTransform.Position;
                var direction = toGoal.Length() > SmallestDirection ? Vector3.Normalize(toGoal) : Vector3.Zero;
                _velocityVector = new Vector3(direction.X, 0f, direction.Z);
                _rigidbody.Velocity = _velocityVector * Speed * VelocityScale;
                LookAt(goal.Transform.Position);
            }
        }
        else
        {
            if (!_isWalking)
            {
                _isWalking = true;
                _animator?.SetBool(IsWalkingParameter, true);
            }

            _goalCharacter = FindGoal(_modelTransform.Position);
            _hasGoal = true;
            _isAttacking = false;
        }

        if (_needToMoveToPunch)
        {
            MoveModel(MathUtil.MoveTowards(_modelTransform.Position, _punchPosition, PunchSpeed));
            var position = _modelTransform.Position;
            if (Vector3.DistanceSquared(position, _punchPosition) < OnPointSqr)
            {
                _needToMoveToPunch = false;
            }

            if (Vector3.DistanceSquared(position, _startPunchPosition) < OnPointSqr)
            {
                _punchPosition = _startPunchPosition;
                _needToMoveToPunch = false;
            }
        }
    }

    public abstract void TakeDamage(float amount, Transform enemy);

    /// <summary>Dies where it stands: no collider, no motion, no health bar.</summary>
    public void KillCharacter()
    {
        _collider.Enabled = false;
        _rigidbody.IsKinematic = true;
        _rigidbody.Velocity = Vector3.Zero;
        _healthBar.SceneObject.SetActive(false);
        _animator?.SetTrigger(DieTrigger);
        IsDead = true;
    }

    public void Dance()
    {
        _rigidbody.IsKinematic = true;
        _rigidbody.Velocity = Vector3.Zero;
        _healthBar.SceneObject.SetActive(false);
        _isWin = true;
        _animator?.SetTrigger(DanceTrigger);
    }

    /// <summary>The opponent to walk at, asked of the battle controller, which may end the fight instead.</summary>
    protected abstract LegacyFighter? FindGoal(Vector3 position);

    /// <summary>Finds the parts of the fighter and puts it at rest: kinematic, bar full and hidden, materials remembered.</summary>
    protected void SetUpFighter()
    {
        _rigidbody = GetComponent<PhysicsBody>()!;
        _collider = GetComponent<Collider>()!;
        _characterController = FindObjectOfType<CharacterFightController>()!;
        _renderers = GetComponentsInChildren<Renderer>(includeInactive: true);
        _characterCanvas = GetComponentInChildren<Canvas>(includeInactive: true);
        _healthBar = GetComponentInChildren<Slider>(includeInactive: true)!;
        _animator = GetComponentInChildren<AnimationController>(includeInactive: true);
        _modelTransform = Transform;
        _mainCamera = Camera.MainOf(Scene);
        _velocityVector = Vector3.Zero;
        _rigidbody.IsKinematic = true;
        _healthBar.MaxValue = Health;
        _healthBar.Value = Health;
        _healthBar.SceneObject.SetActive(false);
        _girlMaterials.Clear();
        foreach (var renderer in _renderers)
        {
            _girlMaterials.Add([.. renderer.Materials]);
        }
    }

    /// <summary>Lowers health and shows it; true when the blow killed.</summary>
    protected bool LoseHealth(float amount)
    {
        Health -= amount;
        _healthBar.Value = Health;
        if (Health <= 0f)
        {
            KillCharacter();
            return true;
        }

        return false;
    }

    /// <summary>A white flash that the scheduled reset takes back.</summary>
    protected void Flash()
    {
        SetGirlWhite();
        Schedule(nameof(SetDefaultMaterials), FlashSeconds);
    }

    /// <summary>Knocks the fighter 0.1 units away from its attacker, slid there over the next physics steps.</summary>
    protected void MakePunch(Transform enemy)
    {
        _needToMoveToPunch = false;
        var position = _modelTransform.Position;
        _startPunchPosition = position;
        var away = position - enemy.Position;
        var direction = away.Length() > SmallestDirection ? Vector3.Normalize(away) : Vector3.Zero;
        _punchPosition = position + (direction * PunchDistance);
        _punchPosition.Y = position.Y;
        _needToMoveToPunch = true;
    }

    /// <summary>A blow now and the next in half a second, while both stay alive and the fighter keeps attacking.</summary>
    private void Attack()
    {
        if (!IsDead && _isAttacking && _goalCharacter is { IsDead: false })
        {
            SendDamage();
            Schedule(nameof(Attack), AttackPeriod);
        }
    }

    private void SendDamage() => _goalCharacter!.TakeDamage(DamageAmount, Transform);

    private void SetGirlWhite()
    {
        foreach (var renderer in _renderers)
        {
            renderer.Material = WhiteMaterial;
        }
    }

    private void SetDefaultMaterials()
    {
        for (var i = 0; i < _renderers.Length; i++)
        {
            _renderers[i].Material = _girlMaterials[i][0];
        }
    }

    private void FaceCamera()
    {
        if (_characterCanvas is not null && _mainCamera is not null)
        {
            _characterCanvas.Transform.LookAt(_mainCamera.Transform.Position);
        }
    }

    private void LookAt(Vector3 target)
    {
        var toTarget = target - _modelTransform.Position;
        if (toTarget.LengthSquared() < SmallestDirection * SmallestDirection)
        {
            return;
        }

        // A simulated body keeps its own pose over the transform's, so the turn goes to the body too; its spin
        // goes with it, which keeps the fighter upright when it bumps into another.
        _rigidbody.Teleport(_modelTransform.Position, MathUtil.LookRotation(toTarget));
        _rigidbody.AngularVelocity = Vector3.Zero;
    }

    private void MoveModel(Vector3 position) => _rigidbody.Teleport(position, _modelTransform.Rotation);
}
