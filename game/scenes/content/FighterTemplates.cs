using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Builds fighter templates from the designer's numbers: a root that walks (character controller), can be picked
/// (box) and falls as a ragdoll, a model that animates and turns toward targets, a health bar over the head, and
/// for ranged fighters an orb in the hand and the projectile it throws.
/// </summary>
public static class FighterTemplates
{
    private const float CapsuleRadius = 0.28f;
    private const float CapsuleHeight = 1.15f;

    public static SceneObject Squad(FighterStats stats, bool ranged, int level, int index, Sprite icon, Projectile? shot)
    {
        var root = Fighter(ranged ? $"Ranged{level}" : $"Melee{level}", stats, ranged, level, index, enemy: false,
            ranged ? FighterLookKind.Ranged : FighterLookKind.Melee, shot);
        var fighter = root.GetComponent<NewSingleCharacter>()!;
        fighter.Icon = icon;
        fighter.SpawnColor = Color.FromHex(stats.SpawnColor);
        fighter.Clip = new AudioClip(ranged ? SoundKinds.Zap : SoundKinds.Punch, level);
        root.AddComponent<SingleDragableCharacter>(d =>
        {
            d.GirlLevel = level;
            d.IsRanged = ranged;
            d.PlaceLayer = GameLayers.PlaceMask;
        });
        root.AddComponent<OutlineHighlight>(o => o.Enabled = false);
        LevelBadge(root.Transform, level, ranged ? GameSprites.Orb : GameSprites.Fist);
        return root;
    }

    /// <summary>
    /// The badge with the level the player counts (from 1), as on the advertisement's card, led by the kind's icon
    /// (fist or orb): the two kinds are told apart without telling their colours apart.
    /// </summary>
    public static WorldText LevelBadge(Transform root, int level, Sprite? kind = null)
    {
        // Beside the feet; the badge itself finds the side (see LevelBadge).
        var badge = Child(root, "LevelBadge", new Vector3(0f, 0.22f, 0f));
        var text = badge.AddComponent<WorldText>(t =>
        {
            t.Text = (level + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
            t.Size = 0.26f;
            t.Background = Color.FromHex("#8E6CFF");
            t.Icon = kind;
        });
        badge.AddComponent<LevelBadge>();
        return text;
    }

    public static SceneObject Enemy(string kind, FighterStats stats, int level, Projectile? shot)
    {
        var ranged = shot is not null;
        var root = Fighter($"{kind}{level}", stats, ranged, level, index: -1, enemy: true,
            ranged ? FighterLookKind.EnemyRanged : FighterLookKind.Enemy, shot);

        // Enemies drop these on creation; carrying them keeps one shape for every fighter.
        root.AddComponent<SingleDragableCharacter>();
        root.AddComponent<OutlineHighlight>(o => o.Enabled = false);
        return root;
    }

    /// <summary>
    /// A boss: the enemy of that kind and level with its health and damage multiplied, drawn larger and crowned.
    /// Only the look and its bar grow: the walking capsule keeps its size, so the squad's blows still reach it.
    /// </summary>
    public static SceneObject Boss(string kind, FighterStats stats, int level, Projectile? shot, BossDefinition boss, float scale)
    {
        var root = Enemy(kind, stats with { Health = stats.Health * boss.Health, Damage = stats.Damage * boss.Damage }, level, shot);
        root.Name = $"Boss{kind}{level}";
        var model = root.Transform.Find("Model")!;
        FighterLook.BossCrown(model.SceneObject);
        model.LocalScale *= scale;
        var bar = root.Transform.Find("HealthBar")!;
        bar.LocalPosition *= scale;
        bar.LocalScale *= 1.6f;
        return root;
    }

    private static SceneObject Fighter(string name, FighterStats stats, bool ranged, int level, int index, bool enemy, FighterLookKind look, Projectile? shot)
    {
        var root = new SceneObject(name) { Layer = GameLayers.Fighter };

        // The first collider of the root is the one switched off at death: the walking capsule.
        root.AddComponent<CharacterController>(c =>
        {
            c.Radius = CapsuleRadius;
            c.Height = CapsuleHeight;
            c.Center = new Vector3(0f, CapsuleHeight * 0.5f, 0f);
        });
        root.AddComponent<BoxCollider>(b =>
        {
            // As wide and tall as the drawn figure and no more: a wider box stood out past the head of a fighter
            // in front and took the presses meant for the feet of the one behind it.
            b.Size = new Vector3(0.5f, 1.22f, 0.42f);
            b.Center = new Vector3(0f, 0.61f, 0f);

            // The pick box stays where the fighter fell; it must not become a wall on the field.
            b.BlocksCharacterControllers = false;
        });

        var model = Child(root.Transform, "Model", Vector3.Zero);
        model.AddComponent<AnimationController>(a => a.Graph = FighterAnimationGraph.Shared);
        model.AddComponent<AttackAnimationEvent>();
        FighterLook.Build(model, look, level);
        var ragdoll = Ragdoll.Build(root, model.Transform);
        foreach (var body in ragdoll.Bodies)
        {
            body.SceneObject.Layer = GameLayers.Ragdoll;
        }

        var particlePoint = Child(model.Transform, "HitPoint", new Vector3(0f, 0.75f, 0.45f));
        var flashPoint = Child(model.Transform, "FlashPoint", new Vector3(0f, 0.55f, 0f));
        var flashMarker = flashPoint.AddComponent<ParticleSystem>(p => p.BurstCount = 0);
        var (bar, fill) = HealthBar(root.Transform, enemy);

        var fighter = root.AddComponent<NewSingleCharacter>(f =>
        {
            f.Speed = stats.Speed;
            f.Health = stats.Health;
            f.DamageAmount = stats.Damage;
            f.HitMoney = stats.HitMoney;
            f.GirlLevel = level;
            f.IsEnemy = enemy;
            f.IsRanged = ranged;
            f.Index = index;
            f.ParticleTransform = particlePoint.Transform;
            f.AssPopEffect = flashMarker;
            f.Hips = ragdoll.Hips;
            f.FillImage = fill;
            f.ApproachDistance = stats.ApproachDistance;
            f.AttackCooldownSeconds = stats.AttackCooldown;
            f.RagdollThrowPower = 2600f + (level * 300f);
            f.projectileSpeed = stats.ProjectileSpeed;
        });
        _ = bar;

        if (ranged)
        {
            var hand = FighterBones.Find(model, FighterBones.LowerArmRight)!;
            var start = Child(hand, "ProjectileStart", new Vector3(0f, -0.22f, 0.05f));
            var held = Child(hand, "HeldOrb", new Vector3(0f, -0.22f, 0.05f));
            LookParts.Glow(held.Transform, "Orb", MeshShape.Sphere, Vector3.Zero, new Vector3(0.16f), enemy ? Color.FromHex("#C45CFF") : Color.FromHex("#7FE3FF"));
            held.SetActive(false);
            fighter.projectile = shot;
            fighter.projectileStartPos = start.Transform;
            fighter.startProjectile = held.Transform;
        }

        return root;
    }

    /// <summary>A small bar over the head, in world space, shown from the fighter's first target on.</summary>
    public static (Slider Bar, Image Fill) HealthBar(Transform parent, bool enemy)
    {
        var holder = Child(parent, "HealthBar", new Vector3(0f, 1.75f, 0f));
        holder.AddComponent<Canvas>(c =>
        {
            c.Space = CanvasSpace.World;
            c.WorldSize = new Vector2(76f, 11f);
            c.WorldUnitsPerUnit = 0.008f;
            c.SortOrder = -10;
        });
        var barObject = Child(holder.Transform, "Bar", Vector3.Zero);
        barObject.AddComponent<LayoutRect>().Stretch();
        var fillObject = Child(barObject.Transform, "Fill", Vector3.Zero);
        fillObject.AddComponent<LayoutRect>().Stretch(2f);
        var fill = fillObject.AddComponent<Image>(i =>
        {
            i.Color = enemy ? Color.FromHex("#FF5468") : Color.FromHex("#52D273");
            i.CornerRadius = 4f;
        });
        var bar = barObject.AddComponent<Slider>(s =>
        {
            s.Fill = fill;
            s.FillColor = fill.Color;
            s.CornerRadius = 5.5f;
        });
        holder.AddComponent<HurtHealthBar>(h => h.Bar = bar);
        return (bar, fill);
    }

    private static SceneObject Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new SceneObject(name);
        child.Transform.SetParent(parent, keepWorldPose: false);
        child.Transform.LocalPosition = localPosition;
        return child;
    }
}
