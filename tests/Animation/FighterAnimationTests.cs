/*
 * Steps a fighter's animation controller by hand in a small scene and checks the state it reaches,
 * the moments its attack event fires and how its bones turn. Each test builds its own
 * AnimatedFighter, so no parameters or recorded times pass from one test to another. The usual
 * path is to set parameters on Controller, advance Game, then read the state, the times in Events
 * or a bone's local rotation. Bone movement is measured by SwingOf, which advances the game
 * itself, so the order of such calls matters.
 */
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Animation;

public sealed class FighterAnimationTests
{
    /// <summary>
    /// The length of one step in seconds. It serves as the tolerance in the timing checks, since an
    /// event can only be raised on a frame and so lands a little after its exact point.
    /// </summary>
    private const float Frame = GameHarness.FrameTime;

    /// <summary>
    /// Ranged or not, the attack speed, and the seconds from trigger to event. The expected time is
    /// the clip's length times the fraction at which the blow falls, divided by the speed: at 0.5
    /// the melee blow takes twice as long, at 2 the ranged release takes half.
    /// </summary>
    public static TheoryData<bool, float, float> AttackTimings => new()
    {
        { false, 1f, FighterClips.MeleeAttackLength * FighterClips.MeleeBlowPoint },
        { false, 0.5f, 2f * FighterClips.MeleeAttackLength * FighterClips.MeleeBlowPoint },
        { true, 2f, FighterClips.RangedAttackLength * FighterClips.RangedReleasePoint / 2f },
        { true, 1f, FighterClips.RangedAttackLength * FighterClips.RangedReleasePoint },
    };

    [Theory]
    [MemberData(nameof(AttackTimings))]
    public void Attack_raises_its_event_once_at_its_point_later_with_a_lower_attack_speed(bool ranged, float attackSpeed, float expectedSeconds)
    {
        using var fighter = new AnimatedFighter();
        fighter.Controller.SetBool(FighterAnimationGraph.IsRanged, ranged);
        fighter.Controller.SetFloat(FighterAnimationGraph.AttackSpeed, attackSpeed);
        fighter.Game.Step(5);
        // Read after the five settling frames, so that they don't count towards the delay.
        var start = fighter.Game.Time.Time;

        fighter.Controller.SetTrigger(FighterAnimationGraph.Attack);
        fighter.Game.StepSeconds(3f);

        // Fails on a missing event as well as on a repeated one.
        var hit = Assert.Single(fighter.Events.Times);
        // The window is one-sided: an event before its point fails, while up to two frames late is
        // allowed for taking the trigger and for reaching the point on a frame.
        Assert.InRange(hit - start, expectedSeconds, expectedSeconds + (2 * Frame));
        // By now the trigger has been used up and the clip has run out, so the fighter must be
        // standing again.
        Assert.False(fighter.Controller.IsTriggerSet(FighterAnimationGraph.Attack));
        Assert.Equal(FighterAnimationState.Idle, FighterAnimationGraph.StateOf(fighter.Controller));
    }

    [Fact]
    public void Every_attack_gets_one_event_and_an_early_trigger_waits_for_the_blow()
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(2);

        // The fight's rhythm: an attack each second.
        for (var i = 0; i < 3; i++)
        {
            fighter.Controller.SetTrigger(FighterAnimationGraph.Attack);
            fighter.Game.StepSeconds(1f);
        }

        // Nothing is stepped between the loop and this count, so the third attack too must reach
        // its blow within its own second.
        Assert.Equal(3, fighter.Events.Times.Count);

        // A second order during the wind-up: it stays set until the first blow, then starts the next attack.
        fighter.Events.Times.Clear();
        fighter.Controller.SetTrigger(FighterAnimationGraph.Attack);
        fighter.Game.Step(3);
        // A trigger is a flag, not a counter. This counts as a second order only because the first
        // was taken during the three frames before; otherwise the two would merge and only one
        // event would follow.
        fighter.Controller.SetTrigger(FighterAnimationGraph.Attack);
        fighter.Game.Step(3);
        Assert.True(fighter.Controller.IsTriggerSet(FighterAnimationGraph.Attack));
        fighter.Game.StepSeconds(3f);

        Assert.Equal(2, fighter.Events.Times.Count);
        // The second wind-up can't begin before the first blow, so the events lie at least one
        // full wind-up apart, less a frame for rounding to steps.
        Expect.AtLeast(fighter.Events.Times[1] - fighter.Events.Times[0], FighterClips.MeleeAttackLength * FighterClips.MeleeBlowPoint - Frame);
    }

    [Fact]
    public void Parameters_are_found_by_their_text_whoever_spelled_it_and_a_trigger_taken_leaves_the_others_set()
    {
        using var fighter = new AnimatedFighter();
        var c = fighter.Controller;
        // Makes a separate string with the same characters, so that a lookup comparing references
        // instead of text would miss it.
        static string Spelled(string name) => new(name.AsSpan());

        c.SetBool(FighterAnimationGraph.IsWalking, true);
        // Must overwrite the value set just above. If the copied name made an entry of its own,
        // the read through the constant would still give true.
        c.SetBool(Spelled(FighterAnimationGraph.IsWalking), false);
        c.SetFloat(Spelled(FighterAnimationGraph.Speed), 0.75f);
        Assert.False(c.GetBool(FighterAnimationGraph.IsWalking));
        Assert.Equal(0.75f, c.GetFloat(FighterAnimationGraph.Speed));

        // More of each than a fighter uses, so every table grows.
        var names = Enumerable.Range(0, 12).Select(i => $"p{i}").ToArray();
        for (var i = 0; i < names.Length; i++)
        {
            // One name goes into three tables with a different value in each, so a mix-up shows:
            // p3 gets the float 3, a trigger and the weight 0.15.
            c.SetFloat(names[i], i);
            c.SetTrigger(names[i]);
            c.SetLayerWeight(names[i], i / 20f);
        }

        // Consuming a trigger answers true and clears it, so asking again under the same text must
        // answer false.
        Assert.True(c.ConsumeTrigger(Spelled(names[3])));
        Assert.False(c.ConsumeTrigger(names[3]));
        c.ResetTrigger(names[0]);
        // With p0 reset and p3 consumed, exactly p1, p2 and p4 to p11 must remain set.
        Assert.Equal(names.Skip(1).Where(n => n != names[3]), names.Where(c.IsTriggerSet));
        // Clearing triggers must not disturb the floats of the same names, p0 and p3 included.
        Assert.Equal(Enumerable.Range(0, 12).Select(i => (float)i), names.Select(n => c.GetFloat(Spelled(n))));
        // The last name's weight is 11 / 20 = 0.55, compared to five decimals because it is a
        // float.
        Assert.Equal(0.55f, c.GetLayerWeight(names[11]), 5);
        // A name without a value gives back the caller's fallback.
        Assert.Equal(-1f, c.GetFloat("never set", -1f));
    }

    [Fact]
    public void A_controller_that_is_off_raises_nothing_and_keeps_its_trigger()
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(2);

        fighter.Controller.SetTrigger(FighterAnimationGraph.Attack);
        // Switched off before a single step, so the controller has had no frame in which to take
        // the trigger.
        fighter.Controller.Enabled = false;
        fighter.Game.StepSeconds(2f);
        // An event raised by hand must be dropped too while the controller is off, not just those
        // its clips would reach.
        fighter.Controller.RaiseEvent(FighterAnimationGraph.AttackEventName);

        Assert.Empty(fighter.Events.Times);
        Assert.True(fighter.Controller.IsTriggerSet(FighterAnimationGraph.Attack));

        // Switched off in the middle of a swing (the ragdoll takes over): the blow never comes.
        fighter.Controller.Enabled = true;
        // One frame is enough to take the waiting trigger and begin the swing, but too short to
        // reach the blow.
        fighter.Game.Step(1);
        Assert.False(fighter.Controller.IsTriggerSet(FighterAnimationGraph.Attack));
        fighter.Controller.Enabled = false;
        fighter.Game.StepSeconds(2f);
        Assert.Empty(fighter.Events.Times);

        fighter.Controller.Enabled = true;
        fighter.Game.StepSeconds(1f);
        // The trigger was spent before the second switch-off, so this one event can only belong to
        // the interrupted attack: being off holds the blow back, and switching on lets it come.
        Assert.Single(fighter.Events.Times);
    }

    /// <summary>
    /// A label for the failure message, the parameters to set, and the state they must lead to. Two
    /// rows fix the precedence: floating wins over walking, and death wins over both walking and an
    /// attack ordered at the same time.
    /// </summary>
    public static TheoryData<string, Action<AnimationController>, FighterAnimationState> Transitions => new()
    {
        { "walking", c => c.SetBool("IsWalking", true), FighterAnimationState.Walk },
        { "lifted", c => c.SetBool("IsFloating", true), FighterAnimationState.Floating },
        { "lifted while walking", c => { c.SetBool("IsWalking", true); c.SetBool("IsFloating", true); }, FighterAnimationState.Floating },
        { "dancing", c => c.SetBool("Dance", true), FighterAnimationState.Dance },
        { "preparing", c => c.SetTrigger("Prepare"), FighterAnimationState.Prepare },
        { "spinning", c => c.SetTrigger("Spin"), FighterAnimationState.Spin },
        { "dead", c => c.SetTrigger("Die"), FighterAnimationState.Dead },
        { "dead stays dead", c => { c.SetTrigger("Die"); c.SetBool("IsWalking", true); c.SetTrigger("Attack"); }, FighterAnimationState.Dead },
    };

    [Theory]
    [MemberData(nameof(Transitions))]
    public void Parameters_choose_the_clip(string because, Action<AnimationController> set, FighterAnimationState expected)
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(2);

        set(fighter.Controller);
        // All of a row's parameters are set before this, so they compete in the same frame, and
        // two frames must be enough to settle on a state.
        fighter.Game.Step(2);

        var state = FighterAnimationGraph.StateOf(fighter.Controller);
        Assert.True(expected == state, $"{because}: {state}, not {expected}");
    }

    [Fact]
    public void One_shot_clips_hand_back_to_standing_and_walking()
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(2);

        fighter.Controller.SetTrigger(FighterAnimationGraph.Spin);
        // The extra tenth of a second leaves a few frames past the clip's end for the return to
        // standing.
        fighter.Game.StepSeconds(FighterClips.SpinLength + 0.1f);
        Assert.Equal(FighterAnimationState.Idle, FighterAnimationGraph.StateOf(fighter.Controller));

        fighter.Controller.SetTrigger(FighterAnimationGraph.Prepare);
        fighter.Game.Step(3);
        fighter.Controller.SetBool(FighterAnimationGraph.IsWalking, true);
        // Walking is set three frames into the preparation and must have taken over two frames
        // later.
        fighter.Game.Step(2);
        Assert.Equal(FighterAnimationState.Walk, FighterAnimationGraph.StateOf(fighter.Controller));

        fighter.Controller.SetBool(FighterAnimationGraph.IsFloating, true);
        fighter.Game.Step(2);
        // IsWalking was never cleared, so ending the lift must lead back to walking, not to
        // standing.
        fighter.Controller.SetBool(FighterAnimationGraph.IsFloating, false);
        fighter.Game.Step(2);
        Assert.Equal(FighterAnimationState.Walk, FighterAnimationGraph.StateOf(fighter.Controller));
    }

    [Fact]
    public void Walking_swings_the_legs_and_standing_only_breathes()
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(2);

        // Both standing measurements must come before IsWalking is set. Each call steps the game,
        // so the four swings are taken one after another, not over the same stretch of time.
        var standing = SwingOf(fighter, FighterBones.UpperLegLeft, seconds: 2f);
        var chest = SwingOf(fighter, FighterBones.Spine, seconds: 3f);
        fighter.Controller.SetBool(FighterAnimationGraph.IsWalking, true);
        var walking = SwingOf(fighter, FighterBones.UpperLegLeft, seconds: 2f);
        var arms = SwingOf(fighter, FighterBones.UpperArmRight, seconds: 2f);

        Assert.InRange(standing, 0f, 5f);
        // The lower bound matters here: a spine that doesn't move at all fails, whereas the legs
        // above may be perfectly still.
        Assert.InRange(chest, 1f, 8f);
        Assert.True(walking > 40f, $"legs swing {walking} degrees");
        Assert.True(arms > 30f, $"arms swing {arms} degrees");
    }

    [Fact]
    public void Ranged_layer_raises_the_throwing_hand_until_the_dance_drops_it()
    {
        using var fighter = new AnimatedFighter();
        fighter.Controller.SetBool(FighterAnimationGraph.IsRanged, true);
        fighter.Game.StepSeconds(0.5f);
        var arm = FighterBones.Find(fighter.Model, FighterBones.UpperArmRight)!;
        var hand = FighterBones.Find(fighter.Model, FighterBones.LowerArmRight)!;

        // The test hasn't set this weight itself: half a second with IsRanged on must have brought
        // it to full.
        Assert.Equal(1f, fighter.Controller.GetLayerWeight(FighterAnimationGraph.RangedLayer));
        // The angle from no rotation at all, in whatever direction, so this checks how far the arm
        // is turned and not where it points.
        Expect.Greater(MathUtil.Angle(arm.LocalRotation, Quaternion.Identity), 30f);
        Expect.Greater(MathUtil.Angle(hand.LocalRotation, Quaternion.Identity), 60f);

        fighter.Controller.SetBool(FighterAnimationGraph.Dance, true);
        // IsRanged stays true, so the dance shows on the arm only if the weight put to zero here
        // is respected during the following steps.
        fighter.Controller.SetLayerWeight(FighterAnimationGraph.RangedLayer, 0f);
        fighter.Controller.SetFloat(FighterAnimationGraph.Random, 0.5f);
        fighter.Game.StepSeconds(0.5f);

        // The dance's arms, swung out to the side, not the raised hand.
        var outward = Vector3.Transform(-Vector3.UnitY, arm.LocalRotation);
        // The arm's own direction is straight down before its rotation. An X above 0.8 puts it
        // within about 37 degrees of the sideways axis.
        Assert.True(outward.X > 0.8f, $"right arm points {outward}");
    }

    [Fact]
    public void A_turn_given_to_the_hips_between_frames_stays_under_the_pose()
    {
        using var fighter = new AnimatedFighter();
        fighter.Game.Step(5);
        var hips = FighterBones.Find(fighter.Model, FighterBones.Hips)!;

        // What a look-at on the hips does, in steps over a few frames.
        for (var i = 1; i <= 10; i++)
        {
            // Each step writes the whole turn so far, not an increment: 9 degrees, then 18, up to
            // 90, where the forward direction +Z has become +X.
            hips.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f * i / 10f);
            fighter.Game.Step();
        }

        // Nobody writes the hips during these frames. The turn must neither fade back to the pose
        // nor be added again each frame; 0.95 leaves about 18 degrees for the pose's own movement.
        for (var i = 0; i < 120; i++)
        {
            fighter.Game.Step();
            var forward = Vector3.Transform(Vector3.UnitZ, hips.LocalRotation);
            Assert.True(forward.X > 0.95f, $"hips face {forward} after {i} frames");
        }

        fighter.Controller.SetBool(FighterAnimationGraph.IsWalking, true);
        fighter.Game.StepSeconds(1f);
        // The turn must also survive a change of clip, not only the standing pose.
        Expect.Greater(Vector3.Transform(Vector3.UnitZ, hips.LocalRotation).X, 0.95f);
    }

    /// <summary>
    /// Steps the game for the given time and returns the degrees between the bone's furthest pitch
    /// one way and the other. The game stays advanced afterwards.
    /// </summary>
    private static float SwingOf(AnimatedFighter fighter, string bone, float seconds)
    {
        var t = FighterBones.Find(fighter.Model, bone)!;
        // Starting from the opposite extremes makes the first frame set both. A time shorter than
        // one frame would step nothing and return negative infinity.
        var min = float.MaxValue;
        var max = float.MinValue;
        var frames = (int)(seconds / Frame);
        for (var i = 0; i < frames; i++)
        {
            fighter.Game.Step();
            // The spine points up and the limbs hang down, so each is measured along its own
            // length.
            var dir = Vector3.Transform(bone == FighterBones.Spine ? Vector3.UnitY : -Vector3.UnitY, t.LocalRotation);
            // Only forward and backward lean counts; sideways X is ignored. The absolute Y lets
            // upward and downward bones share one scale around zero: a direction of (0, -0.87,
            // 0.5) gives about 30 degrees.
            var pitch = MathF.Atan2(dir.Z, MathF.Abs(dir.Y)) * MathUtil.Rad2Deg;
            min = MathF.Min(min, pitch);
            max = MathF.Max(max, pitch);
        }

        return max - min;
    }
}

/// <summary>A fighter's model with the shared graph and an event recorder, in a scene of its own.</summary>
internal sealed class AnimatedFighter : IDisposable
{
    public AnimatedFighter()
    {
        // Filled by the scene callback, which has to have run by the time WithScene returns,
        // because the properties below read it at once.
        SceneObject? model = null;
        Game = GameHarness.WithScene(scene =>
        {
            var root = scene.CreateObject("Fighter");
            model = scene.CreateObject("Model", root.Transform);
            FighterBones.Build(model);
            model.AddComponent<AnimationController>(c => c.Graph = FighterAnimationGraph.Shared);
            // Sharing the controller's object is all the wiring done here: nothing subscribes the
            // recorder to the event.
            model.AddComponent<EventRecorder>();
        });
        Model = model!;
        Controller = Model.GetComponent<AnimationController>()!;
        Events = Model.GetComponent<EventRecorder>()!;
    }

    public GameHarness Game { get; }

    public SceneObject Model { get; }

    public AnimationController Controller { get; }

    public EventRecorder Events { get; }

    public void Dispose() => Game.Dispose();
}

/// <summary>Stands in for the component that relays the attack event to the fighter.</summary>
internal sealed class EventRecorder : Component
{
    /// <summary>
    /// Game times in the order the events came. Tests may clear the list to count from a new
    /// starting point.
    /// </summary>
    public List<double> Times { get; } = [];

    /// <summary>
    /// Uses the game clock, the same one the tests read for their starting time, so the two can be
    /// subtracted.
    /// </summary>
    public void AttackEvent() => Times.Add(Time.Time);
}
