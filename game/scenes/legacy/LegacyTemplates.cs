using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The old board's fighter templates: a root with a rigid body and a capsule that the pick ray finds, a model
/// dressed by <see cref="FighterLook"/> and animated by <see cref="LegacyAnimationGraph"/>, and the health bar
/// over the head. Melee only: the squad in warm colours, the enemies in their own.
/// </summary>
public static class LegacyTemplates
{
    private const float CapsuleRadius = 0.3f;
    private const float CapsuleHeight = 1.3f;
    private const float KnockBackStep = 0.02f;

    /// <summary>The name of the level badge over a squad fighter's head.</summary>
    public const string BadgeName = "LevelBadge";

    /// <summary>The squad's fighters by level; merging two of a level makes one of the next.</summary>
    public static readonly LegacyFighterStats[] SquadStats =
    [
        new(10f, 1f, 0.022f, 0.85f),
        new(22f, 2.2f, 0.023f, 0.85f),
        new(48f, 4.6f, 0.024f, 0.9f),
        new(100f, 9.8f, 0.025f, 0.9f),
        new(210f, 20f, 0.026f, 0.95f),
    ];

    /// <summary>The enemies by strength level.</summary>
    public static readonly LegacyFighterStats[] EnemyStats =
    [
        new(8f, 0.8f, 0.019f, 0.85f),
        new(18f, 1.7f, 0.02f, 0.85f),
        new(38f, 3.6f, 0.021f, 0.9f),
        new(80f, 7.6f, 0.022f, 0.9f),
        new(170f, 16f, 0.023f, 0.95f),
        new(360f, 34f, 0.024f, 0.95f),
    ];

    // A soft, lit white: the struck fighter keeps its shape, and a flurry of blows does not glare.
    private static readonly Material FlashWhite = new(Color.FromHex("#FFF6EC"));

    public static SceneObject[] Squad()
    {
        var templates = new SceneObject[SquadStats.Length];
        for (var level = 0; level < templates.Length; level++)
        {
            var stats = SquadStats[level];
            var root = Body($"LegacyMelee{level}", TagType.Character, FighterLookKind.Melee, level, enemy: false);
            Badge(root.Transform, level);
            root.AddComponent<SingleCharacter>(c =>
            {
                Configure(c, stats);
                c.GirlLevel = level;
                c.PlaceLayer = 10;
            });
            templates[level] = root;
        }

        return templates;
    }

    public static SceneObject[] Enemies()
    {
        var templates = new SceneObject[EnemyStats.Length];
        for (var level = 0; level < templates.Length; level++)
        {
            var stats = EnemyStats[level];
            var root = Body($"LegacyEnemy{level}", TagType.EnemyCharacter, FighterLookKind.Enemy, level, enemy: true);
            root.AddComponent<SingleEnemyCharacter>(c => Configure(c, stats));
            templates[level] = root;
        }

        return templates;
    }

    /// <summary>The level over the head while the fighter is on the board; the fight puts it away.</summary>
    private static void Badge(Transform root, int level)
    {
        var badge = new SceneObject(BadgeName);
        badge.Transform.SetParent(root, keepWorldPose: false);
        badge.Transform.LocalPosition = new Vector3(0f, 1.5f + (0.07f * level), 0f);
        badge.AddComponent<WorldText>(t =>
        {
            t.Text = "Lv " + (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.Color = Color.FromHex("#FFD23F");
            t.Size = 0.3f;
        });
    }

    private static void Configure(LegacyFighter fighter, LegacyFighterStats stats)
    {
        fighter.WhiteMaterial = FlashWhite;
        fighter.Health = stats.Health;
        fighter.DamageAmount = stats.Damage;
        fighter.Speed = stats.Speed;
        fighter.MinDistance = stats.MinDistance;
        fighter.PunchSpeed = KnockBackStep;
    }

    private static SceneObject Body(string name, TagType tag, FighterLookKind look, int level, bool enemy)
    {
        var root = new SceneObject(name) { Tag = TagManager.GetTag(tag), Layer = LegacyLayers.Fighter };
        root.AddComponent<PhysicsBody>(b =>
        {
            b.Mass = 60f;
            b.IsKinematic = true;
            b.AngularDamping = 1f;
        });
        root.AddComponent<CapsuleCollider>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        });

        var model = new SceneObject("Model");
        model.Transform.SetParent(root.Transform, keepWorldPose: false);
        model.AddComponent<AnimationController>(a => a.Graph = LegacyAnimationGraph.Shared);
        FighterLook.Build(model, look, level);
        FighterTemplates.HealthBar(root.Transform, enemy);
        return root;
    }
}
