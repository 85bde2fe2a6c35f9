using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using static LookParts;

/// <summary>Who a fighter's look is for: the squad's two kinds, and the enemies' two.</summary>
public enum FighterLookKind
{
    Melee,
    Ranged,
    Enemy,
    EnemyRanged,
}

/// <summary>
/// Dresses a fighter's skeleton in primitive parts: a chunky body with a big head, coloured by kind and level,
/// with an outfit that grows with the level so a merged fighter looks plainly stronger than its parents. Level 0
/// is plain; then a headband, shoulder guards, a cape, a helmet, and at the top a crown with a faint aura. Melee
/// fight with big fists and then a short blade; ranged wear a pointed hat and a robe, whatever their level, so
/// the two kinds differ in outline and not only in colour, and fight with an orb and then a staff; their outfit
/// grows on the hat and robe (a band, a mantle, a cape, a silver band with a gem, a crown and a star).
/// Enemies are dark purples and greys with horns, and masks as they grow.
/// </summary>
public static class FighterLook
{
    /// <summary>The highest level with its own outfit; higher levels wear it too, a little bigger.</summary>
    public const int TopOutfitLevel = 5;

    private static readonly Color Skin = Color.FromHex("#F6CDAA");
    private static readonly Color Blush = Color.FromHex("#F49A9A");
    private static readonly Color EyeDark = Color.FromHex("#2B2140");
    private static readonly Color Gold = Color.FromHex("#F4C542");
    private static readonly Color Silver = Color.FromHex("#D9E2EC");

    private static readonly Color[] MeleeOutfit =
    [
        Color.FromHex("#E9B98A"), Color.FromHex("#F29B4B"), Color.FromHex("#EE7340"),
        Color.FromHex("#E0483A"), Color.FromHex("#C92F45"), Color.FromHex("#B81F3C"),
    ];

    private static readonly Color[] RangedOutfit =
    [
        Color.FromHex("#B9D7EA"), Color.FromHex("#7CC3EB"), Color.FromHex("#43B1C9"),
        Color.FromHex("#3F86D9"), Color.FromHex("#4F5FD1"), Color.FromHex("#6A4CC9"),
    ];

    private static readonly Color[] EnemyOutfit =
    [
        Color.FromHex("#5B5566"), Color.FromHex("#574A6E"), Color.FromHex("#4E3D6B"),
        Color.FromHex("#463063"), Color.FromHex("#3C2656"), Color.FromHex("#331E4B"),
    ];

    /// <summary>
    /// Adds the parts of the look under the bones of <paramref name="root"/> (made with
    /// <see cref="FighterBones.Build"/>; built here when missing), a blob shadow on the root, and scales the root
    /// up a little per level. Returns the root.
    /// </summary>
    public static SceneObject Build(SceneObject root, FighterLookKind kind, int level)
    {
        level = Math.Max(0, level);
        if (FighterBones.Find(root, FighterBones.Hips) is null)
        {
            FighterBones.Build(root);
        }

        var bones = new Bones(root);
        var enemy = kind is FighterLookKind.Enemy or FighterLookKind.EnemyRanged;
        var ranged = kind is FighterLookKind.Ranged or FighterLookKind.EnemyRanged;
        var tier = Math.Min(level, TopOutfitLevel);
        var outfit = kind switch
        {
            FighterLookKind.Melee => MeleeOutfit[tier],
            FighterLookKind.Ranged => RangedOutfit[tier],
            _ => EnemyOutfit[tier],
        };
        var trim = tier >= 4 ? Gold : enemy ? Color.FromHex("#9A8CB0") : Shade(outfit, 1.45f);
        var skin = enemy ? Color.FromHex("#9C93A8") : Skin;
        var pants = enemy ? Color.FromHex("#2E2A36") : Shade(outfit, 0.62f);

        Body(bones, outfit, trim, skin, pants, tier, enemy);
        Head(bones, kind, skin, enemy);
        if (enemy)
        {
            EnemyGear(bones, tier, ranged);
        }
        else
        {
            Outfit(bones, ranged, outfit, trim, tier);
        }

        if (ranged)
        {
            Caster(bones, tier, enemy);
        }
        else
        {
            Brawler(bones, tier, enemy, skin);
        }

        var shadow = root.GetComponent<BlobShadow>() ?? root.AddComponent<BlobShadow>();
        shadow.Radius = 0.3f + (0.015f * tier);
        root.Transform.LocalScale = Vector3.One * SizeOf(level);
        return root;
    }

    /// <summary>How much larger than a level-0 fighter one of the level stands.</summary>
    public static float SizeOf(int level) => 1f + (0.05f * Math.Min(level, 8));

    private static void Body(Bones b, Color outfit, Color trim, Color skin, Color pants, int tier, bool enemy)
    {
        Add(b.Hips, "Pelvis", MeshShape.RoundedBox, new Vector3(0f, 0.0f, 0f), new Vector3(0.3f, 0.16f, 0.22f), pants, shapeParameter: 0.3f);
        Add(b.Spine, "Torso", MeshShape.RoundedBox, new Vector3(0f, 0.11f, 0f), new Vector3(0.34f, 0.34f, 0.24f), outfit, shapeParameter: 0.35f);
        Add(b.Spine, "Belt", MeshShape.RoundedBox, new Vector3(0f, -0.03f, 0f), new Vector3(0.33f, 0.06f, 0.235f), enemy ? Color.FromHex("#1F1B26") : trim, shapeParameter: 0.4f);
        if (tier >= 4)
        {
            Add(b.Spine, "Buckle", MeshShape.RoundedBox, new Vector3(0f, -0.03f, 0.12f), new Vector3(0.08f, 0.065f, 0.03f), Gold, shapeParameter: 0.3f);
        }

        Add(b.Spine, "Neck", MeshShape.Cylinder, new Vector3(0f, 0.29f, 0f), new Vector3(0.1f, 0.06f, 0.1f), skin);

        foreach (var (upper, lower, side) in b.Arms)
        {
            Add(upper, "Sleeve", MeshShape.Capsule, new Vector3(0f, -0.07f, 0f), new Vector3(0.12f, 0.2f, 0.12f), outfit);
            Add(lower, "Forearm", MeshShape.Capsule, new Vector3(0f, -0.08f, 0f), new Vector3(0.1f, 0.19f, 0.1f), skin);
            _ = side;
        }

        foreach (var (upper, lower, side) in b.Legs)
        {
            Add(upper, "Thigh", MeshShape.Capsule, new Vector3(0f, -0.08f, 0f), new Vector3(0.14f, 0.22f, 0.14f), pants);
            Add(lower, "Shin", MeshShape.Capsule, new Vector3(0f, -0.07f, 0f), new Vector3(0.12f, 0.19f, 0.12f), enemy ? pants : skin);
            Add(lower, "Boot", MeshShape.RoundedBox, new Vector3(0f, -0.16f, 0.03f), new Vector3(0.14f, 0.09f, 0.21f), enemy ? Color.FromHex("#1E1A24") : Shade(outfit, 0.45f), shapeParameter: 0.4f);
            _ = side;
        }
    }

    private static void Head(Bones b, FighterLookKind kind, Color skin, bool enemy)
    {
        Add(b.Head, "Skull", MeshShape.Sphere, new Vector3(0f, 0.15f, 0f), new Vector3(0.44f, 0.42f, 0.42f), skin);

        // Big friendly eyes with a spark of light; enemies glare with a glow instead.
        for (var side = -1; side <= 1; side += 2)
        {
            var x = 0.085f * side;
            if (enemy)
            {
                Glow(b.Head, "Eye", MeshShape.Sphere, new Vector3(x, 0.16f, 0.195f), new Vector3(0.085f, 0.05f, 0.04f), Color.FromHex("#FFD23F"));
            }
            else
            {
                Add(b.Head, "Eye", MeshShape.Sphere, new Vector3(x, 0.15f, 0.19f), new Vector3(0.07f, 0.095f, 0.04f), EyeDark);
                Glow(b.Head, "EyeSpark", MeshShape.Sphere, new Vector3(x + 0.012f, 0.175f, 0.208f), new Vector3(0.025f, 0.025f, 0.012f), Color.White);
                Add(b.Head, "Cheek", MeshShape.Sphere, new Vector3(0.13f * side, 0.09f, 0.17f), new Vector3(0.07f, 0.04f, 0.03f), Blush);
            }
        }

        Add(b.Head, "Mouth", MeshShape.Capsule, new Vector3(0f, 0.065f, 0.2f), new Vector3(0.05f, 0.02f, 0.02f), enemy ? Color.FromHex("#2A2030") : Color.FromHex("#B0505A"), new Vector3(0f, 0f, 90f));

        if (enemy)
        {
            return;
        }

        var hair = kind == FighterLookKind.Melee ? Color.FromHex("#8A4B2A") : Color.FromHex("#3B3F7A");
        Add(b.Hair, "HairCap", MeshShape.Sphere, new Vector3(0f, 0.075f, -0.02f), new Vector3(0.47f, 0.38f, 0.46f), hair);
        Add(b.Hair, "Fringe", MeshShape.Capsule, new Vector3(0f, 0.08f, 0.17f), new Vector3(0.13f, 0.36f, 0.1f), hair, new Vector3(0f, 0f, 90f));
        if (kind == FighterLookKind.Melee)
        {
            // A bouncy ponytail.
            Add(b.Hair, "Ponytail", MeshShape.Sphere, new Vector3(0f, 0.02f, -0.26f), new Vector3(0.17f, 0.2f, 0.17f), hair);
            Add(b.Hair, "PonytailTip", MeshShape.Sphere, new Vector3(0f, -0.12f, -0.29f), new Vector3(0.12f, 0.16f, 0.12f), hair);
        }
        else
        {
            // Long hair down the back.
            Add(b.Hair, "LongHair", MeshShape.Capsule, new Vector3(0f, -0.1f, -0.14f), new Vector3(0.42f, 0.42f, 0.16f), hair, new Vector3(12f, 0f, 0f));
        }
    }

    private static void Outfit(Bones b, bool ranged, Color outfit, Color trim, int tier)
    {
        if (ranged)
        {
            CasterOutfit(b, outfit, trim, tier);
            return;
        }

        if (tier >= 1 && tier < 4)
        {
            Add(b.Head, "Headband", MeshShape.Torus, new Vector3(0f, 0.24f, 0f), new Vector3(0.49f, 0.09f, 0.47f), Color.FromHex("#FFF4E0"), new Vector3(-8f, 0f, 0f), 0.2f);
            Add(b.Head, "HeadbandKnot", MeshShape.Sphere, new Vector3(0f, 0.26f, -0.23f), new Vector3(0.09f, 0.08f, 0.07f), Color.FromHex("#FFF4E0"));
        }

        if (tier >= 2)
        {
            var guard = tier >= 4 ? Gold : Color.FromHex("#C9CED6");
            foreach (var (upper, _, side) in b.Arms)
            {
                Add(upper, "ShoulderGuard", MeshShape.Hemisphere, new Vector3(0.02f * side, 0.0f, 0f), new Vector3(0.2f, 0.13f, 0.2f), guard, new Vector3(0f, 0f, -20f * side));
            }
        }

        if (tier >= 3)
        {
            var cape = tier >= 5 ? Color.FromHex("#7A1430") : Color.FromHex("#F2D16B");

            Add(b.Spine, "Cape", MeshShape.RoundedBox, new Vector3(0f, 0.02f, -0.15f), new Vector3(0.38f, 0.52f, 0.04f), cape, new Vector3(-10f, 0f, 0f), 0.3f);
            Add(b.Spine, "CapeClasp", MeshShape.Sphere, new Vector3(0f, 0.25f, 0.11f), new Vector3(0.07f, 0.07f, 0.04f), Gold);
        }

        if (tier == 4)
        {
            Helmet(b.Head, trim);
        }

        if (tier >= 5)
        {
            Crown(b.Head, 0.33f);
            Aura(b, Color.FromHex("#FFD37A"));
        }
    }

    /// <summary>
    /// A caster's outline is its own from any side and at any level: a tall pointed hat over the head and a robe
    /// flaring from the waist, where a brawler shows a round head, a ponytail, bare legs and big fists. The level's
    /// outfit rides on them: a band round the hat, a mantle over the shoulders, a cape, a silver band with a gem,
    /// and at the top the crown round the hat's foot and a star at its tip.
    /// </summary>
    private static void CasterOutfit(Bones b, Color outfit, Color trim, int tier)
    {
        var hat = tier >= 5 ? Color.FromHex("#2D2E8F") : Shade(outfit, 0.78f);
        const float brim = 0.33f;
        var height = 0.46f + (0.035f * tier);
        Add(b.Head, "HatBrim", MeshShape.Cylinder, new Vector3(0f, brim, -0.01f), new Vector3(0.64f, 0.035f, 0.62f), hat, new Vector3(-6f, 0f, 0f));

        // Leaning back a little, like a hat that has seen some spells.
        var lean = MathUtil.FromEulerDegrees(-14f, 0f, 0f);
        var tip = Vector3.Transform(new Vector3(0f, height, 0f), lean);
        Add(b.Head, "Hat", MeshShape.Cone, new Vector3(0f, brim, -0.01f) + (tip * 0.5f), new Vector3(0.42f, height, 0.42f), hat, new Vector3(-14f, 0f, 0f));
        var band = new Vector3(0f, brim + 0.045f, -0.02f);
        if (tier >= 1 && tier < 4)
        {
            Add(b.Head, "HatBand", MeshShape.Torus, band, new Vector3(0.41f, 0.08f, 0.41f), Color.FromHex("#FFFFFF"), new Vector3(-14f, 0f, 0f), 0.18f);
        }
        else if (tier == 4)
        {
            Add(b.Head, "Tiara", MeshShape.Torus, band, new Vector3(0.42f, 0.07f, 0.42f), Silver, new Vector3(-14f, 0f, 0f), 0.16f);
            Glow(b.Head, "TiaraGem", MeshShape.Sphere, band + new Vector3(0f, 0.02f, 0.2f), new Vector3(0.08f, 0.1f, 0.05f), Color.FromHex("#7FE3FF"));
        }

        // The robe: a cone from inside the body to below the knees; the legs walk inside it and its foot shows the boots.
        Add(b.Hips, "Robe", MeshShape.Cone, new Vector3(0f, 0.02f, 0f), new Vector3(0.58f, 0.64f, 0.46f), outfit);
        Add(b.Hips, "RobeHem", MeshShape.Torus, new Vector3(0f, -0.29f, 0f), new Vector3(0.56f, 0.05f, 0.44f), trim, shapeParameter: 0.12f);

        if (tier >= 2)
        {
            var mantle = tier >= 4 ? Gold : Silver;
            Add(b.Spine, "Mantle", MeshShape.Hemisphere, new Vector3(0f, 0.2f, 0f), new Vector3(0.52f, 0.2f, 0.34f), mantle);
        }

        if (tier >= 3)
        {
            var cape = tier >= 5 ? Color.FromHex("#2D2E8F") : Shade(outfit, 0.7f);
            Add(b.Spine, "Cape", MeshShape.RoundedBox, new Vector3(0f, 0.02f, -0.15f), new Vector3(0.38f, 0.52f, 0.04f), cape, new Vector3(-10f, 0f, 0f), 0.3f);
            Add(b.Spine, "CapeClasp", MeshShape.Sphere, new Vector3(0f, 0.25f, 0.11f), new Vector3(0.07f, 0.07f, 0.04f), Gold);
        }

        if (tier >= 5)
        {
            HatCrown(b.Head, band);
            Glow(b.Head, "HatStar", MeshShape.Sphere, new Vector3(0f, brim, -0.01f) + tip, new Vector3(0.11f, 0.11f, 0.11f), Color.FromHex("#FFF1A8"));
            Aura(b, Color.FromHex("#9FD8FF"));
        }
    }

    /// <summary>A crown round the foot of the hat, its points standing out of the hat's band.</summary>
    private static void HatCrown(Transform head, Vector3 at)
    {
        Add(head, "Crown", MeshShape.Cylinder, at + new Vector3(0f, 0.01f, 0f), new Vector3(0.47f, 0.08f, 0.47f), Gold, new Vector3(-14f, 0f, 0f));
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            var p = Vector3.Transform(new Vector3(MathF.Sin(a) * 0.2f, 0.075f, MathF.Cos(a) * 0.2f), MathUtil.FromEulerDegrees(-14f, 0f, 0f));
            Add(head, "CrownPoint", MeshShape.Cone, at + p, new Vector3(0.07f, 0.11f, 0.07f), Gold, new Vector3(-14f, 0f, 0f));
        }

        Glow(head, "CrownGem", MeshShape.Sphere, at + new Vector3(0f, 0.02f, 0.235f), new Vector3(0.06f, 0.06f, 0.03f), Color.FromHex("#FF5A7A"));
    }

    private static void Helmet(Transform head, Color trim)
    {
        Add(head, "Helmet", MeshShape.Hemisphere, new Vector3(0f, 0.19f, -0.01f), new Vector3(0.53f, 0.64f, 0.52f), Color.FromHex("#C7CDD8"));
        Add(head, "HelmetRim", MeshShape.Torus, new Vector3(0f, 0.2f, -0.01f), new Vector3(0.56f, 0.07f, 0.55f), trim, shapeParameter: 0.15f);
        Add(head, "Crest", MeshShape.RoundedBox, new Vector3(0f, 0.5f, -0.03f), new Vector3(0.06f, 0.14f, 0.32f), Color.FromHex("#E0483A"), shapeParameter: 0.45f);
    }

    /// <summary>A boss's crown, on the head of a look built by <see cref="Build"/>, above horns and masks.</summary>
    public static void BossCrown(SceneObject root)
    {
        if (FighterBones.Find(root, FighterBones.Head) is { } head)
        {
            Crown(head, 0.4f);
        }
    }

    private static void Crown(Transform head, float lift)
    {
        Add(head, "Crown", MeshShape.Cylinder, new Vector3(0f, lift, 0f), new Vector3(0.3f, 0.08f, 0.3f), Gold);
        for (var i = 0; i < 5; i++)
        {
            var a = i * MathF.Tau / 5f;
            var p = new Vector3(MathF.Sin(a) * 0.13f, lift + 0.08f, MathF.Cos(a) * 0.13f);
            Add(head, "CrownPoint", MeshShape.Cone, p, new Vector3(0.07f, 0.11f, 0.07f), Gold);
        }

        Glow(head, "CrownGem", MeshShape.Sphere, new Vector3(0f, lift + 0.01f, 0.15f), new Vector3(0.06f, 0.06f, 0.03f), Color.FromHex("#FF5A7A"));
    }

    private static void Aura(Bones b, Color color)
    {
        var aura = Glow(b.Hips, "Aura", MeshShape.Sphere, new Vector3(0f, 0.25f, 0f), new Vector3(1.05f, 1.4f, 1.05f), color.WithAlpha(0.09f));
        aura.Material.EmissionColor = Color.Black;
        var ring = Glow(b.Root, "AuraRing", MeshShape.Torus, new Vector3(0f, 0.03f, 0f), new Vector3(0.95f, 0.03f, 0.95f), color.WithAlpha(0.55f));
        ring.ShapeParameter = 0.08f;
    }

    private static void Brawler(Bones b, int tier, bool enemy, Color skin)
    {
        // Fists at first; gloves, then a short blade that grows and finally shines.
        var glove = enemy ? Color.FromHex("#3A3344") : tier >= 1 ? Color.FromHex("#F7E3C2") : skin;
        var fist = (enemy ? 0.12f : 0.14f) + (0.008f * tier);
        foreach (var (_, lower, _) in b.Arms)
        {
            Add(lower, "Fist", MeshShape.Sphere, new Vector3(0f, -0.19f, 0.01f), new Vector3(fist, fist, fist), glove);
        }

        if (enemy)
        {
            var club = Color.FromHex("#5E4B3C");
            Add(b.LowerArmRight, "ClubHandle", MeshShape.Cylinder, new Vector3(0f, -0.2f, 0.12f), new Vector3(0.05f, 0.26f, 0.05f), club, new Vector3(90f, 0f, 0f));
            Add(b.LowerArmRight, "ClubHead", MeshShape.Capsule, new Vector3(0f, -0.2f, 0.3f), new Vector3(0.12f + (0.01f * tier), 0.18f, 0.12f + (0.01f * tier)), Shade(club, 0.8f), new Vector3(90f, 0f, 0f));
            return;
        }

        if (tier < 3)
        {
            return;
        }

        var length = 0.36f + (0.06f * (tier - 3));
        var blade = tier >= 5 ? Color.FromHex("#FFF4C9") : Color.FromHex("#E3E9F0");
        // The sword sits in its own grip object, tilted up and forward out of the fist.
        var grip = new SceneObject("Grip");
        grip.Transform.SetParent(b.LowerArmRight, keepWorldPose: false);
        grip.Transform.LocalPosition = new Vector3(0f, -0.19f, 0.02f);
        grip.Transform.LocalRotation = MathUtil.FromEulerDegrees(-55f, 0f, 0f);
        var hand = grip.Transform;
        Add(hand, "Hilt", MeshShape.Cylinder, new Vector3(0f, 0f, 0.02f), new Vector3(0.045f, 0.14f, 0.045f), Color.FromHex("#6B3F24"), new Vector3(90f, 0f, 0f));
        Add(hand, "Guard", MeshShape.RoundedBox, new Vector3(0f, 0f, 0.09f), new Vector3(0.18f, 0.045f, 0.045f), Gold, shapeParameter: 0.45f);
        var edge = Add(hand, "Blade", MeshShape.RoundedBox, new Vector3(0f, 0f, 0.1f + (length * 0.5f)), new Vector3(0.1f, 0.03f, length), blade, shapeParameter: 0.3f);
        edge.Lit = tier < 5;
    }

    private static void Caster(Bones b, int tier, bool enemy)
    {
        var glow = enemy ? Color.FromHex("#C04BFF") : tier >= 5 ? Color.FromHex("#FFF1A8") : Color.FromHex("#8FF0FF");
        var hand = b.LowerArmRight;
        foreach (var (_, lower, _) in b.Arms)
        {
            Add(lower, "Hand", MeshShape.Sphere, new Vector3(0f, -0.19f, 0.01f), new Vector3(0.11f, 0.11f, 0.11f), enemy ? Color.FromHex("#3A3344") : Skin);
        }

        if (tier < 2 && !enemy)
        {
            // An orb held in the palm, big enough to read as a ball beside the body even from the board's height:
            // a caster's shape, not only its colours, sets it apart from a brawler's bare fists.
            var size = 0.19f + (0.02f * tier);
            Glow(hand, "Orb", MeshShape.Sphere, new Vector3(0f, -0.22f, 0.1f), new Vector3(size, size, size), glow);
            return;
        }

        var staff = enemy ? Color.FromHex("#2B2431") : tier >= 4 ? Color.FromHex("#F2F4F8") : Color.FromHex("#8B5A33");
        var length = 0.7f + (0.05f * tier);
        Add(hand, "Staff", MeshShape.Cylinder, new Vector3(0f, -0.19f, 0.02f), new Vector3(0.04f, length, 0.04f), staff, new Vector3(15f, 0f, 0f));
        var top = new Vector3(0f, -0.19f + (length * 0.5f * MathF.Cos(15f * MathUtil.Deg2Rad)), 0.02f - (length * 0.5f * MathF.Sin(15f * MathUtil.Deg2Rad)));
        var orb = 0.12f + (0.02f * tier);
        Add(hand, "StaffHolder", MeshShape.Torus, top, new Vector3(orb * 1.15f, 0.04f, orb * 1.15f), tier >= 4 ? Gold : Shade(staff, 0.8f), shapeParameter: 0.25f);
        Glow(hand, "StaffOrb", MeshShape.Sphere, top + new Vector3(0f, orb * 0.45f, 0f), new Vector3(orb, orb, orb), glow);
    }

    private static void EnemyGear(Bones b, int tier, bool ranged)
    {
        var horn = Color.FromHex("#E6DCCB");
        var hornSize = 0.12f + (0.025f * tier);
        for (var side = -1; side <= 1; side += 2)
        {
            Add(b.Head, "Horn", MeshShape.Cone, new Vector3(0.15f * side, 0.33f, 0f), new Vector3(0.08f + (0.01f * tier), hornSize, 0.08f + (0.01f * tier)), horn, new Vector3(0f, 0f, -28f * side));
        }

        if (ranged)
        {
            Add(b.Head, "Hood", MeshShape.Hemisphere, new Vector3(0f, 0.17f, -0.02f), new Vector3(0.49f, 0.33f, 0.48f), Color.FromHex("#2F2540"));
        }

        if (tier >= 1)
        {
            foreach (var (_, lower, _) in b.Arms)
            {
                Add(lower, "Bracer", MeshShape.Cylinder, new Vector3(0f, -0.1f, 0f), new Vector3(0.13f, 0.09f, 0.13f), Color.FromHex("#6E6478"));
            }
        }

        if (tier >= 2)
        {
            // A bone-white mask over the upper face, the glowing eyes showing through.
            Add(b.Head, "Mask", MeshShape.RoundedBox, new Vector3(0f, 0.17f, 0.17f), new Vector3(0.34f, 0.14f, 0.07f), Color.FromHex("#D8D2C6"), shapeParameter: 0.45f);
        }

        if (tier >= 3)
        {
            foreach (var (upper, _, side) in b.Arms)
            {
                Add(upper, "Pauldron", MeshShape.Hemisphere, new Vector3(0.02f * side, 0f, 0f), new Vector3(0.21f, 0.13f, 0.21f), Color.FromHex("#4A4453"), new Vector3(0f, 0f, -20f * side));
                Add(upper, "Spike", MeshShape.Cone, new Vector3(0.06f * side, 0.08f, 0f), new Vector3(0.06f, 0.12f, 0.06f), horn, new Vector3(0f, 0f, -30f * side));
            }
        }

        if (tier >= 4)
        {
            Add(b.Spine, "Cape", MeshShape.RoundedBox, new Vector3(0f, 0.02f, -0.15f), new Vector3(0.4f, 0.54f, 0.04f), Color.FromHex("#1E1428"), new Vector3(-10f, 0f, 0f), 0.3f);
        }

        if (tier >= 5)
        {
            Aura(b, Color.FromHex("#B04BFF"));
        }
    }

    private sealed class Bones
    {
        public Bones(SceneObject root)
        {
            Root = root.Transform;
            Hips = Get(root, FighterBones.Hips);
            Spine = Get(root, FighterBones.Spine);
            Head = Get(root, FighterBones.Head);
            Hair = Get(root, FighterBones.Hair);
            UpperArmLeft = Get(root, FighterBones.UpperArmLeft);
            LowerArmLeft = Get(root, FighterBones.LowerArmLeft);
            UpperArmRight = Get(root, FighterBones.UpperArmRight);
            LowerArmRight = Get(root, FighterBones.LowerArmRight);
            Arms = [(UpperArmLeft, LowerArmLeft, -1), (UpperArmRight, LowerArmRight, 1)];
            Legs =
            [
                (Get(root, FighterBones.UpperLegLeft), Get(root, FighterBones.LowerLegLeft), -1),
                (Get(root, FighterBones.UpperLegRight), Get(root, FighterBones.LowerLegRight), 1),
            ];
        }

        public Transform Root { get; }

        public Transform Hips { get; }

        public Transform Spine { get; }

        public Transform Head { get; }

        public Transform Hair { get; }

        public Transform UpperArmLeft { get; }

        public Transform LowerArmLeft { get; }

        public Transform UpperArmRight { get; }

        public Transform LowerArmRight { get; }

        public (Transform Upper, Transform Lower, int Side)[] Arms { get; }

        public (Transform Upper, Transform Lower, int Side)[] Legs { get; }

        private static Transform Get(SceneObject root, string name) =>
            FighterBones.Find(root, name) ?? throw new InvalidOperationException($"'{root.Name}' has no bone {name}.");
    }
}
