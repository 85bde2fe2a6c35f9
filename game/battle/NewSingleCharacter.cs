using MergeSquad.Engine;

/// <summary>
/// One fighter, of the squad or of the enemies (<see cref="IsEnemy"/>): its designer values and its set-up on
/// creation. A fighter tags itself for the side it is on; an enemy also drops the board's drag and outline.
/// </summary>
public sealed class NewSingleCharacter : Component
{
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
    public float projectileSpeed = 8f;
    public Transform? projectileStartPos;
    public Transform? startProjectile;
    public bool fix;

    [DesignerValue]
    private float _approachDistance = 0.2f;

    [DesignerValue]
    private float _attackCooldown = 1f;

    [DesignerValue]
    private float _ragdollThrowPower = 3000f;

    private AnimationController? _animator;
    private Slider? _healthBar;
    private bool _hasVisualProjectile;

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

    public bool HasVisualProjectile => _hasVisualProjectile;

    protected override void OnCreate()
    {
        _animator = GetComponentInChildren<AnimationController>();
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

        _healthBar = GetComponentInChildren<Slider>(includeInactive: true);
        if (_healthBar is not null)
        {
            _healthBar.MaxValue = Health;
            _healthBar.Value = Health;
            _healthBar.SceneObject.SetActive(false);
        }

        if (IsRanged)
        {
            _animator?.SetBool(FighterAnimationGraph.IsRanged, true);
            _hasVisualProjectile = true;
        }
    }
}
