using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

/// <summary>
/// A fight must not feed the garbage collector from the physics: once a scene has stepped for a moment, deaths,
/// falls, walks and the steps in between allocate nothing. The steps are driven straight on the physics world so that
/// only the physics is measured.
/// </summary>
public sealed class PhysicsAllocationTests
{
    private const float Step = 1f / 50f;

    [Fact]
    public void Ragdolls_switched_on_thrown_landing_and_switched_off_again_allocate_nothing_after_the_first_steps() =>
        Assert.Equal(0, SteadyAllocation.Fewest(MeasureRagdollsSwitchedOnThrown));

    private static long MeasureRagdollsSwitchedOnThrown()
    {
        var fighters = new List<SceneObject>();
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);

            // Far enough apart that no two ragdolls land on each other; one of them falls against a crate.
            for (var i = 0; i < 4; i++)
            {
                fighters.Add(PhysicsFixtures.Fighter(scene, $"Fighter{i}", new Vector3(i * 6f, 0f, 0f)));
            }

            PhysicsFixtures.Box(scene, "Crate", new Vector3(18f, 0.5f, 1.2f));
        });
        game.Step(10);
        var physics = PhysicsWorld.Of(game.Scene);
        var ragdolls = fighters.Select(f => f.GetComponent<Ragdoll>()!).ToArray();
        var starts = ragdolls.Select(r => r.Hips!.Transform.Position).ToArray();
        var landings = new Vector3[ragdolls.Length];

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var round = 0; round < 2; round++)
        {
            foreach (var ragdoll in ragdolls)
            {
                // The first time as a dying fighter does it (bodies, then colliders), then through the ragdoll.
                if (round == 0)
                {
                    SwitchOnAsADyingFighterDoes(ragdoll);
                }
                else
                {
                    ragdoll.SetSimulated(true);
                }

                ragdoll.Hips!.AddForce(Vector3.Normalize(new Vector3(0f, 1f, 1f)) * 3000f);
                StepPhysics(physics, 10);
            }

            StepPhysics(physics, 150);
            for (var i = 0; i < ragdolls.Length; i++)
            {
                landings[i] = ragdolls[i].Hips!.Transform.Position;
                ragdolls[i].SetSimulated(false);
            }

            StepPhysics(physics, 10);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;


        // The bodies really flew and came down on the floor (or the crate), so contacts were made and broken.
        for (var i = 0; i < ragdolls.Length; i++)
        {
            Assert.True(Vector3.Distance(starts[i], landings[i]) > 0.5f, $"{fighters[i].Name} moved from {starts[i]} to {landings[i]}");
            Assert.InRange(landings[i].Y, 0f, 1.2f);
        }

        return allocated;
    }

    [Fact]
    public void Ragdolls_that_fell_and_are_put_away_whole_allocate_nothing() =>
        Assert.Equal(0, SteadyAllocation.Fewest(MeasureRagdollsPutAway));

    /// <summary>
    /// As the board's keeper of the fallen does it: a ragdoll at rest is held still and its skeleton switched off, its
    /// bodies fixed and its joints taken out, which parts the island the joints made into one per bone.
    /// </summary>
    private static long MeasureRagdollsPutAway()
    {
        var fighters = new List<SceneObject>();
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            // More bones than the world keeps spare islands for when it is made.
            for (var i = 0; i < 24; i++)
            {
                fighters.Add(PhysicsFixtures.Fighter(scene, $"Fighter{i}", new Vector3((i % 6) * 3f, 0f, (i / 6) * 3f)));
            }
        });
        game.Step(10);
        var physics = PhysicsWorld.Of(game.Scene);
        var ragdolls = fighters.Select(f => f.GetComponent<Ragdoll>()!).ToArray();
        var skeletons = ragdolls.Select(r => r.Hips!.Transform.Parent!.SceneObject).ToArray();
        foreach (var ragdoll in ragdolls)
        {
            SwitchOnAsADyingFighterDoes(ragdoll);
        }

        StepPhysics(physics, 60);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < ragdolls.Length; i++)
        {
            ragdolls[i].SetSimulated(false);
            StepPhysics(physics, 2);
            skeletons[i].SetActive(false);
            StepPhysics(physics, 2);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.All(skeletons, s => Assert.False(s.ActiveInHierarchy));
        return allocated;
    }

    [Fact]
    public void A_walker_sliding_along_a_wall_and_shoving_another_fighter_allocates_nothing_from_its_first_move() =>
        Assert.Equal(0, SteadyAllocation.Fewest(MeasureAWalkerSlidingAlong));

    private static long MeasureAWalkerSlidingAlong()
    {
        Shover? shover = null;
        SceneObject? blocker = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            var walker = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            shover = walker.AddComponent<Shover>();
            var wall = scene.CreateObject("Wall");
            wall.Transform.Position = new Vector3(1f, 0.5f, 3f);
            wall.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.4f, 1f, 8f));
            blocker = PhysicsFixtures.Fighter(scene, "Blocker", new Vector3(0.3f, 0f, 3f));
        });
        game.Step(10);
        var physics = PhysicsWorld.Of(game.Scene);
        var controller = shover!.GetComponent<CharacterController>()!;
        var blockerStart = blocker!.Transform.Position;

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 120; i++)
        {
            // Into the wall and along it: the wall takes the sideways part, the blocker gets walked into.
            controller.Move(new Vector3(0.03f, 0f, 0.04f));
            physics.PhysicsStep(Step);
            physics.LateFrame(Step);
        }

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.True(shover.WallTouches > 0, "the walker touched the wall");
        Assert.True(shover.Shoves > 0, "the walker walked into the blocker");
        Assert.InRange(shover.Transform.Position.X, 0.4f, 0.8f);
        Assert.True(blocker.Transform.Position.Z > blockerStart.Z, $"the blocker was shoved along: {blockerStart} -> {blocker.Transform.Position}");

        return allocated;
    }

    private static void SwitchOnAsADyingFighterDoes(Ragdoll ragdoll)
    {
        // Indexed: a foreach over the read-only list would allocate its enumerator here, in the measured loop.
        var bodies = ragdoll.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].IsKinematic = false;
        }

        for (var i = 0; i < bodies.Count; i++)
        {
            bodies[i].GetComponent<Collider>()!.Enabled = true;
        }
    }

    private static void StepPhysics(PhysicsWorld physics, int steps)
    {
        for (var i = 0; i < steps; i++)
        {
            physics.PhysicsStep(Step);
        }
    }

    /// <summary>Counts what its controller touches and shoves fighters it walks into along, a move inside a move.</summary>
    private sealed class Shover : Component
    {
        public int WallTouches { get; private set; }

        public int Shoves { get; private set; }

        protected internal override void OnControllerContact(ControllerContact contact)
        {
            if (contact.Collider is CharacterController other)
            {
                Shoves++;
                other.Move(contact.MoveDirection * 0.02f);
            }
            else if (contact.Collider is BoxCollider && contact.SceneObject.Name == "Wall")
            {
                WallTouches++;
            }
        }
    }
}
