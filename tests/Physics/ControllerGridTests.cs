using System.Numerics;
using MergeSquad.Engine.Physics;

namespace MergeSquad.Tests.Physics;

/// <summary>
/// The grid the walking capsules find each other in must find every capsule a scan of all of them would, in the
/// order the scan would, however the crowd moves, leaves and comes back: a capsule it missed would be walked through,
/// and one it found out of reach would cost every move a test for nothing.
/// </summary>
public sealed class ControllerGridTests
{
    [Fact]
    public void Every_capsule_reaching_into_a_box_is_found_in_the_order_they_were_added_as_the_crowd_moves()
    {
        var random = new Random(7);
        var grid = new ControllerGrid();
        var all = new List<CharacterController>();
        for (var i = 0; i < 300; i++)
        {
            var cc = new CharacterController { CachedRadius = 0.2f + (0.3f * random.NextSingle()), CachedHalfLength = 0.3f };
            cc.CachedCenter = Somewhere(random);
            grid.Add(cc);
            all.Add(cc);
        }

        var found = new List<CharacterController>();
        var misses = new List<string>();
        for (var round = 0; round < 200; round++)
        {
            // The crowd shuffles on: most take a step, some are carried across the field, a few leave and come back last.
            foreach (var cc in all)
            {
                cc.CachedCenter = random.Next(10) == 0 ? Somewhere(random) : cc.CachedCenter + new Vector3(random.NextSingle() - 0.5f, 0f, random.NextSingle() - 0.5f);
                grid.Moved(cc);
            }

            if (round % 20 == 0)
            {
                var leaving = all[random.Next(all.Count)];
                grid.Remove(leaving);
                all.Remove(leaving);
                all.Add(leaving);
                grid.Add(leaving);
            }

            var center = Somewhere(random);
            var reach = 0.2f + (2f * random.NextSingle());
            var min = center - new Vector3(reach, 1f, reach);
            var max = center + new Vector3(reach, 1f, reach);
            grid.Near(min, max, found);

            var expected = all.Where(cc => Reaches(cc, min, max)).ToList();
            if (!expected.SequenceEqual(found))
            {
                misses.Add($"round {round}: box {min}..{max}: expected {expected.Count} in order, found {found.Count} ({string.Join(", ", expected.Except(found).Select(cc => cc.CachedCenter))} missing, {string.Join(", ", found.Except(expected).Select(cc => cc.CachedCenter))} out of reach)");
            }

            Assert.True(found.Distinct().Count() == found.Count, $"round {round}: a capsule was found twice");
        }

        Assert.True(misses.Count == 0, string.Join("\n", misses.Take(5)));
    }

    // One in eight stands lifted off the field, above most boxes.
    private static Vector3 Somewhere(Random random) =>
        new((random.NextSingle() * 40f) - 20f, random.Next(8) == 0 ? 2.6f : 0.6f, (random.NextSingle() * 20f) - 10f);

    private static bool Reaches(CharacterController cc, Vector3 min, Vector3 max) =>
        cc.CachedCenter.X + cc.CachedRadius >= min.X && cc.CachedCenter.X - cc.CachedRadius <= max.X
        && cc.CachedCenter.Z + cc.CachedRadius >= min.Z && cc.CachedCenter.Z - cc.CachedRadius <= max.Z
        && cc.CachedCenter.Y + cc.CachedHalfLength + cc.CachedRadius >= min.Y && cc.CachedCenter.Y - cc.CachedHalfLength - cc.CachedRadius <= max.Y;
}
