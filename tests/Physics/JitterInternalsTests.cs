/*
 * Checks, against the physics library actually loaded, the inner workings JitterInternals leans on
 * when it makes room ahead of time. A test builds a small world, calls a sizing helper and then
 * looks at what the library holds, at the capacity left or at the bytes the same work allocates on
 * this thread. Warm-up must come before the first byte count is read, since tables that grow on
 * first use would otherwise be counted. The counts are taken inside the delegate given to
 * SteadyAllocation.Fewest, with a new world on each call.
 */
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using MergeSquad.Engine.Physics;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

/// <summary>
/// What the sizing of the physics library's storage relies on and the library does not promise. Each test fails
/// with the version and what no longer holds, so that an upgrade that breaks a trick says so here instead of turning
/// up, much later, as bytes allocated in a fight.
/// </summary>
public sealed class JitterInternalsTests
{
    private const float Step = 1f / 50f;

    private static string Library => $"Jitter2 {JitterInternals.LoadedVersion} (the sizing was checked with {JitterInternals.CheckedVersion})";

    [Fact]
    public void An_island_and_a_body_keep_their_bodies_in_the_collections_the_sizing_reaches()
    {
        using var world = new World();
        var a = Ball(world, new JVector(0f, 10f, 0f));
        var b = Ball(world, new JVector(1f, 10f, 0f));
        // The joint is what puts both balls in one island and each in the other's list of
        // connections, the two things read below.
        world.CreateConstraint<BallSocket>(a, b).Initialize(a.Position);

        var island = JitterInternals.BodiesOf(a.Island);
        // Null here means the field was not found by name and type, a different break from the one
        // checked next, a field that is there but holds something else.
        Assert.True(island is not null, $"{Library}: Island has no field InternalBodies holding a HashSet<RigidBody> any more; JitterInternals.SizeIsland sizes nothing.");
        Assert.True(island.Contains(a) && island.Contains(b), $"{Library}: Island.InternalBodies no longer holds the island's bodies.");
        var connections = JitterInternals.ConnectionsOf(a);
        Assert.True(connections is not null, $"{Library}: RigidBody has no field InternalConnections holding a List<RigidBody> any more; JitterInternals.SizeIsland sizes nothing.");
        Assert.True(connections.Count == 1 && connections[0] == b, $"{Library}: RigidBody.InternalConnections no longer holds the bodies a body is joined to.");

        JitterInternals.SizeIsland(a, 64, 8);

        // HashSet.EnsureCapacity(0) reports the present capacity without growing it. The
        // comparison is at least, as a set may round the size up.
        Assert.True(island.EnsureCapacity(0) >= 64 && connections.Capacity >= 8, $"{Library}: sizing an island left room for {island.EnsureCapacity(0)} bodies and {connections.Capacity} connections.");
    }

    [Fact]
    public void Placeholder_contacts_are_filed_by_a_step_dropped_by_the_next_and_leave_their_room_behind()
    {
        const int room = 32;
        using (var world = new World())
        {
            var body = SettledContactWorld(world, room);
            JitterInternals.FileContactRoom(world, body, room);
            // The first step must turn the filed contacts into entries on the body; the second,
            // with nothing filed again, must drop them.
            world.Step(Step, false);
            Assert.True(body.Contacts.Count == room, $"{Library}: {room} placeholder contacts filed, {body.Contacts.Count} on the body after a step; the body's contact set is not sized.");
            world.Step(Step, false);
            Assert.True(body.Contacts.Count == 0 && world.RawData.ActiveContacts.Length == 0, $"{Library}: placeholder contacts outlived the step after the one that filed them ({body.Contacts.Count} on the body, {world.RawData.ActiveContacts.Length} in the world); a body sized ahead would keep phantom contacts.");
            // Gravity is off in this world, so any change in place or speed could only come from
            // the contacts, and exact equality can be asked for.
            Assert.True(body.Position == new JVector(0f, 10f, 0f) && body.Velocity == JVector.Zero, $"{Library}: placeholder contacts moved their body to {body.Position} at {body.Velocity}.");
        }

        var allocated = SteadyAllocation.Fewest(() =>
        {
            using var world = new World();
            var body = SettledContactWorld(world, room);
            // This first round grows the body's set and is not counted; the same 32 contacts are
            // then filed again between the two readings and should find their room kept.
            JitterInternals.FileContactRoom(world, body, room);
            world.Step(Step, false);
            world.Step(Step, false);

            var before = GC.GetAllocatedBytesForCurrentThread();
            JitterInternals.FileContactRoom(world, body, room);
            world.Step(Step, false);
            world.Step(Step, false);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        });

        Assert.True(allocated == 0, $"{Library}: filing and dropping as many placeholder contacts again allocated {allocated} B; their room is not kept, and JitterInternals.FileContactRoom sizes nothing.");
    }

    [Fact]
    public void Placeholders_filed_in_the_broad_phase_and_taken_out_leave_room_for_as_many_shapes()
    {
        const int room = 700;
        var held = 0;
        var allocated = SteadyAllocation.Fewest(() =>
        {
            using var world = new World();
            var tree = world.DynamicTree;
            var kept = new List<JitterInternals.Placeholder>();
            JitterInternals.SizeTree(tree, kept, room);
            var shapes = Enumerable.Range(0, room).Select(i => new JitterInternals.Placeholder(room + i)).ToList();

            var before = GC.GetAllocatedBytesForCurrentThread();
            for (var i = 0; i < shapes.Count; i++)
            {
                tree.AddProxy(shapes[i], false);
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            held = tree.Proxies.Count;
            return bytes;
        });

        Assert.True(held >= room, $"{Library}: the broad phase holds {held} of the {room} proxies filed.");
        Assert.True(allocated == 0, $"{Library}: filing {room} shapes after as many placeholders were filed and taken out allocated {allocated} B; JitterInternals.SizeTree sizes nothing.");
    }

    [Fact]
    public void Islands_split_off_a_skeleton_come_from_the_pool_filled_ahead()
    {
        var islands = 0;
        var bones = 0;
        var allocated = SteadyAllocation.Fewest(() =>
        {
            using var world = new World();
            var first = Skeleton(world, 0f);
            // The bones of one skeleton span 11 units, so at 20 the second is clear of the first
            // and fixing one leaves the other's island whole.
            var second = Skeleton(world, 20f);
            world.Step(Step, false);

            // The first one fixed warms the search that finds the parts; the pool is then filled for the second.
            Fix(first);
            JitterInternals.FillIslandPool(world, second.Length, 6);
            var before = GC.GetAllocatedBytesForCurrentThread();
            Fix(second);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            islands = second.Select(b => b.Island).Distinct().Count();
            bones = second.Length;
            return bytes;
        });

        // Twelve fixed bones should mean twelve islands. Without this check a zero byte count
        // could just mean that no island was split.
        Assert.True(islands == bones, $"{Library}: a skeleton's bones, all fixed, share islands; the pool is filled for splits that no longer happen.");
        Assert.True(allocated == 0, $"{Library}: fixing a skeleton's bones one by one allocated {allocated} B with the island pool filled; JitterInternals.FillIslandPool leaves nothing the splits take.");

        static void Fix(RigidBody[] bones)
        {
            for (var i = 0; i < bones.Length; i++)
            {
                bones[i].MotionType = MotionType.Static;
            }
        }
    }

    /// <summary>
    /// A world whose own tables of contacts have settled over a few busier steps, and the still body whose contacts
    /// the tests file.
    /// </summary>
    private static RigidBody SettledContactWorld(World world, int room)
    {
        world.Gravity = JVector.Zero;
        var warm = Ball(world, new JVector(-50f, 10f, 0f));
        var body = Ball(world, new JVector(0f, 10f, 0f));
        for (var i = 0; i < 4; i++)
        {
            // Files 4 × 32 = 128 contacts on a separate ball, more than the tests file, so the
            // world's shared tables grow here. The body returned has had none, which leaves its
            // own set as the thing being tested.
            JitterInternals.FileContactRoom(world, warm, 4 * room);
            world.Step(Step, false);
            world.Step(Step, false);
        }

        return body;
    }

    /// <summary>A fighter's twelve bones joined as its ragdoll is: hips, spine, head and hair, arms of two, legs of two.</summary>
    private static RigidBody[] Skeleton(World world, float x)
    {
        // Index of each bone's parent, -1 for the root: bone 5 hangs on 4, 4 on 1 and 1 on 0. A
        // parent comes before its children, as the loop joins a bone to one already made. Twelve
        // bones give eleven joints.
        int[] parents = [-1, 0, 1, 2, 1, 4, 1, 6, 0, 8, 0, 10];
        var bones = new RigidBody[parents.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            bones[i] = Ball(world, new JVector(x + i, 10f, 0f));
            if (parents[i] >= 0)
            {
                world.CreateConstraint<BallSocket>(bones[parents[i]], bones[i]).Initialize(bones[i].Position);
            }
        }

        return bones;
    }

    private static RigidBody Ball(World world, JVector position)
    {
        var body = world.CreateRigidBody();
        body.Position = position;
        body.AffectedByGravity = false;
        // Preserve leaves the body's mass and inertia as they were instead of working them out
        // from the sphere.
        body.AddShape(new SphereShape(0.5f), MassInertiaUpdateMode.Preserve);
        return body;
    }
}
