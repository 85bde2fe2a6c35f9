/*
 * Checks that game time drives whatever waits on it: delayed calls, routines, reactive timers and
 * physics steps. Most tests put a Probe component on an object in a harness game, take one step,
 * schedule work on the probe and advance with Step or StepSeconds. They then read the flags,
 * counts and call list that the probe recorded. The iterators Sequence, Inner and Forever are
 * routines that write their progress to a list owned by the test.
 */
using System.Collections;
using MergeSquad.Engine.Reactive;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Time;
using MergeSquad.Tests.Harness;
using R3;

namespace MergeSquad.Tests.Engine;

public sealed class TimeTests
{
    [Fact]
    public void Time_scale_zero_freezes_delayed_calls_routines_timers_and_physics_steps()
    {
        // Filled in by the scene callback while the harness builds the scene, hence the null start
        // and the "!" at its first use.
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();
        probe!.Arm(seconds: 0.5f);
        // Six frames of 1/60 s use up about 0.1 s of the 0.5 s wait, so some 0.4 s is still to run
        // when time freezes.
        game.Step(6);
        var stepsBefore = probe.PhysicsSteps;
        Expect.Greater(stepsBefore, 0);

        game.Time.TimeScale = 0f;
        // Ten times the length of the wait: anything that counted real time would have fired by
        // now.
        game.StepSeconds(5f);
        Assert.Equal(stepsBefore, probe.PhysicsSteps);
        Assert.False(probe.CallFired);
        Assert.False(probe.RoutineFinished);
        Assert.False(probe.TimerFired);
        Assert.True(probe.RoutineFramesWhileFrozen > 0, "one-frame waits still advance");

        game.Time.TimeScale = 1f;
        // The 0.4 s left over fits into 0.6 s, so the waits go on from where they froze instead of
        // starting again.
        game.StepSeconds(0.6f);
        Assert.True(probe.CallFired);
        Assert.True(probe.RoutineFinished);
        Assert.True(probe.TimerFired);
        Expect.Greater(probe.PhysicsSteps, stepsBefore);
    }

    /// <summary>
    /// The expected count per real second is scale / step: 1 / 0.02 = 50, 0.2 / 0.004 = 50, 1 /
    /// 0.01 = 100 and 0.5 / 0.02 = 25. Shrinking the step along with the scale therefore keeps the
    /// number of steps per real second unchanged.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.02f, 50)]
    [InlineData(0.2f, 0.004f, 50)]
    [InlineData(1f, 0.01f, 100)]
    [InlineData(0.5f, 0.02f, 25)]
    public void Physics_steps_follow_the_step_length_in_game_time(float scale, float step, int expectedPerRealSecond)
    {
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();
        game.Time.TimeScale = scale;
        game.Time.PhysicsStep = step;

        // Let the accumulator drain what was left over from the old settings.
        game.Step(10);
        var before = probe!.PhysicsSteps;

        // Sixty default frames make one real second.
        game.Step(60);

        // One step either way is allowed, because part of a step may be left in the accumulator at
        // the start or the end of the second.
        Assert.InRange(probe.PhysicsSteps - before, expectedPerRealSecond - 1, expectedPerRealSecond + 1);
        Assert.Equal(step, probe.LastStepDelta, 5);
    }

    [Fact]
    public void A_stall_counts_as_at_most_the_longest_frame()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Empty"));
        var before = game.Time.Time;
        // A single frame of 3 s moves game time by just 0.1 s, so a stall does not set off a burst
        // of overdue work.
        game.Step(1, frameTime: 3f);
        Assert.Equal(0.1, game.Time.Time - before, 5);
    }

    [Fact]
    public void Delayed_calls_run_in_due_order_and_cancel_by_name()
    {
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();

        // Asked for out of due order, so the list below proves that calls run by due time and not
        // in the order of the requests. Cancelled would fall due at 0.15 s, well inside the 0.3 s
        // stepped.
        probe!.Schedule(nameof(Probe.Second), 0.2f);
        probe.Schedule(nameof(Probe.First), 0.1f);
        probe.Schedule(nameof(Probe.Cancelled), 0.15f);
        Assert.True(probe.IsScheduled(nameof(Probe.Cancelled)));
        probe.CancelScheduled(nameof(Probe.Cancelled));
        game.StepSeconds(0.3f);

        Assert.Equal(["First", "Second"], probe.Calls);
        // An unknown method name is refused at once, when it is scheduled, and not later when the
        // call falls due.
        Assert.Throws<ArgumentException>(() => probe.Schedule("NoSuchMethod", 1f));
    }

    /// <summary>
    /// Cancelling by name takes out Second and leaves First to run in the same frame; cancelling
    /// all takes out both. In either case the Second asked for afterwards still runs.
    /// </summary>
    [Theory]
    [InlineData(false, new[] { "First" })]
    [InlineData(true, new string[0])]
    public void A_call_cancelled_by_an_earlier_call_of_the_same_frame_does_not_run(bool cancelAll, string[] expected)
    {
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();
        probe!.CancelsAll = cancelAll;

        // All three fall due in the same frame; the first one cancels the others and asks for Second again.
        probe.Schedule(nameof(Probe.CancelSecond), 0.1f);
        probe.Schedule(nameof(Probe.Second), 0.1f);
        probe.Schedule(nameof(Probe.First), 0.1f);
        // The calls fall due at 0.1 s and the new Second at about 0.2 s, so it is still pending at
        // 0.15 s and has run by 0.25 s.
        game.StepSeconds(0.15f);
        Assert.Equal(expected, probe.Calls);

        // The cancel is of the calls already asked for, not of the name.
        game.StepSeconds(0.1f);
        Assert.Equal([.. expected, "Second"], probe.Calls);
    }

    [Fact]
    public void Delayed_calls_and_routines_of_a_destroyed_object_never_run()
    {
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();
        // Starts one of each kind of waiting work, so that destroying the object has to end them
        // all. One of the routines loops without end, so RunningCount can reach 0 only if it is
        // stopped from outside.
        probe!.Arm(seconds: 0.2f);
        probe.Destroy(probe.SceneObject);
        game.StepSeconds(1f);

        Assert.False(probe.CallFired);
        Assert.False(probe.RoutineFinished);
        Assert.False(probe.TimerFired);
        Assert.Equal(0, game.Host.Routines.RunningCount);
        Assert.Equal(0, game.Host.DelayedCalls.PendingCount);
    }

    [Fact]
    public void Routines_wait_frames_game_seconds_and_nested_routines()
    {
        Probe? probe = null;
        using var game = GameHarness.WithScene(scene => probe = scene.CreateObject("Probe").AddComponent<Probe>());
        game.Step();

        var log = new List<string>();
        // StartRoutine runs the iterator up to its first yield, so "start" is logged before any
        // frame is stepped.
        probe!.StartRoutine(Sequence(log, probe));
        Assert.Equal(["start"], log);
        game.Step();
        Assert.Equal(["start", "next frame"], log);
        game.StepSeconds(0.5f);
        Assert.Equal(["start", "next frame", "inner"], log);
        // The outer routine resumes only after Inner has finished, then waits 0.5 s itself: 0.5 +
        // 0.5 makes the "1 s" of the log text, and 0.6 leaves a margin.
        game.StepSeconds(0.6f);
        Assert.Equal(["start", "next frame", "inner", "after 1 s"], log);

        // Deactivating the object stops its routines.
        var stopped = new List<string>();
        probe.StartRoutine(Forever(stopped));
        probe.SceneObject.SetActive(false);
        // Taken after the deactivation, so ticks logged earlier do not count against the check.
        var count = stopped.Count;
        game.Step(5);
        Assert.Equal(count, stopped.Count);
    }

    [Fact]
    public void Reactive_timer_counts_game_time()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Empty"));
        var fired = 0;
        using var subscription = Observable.Timer(TimeSpan.FromSeconds(1), game.Host.TimeProvider).Subscribe(_ => fired++);

        // The timer needs 1 s of game time. It gets 0.5 s at full speed, then 1.9 * 0.25 = 0.475
        // s, which makes 0.975 s and is just short; another 0.2 * 0.25 = 0.05 s takes it past. The
        // last 3 s show that it fires once and does not repeat.
        game.StepSeconds(0.5f);
        game.Time.TimeScale = 0.25f;
        game.StepSeconds(1.9f);
        Assert.Equal(0, fired);
        game.StepSeconds(0.2f);
        Assert.Equal(1, fired);
        game.StepSeconds(3f);
        Assert.Equal(1, fired);
    }

    [Fact]
    public void Subscription_tied_to_an_object_ends_with_it()
    {
        SceneObject? owner = null;
        using var game = GameHarness.WithScene(scene => owner = scene.CreateObject("Owner"));
        var property = new ReactiveProperty<int>(3);
        var seen = new List<int>();
        // A reactive property sends its current value on subscribing, so the list begins with 3.
        // The 5 is set after the owner is gone and must not arrive.
        property.Subscribe(seen.Add).AddTo(owner!);
        property.Value = 4;
        game.Scene.Destroy(owner!);
        game.Step();
        property.Value = 5;

        Assert.Equal([3, 4], seen);
    }

    private static IEnumerator Sequence(List<string> log, Component owner)
    {
        log.Add("start");
        yield return null;
        log.Add("next frame");
        yield return Inner(log);
        yield return new WaitSeconds(0.5f);
        log.Add("after 1 s");
        _ = owner;
    }

    private static IEnumerator Inner(List<string> log)
    {
        yield return new WaitSeconds(0.5f);
        log.Add("inner");
    }

    private static IEnumerator Forever(List<string> log)
    {
        while (true)
        {
            log.Add("tick");
            yield return null;
        }
    }

    /// <summary>
    /// Records what the engine's clocks do to a component, so that tests can compare it before and
    /// after stepping.
    /// </summary>
    private sealed class Probe : Component
    {
        public List<string> Calls { get; } = [];

        public int PhysicsSteps { get; private set; }

        public float LastStepDelta { get; private set; }

        public bool CallFired { get; private set; }

        public bool RoutineFinished { get; private set; }

        public bool TimerFired { get; private set; }

        public int RoutineFramesWhileFrozen { get; private set; }

        public bool CancelsAll { get; set; }

        /// <summary>
        /// Starts a delayed call, a routine and a timer of equal length, each of which sets its own
        /// flag. The fourth, the frame counter, has no end of its own and stops with the object.
        /// AddTo ties the timer to this component in the same way.
        /// </summary>
        public void Arm(float seconds)
        {
            Schedule(nameof(Fire), seconds);
            StartRoutine(Wait(seconds));
            Observable.Timer(TimeSpan.FromSeconds(seconds), Host.TimeProvider).Subscribe(_ => TimerFired = true).AddTo(this);
            StartRoutine(CountFrozenFrames());
        }

        public void First() => Calls.Add("First");

        public void Second() => Calls.Add("Second");

        public void Cancelled() => Calls.Add("Cancelled");

        public void CancelSecond()
        {
            if (CancelsAll)
            {
                CancelAllScheduled();
            }
            else
            {
                CancelScheduled(nameof(Second));
            }

            // Must come after the cancel: a call asked for before it would be cancelled along with
            // the others.
            Schedule(nameof(Second), 0.1f);
        }

        protected internal override void OnPhysicsStep()
        {
            PhysicsSteps++;
            // During a physics step DeltaTime is the step's own length, which the step-length
            // theory compares with the PhysicsStep it set.
            LastStepDelta = Time.DeltaTime;
        }

        private void Fire() => CallFired = true;

        private IEnumerator Wait(float seconds)
        {
            yield return new WaitSeconds(seconds);
            RoutineFinished = true;
        }

        private IEnumerator CountFrozenFrames()
        {
            while (true)
            {
                // A yield of null waits one frame whatever the time scale, so this loop goes on
                // counting while game time stands still.
                if (Time.TimeScale == 0f)
                {
                    RoutineFramesWhileFrozen++;
                }

                yield return null;
            }
        }
    }
}
