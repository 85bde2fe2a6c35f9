using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;
using MergeSquad.Engine.UI;

/// <summary>
/// One fighter, of the squad or of the enemies (<see cref="IsEnemy"/>). The battle controller decides when it
/// acts: each physics step it walks toward its target, queues behind a squad mate already there, prepares and
/// attacks on its cooldown; a hit lowers its health, pays the attacker's money for an enemy, flashes it, and at
/// no health throws it as a ragdoll away from its killer.
/// </summary>
public sealed class NewSingleCharacter : Component
{
    public const int MAX_QUEUE_DEPTH = 10;

    private const float PrepareSeconds = 0.5f;
    private const float LookSeconds = 0.5f;
    private const float TargetReachSlack = 0.1f;
    private const float PopUpHeight = 0.25f;
    private const float RangedPopHeight = 0.2f;
    private const float FlashSeconds = 0.1f;
    private const float SmallestDirection = 0.00001f;
    private const float ReachSlack = 0.001f;

    // A shot is in the air for up to a second and is not free again until 1.5 s after it lands; at one throw a
    // second a launcher seldom has more than three out at once.
    private const int ShotsReadied = 3;

    private static readonly Color FlashColor = new(0.3f, 0.3f, 0.3f, 0.3f);
    private static readonly Color RestEmission = new(0f, 0f, 0f, 1f);

    public Sprite? Icon;
    public Color SpawnColor = Color.White;
    public Color GoodFillColor = new(0.36f, 0.85f, 0.35f);
    public Color BadFillColor = new(0.95f, 0.3f, 0.3f);
    public Image? FillImage;
    public Transform? ParticleTransform;
    public PhysicsBody? Hips;
    public float Speed = 1.5f;
    public float Health = 100f;
    public float DamageAmount = 10f;
    public int HitMoney;
    public int GirlLevel;
    public bool IsEnemy;
    public bool IsRanged;
    public ParticleSystem? AssPopEffect;
    public SceneObject? DeathEffect;
    public int Index;
    public AudioClip? Clip;
    public Projectile? projectile;
    public float projectileSpeed = 8f;
    public Transform? projectileStartPos;
    public Transform? startProjectile;

    [DesignerValue]
    private float _approachDistance = 0.2f;

    [DesignerValue]
    private float _attackCooldown = 1f;

    private readonly List<PhysicsBody> _ragdollRigidbodies = [];
    private readonly List<Collider> _ragdollColliders = [];
    private readonly List<Renderer> _renderers = [];
    private readonly List<Material> _flashMaterials = [];
    private readonly List<Projectile> _shots = [];

    // Every fighter that picks this one as its target adds a handler, and none is ever removed: a list keeps its
    // room between additions, where a multicast delegate would be copied whole on each one.
    private readonly List<Action> _deathHandlers = new(16);
    private Action[] _raised = [];
    private NewSingleCharacter[] _released = [];
    private bool _releasing;
    private AnimationController _animator = null!;
    private NewFightController _fightController = null!;
    private MoneyController _moneyController = null!;
    private Collider _collider = null!;
    private BoxCollider? _raycastCollider;
    private CharacterController _characterController = null!;
    private Slider _healthBar = null!;

    [DesignerValue]
    private float _ragdollThrowPower = 3000f;

    private NewSingleCharacter? _enemy;
    private Transform? _approachTarget;
    private bool _isWalking;
    private bool _isPreparing;
    private bool _isAttackOnCooldown;
    private double _cooldownEnd = double.NegativeInfinity;
    private bool _isDamageFlashing;
    private bool _hasVisualProjectile;
    private bool _hasReachedTarget;

    public bool fix;

    private NewSingleCharacter? _nextInQueue;

    // The squad mates queued behind this fighter, each waiting for its next signal to move on, once. A one-shot
    // subscription to a stream of the signal did the same, but cost some 350 B for each queueing; a crowd's fight
    // queues a few times a step.
    private readonly List<NewSingleCharacter> _queuedBehind = new(4);
    private Action _retargetOnTargetDeath = null!;
    private Action _dealDamage = null!;

    /// <summary>Raised when this fighter dies; a raise calls the handlers added before it began, in order.</summary>
    public event Action? OnDeath
    {
        add
        {
            if (value is not null)
            {
                _deathHandlers.Add(value);
            }
        }

        remove
        {
            if (value is not null)
            {
                var at = _deathHandlers.LastIndexOf(value);
                if (at >= 0)
                {
                    _deathHandlers.RemoveAt(at);
                }
            }
        }
    }

    public bool IsDead { get; private set; }

    /// <summary>How near, between root positions, the fighter walks to its target.</summary>
    public float ApproachDistance
    {
        get => _approachDistance;
        set => _approachDistance = value;
    }

    /// <summary>Seconds from the start of one attack until the next may start.</summary>
    public float AttackCooldownSeconds
    {
        get => _attackCooldown;
        set => _attackCooldown = value;
    }

    public float RagdollThrowPower
    {
        get => _ragdollThrowPower;
        set => _ragdollThrowPower = value;
    }

    public NewSingleCharacter? Target => _enemy;

    public bool IsWalking => _isWalking;

    public bool IsPreparing => _isPreparing;

    public bool IsAttackOnCooldown => _isAttackOnCooldown && !CooldownOver();

    public bool HasReachedTarget => _hasReachedTarget;

    public NewSingleCharacter? NextInQueue => _nextInQueue;

    public bool HasVisualProjectile => _hasVisualProjectile;

    /// <summary>Sets up the fight parameters of the animation, once per fight.</summary>
    public void PrepareForFight()
    {
        var random = Random.Shared;
        _animator.SetFloat(FighterAnimationGraph.Speed, 0.5f + (random.NextSingle() * 0.75f));
        _animator.SetFloat(FighterAnimationGraph.AttackSpeed, IsRanged ? 2f : 1f);
        _animator.SetFloat(FighterAnimationGraph.Random, random.Next(0, 3) * 0.5f);
        if (IsRanged)
        {
            ReadyShots(ShotsReadied);
        }
    }

    public void SetAttackTarget(NewSingleCharacter? target)
    {
        _enemy = target;
        if (target is null)
        {
            return;
        }

        SetMoveTarget(target.Transform);

        // Never removed, and added once: a second copy would re-target this fighter again the same way at the
        // target's death, and a crowd re-targeting on every contact would grow the list by one at each.
        target.AddDeathHandlerOnce(_retargetOnTargetDeath);
    }

    /// <summary>Room for <paramref name="handlers"/> handlers on this fighter's death, made before the fight.</summary>
    internal void MakeDeathRoom(int handlers)
    {
        _deathHandlers.EnsureCapacity(handlers);
        _queuedBehind.EnsureCapacity(handlers);
        if (_raised.Length < handlers)
        {
            _raised = new Action[_deathHandlers.Capacity];
            _released = new NewSingleCharacter[_queuedBehind.Capacity];
        }
    }

    private void AddDeathHandlerOnce(Action handler)
    {
        for (var i = 0; i < _deathHandlers.Count; i++)
        {
            if (ReferenceEquals(_deathHandlers[i], handler))
            {
                return;
            }
        }

        _deathHandlers.Add(handler);
    }

    public void SetMoveTarget(Transform target)
    {
        if (IsDead)
        {
            return;
        }

        _healthBar.SceneObject.SetActive(true);
        _approachTarget = target;
        if (IsTargetNearby(TargetReachSlack))
        {
            // At its target, so no longer walking: a fighter left walking here could neither attack (walkers do
            // not) nor arrive, when what stopped it short of reach was another fighter in the way (a boss pressed
            // against a squad fighter in front of its target stood still for the rest of the fight, unhurt squad
            // and all).
            StopWalking();
            PrepareAttack();
            _hasReachedTarget = true;
            _nextInQueue = null;
        }
        else
        {
            _animator.SetBool(FighterAnimationGraph.IsWalking, true);
            _isWalking = true;
            _hasReachedTarget = false;
            ContinueQueueBehind();
        }

        LookAtTarget(target);
    }

    /// <summary>One step toward the target while walking; the character controller resolves collisions and reports contacts.</summary>
    public void Move() => Move(Time.PhysicsStep);

    /// <summary>As far toward the target as this fighter walks in <paramref name="seconds"/> of game time.</summary>
    public void Move(float seconds)
    {
        if (!_isWalking || IsDead)
        {
            return;
        }

        if (IsTargetNearby(0f))
        {
            StopWalking();
            _hasReachedTarget = true;
            return;
        }

        // No farther than into reach: where a step that ends inside it stops depends on the step's length, and
        // double speed's steps, twice as long, would stand fighters closer than normal speed does.
        var position = Transform.Position;
        var target = _approachTarget!.Position;
        var travel = MathF.Min(Speed * seconds, Vector3.Distance(position, target) - _approachDistance + ReachSlack);
        var next = MathUtil.MoveTowards(position, target, MathF.Max(0f, travel));
        _characterController.Move(next - position);
    }

    /// <summary>Starts an attack when the fighter stands, is neither preparing nor cooling down, and its target lives.</summary>
    public void Attack()
    {
        if (_isAttackOnCooldown && CooldownOver())
        {
            _isAttackOnCooldown = false;
        }

        if (IsDead || _isWalking || _isPreparing || _isAttackOnCooldown || _enemy is null || _enemy.IsDead)
        {
            return;
        }

        LookAtTarget(_enemy.Transform);
        _animator.SetTrigger(FighterAnimationGraph.Attack);
        AttackCooldown();
        if (_hasVisualProjectile)
        {
            startProjectile!.SceneObject.SetActive(true);
        }
    }

    public void Dance()
    {
        if (IsDead)
        {
            return;
        }

        _animator.SetBool(FighterAnimationGraph.IsWalking, false);
        _animator.SetBool(FighterAnimationGraph.Dance, true);
        _animator.SetLayerWeight(FighterAnimationGraph.RangedLayer, 0f);
    }

    /// <summary>Whether this fighter, or the queue ahead of it up to <see cref="MAX_QUEUE_DEPTH"/> deep, has arrived.</summary>
    public bool HasReachedTargetQueue(int depth)
    {
        var fighter = this;
        while (true)
        {
            if (fighter._hasReachedTarget)
            {
                return true;
            }

            if (depth >= MAX_QUEUE_DEPTH || fighter._nextInQueue is null)
            {
                return false;
            }

            fighter = fighter._nextInQueue;
            depth++;
        }
    }

    protected override void OnCreate()
    {
        _retargetOnTargetDeath = () => _fightController.UpdateTargetFor(this);
        _dealDamage = DealDamage;
        _animator = GetComponentInChildren<AnimationController>()!;
        _fightController = FindObjectOfType<NewFightController>()!;
        _moneyController = FindObjectOfType<MoneyController>()!;
        if (IsEnemy)
        {
            if (FillImage is not null)
            {
                FillImage.Color = BadFillColor;
            }

            SceneObject.Tag = TagManager.GetTag(TagType.EnemyCharacter);
            if (GetComponent<SingleDragableCharacter>() is { } drag)
            {
                Destroy(drag);
            }

            if (GetComponent<OutlineHighlight>() is { } outline)
            {
                Destroy(outline);
            }
        }
        else
        {
            if (FillImage is not null)
            {
                FillImage.Color = GoodFillColor;
            }

            SceneObject.Tag = TagManager.GetTag(TagType.Character);
        }

        _collider = GetComponent<Collider>()!;
        _raycastCollider = GetComponent<BoxCollider>();
        _characterController = GetComponent<CharacterController>()!;
        _healthBar = GetComponentInChildren<Slider>(includeInactive: true)!;
        _healthBar.MaxValue = Health;
        _healthBar.Value = Health;
        _healthBar.SceneObject.SetActive(false);

        // Sized now, so that the first hit of the fight finds room for every material it flashes.
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        _flashMaterials.Capacity = _renderers.Count;

        SceneObject.GetComponentsInChildren(_ragdollRigidbodies, includeInactive: true);
        SceneObject.GetComponentsInChildren(_ragdollColliders, includeInactive: true);
        _ragdollColliders.Remove(_collider);
        if (_raycastCollider is not null)
        {
            _ragdollColliders.Remove(_raycastCollider);
        }

        ToggleRagdoll(false);
        GetComponentInChildren<AttackAnimationEvent>()!.OnAttack += OnAttackAnimationEvent;
        if (IsRanged)
        {
            _animator.SetBool(FighterAnimationGraph.IsRanged, true);
            _hasVisualProjectile = true;
        }
    }

    /// <summary>
    /// A fighter coming onto the field makes room for itself in the fight's lists, and a launcher copies its shots
    /// now, not in the frame the fight starts in, where a squad's worth of copies stood out (and fed the collector
    /// at the start of every fight).
    /// </summary>
    protected override void OnFirstFrame()
    {
        _fightController?.MakeRoomForFighter(this);
        if (!IsEnemy)
        {
            MoneyEffectManager.Instance?.PrepareAmount(HitMoney);
        }

        if (IsRanged && projectile is not null)
        {
            ReadyShots(ShotsReadied);
        }
    }

    /// <summary>The shots kept at rest go with their launcher (one sold or merged on the board).</summary>
    protected override void OnDestroyed()
    {
        _fightController?.LeaveField(this);
        foreach (var shot in _shots)
        {
            if (shot.IsAlive)
            {
                Destroy(shot.SceneObject);
            }
        }

        _shots.Clear();
    }

    protected override void OnControllerContact(ControllerContact contact)
    {
        if (HasReachedTargetQueue(0) || !contact.SceneObject.CompareTag("Character"))
        {
            return;
        }

        var mate = contact.SceneObject.GetComponent<NewSingleCharacter>()!;
        if (mate.IsEnemy != IsEnemy)
        {
            // An enemy walked into a squad fighter: it turns to its own target again.
            SetAttackTarget(_enemy);
            return;
        }

        if (!mate.HasReachedTargetQueue(0))
        {
            return;
        }

        _nextInQueue = mate;
        mate._queuedBehind.Add(this);
        StopWalking();
    }

    /// <summary>The mate ahead has moved on or died: this fighter takes the nearest target and tells its own queue in turn.</summary>
    private void ContinueQueue()
    {
        _nextInQueue = null;
        _fightController.UpdateTargetFor(this);
        ContinueQueueBehind();
    }

    /// <summary>
    /// Releases every mate that was queued behind this fighter when the signal began, each once; one that queues
    /// behind it again during the release waits for the next signal.
    /// </summary>
    private void ContinueQueueBehind()
    {
        var count = _queuedBehind.Count;
        if (count == 0)
        {
            return;
        }

        // The fighter's own room, made before the fight; a release inside a release takes a copy of its own.
        var own = !_releasing && count <= _released.Length;
        var waiting = own ? _released : new NewSingleCharacter[count];
        _releasing |= own;
        _queuedBehind.CopyTo(waiting);
        _queuedBehind.Clear();
        try
        {
            for (var i = 0; i < count; i++)
            {
                if (waiting[i].IsAlive)
                {
                    waiting[i].ContinueQueue();
                }
            }
        }
        finally
        {
            Array.Clear(waiting, 0, count);
            _releasing &= !own;
        }
    }

    private void StopWalking()
    {
        _animator.SetBool(FighterAnimationGraph.IsWalking, false);
        _isWalking = false;
    }

    // The fight's timers are delayed calls in game time: a fight starts hundreds of them, and a delayed call
    // costs nothing to start, where a timer stream or a routine is made new each time.
    private void PrepareAttack()
    {
        _animator.SetTrigger(FighterAnimationGraph.Prepare);
        _isPreparing = true;
        Schedule(nameof(EndPreparation), PrepareSeconds);
    }

    private void EndPreparation() => _isPreparing = false;

    private bool IsTargetNearby(float extraDelta) =>
        Vector3.Distance(Transform.Position, _approachTarget!.Position) <= _approachDistance + extraDelta;

    private void AttackCooldown()
    {
        _isAttackOnCooldown = true;

        // Counted on the physics clock, on which attacks start. An attack taken at the first step after the last
        // cooldown ended counts from that end: the wait for the step is not the fighter's. Counted from the step
        // itself, every cooldown would grow by part of a step (and of a frame, for a delayed call), and a fight at
        // double speed, whose steps and frames are twice as long in game time, would slow every fighter's attacks
        // by a few per cent, enough to turn a close fight.
        var now = Time.PhysicsTime;
        var late = now - _cooldownEnd;
        _cooldownEnd = (late >= 0.0 && late < Time.PhysicsStep ? _cooldownEnd : now) + _attackCooldown;
    }

    /// <summary>Whether the physics clock has reached the cooldown's end (within rounding of the step lengths).</summary>
    private bool CooldownOver() => Time.PhysicsTime + 1e-5 >= _cooldownEnd;

    /// <summary>Turns the model (or the hips) about the vertical axis toward the target; the root is never turned.</summary>
    private void LookAtTarget(Transform target)
    {
        var animated = _animator.Transform;
        animated.KillTweens(complete: false);
        var position = target.Position;
        var aim = new Vector3(position.X, Transform.Position.Y, position.Z);
        (fix ? Hips!.Transform : animated).LookAtVertical(aim, LookSeconds);
    }

    private void OnAttackAnimationEvent()
    {
        if (_enemy is null || _isWalking)
        {
            return;
        }

        if (IsRanged)
        {
            LaunchProjectile();
        }
        else
        {
            DealDamage();
        }
    }

    private void LaunchProjectile()
    {
        var launched = TakeShot(projectileStartPos!.Position);
        launched.Initialize(_enemy!, projectileSpeed);
        launched.OnHit += _dealDamage;
        if (_hasVisualProjectile)
        {
            startProjectile!.SceneObject.SetActive(false);
        }
    }

    /// <summary>A resting shot of this fighter's, readied at <paramref name="position"/>, or a new copy when all are out.</summary>
    private Projectile TakeShot(Vector3 position)
    {
        foreach (var shot in _shots)
        {
            if (shot.IsResting && shot.IsAlive)
            {
                shot.Relaunch(position);
                return shot;
            }
        }

        return CopyShot(position);
    }

    /// <summary>Copies shots ahead of the fight, so that its throws reuse them rather than make new ones.</summary>
    private void ReadyShots(int count)
    {
        while (_shots.Count < count)
        {
            CopyShot(Transform.Position).Rest();
        }
    }

    private Projectile CopyShot(Vector3 position)
    {
        var made = Instantiate(projectile!, position, Quaternion.Identity);
        made.KeptByLauncher = true;
        _shots.Add(made);
        return made;
    }

    /// <summary>A blow lands (or a projectile arrives) on the current target.</summary>
    private void DealDamage()
    {
        if (_enemy is null || !_enemy.IsAlive)
        {
            return;
        }

        // The pop grows with the share of the target's health the blow takes: a chip is a puff, a felling blow a burst.
        var strength = HitPopStrength(DamageAmount, _enemy._healthBar.MaxValue);
        _enemy.TakeDamage(DamageAmount, this);
        if (!IsEnemy)
        {
            AudioManager.Instance?.PlayClip(Clip, -1);
        }

        // A killing blow has re-targeted this fighter already: the pop shows at the new target, if any.
        if (_enemy is null)
        {
            return;
        }

        var at = IsRanged ? _enemy.Transform.Position + new Vector3(0f, RangedPopHeight, 0f) : ParticleTransform!.Position;
        ParticlesManager.Instance?.MakePopParticles(at, GirlLevel, strength);
    }

    /// <summary>From 0.8 for a scratch to 1.6 for a blow that takes the whole of a full health.</summary>
    public static float HitPopStrength(float damage, float fullHealth) =>
        0.8f + (0.8f * MathF.Sqrt(Math.Clamp(fullHealth > 0f ? damage / fullHealth : 1f, 0f, 1f)));

    private void TakeDamage(float damage, NewSingleCharacter from)
    {
        if (IsDead)
        {
            // A hit on a fighter already dead changes nothing: no second payment, throw or death.
            return;
        }

        if (IsEnemy)
        {
            _moneyController.AddMoney(from.HitMoney);
            MoneyEffectManager.Instance?.MakeMoneyEffect(Transform.Position + new Vector3(0f, PopUpHeight, 0f), from.HitMoney);
        }

        Health = Health - damage <= 0f ? 0f : Health - damage;
        _healthBar.Value = Health;
        if (Health <= 0f)
        {
            RagdollThrow(from.Transform);
            Death(from);
        }

        _fightController.DamageTaken(this);
        DamageFlash();
    }

    private void DamageFlash()
    {
        if (_isDamageFlashing)
        {
            return;
        }

        _isDamageFlashing = true;
        _renderers.Clear();
        _flashMaterials.Clear();
        SceneObject.GetComponentsInChildren(_renderers, includeInactive: true);
        foreach (var renderer in _renderers)
        {
            _flashMaterials.AddRange(renderer.Materials);
        }

        ParticlesManager.Instance?.PlayAssPopParticle(AssPopEffect!.Transform.Position, Transform.Rotation);
        foreach (var material in _flashMaterials)
        {
            material.EnableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, FlashColor);
        }

        Schedule(nameof(EndDamageFlash), FlashSeconds);
    }

    private void EndDamageFlash()
    {
        foreach (var material in _flashMaterials)
        {
            material.DisableKeyword(Material.EmissionKeyword);
            material.SetColor(Material.EmissionColorProperty, RestEmission);
        }

        _isDamageFlashing = false;
    }

    private void Death(NewSingleCharacter from)
    {
        _ = from;
        DeathEffect?.SetActive(true);
        _animator.SetTrigger(FighterAnimationGraph.Die);
        IsDead = true;
        _collider.Enabled = false;
        _healthBar.SceneObject.SetActive(false);
        _fightController.CharacterDied(this);
        RaiseOnDeath();
        ContinueQueueBehind();
    }

    /// <summary>Calls the handlers there were when the raise began; the ones they add wait for a next raise.</summary>
    private void RaiseOnDeath()
    {
        var count = _deathHandlers.Count;
        if (count == 0)
        {
            return;
        }

        // A fighter dies once: the room made before the fight holds the copy (the shared pool of arrays is
        // shared with every other thread of the process, and gave out new arrays when they had drained it).
        var handlers = count <= _raised.Length ? _raised : new Action[count];
        _deathHandlers.CopyTo(handlers);
        try
        {
            for (var i = 0; i < count; i++)
            {
                handlers[i]();
            }
        }
        finally
        {
            Array.Clear(handlers, 0, count);
        }
    }

    /// <summary>Throws the body away from the killer with some lift: a plain force over one physics step on the hips.</summary>
    private void RagdollThrow(Transform explosionCenter)
    {
        ToggleRagdoll(true);
        var d = Transform.Position - explosionCenter.Position + Vector3.UnitY;
        var direction = d.Length() > SmallestDirection ? Vector3.Normalize(d) : Vector3.Zero;
        Hips!.AddForce(direction * _ragdollThrowPower);
    }

    private void ToggleRagdoll(bool active)
    {
        _animator.Enabled = !active;
        foreach (var body in _ragdollRigidbodies)
        {
            body.IsKinematic = !active;
        }

        foreach (var collider in _ragdollColliders)
        {
            collider.Enabled = active;
        }
    }
}
