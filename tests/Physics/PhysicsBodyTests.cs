/*
 * Exercises PhysicsBody in a running game: how pushes change its velocity, what being kinematic
 * means, and how layers, switching off and destruction affect it. The tests build a scene, change
 * bodies or transforms from outside, step the game and then read transforms, velocities, the body
 * count or ray hits. Influence runs both ways between object and body: a simulated body carries
 * its transform along, while a kinematic one is led by it. A change made between steps is
 * therefore checked only after at least one further step.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

public sealed class PhysicsBodyTests
{
    /// <summary>
    /// Each row holds a label for the failure message, the mass, the push and the velocity expected
    /// after it. For the plain force on 4 kg that is 100 × 0.02 / 4 = 0.5; an impulse leaves out
    /// the time, 8 / 4 = 2, and a velocity change leaves out the mass as well.
    /// </summary>
    public static TheoryData<string, float, Action<PhysicsBody>, Vector3> Pushes => new()
    {
        // A plain force acts over one step: velocity gains force × 0.02 s / mass.
        { "force on 1 kg", 1f, b => b.AddForce(new Vector3(100f, 0f, 0f)), new Vector3(2f, 0f, 0f) },
        { "force on 4 kg", 4f, b => b.AddForce(new Vector3(100f, 0f, 0f)), new Vector3(0.5f, 0f, 0f) },
        { "two forces in one step add up", 2f, b => { b.AddForce(new Vector3(50f, 0f, 0f)); b.AddForce(new Vector3(0f, 50f, 0f)); }, new Vector3(0.5f, 0.5f, 0f) },
        { "impulse on 4 kg", 4f, b => b.AddImpulse(new Vector3(0f, 0f, 8f)), new Vector3(0f, 0f, 2f) },
        { "velocity change ignores mass", 4f, b => b.AddVelocityChange(new Vector3(10f, 20f, 0f)), new Vector3(10f, 20f, 0f) },
        { "velocity change adds to the velocity", 1f, b => { b.Velocity = new Vector3(1f, 0f, 0f); b.AddVelocityChange(new Vector3(1f, 0f, 0f)); }, new Vector3(2f, 0f, 0f) },
    };

    [Theory]
    [MemberData(nameof(Pushes))]
    public void Pushes_change_the_velocity_as_their_kind_says(string because, float mass, Action<PhysicsBody> push, Vector3 expected)
    {
        PhysicsBody? body = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var ball = scene.CreateObject("Ball");
            ball.Transform.Position = new Vector3(0f, 50f, 0f);
            ball.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
            body = ball.AddComponent<PhysicsBody>(b =>
            {
                b.Mass = mass;
                // Gravity and damping would change the velocity on their own, so both are off and
                // the push is all that is left to measure.
                b.UseGravity = false;
                b.LinearDamping = 0f;
            });
        });

        push(body!);
        // The second step shows that a force is used up by the first: if it went on acting, 1 kg
        // under 100 would reach 4 instead of 2.
        game.Step(2);

        Assert.True(Vector3.Distance(expected, body!.Velocity) < 0.01f, $"{because}: {body.Velocity}");
        Assert.True(body.Transform.Position.X >= 0f && body.Transform.Position.Y >= 50f, "the object follows the body");
    }

    [Fact]
    public void Kinematic_body_ignores_pushes_follows_its_transform_and_shoves_simulated_ones()
    {
        PhysicsBody? pusher = null;
        PhysicsBody? crate = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            var p = scene.CreateObject("Pusher");
            p.Transform.Position = new Vector3(-2f, 0.5f, 0f);
            p.AddComponent<BoxCollider>();
            pusher = p.AddComponent<PhysicsBody>(b => b.IsKinematic = true);
            var c = scene.CreateObject("Crate");
            c.Transform.Position = new Vector3(0f, 0.25f, 0f);
            c.AddComponent<BoxCollider>(b => b.Size = new Vector3(0.5f));
            crate = c.AddComponent<PhysicsBody>();
        });

        pusher!.AddForce(new Vector3(1000f, 0f, 0f));
        pusher.AddVelocityChange(new Vector3(5f, 0f, 0f));
        game.Step(5);
        Assert.Equal(new Vector3(-2f, 0.5f, 0f), pusher.Transform.Position);
        Assert.Equal(Vector3.Zero, pusher.Velocity);

        for (var i = 0; i < 60; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            game.Step();
        }

        // Sixty moves of 0.05 bring the pusher from -2 to 1. A crate left where it stood, at x =
        // 0, would now be behind it.
        Assert.True(crate!.Transform.Position.X > pusher.Transform.Position.X + 0.6f, $"crate at {crate.Transform.Position}, pusher at {pusher.Transform.Position}");
        Assert.InRange(crate.Transform.Position.Y, 0.2f, 0.35f);
    }

    [Fact]
    public void A_kinematic_body_is_found_where_its_transform_is_after_every_switch_of_its_colliders_and_its_kind()
    {
        PhysicsBody? pusher = null;
        BoxCollider? box = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var p = scene.CreateObject("Pusher");
            box = p.AddComponent<BoxCollider>(b => b.Enabled = false);
            pusher = p.AddComponent<PhysicsBody>(b =>
            {
                b.IsKinematic = true;
                b.UseGravity = false;
            });
        });
        var physics = PhysicsWorld.Of(game.Scene);
        bool HitAt(float x) => physics.Raycast(new Ray(new Vector3(x, 5f, 0f), -Vector3.UnitY), out var hit) && hit.Collider == box;

        // The order matters: the collider starts disabled, the first entry switches it on, and the
        // later ones each end with collider and body enabled again.
        var switches = new (string Because, Action Switch)[]
        {
            ("its collider switched on", () => box!.Enabled = true),
            ("its collider off and on again", () => { box!.Enabled = false; box.Enabled = true; }),
            ("simulated and kinematic again", () => { pusher!.IsKinematic = false; pusher.IsKinematic = true; }),
            ("its body switched off and on", () => { pusher!.Enabled = false; pusher.Enabled = true; }),
        };
        var x = 0f;
        foreach (var (because, change) in switches)
        {
            x += 3f;
            // Moved before the switch and with no step between, so the switch meets a transform
            // the world has not followed yet. It also sets z back to 0 after the nudge of the
            // round before.
            pusher!.Transform.Position = new Vector3(x, 0f, 0f);
            change();
            game.Step();
            Assert.True(HitAt(x), $"{because}: not found at x = {x}");
            // Rounds are 3 apart, so a copy of the box left at the old place would be hit here.
            Assert.False(HitAt(x - 3f), $"{because}: still found at x = {x - 3f}");
            pusher.Transform.Position += new Vector3(0f, 0f, 0.5f);
            game.Step();
            Assert.True(HitAt(x), $"{because}: lost after a move along z");
        }
    }

    [Fact]
    public void Layers_kept_apart_let_a_body_fall_through()
    {
        PhysicsBody? stone = null;
        PhysicsBody? ghost = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            stone = Ball(scene, "Stone", new Vector3(0f, 1f, 0f), PhysicsLayers.Default);
            ghost = Ball(scene, "Ghost", new Vector3(2f, 1f, 0f), 9);
        });
        PhysicsWorld.Of(game.Scene).SetLayersCollide(9, PhysicsLayers.Default, false);

        game.StepSeconds(1.5f);

        // The stone is the control: it rests a radius, 0.2, above the floor, so what lets the
        // ghost through is its layer and not a missing floor.
        Assert.InRange(stone!.Transform.Position.Y, 0.15f, 0.25f);
        Assert.True(ghost!.Transform.Position.Y < -1f, $"ghost at {ghost.Transform.Position}");
    }

    [Fact]
    public void A_body_switched_off_holds_still_and_objects_destroyed_leave_the_world()
    {
        PhysicsBody? ball = null;
        SceneObject? fighter = null;
        using var game = GameHarness.WithScene(scene =>
        {
            ball = Ball(scene, "Ball", new Vector3(0f, 5f, 0f), PhysicsLayers.Default);
            fighter = PhysicsFixtures.Fighter(scene, "Fighter", new Vector3(3f, 0f, 0f));
        });
        var physics = PhysicsWorld.Of(game.Scene);
        game.Step(10);
        var height = ball!.Transform.Position.Y;

        ball.SceneObject.SetActive(false);
        game.StepSeconds(1f);
        Assert.Equal(height, ball.Transform.Position.Y);

        ball.SceneObject.SetActive(true);
        game.StepSeconds(0.5f);
        Expect.Less(ball.Transform.Position.Y, height - 0.5f);

        var before = physics.BodyCount;
        // Destroyed with the ragdoll running, so that its bones have to leave the world while
        // simulated.
        fighter!.GetComponent<Ragdoll>()!.SetSimulated(true);
        game.Step(5);
        game.Scene.Destroy(fighter);
        game.Scene.Destroy(ball.SceneObject);
        game.Step(3);

        Assert.Equal(before - 14, physics.BodyCount); // the ball, the capsule and twelve bones
        // The ray crosses the spot where the fighter stood. This scene has no floor, so any hit
        // would be something left behind.
        Assert.False(physics.Raycast(new Ray(new Vector3(3f, 0.5f, -5f), Vector3.UnitZ), out _));
    }

    private static PhysicsBody Ball(Scene scene, string name, Vector3 at, int layer)
    {
        var obj = scene.CreateObject(name);
        obj.Layer = layer;
        obj.Transform.Position = at;
        obj.AddComponent<SphereCollider>(s => s.Radius = 0.2f);
        return obj.AddComponent<PhysicsBody>();
    }
}
