/*
 * Checks how walking capsules meet other capsules, boxes and rays: where they stop, when they
 * slide and who is told of a contact. Tests build a scene in a callback, keep references to its
 * objects in captured locals, then either step the game, so that a Walker moves its controller by
 * a fixed amount, or call Move directly. Contacts arrive through OnControllerContact while Move is
 * still running, and Walker or Listener writes them down for the assertions. The expected
 * distances count on a fighter's capsule having a radius of 0.3, so two fighters touch with their
 * axes 0.6 apart.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

public sealed class CharacterControllerTests
{
    [Fact]
    public void Walker_stops_against_another_fighters_capsule_and_reports_it_once_per_touching_move()
    {
        Walker? walker = null;
        using var game = GameHarness.WithScene(scene =>
        {
            PhysicsFixtures.Floor(scene);
            var a = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            walker = a.AddComponent<Walker>(w => w.Step = new Vector3(0f, 0f, 0.05f));
            PhysicsFixtures.Fighter(scene, "Blocker", new Vector3(0f, 0f, 2f));
        });

        game.StepSeconds(2f);

        var position = walker!.Transform.Position;
        // The axes touch at 0.6, so the blocker at 2 stops the walker at 1.4. The range down to
        // 1.35 lets it halt up to one 0.05 step short, but it may not go past.
        Assert.InRange(position.Z, 2f - 0.6f - 0.05f, 2f - 0.6f);
        Assert.Equal(0f, position.X, 3);
        Assert.Equal(0f, position.Y, 3);

        // Every move after the first touch touches the blocker, and only it: the floor is merely stood on.
        var first = walker.Moves.FindIndex(m => m.Count > 0);
        // FindIndex gives -1 when no move touched anything and 0 when the first one did, so this
        // rules out both a contact that never came and one from the start.
        Expect.Greater(first, 0);
        Assert.All(walker.Moves.Skip(first), m => Assert.Equal(["Blocker"], m));
        Assert.All(walker.Moves.Take(first), Assert.Empty);
        Assert.All(walker.Normals, n => Assert.True(n.Z < -0.99f, $"normal {n} should face the walker"));
    }

    [Fact]
    public void A_fighter_put_somewhere_by_hand_blocks_there_on_the_next_step()
    {
        Walker? walker = null;
        SceneObject? other = null;
        using var game = GameHarness.WithScene(scene =>
        {
            walker = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero).AddComponent<Walker>(w => w.Step = new Vector3(0f, 0f, 0.05f));
            other = PhysicsFixtures.Fighter(scene, "Blocker", new Vector3(5f, 0f, 5f));
        });
        // A step with the blocker still at (5, 0, 5) comes first, so that the change of place
        // below happens to a capsule already in a running world.
        game.Step();

        // Dropped on a board place in front of the walker, as a drag ends.
        other!.Transform.Position = new Vector3(0f, 0f, 1.5f);
        game.StepSeconds(1f);

        Assert.InRange(walker!.Transform.Position.Z, 1.5f - 0.6f - 0.05f, 1.5f - 0.6f);
    }

    [Fact]
    public void Walker_slides_along_a_capsule_it_meets_off_centre()
    {
        Walker? walker = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var a = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            walker = a.AddComponent<Walker>(w => w.Step = new Vector3(0f, 0f, 0.05f));
            // With the centres 0.25 apart sideways the contact normal leans towards -X, which
            // gives the walker a side to slide to.
            PhysicsFixtures.Fighter(scene, "Blocker", new Vector3(0.25f, 0f, 2f));
        });

        game.StepSeconds(3f);

        var position = walker!.Transform.Position;
        Assert.True(position.Z > 3f, $"walked past the blocker, z = {position.Z}");
        // Passing the blocker at a full 0.6 takes the walker to x = 0.25 - 0.6 = -0.35; the bound
        // leaves 0.05 of slack.
        Assert.True(position.X < -0.3f, $"stepped aside to the left, x = {position.X}");
        Assert.Contains(walker.Moves, m => m.Contains("Blocker"));

        // Never inside the blocker on the way.
        Assert.True(walker.ClosestApproach >= 0.6f - 0.01f, $"closest {walker.ClosestApproach}");
    }

    [Fact]
    public void Walker_ignores_its_own_box_and_bones_and_stops_at_a_wall_with_its_skin()
    {
        Walker? walker = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var a = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            // The box reaches 0.4 from the centre, beyond the capsule's 0.3, so a walker that
            // counted its own box would be touching it from the first move.
            a.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(0.8f, 1.2f, 0.8f);
                b.Center = new Vector3(0f, 0.6f, 0f);
            });
            walker = a.AddComponent<Walker>(w => w.Step = new Vector3(0.1f, 0f, 0f));
            var wall = PhysicsFixtures.Box(scene, "Wall", new Vector3(3f, 0.5f, 0f));
            wall.Transform.LocalScale = new Vector3(1f, 3f, 10f);
        });

        game.StepSeconds(1f);

        var controller = walker!.GetComponent<CharacterController>()!;
        // The wall's near face is at 3 - 0.5 = 2.5. The capsule's centre halts a radius and a skin
        // width before it, checked to two decimals.
        Assert.Equal(2.5f - 0.3f - controller.SkinWidth, walker.Transform.Position.X, 2);
        Assert.All(walker.Moves.SelectMany(m => m), name => Assert.Equal("Wall", name));
    }

    [Theory]
    [InlineData(0f, 0f, false)] // square on: stops at the face
    [InlineData(40f, 0f, true)] // turned: slides off along the face
    [InlineData(-40f, 0f, true)]
    [InlineData(0f, 20f, false)] // tipped over: met by the general sweep, stops all the same
    public void Walker_never_enters_a_box_it_walks_into(float yawDegrees, float tipDegrees, bool slides)
    {
        Walker? walker = null;
        SceneObject? box = null;
        using var game = GameHarness.WithScene(scene =>
        {
            walker = PhysicsFixtures.Fighter(scene, "Walker", new Vector3(0.2f, 0f, 0f)).AddComponent<Walker>(w => w.Step = new Vector3(0f, 0f, 0.04f));
            box = scene.CreateObject("Crate");
            box.Transform.Position = new Vector3(0f, 0.6f, 2f);
            box.Transform.Rotation = MathUtil.FromEulerDegrees(tipDegrees, yawDegrees, 0f);
            box.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 1.2f, 0.4f));
        });

        var deepest = 0f;
        for (var i = 0; i < 90; i++)
        {
            game.Step();
            // The outline seen from above is a plain 2 by 0.4 rectangle only while the crate
            // stands upright, so for the tipped one deepest stays 0 and the end position is what
            // is judged.
            if (tipDegrees == 0f)
            {
                // Seen from above, the capsule's axis keeps at least its radius from the box's outline.
                var local = box!.Transform.InverseTransformPoint(walker!.Transform.Position + new Vector3(0f, 0.6f, 0f));
                // How far the axis lies outside the half sizes 1 and 0.2 on each side, 0 when
                // within them. At local (0.5, -0.45) this is (0, 0.25), a length of 0.25 and so a
                // depth of 0.3 - 0.25 = 0.05; near a corner both parts count.
                var outside = new Vector2(MathF.Max(0f, MathF.Abs(local.X) - 1f), MathF.Max(0f, MathF.Abs(local.Z) - 0.2f));
                deepest = MathF.Max(deepest, 0.3f - outside.Length());
            }
        }

        Assert.True(deepest < 0.005f, $"went {deepest} into the box");
        Assert.Contains(walker!.Moves, m => m.Contains("Crate"));
        var end = walker.Transform.Position;
        if (slides)
        {
            Assert.True(MathF.Abs(end.X - 0.2f) > 0.3f, $"slid sideways: {end}");
        }
        else
        {
            Assert.True(end.Z < 2f - 0.2f - 0.3f + 0.02f, $"stopped at the face: {end}");
            Assert.Equal(0.2f, end.X, 1);
        }
    }

    [Fact]
    public void Move_with_nothing_in_the_way_goes_the_whole_way_at_once()
    {
        CharacterController? controller = null;
        using var game = GameHarness.WithScene(scene =>
            controller = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero).GetComponent<CharacterController>());

        var touched = controller!.Move(new Vector3(1f, 2f, -3f));

        Assert.False(touched);
        Assert.Equal(new Vector3(1f, 2f, -3f), controller.Transform.Position, new ApproxVector(1e-5f));
    }

    [Fact]
    public void Every_enabled_component_of_the_moving_object_hears_the_contact_and_nobody_else_does()
    {
        CharacterController? controller = null;
        Listener? first = null;
        Listener? second = null;
        Listener? off = null;
        Listener? onBlocker = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var walker = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            controller = walker.GetComponent<CharacterController>();
            first = walker.AddComponent<Listener>();
            // Two components of one type, so that a call stopping at the first match would be
            // noticed.
            second = walker.AddComponent<Listener>();
            off = walker.AddComponent<Listener>(l => l.Enabled = false);
            onBlocker = PhysicsFixtures.Fighter(scene, "Blocker", new Vector3(0f, 0f, 0.8f)).AddComponent<Listener>();
        });

        controller!.Move(new Vector3(0f, 0f, 0.5f));

        Assert.Equal(["Blocker"], first!.Heard);
        Assert.Equal(["Blocker"], second!.Heard);
        Assert.Empty(off!.Heard);
        Assert.Empty(onBlocker!.Heard);
    }

    [Fact]
    public void A_box_that_does_not_block_walkers_lets_them_through_and_still_meets_rays()
    {
        SceneObject? walker = null;
        SceneObject? pickBox = null;
        using var game = GameHarness.WithScene(scene =>
        {
            walker = PhysicsFixtures.Fighter(scene, "Walker", Vector3.Zero);
            pickBox = PhysicsFixtures.Box(scene, "PickBox", new Vector3(0f, 0.6f, 1.5f));
            pickBox.GetComponent<BoxCollider>()!.BlocksCharacterControllers = false;
        });
        game.Step();
        var controller = walker!.GetComponent<CharacterController>()!;

        controller.Move(new Vector3(0f, 0f, 3f));

        Assert.Equal(3f, walker.Transform.Position.Z, 3);
        Assert.False(controller.TouchedLastMove);
        // The walker now stands at z = 3, behind the box as seen from z = -2, so the box is the
        // nearer of the two.
        Assert.True(PhysicsWorld.Of(game.Scene).Raycast(new Vector3(0f, 0.6f, -2f), Vector3.UnitZ, out var hit, 10f));
        Assert.Same(pickBox, hit.SceneObject);
    }

    private sealed class Listener : Component
    {
        public List<string> Heard { get; } = [];

        protected internal override void OnControllerContact(ControllerContact contact) => Heard.Add(contact.SceneObject.Name);
    }

    /// <summary>Moves its controller each physics step and writes down what each move touched.</summary>
    private sealed class Walker : Component
    {
        public Vector3 Step;

        /// <summary>
        /// Set only while Move runs, which is how OnControllerContact can tell that a contact came
        /// from inside a move.
        /// </summary>
        private List<string>? _current;

        /// <summary>
        /// One list per physics step in order, empty when nothing was touched, so an index here is
        /// the number of the move.
        /// </summary>
        public List<List<string>> Moves { get; } = [];

        public List<Vector3> Normals { get; } = [];

        /// <summary>
        /// Starts at float.MaxValue so that the first distance replaces it; without an object named
        /// Blocker it stays there.
        /// </summary>
        public float ClosestApproach { get; private set; } = float.MaxValue;

        protected internal override void OnPhysicsStep()
        {
            _current = [];
            GetComponent<CharacterController>()!.Move(Step);
            Moves.Add(_current);
            _current = null;
            // Measured after the move and with the height dropped, so 0.6 means two capsules just
            // touching side by side.
            var blocker = Scene.FindObject("Blocker");
            if (blocker is not null)
            {
                var flat = blocker.Transform.Position - Transform.Position;
                flat.Y = 0f;
                ClosestApproach = MathF.Min(ClosestApproach, flat.Length());
            }
        }

        protected internal override void OnControllerContact(ControllerContact contact)
        {
            // Fails if a contact is reported outside Move, for instance later in the step, when no
            // list is open to take it.
            Assert.NotNull(_current);
            _current!.Add(contact.SceneObject.Name);
            Normals.Add(contact.Normal);
            Assert.Same(GetComponent<CharacterController>(), contact.Controller);
        }
    }
}
