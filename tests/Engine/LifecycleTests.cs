/*
 * Tests the order in which scene objects and their components receive lifecycle calls, and also
 * lookups, template copying, scene reloading and fault handling. Most tests build a scene in the
 * callback given to GameHarness.WithScene, advance it with game.Step and compare a Journal with
 * the expected entries. Recorder components write those entries, and recorders that share one
 * Journal give a single order across objects. Creation has already run when WithScene returns, so
 * the Journal must be assigned in the AddComponent callback. The other private components each
 * provoke one situation, such as spawning, destroying or throwing in the middle of a frame.
 */
using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

public sealed class LifecycleTests
{
    [Fact]
    public void Fresh_scene_creates_every_component_before_any_first_frame()
    {
        var journal = new Journal();
        using var game = GameHarness.WithScene(scene =>
        {
            foreach (var name in new[] { "A", "B", "C" })
            {
                scene.CreateObject(name).AddComponent<Recorder>(r => r.Journal = journal);
            }
        });

        // Creation happens while the scene is built, before any step. Create and enable come in
        // pairs, object by object, rather than all creates followed by all enables.
        Assert.Equal(["A create", "A enable", "B create", "B enable", "C create", "C enable"], journal);

        game.Step();
        // Skip(6) drops the three create and enable pairs checked above, and the filter ignores
        // frame and physics entries that the same step may add.
        Assert.Equal(["A first", "B first", "C first"], journal.Skip(6).Where(e => e.EndsWith("first", StringComparison.Ordinal)));
        // "C create" stands at index 4 and the first-frame entries begin at 6 or later, so the
        // comparison holds only if no object starts before the last one is created.
        var lastCreate = journal.FindLastIndex(e => e.EndsWith("create", StringComparison.Ordinal));
        var firstStart = journal.FindIndex(e => e.EndsWith("first", StringComparison.Ordinal));
        Expect.Less(lastCreate, firstStart);
    }

    [Fact]
    public void Object_copied_during_play_is_created_at_once_and_starts_before_its_first_frame_update()
    {
        var journal = new Journal();
        var template = new SceneObject("Copy");
        template.AddComponent<Recorder>(r => r.Journal = journal);
        Spawner? spawner = null;
        using var game = GameHarness.WithScene(scene =>
            spawner = scene.CreateObject("Spawner").AddComponent<Spawner>(s => s.Template = template));
        game.Step();

        spawner!.SpawnNow = true;
        journal.Clear();
        game.Step();
        // The spawner calls Instantiate from its own OnFrame, so the copy is created and enabled
        // inside that call, yet gets no first frame or update in the step that made it.
        Assert.Equal(["Copy create", "Copy enable"], journal);

        game.Step();
        // Physics entries are left out so that the check does not depend on how many physics steps
        // fall within a frame.
        Assert.Equal(["Copy create", "Copy enable", "Copy first", "Copy frame"], journal.Where(e => !e.EndsWith("physics", StringComparison.Ordinal)));
    }

    [Fact]
    public void Inactive_object_is_created_only_when_it_is_first_activated()
    {
        var journal = new Journal();
        SceneObject? level = null;
        using var game = GameHarness.WithScene(scene =>
        {
            level = scene.CreateObject("Level");
            scene.CreateObject("Enemy", level.Transform).AddComponent<Recorder>(r => r.Journal = journal);
            // Enemy itself stays active and is inactive only through its parent. Level is switched
            // off while the scene is still being built, before Enemy would have been created.
            level.SetActive(false);
        });
        game.Step(3);
        Assert.Empty(journal);

        level!.SetActive(true);
        Assert.Equal(["Enemy create", "Enemy enable"], journal);
        level.SetActive(false);
        Assert.Equal("Enemy disable", journal[^1]);
        level.SetActive(true);
        Assert.Equal("Enemy enable", journal[^1]);
        // Passes only if exactly one such entry exists, so the second activation enabled the
        // object again without creating it again.
        Assert.Single(journal, "Enemy create");
    }

    [Fact]
    public void Destroy_takes_effect_at_the_end_of_the_frame()
    {
        var journal = new Journal();
        SceneObject? victim = null;
        Destroyer? destroyer = null;
        using var game = GameHarness.WithScene(scene =>
        {
            destroyer = scene.CreateObject("Destroyer").AddComponent<Destroyer>();
            victim = scene.CreateObject("Victim");
            victim.Tag = "Target";
            victim.AddComponent<Recorder>(r => r.Journal = journal);
            scene.CreateObject("Child", victim.Transform).AddComponent<Recorder>(r => r.Journal = journal);
        });
        game.Step();

        destroyer!.Target = victim;
        // The first step ran with no Target, so nothing was destroyed yet. Clearing this field
        // makes sure that a value found below comes from the next step.
        destroyer.FoundAfterDestroy = null;
        journal.Clear();
        game.Step();

        // Within the frame of the call the object is still there to be found; afterwards it is gone.
        Assert.Same(victim, destroyer.FoundAfterDestroy);
        Assert.True(victim!.IsDestroyed);
        // The tag lookup that still found the victim inside the frame finds nothing once the step
        // is over. The child was not destroyed by name: it goes with its parent.
        Assert.Empty(game.Scene.FindObjectsWithTag("Target"));
        Assert.Contains("Victim destroy", journal);
        Assert.Contains("Child destroy", journal);
        Expect.Less(journal.IndexOf("Victim disable"), journal.IndexOf("Victim destroy"));

        // One more step must leave the journal empty, which shows that neither recorder is updated
        // or destroyed a second time.
        journal.Clear();
        game.Step();
        Assert.Empty(journal);
    }

    [Fact]
    public void A_component_destroyed_at_its_creation_never_gets_a_first_frame()
    {
        var journal = new Journal();
        using var game = GameHarness.WithScene(scene =>
        {
            var obj = scene.CreateObject("Enemy");
            obj.AddComponent<Recorder>(r => r.Journal = journal);
            // Added after the recorder, so the recorder has been created and enabled by the time
            // this component's OnCreate destroys it.
            obj.AddComponent<SelfRemover>();
        });
        game.Step(2);

        // The whole journal is compared, so a first, frame or physics entry from either step would
        // fail the test.
        Assert.Equal(["Enemy create", "Enemy enable", "Enemy disable", "Enemy destroy"], journal);
    }

    [Fact]
    public void Lookups_find_by_type_and_tag_among_active_objects_only()
    {
        using var game = GameHarness.WithScene(scene =>
        {
            var root = scene.CreateObject("Root");
            root.AddComponent<Marker>(m => m.Value = 1);
            var child = scene.CreateObject("Child", root.Transform);
            child.AddComponent<Marker>(m => m.Value = 2);
            child.Tag = "Tagged";
            var hidden = scene.CreateObject("Hidden", root.Transform);
            hidden.AddComponent<Marker>(m => m.Value = 3);
            hidden.Tag = "Tagged";
            // Hidden keeps its tag and its marker, so only its inactive state can keep it out of
            // the lookups below.
            hidden.SetActive(false);
        });

        var root = game.Scene.FindObject("Root")!;
        // The sequences are compared in order, so a parent's marker must come before its child's.
        Assert.Equal([1, 2], game.Scene.FindObjectsOfType<Marker>().Select(m => m.Value));
        Assert.Equal([1, 2], root.GetComponentsInChildren<Marker>().Select(m => m.Value));
        Assert.Equal([1, 2, 3], root.GetComponentsInChildren<Marker>(includeInactive: true).Select(m => m.Value));
        Assert.Equal(2, root.Transform.Find("Child")!.SceneObject.GetComponent<Marker>()!.Value);
        Assert.Equal(["Child"], game.Scene.FindObjectsWithTag("Tagged").Select(o => o.Name));
        // FindObject by name does reach an inactive object. GetComponentInParent begins with the
        // object itself, so it gives Hidden's own 3 and not the 1 on Root.
        Assert.Equal(3, game.Scene.FindObject("Hidden")!.GetComponentInParent<Marker>()!.Value);
    }

    [Fact]
    public void Copy_of_a_template_redirects_inner_references_and_starts_private_state_afresh()
    {
        var outside = new SceneObject("Outside");
        var template = new SceneObject("Fighter");
        var hips = new SceneObject("Hips");
        hips.Transform.SetParent(template.Transform, keepWorldPose: false);
        hips.Transform.LocalPosition = new Vector3(0, 1, 0);
        var marker = hips.AddComponent<Marker>(m => m.Value = 7);
        var fighter = template.AddComponent<Linked>(l =>
        {
            l.Hips = hips.Transform;
            l.Parts = [marker];
            l.Elsewhere = outside;
            l.Levels = [1, 2, 3];
            l.Tuned = 5;
        });
        // Set on the template after it is built, to show below that a copy does not take over
        // run-time state.
        fighter.RunTimeCounter = 99;

        Linked? copy = null;
        using var game = GameHarness.WithScene(scene =>
            copy = scene.Instantiate(fighter, new Vector3(3, 0, 0), MathUtil.FromEulerDegrees(0, 90, 0)));

        Assert.NotSame(fighter, copy);
        // Hips stands at (0, 1, 0) under the fighter and the copy is placed at (3, 0, 0). A
        // quarter turn about the vertical axis leaves that offset as it is, so the sum is (3, 1,
        // 0).
        Assert.Equal(new Vector3(3, 1, 0), copy!.Hips!.Position);
        Assert.NotSame(hips.Transform, copy.Hips);
        // The array element must point at the marker on the copy's own hips, so references inside
        // arrays are redirected as well as single fields.
        Assert.Same(copy.Hips.SceneObject.GetComponent<Marker>(), copy.Parts![0]);
        Assert.Equal(7, copy.Parts[0].Value);
        // Outside is not part of the copied hierarchy, so the reference to it is kept as it
        // stands.
        Assert.Same(outside, copy.Elsewhere);
        Assert.NotSame(fighter.Levels, copy.Levels);
        Assert.Equal(5, copy.Tuned);
        // Tuned keeps its 5 because its private field carries DesignerValue. RunTimeCounter has no
        // such mark, so the copy starts at 0 although the template holds 99.
        Assert.Equal(0, copy.RunTimeCounter);
        Assert.NotSame(fighter.Owned, copy.Owned);
        Assert.True(template.IsTemplate);
        // Instantiating leaves the template itself outside the scene.
        Assert.Null(fighter.SceneObject.Scene);
    }

    [Fact]
    public void Free_standing_object_put_under_a_scene_object_joins_the_scene()
    {
        var journal = new Journal();
        SceneObject? root = null;
        using var game = GameHarness.WithScene(scene => root = scene.CreateObject("Root"));
        game.Step();

        var limb = new SceneObject("Limb");
        limb.AddComponent<Recorder>(r => r.Journal = journal);
        limb.Transform.SetParent(root!.Transform, keepWorldPose: false);

        // No step runs after SetParent, so joining the scene, creation and enabling all happen
        // within that call.
        Assert.Same(game.Scene, limb.Scene);
        Assert.Equal(["Limb create", "Limb enable"], journal);
        Assert.Same(limb, game.Scene.FindObject("Limb"));
    }

    [Fact]
    public void Disabled_component_skips_its_updates_and_starts_when_enabled()
    {
        var journal = new Journal();
        Recorder? recorder = null;
        using var game = GameHarness.WithScene(scene =>
            recorder = scene.CreateObject("R").AddComponent<Recorder>(r =>
            {
                r.Journal = journal;
                // Set before creation, so the component is created but neither enabled nor
                // started.
                r.Enabled = false;
            }));
        game.Step(2);
        Assert.Equal(["R create"], journal);

        recorder!.Enabled = true;
        game.Step();
        // The frame entry is checked apart from these three, as physics entries may stand between
        // it and the first-frame entry.
        Assert.Equal(["R create", "R enable", "R first"], journal.Take(3));
        Assert.Contains("R frame", journal);
    }

    [Fact]
    public void Focus_and_pause_reach_active_components_and_focus_loss_flushes_the_store()
    {
        var journal = new Journal();
        using var game = GameHarness.WithScene(scene => scene.CreateObject("R").AddComponent<Recorder>(r => r.Journal = journal));
        game.Step();
        game.Store.SetInt("k", 1);
        // Taken after the write, so only a flush caused by the focus and pause changes below can
        // raise the count.
        var flushes = game.Store.FlushCount;

        game.Host.SetFocus(false);
        game.Host.SetPaused(true);
        game.Host.SetPaused(false);
        game.Host.SetFocus(true);

        Assert.Equal(["R focus False", "R pause True", "R pause False", "R focus True"], journal.Where(e => e.Contains("focus", StringComparison.Ordinal) || e.Contains("pause", StringComparison.Ordinal)));
        Expect.Greater(game.Store.FlushCount, flushes);
        // The test never calls Flush, so the value can only have got here through those changes.
        Assert.Equal(1, game.Store.Flushed["k"]);
    }

    [Fact]
    public void Reloading_a_scene_rebuilds_its_state_and_keeps_the_store()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Counter").AddComponent<FrameCounter>());
        game.Step(5);
        var first = game.Find<FrameCounter>();
        Assert.Equal(5, first.Frames);
        game.Store.SetInt("kept", 42);

        game.Host.LoadScene("Test");
        // LoadScene only asks for the change: the old scene stays in place until the next step.
        Assert.Same(first, game.Find<FrameCounter>());
        game.Step();

        var second = game.Find<FrameCounter>();
        Assert.NotSame(first, second);
        Assert.True(first.IsDestroyed);
        // The new scene is built and also gets its first update within that one step, hence 1 and
        // not 0.
        Assert.Equal(1, second.Frames);
        Assert.Equal(42, game.Store.GetInt("kept"));
        Assert.Equal(42, game.Store.Flushed["kept"]);
    }

    [Fact]
    public void A_throwing_component_is_logged_and_the_frame_goes_on_when_the_host_swallows_faults()
    {
        var scenes = new SceneRegistry().Add(0, "Faulty", scene =>
        {
            scene.CreateObject("Bad").AddComponent<Thrower>();
            scene.CreateObject("Good").AddComponent<FrameCounter>();
        });
        var log = new GameLog(echoToConsole: false);
        // Built without the harness so that RethrowExceptions can be turned off. With it on, the
        // first fault would come out of Tick and end the test.
        using var host = new GameHost(new GameHostOptions { Scenes = scenes, Log = log, RethrowExceptions = false });
        host.LoadScene(0);
        for (var i = 0; i < 3; i++)
        {
            host.Tick(1f / 60f);
        }

        Assert.Equal(3, host.ActiveScene!.FindObjectOfType<FrameCounter>()!.Frames);
        // Bad throws once in each of the 3 ticks. Good was created after it, so its 3 frames show
        // that the update loop carries on past a fault.
        Assert.Equal(3, host.ExceptionCount);
        Assert.Contains(log.Lines, l => l.Contains("Bad (Thrower)", StringComparison.Ordinal));
    }

    /// <summary>Removes the recorder beside it as soon as it is created, as an enemy drops its board parts.</summary>
    private sealed class SelfRemover : Component
    {
        /// <summary>
        /// Needs a Recorder on the same object, since the lookup result is passed on without a null
        /// check.
        /// </summary>
        protected internal override void OnCreate() => Destroy(GetComponent<Recorder>()!);
    }

    private sealed class Thrower : Component
    {
        protected internal override void OnFrame() => throw new InvalidOperationException("broken on purpose");
    }

    /// <summary>
    /// Writes an entry for each lifecycle call as the object's name, a space and the call, so tests
    /// can match a whole entry or just its ending. Focus and pause entries end in True or False.
    /// </summary>
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Unless a test assigns its own journal, entries go into this private list and the test
        /// sees none of them.
        /// </summary>
        public Journal Journal = [];

        protected internal override void OnCreate() => Journal.Add($"{Name} create");

        protected internal override void OnEnabled() => Journal.Add($"{Name} enable");

        protected internal override void OnFirstFrame() => Journal.Add($"{Name} first");

        protected internal override void OnFrame() => Journal.Add($"{Name} frame");

        protected internal override void OnPhysicsStep() => Journal.Add($"{Name} physics");

        protected internal override void OnDisabled() => Journal.Add($"{Name} disable");

        protected internal override void OnDestroyed() => Journal.Add($"{Name} destroy");

        protected internal override void OnFocusChanged(bool hasFocus) => Journal.Add($"{Name} focus {hasFocus}");

        protected internal override void OnPauseChanged(bool paused) => Journal.Add($"{Name} pause {paused}");
    }

    /// <summary>A shared record of lifecycle calls; a reference that copies share, unlike a designer's plain list.</summary>
    private sealed class Journal : List<string>
    {
    }

    private sealed class Spawner : Component
    {
        public SceneObject? Template;
        public bool SpawnNow;

        protected internal override void OnFrame()
        {
            if (SpawnNow)
            {
                // Cleared before the copy is made, so one request gives one copy however many
                // frames follow.
                SpawnNow = false;
                Instantiate(Template!, Vector3.Zero, Quaternion.Identity);
            }
        }
    }

    private sealed class Destroyer : Component
    {
        public SceneObject? Target;
        public SceneObject? FoundAfterDestroy;

        protected internal override void OnFrame()
        {
            // The pattern fails for null as well as for a destroyed target, so Destroy is not
            // repeated in later frames.
            if (Target is { IsDestroyed: false })
            {
                Destroy(Target);
                // Looked up straight after Destroy in the same call, which is how the test learns
                // that destruction is put off.
                FoundAfterDestroy = Scene.FindObjectWithTag("Target");
            }
        }
    }

    private sealed class Marker : Component
    {
        public int Value;
    }

    private sealed class FrameCounter : Component
    {
        public int Frames { get; private set; }

        protected internal override void OnFrame() => Frames++;
    }

    /// <summary>
    /// Holds one case of each kind for the copy test: references into the copied hierarchy, a
    /// reference out of it, a plain array, a read-only list, a marked private field and an unmarked
    /// property.
    /// </summary>
    private sealed class Linked : Component
    {
        public Transform? Hips;
        public Marker[]? Parts;
        public SceneObject? Elsewhere;
        public int[] Levels = [];
        public readonly List<int> Owned = [];

        [DesignerValue]
        private int _tuned;

        public int RunTimeCounter { get; set; }

        public int Tuned
        {
            get => _tuned;
            set => _tuned = value;
        }
    }
}
