/*
 * Checks the figures FighterLook builds for a kind and level, by reading the scene objects and
 * without drawing anything. Parts reduces a figure to the names of its mesh parts, which is enough
 * to compare levels and sides. Outline projects the parts onto a grid of cells, so that two
 * silhouettes can be compared cell by cell. The last test turns a bone and watches a part attached
 * below it move.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Rendering;

public sealed class FighterLookTests
{
    /// <summary>
    /// Names go into a set, so a part that appears twice, such as one on either side of the body,
    /// counts once. A change in number alone therefore does not show up as a different look.
    /// </summary>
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
        // Level 0 has no level below it to compare with, so its row checks presence alone.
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
        // Starts at 1 because each round compares a level with the one before it, up to and
        // including the top outfit.
        for (var level = 1; level <= FighterLook.TopOutfitLevel; level++)
        {
            Assert.NotEqual(Parts(kind, level - 1), Parts(kind, level));
            // Size is read from the root's own scale, so it has to grow even where the added parts
            // do not make the figure taller.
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
        // The ranged fighter is taken at level 5, so the check covers the outfit parts gained on
        // the way up as well.
        Assert.DoesNotContain("Horn", Parts(FighterLookKind.Ranged, 5));
    }

    /// <summary>
    /// The two kinds of the squad read apart by their outline alone, as from across the board: seen from behind
    /// (the board's view) and from the side (the fight's), the shapes of a melee and a ranged fighter of the same
    /// level differ over at least a quarter of what either covers. Colour and the badge's icon come on top.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    public void Melee_and_ranged_fighters_of_a_level_have_outlines_of_their_own(int level)
    {
        // The axis is the one that runs sideways in the picture: X gives the view along Z, and Z
        // gives the view from the side.
        foreach (var across in new[] { Vector3.UnitX, Vector3.UnitZ })
        {
            var melee = Outline(FighterLookKind.Melee, level, across);
            var ranged = Outline(FighterLookKind.Ranged, level, across);
            var apart = 0;
            var covered = 0;
            for (var i = 0; i < melee.Length; i++)
            {
                // A cell counts as apart when exactly one figure fills it, and as covered when at
                // least one does, so apart can never exceed covered.
                apart += melee[i] != ranged[i] ? 1 : 0;
                covered += melee[i] || ranged[i] ? 1 : 0;
            }

            // The quarter is a whole-number division: 403 covered cells ask for at least 100 that
            // differ.
            Assert.True(apart >= covered / 4, $"level {level}, seen along {across}: outlines differ on {apart} of {covered} cells");
        }
    }

    /// <summary>
    /// A coarse shadow of the look on a wall, each part taken as its box turned and scaled as it stands: cells of
    /// 2.5 cm from the feet to 2.2 m up and 60 cm either side. Glows about the body (auras) cast none.
    /// </summary>
    private static bool[] Outline(FighterLookKind kind, int level, Vector3 across)
    {
        // 48 columns of 2.5 cm make the 1.2 m width, and 88 rows make the 2.2 m height. Change
        // these together with the offsets used for x and y below.
        const int columns = 48;
        const int rows = 88;
        var cells = new bool[columns * rows];
        var root = FighterLook.Build(new SceneObject("Fighter"), kind, level);
        foreach (var part in root.GetComponentsInChildren<MeshRenderer>())
        {
            if (part.Material.Color.A < 0.3f)
            {
                continue;
            }

            // The bounds start inside out, so the first corner replaces all four of them.
            var (left, right, low, high) = (float.MaxValue, float.MinValue, float.MaxValue, float.MinValue);
            for (var corner = 0; corner < 8; corner++)
            {
                // The three low bits of the corner number pick the sign on each axis: corner 5 is
                // binary 101 and gives (0.5, -0.5, 0.5) before size and scale.
                var local = new Vector3((corner & 1) - 0.5f, ((corner >> 1) & 1) - 0.5f, ((corner >> 2) & 1) - 0.5f) * part.Size * part.Transform.LossyScale;
                var world = part.Transform.Position + Vector3.Transform(local, part.Transform.Rotation);
                var side = Vector3.Dot(world, across);
                (left, right) = (MathF.Min(left, side), MathF.Max(right, side));
                (low, high) = (MathF.Min(low, world.Y), MathF.Max(high, world.Y));
            }

            for (var column = 0; column < columns; column++)
            {
                for (var row = 0; row < rows; row++)
                {
                    // Cells are tested at their centre: column 0 sits at -0.5875 and column 47 at
                    // 0.5875. Anything reaching beyond the grid is simply not counted.
                    var x = -0.6f + ((column + 0.5f) * 0.025f);
                    var y = (row + 0.5f) * 0.025f;
                    // Or-ing joins the parts into one shape. A tilted part fills the whole upright
                    // rectangle around its corners, so slanted pieces look fatter here than they
                    // are.
                    cells[(row * columns) + column] |= x >= left && x <= right && y >= low && y <= high;
                }
            }
        }

        return cells;
    }

    [Fact]
    public void Parts_hang_under_the_bones_so_posing_a_bone_moves_them()
    {
        // Level 3 is needed because that is where the melee look gains its blade.
        var root = FighterLook.Build(new SceneObject("Fighter"), FighterLookKind.Melee, 3);
        var arm = FighterBones.Find(root, FighterBones.UpperArmRight)!;
        var blade = root.Transform.FindDeep("Blade")!;
        Assert.True(blade.IsChildOf(arm));
        // A copy of the position taken before the turn; the blade itself is never touched, so any
        // movement must come through its parents.
        var before = blade.Position;
        arm.LocalRotation = MathUtil.FromEulerDegrees(-90f, 0f, 0f);
        Expect.Greater(Vector3.Distance(before, blade.Position), 0.1f);
    }
}
