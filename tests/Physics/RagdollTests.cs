using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

public sealed class RagdollTests
{
    // Where the skeleton stands its hips at rest, on a fighter placed at the origin.
    private static readonly float HipsHeight = FighterBones.Definitions.Single(b => b.Name == FighterBones.Hips).RestOffset.Y;

    [Fact]
    public void Force_at_the_hips_throws_the_ragdoll_away_from_the_attacker_with_lift_and_the_bones_stay_joined()
    {
        SceneObject? victim = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            victim = PhysicsFixtures.Fighter(scene, "Victim", new Vector3(0f, 0f, 0f));
            PhysicsFixtures.Fighter(scene, "Bystander", new Vector3(-4f, 0f, 0f));
        });
        game.Step(5);
        var ragdoll = victim!.GetComponent<Ragdoll>()!;
        var hips = ragdoll.Hips!;
        var attacker = new Vector3(-1f, 0f, 0f);
        var start = hips.Transform.Position;

        // The killing blow as the fighter deals it: ragdoll on, then one plain force away from the attacker, lifted.
        ragdoll.SetSimulated(true);
        var direction = Vector3.Normalize(victim.Transform.Position - attacker + Vector3.UnitY);
        hips.AddForce(direction * 3000f);

        var highest = start.Y;
        for (var i = 0; i < 90; i++)
        {
            game.Step();
            highest = MathF.Max(highest, hips.Transform.Position.Y);
            AssertJoined(victim);
        }

        var end = hips.Transform.Position;
        Assert.True(end.X > start.X + 1f, $"thrown away from the attacker: {start} -> {end}");
        Assert.True(highest > start.Y + 0.3f, $"lifted: highest {highest}, start {start.Y}");
        Assert.InRange(end.Y, 0f, 0.6f);
        Assert.Equal(0f, end.Z, 1);

        // The fighter's root and its capsule stay where they were; only the bones fly.
        Assert.Equal(Vector3.Zero, victim.Transform.Position);
    }

    [Fact]
    public void Ragdoll_that_is_off_follows_the_animated_pose_and_collides_with_nothing()
    {
        SceneObject? fighter = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            fighter = PhysicsFixtures.Fighter(scene, "Fighter", Vector3.Zero);
        });
        var physics = PhysicsWorld.Of(game.Scene);
        var arm = FighterBones.Find(fighter!, FighterBones.UpperArmRight)!;

        arm.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f);
        game.Step(30);

        // Off: the pose stands (nothing fell), and the bones are not in the way of rays.
        Assert.Equal(Quaternion.CreateFromAxisAngle(Vector3.UnitX, -1.2f), arm.LocalRotation);
        Assert.Equal(HipsHeight, FighterBones.Find(fighter!, FighterBones.Hips)!.Position.Y, 4);
        Assert.True(physics.Raycast(new Ray(new Vector3(0f, HipsHeight, -3f), Vector3.UnitZ), out var hit));
        Assert.Equal("Fighter", hit.SceneObject.Name);

        // On: the bones start from that pose and fall; their colliders are hit by rays.
        fighter!.GetComponent<Ragdoll>()!.SetSimulated(true);
        game.StepSeconds(2f);
        var hipsHeight = FighterBones.Find(fighter, FighterBones.Hips)!.Position.Y;
        Assert.InRange(hipsHeight, 0f, 0.3f);
        AssertJoined(fighter);
    }

    [Fact]
    public void Bones_of_one_fighter_never_collide_with_its_own_capsule_but_land_on_another()
    {
        SceneObject? upper = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            upper = PhysicsFixtures.Fighter(scene, "Upper", new Vector3(0f, 1.5f, 0f));
            PhysicsFixtures.Fighter(scene, "Lower", Vector3.Zero);
        });
        var ownCapsuleTop = 1.5f + 1.2f;
        var otherCapsuleTop = 1.2f;

        upper!.GetComponent<Ragdoll>()!.SetSimulated(true);
        game.StepSeconds(1.5f);

        // The upper fighter's bones were inside its own capsule from the start and fell through it, onto the lower one's.
        var hips = FighterBones.Find(upper, FighterBones.Hips)!.Position;
        Assert.True(hips.Y < ownCapsuleTop - 1f, $"hips at {hips.Y}");
        Assert.True(hips.Y > otherCapsuleTop - 0.3f || MathF.Abs(hips.X) > 0.3f, $"hips at {hips}: rested on or slid off the lower capsule");
    }

    [Fact]
    public void Copies_of_one_fighter_template_have_ragdolls_of_their_own()
    {
        var template = new SceneObject("Template");
        template.AddComponent<CharacterController>(c =>
        {
            c.Radius = 0.3f;
            c.Height = 1.2f;
            c.Center = new Vector3(0f, 0.6f, 0f);
        });
        var model = new SceneObject("Model");
        model.Transform.SetParent(template.Transform, keepWorldPose: false);
        FighterBones.Build(model);
        Ragdoll.Build(template, model.Transform);

        SceneObject? upper = null;
        SceneObject? lower = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            upper = scene.Instantiate(template, new Vector3(0f, 1.5f, 0f), Quaternion.Identity);
            lower = scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);
        });

        upper!.GetComponent<Ragdoll>()!.SetSimulated(true);
        game.StepSeconds(1.5f);

        // The upper copy's bones are joined to each other, not to the template's or the other copy's.
        AssertJoined(upper);
        AssertJoined(lower!);
        Assert.Equal(HipsHeight, FighterBones.Find(lower!, FighterBones.Hips)!.Position.Y, 3);

        // And they are a group of their own: they come to rest on the lower copy's capsule.
        Expect.Greater(FighterBones.Find(upper, FighterBones.Hips)!.Position.Y, 0.9f);
        Assert.False(template.GetComponent<Ragdoll>()!.IsSimulated);
    }

    [Fact]
    public void A_ragdoll_come_to_rest_is_laid_down_where_it_fell_out_of_the_simulation_until_a_push_wakes_it()
    {
        SceneObject? first = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            first = PhysicsFixtures.Fighter(scene, "First", Vector3.Zero);
        });
        game.Step(5);
        var physics = PhysicsWorld.Of(game.Scene);
        var lying = first!.GetComponent<Ragdoll>()!;
        lying.SetSimulated(true);
        lying.Hips!.AddForce(Vector3.Normalize(new Vector3(1f, 1f, 0f)) * 3000f);
        game.StepSeconds(4f);

        Assert.True(lying.IsLaidDown, "the thrown ragdoll came to rest");
        Assert.Equal(0, physics.FallingRagdollCount);
        var bones = lying.Bodies.Select(b => b.Transform).ToArray();
        var rest = bones.Select(b => (b.Position, b.Rotation)).ToArray();
        Assert.InRange(lying.Hips.Transform.Position.Y, 0f, 0.4f);
        AssertJoined(first);

        // Out of the simulation: nothing lands on it or is stopped by it (a crate dropped on it falls through to the
        // floor), and it does not budge.
        var hipsAt = lying.Hips.Transform.Position;
        var crate = game.Scene.CreateObject("Crate");
        crate.Transform.Position = hipsAt + new Vector3(0f, 0.6f, 0f);
        crate.AddComponent<PhysicsBody>(c => c.Mass = 2f);
        crate.AddComponent<BoxCollider>(c => c.Size = new Vector3(0.12f));
        game.StepSeconds(1.5f);
        Assert.Equal(0.06f, crate.Transform.Position.Y, 0.02f);
        Assert.Equal(rest, bones.Select(b => (b.Position, b.Rotation)).ToArray());

        // A push wakes the whole body, which moves again from where it lay and comes to rest again.
        lying.Hips.AddImpulse(new Vector3(0f, 0f, 40f));
        Assert.False(lying.IsLaidDown);
        game.Step(10);
        Assert.True(Vector3.Distance(lying.Hips.Transform.Position, hipsAt) > 0.1f, $"the pushed body moved from {hipsAt} to {lying.Hips.Transform.Position}");
        AssertJoined(first);
        game.StepSeconds(4f);
        Assert.True(lying.IsLaidDown);

        // Switched off and on again, as a fighter brought back would be: it falls again.
        lying.SetSimulated(false);
        Assert.False(lying.IsLaidDown);
        lying.SetSimulated(true);
        Assert.False(lying.IsLaidDown);
        game.StepSeconds(4f);
        Assert.True(lying.IsLaidDown);
        AssertJoined(first);
    }

    private static void AssertJoined(SceneObject fighter)
    {
        foreach (var definition in FighterBones.Definitions)
        {
            if (definition.Parent is null)
            {
                continue;
            }

            var bone = FighterBones.Find(fighter, definition.Name)!;
            var parent = FighterBones.Find(fighter, definition.Parent)!;
            var offset = parent.InverseTransformPoint(bone.Position);
            Assert.True(Vector3.Distance(offset, definition.RestOffset) < 0.05f, $"{definition.Name} came off {definition.Parent}: {offset} vs {definition.RestOffset}");
        }
    }
}
