using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Rendering;

public sealed class FighterLookTests
{
    private static HashSet<string> Parts(FighterLookKind kind, int level)
    {
        var root = FighterLook.Build(new SceneObject("Fighter"), kind, level);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var renderer in root.GetComponentsInChildren<MeshRenderer>())
        {
            names.Add(renderer.Name);
        }

        return names;
    }

    [Theory]
    [InlineData(FighterLookKind.Melee, 1, "Headband")]
    [InlineData(FighterLookKind.Melee, 2, "ShoulderGuard")]
    [InlineData(FighterLookKind.Melee, 3, "Cape")]
    [InlineData(FighterLookKind.Melee, 3, "Blade")]
    [InlineData(FighterLookKind.Melee, 4, "Helmet")]
    [InlineData(FighterLookKind.Melee, 5, "Crown")]
    [InlineData(FighterLookKind.Ranged, 0, "Orb")]
    [InlineData(FighterLookKind.Ranged, 2, "Staff")]
    [InlineData(FighterLookKind.Ranged, 4, "Tiara")]
    [InlineData(FighterLookKind.Ranged, 5, "Aura")]
    [InlineData(FighterLookKind.Enemy, 1, "Bracer")]
    [InlineData(FighterLookKind.Enemy, 2, "Mask")]
    [InlineData(FighterLookKind.Enemy, 5, "Aura")]
    public void Each_level_adds_what_it_is_known_by_and_lower_levels_lack_it(FighterLookKind kind, int level, string part)
    {
        Assert.Contains(part, Parts(kind, level));
        if (level > 0)
        {
            Assert.DoesNotContain(part, Parts(kind, level - 1));
        }
    }

    [Theory]
    [InlineData(FighterLookKind.Melee)]
    [InlineData(FighterLookKind.Ranged)]
    [InlineData(FighterLookKind.Enemy)]
    [InlineData(FighterLookKind.EnemyRanged)]
    public void A_higher_level_is_bigger_and_never_looks_like_the_one_below(FighterLookKind kind)
    {
        for (var level = 1; level <= FighterLook.TopOutfitLevel; level++)
        {
            Assert.NotEqual(Parts(kind, level - 1), Parts(kind, level));
            var lower = FighterLook.Build(new SceneObject("A"), kind, level - 1).Transform.LocalScale.Y;
            var higher = FighterLook.Build(new SceneObject("B"), kind, level).Transform.LocalScale.Y;
            Expect.Greater(higher, lower);
        }
    }

    [Fact]
    public void Enemies_have_horns_and_no_hair_and_the_squad_the_other_way_round()
    {
        Assert.Contains("Horn", Parts(FighterLookKind.Enemy, 0));
        Assert.DoesNotContain("HairCap", Parts(FighterLookKind.Enemy, 0));
        Assert.Contains("HairCap", Parts(FighterLookKind.Melee, 0));
        Assert.DoesNotContain("Horn", Parts(FighterLookKind.Ranged, 5));
    }

    [Fact]
    public void Parts_hang_under_the_bones_so_posing_a_bone_moves_them()
    {
        var root = FighterLook.Build(new SceneObject("Fighter"), FighterLookKind.Melee, 3);
        var arm = FighterBones.Find(root, FighterBones.UpperArmRight)!;
        var blade = root.Transform.FindDeep("Blade")!;
        Assert.True(blade.IsChildOf(arm));
        var before = blade.Position;
        arm.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        Expect.Greater(System.Numerics.Vector3.Distance(before, blade.Position), 0.1f);
    }
}
