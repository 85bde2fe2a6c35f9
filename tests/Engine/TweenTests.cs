/*
 * Checks tweens on transforms: the values they pass through, how they end and how their objects
 * are reused. Each test creates objects in a harness game, starts tweens with ScaleTo or
 * LookAtVertical, steps the game, and reads the transform, the completion counts and the number of
 * active tweens. A finished or killed tween object is recycled for a later one, so the order of
 * killing, stepping and starting decides which object a new tween gets.
 */
using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Tweens;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

public sealed class TweenTests
{
    [Fact]
    public void Yoyo_scale_tween_peaks_at_its_target_and_ends_at_its_start()
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Panel"));
        var t = obj!.Transform;
        var completed = 0;
        // Two yoyo loops of 0.5 s go out to 1.5 and back to 1, so the tween lasts 1 s. The handler
        // runs once for the whole tween, not once per loop.
        t.ScaleTo(1.5f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completed++);

        game.StepSeconds(0.5f);
        Assert.Equal(1.5f, t.LocalScale.X, 2);
        // Brings the total to 1.05 s, just past the end. The scale must then equal its start
        // exactly, with no rounding left from the way back.
        game.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, completed);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }

    /// <summary>
    /// Completing sets the scale to the target of 2 and runs the handler once. Otherwise the scale
    /// stays where it was at 0.25 s and the handler does not run.
    /// </summary>
    [Theory]
    [InlineData(true, 2f)]
    [InlineData(false, -1f)]
    public void Killing_a_transforms_tweens_jumps_to_the_end_only_when_asked(bool complete, float expected)
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Panel"));
        var t = obj!.Transform;
        var completed = 0;
        t.ScaleTo(2f, 1f).OnComplete(() => completed++);
        game.StepSeconds(0.25f);
        var midway = t.LocalScale.X;

        // Returns how many tweens it killed. The 30 frames that follow would show the scale moving
        // on if one were still running.
        Assert.Equal(1, t.KillTweens(complete));
        game.Step(30);

        Assert.Equal(complete ? expected : midway, t.LocalScale.X, 3);
        Assert.Equal(complete ? 1 : 0, completed);
    }

    [Fact]
    public void Look_at_turns_about_the_vertical_axis_only()
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Head"));
        var t = obj!.Transform;
        // The target lies 50 units up, yet the object ends level, facing +X: the height difference
        // is left out of the turn.
        t.LookAtVertical(new Vector3(10, 50, 0), 0.2f);
        game.StepSeconds(0.3f);

        var forward = t.Forward;
        Assert.Equal(1f, forward.X, 3);
        Assert.Equal(0f, forward.Y, 3);
        Assert.Equal(0f, forward.Z, 3);
    }

    [Fact]
    public void Infinite_loops_run_until_killed_and_stop_with_their_object()
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Hand"));
        // A loop count of -1 means no end: 10 s is more than 33 loops of 0.3 s, and the tween is
        // still active.
        obj!.Transform.ScaleTo(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        game.StepSeconds(10f);
        Assert.Equal(1, game.Host.Tweens.ActiveCount);

        game.Scene.Destroy(obj);
        game.Step(2);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }

    /// <summary>
    /// The first tween gets settings that differ from the defaults and ends in one of three ways.
    /// Its handler runs once if it finishes or is killed at its end, and not at all on a plain
    /// kill; the second tween must not raise that count.
    /// </summary>
    [Theory]
    [InlineData("finished", 1)]
    [InlineData("killed", 0)]
    [InlineData("killed at its end", 1)]
    public void A_reused_tween_starts_afresh_without_the_old_settings_or_handler(string end, int expectedOldCompletions)
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Badge"));
        var t = obj!.Transform;
        var oldCompletions = 0;
        var first = t.ScaleTo(2f, 0.1f).SetLoops(3, LoopType.Yoyo).SetEase(Ease.Linear).SetRealTime().OnComplete(() => oldCompletions++);
        // Two frames are about 0.03 s of the 0.3 s that three loops take, so both kinds of kill
        // catch the tween on its way.
        game.Step(2);
        switch (end)
        {
            case "finished":
                game.StepSeconds(0.5f);
                break;
            case "killed":
                first.Kill();
                break;
            default:
                first.Kill(complete: true);
                break;
        }

        // A killed tween goes back to the free list at the next update.
        game.Step();
        // Each ending leaves another scale behind, so it is set back to 1 for the second tween to
        // have the same start in all three cases.
        t.LocalScale = Vector3.One;
        var second = t.ScaleTo(3f, 1f);

        // The rest of the test depends on this: only if the same object comes back can old
        // settings or the old handler leak into the new tween.
        Assert.Same(first, second);
        Assert.Equal((1, LoopType.Restart, Ease.OutQuad, false, 0, true), (second.Loops, second.LoopType, second.Ease, second.UsesRealTime, second.CompletedLoops, second.IsActive));
        Assert.Equal(1f, second.Duration);

        // Halfway with the default ease: 1 + 2 * (1 - 0.5²).
        game.StepSeconds(0.5f);
        Assert.Equal(2.5f, t.LocalScale.X, 2);
        game.StepSeconds(0.6f);
        Assert.Equal(3f, t.LocalScale.X);
        Assert.False(second.IsActive);
        Assert.Equal(expectedOldCompletions, oldCompletions);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_tween_started_by_a_completion_handler_never_gets_the_object_being_completed(bool killedAtItsEnd)
    {
        SceneObject? obj = null;
        using var game = GameHarness.WithScene(scene => obj = scene.CreateObject("Chest"));
        var t = obj!.Transform;
        Tween? next = null;
        var firstCompletions = 0;
        var nextCompletions = 0;
        // The handler starts a tween while its own is still being completed. If the object were
        // free for reuse by then, "next" would be the same object as "first", and ending the old
        // tween would disturb the new one.
        var first = t.ScaleTo(2f, 0.1f).OnComplete(() =>
        {
            firstCompletions++;
            next = t.ScaleTo(0.5f, 0.2f).SetEase(Ease.Linear).OnComplete(() => nextCompletions++);
        });

        if (killedAtItsEnd)
        {
            // Runs the handler inside the call, so "next" is set without a step. The other branch
            // steps past the 0.1 s duration to reach the same point.
            first.Kill(complete: true);
        }
        else
        {
            game.StepSeconds(0.15f);
        }

        Assert.NotNull(next);
        Assert.NotSame(first, next);
        Assert.True(next.IsActive);

        game.StepSeconds(0.3f);
        Assert.Equal(0.5f, t.LocalScale.X);
        Assert.Equal((1, 1), (firstCompletions, nextCompletions));
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }

    [Fact]
    public void A_reserved_crowd_turning_twice_in_one_frame_allocates_nothing_and_faces_its_last_aim()
    {
        // As a fight does: room for every fighter's turn, then a death re-targets the crowd, and a queue's release
        // turns it again, before the next update has recycled the turns just killed.
        const int Crowd = 12;
        Transform[] turning = [];
        // The lambda builds a new game each time it is called and returns the bytes allocated
        // between two readings of the thread's counter. Set-up and assertions stay outside those
        // readings, so only the turning is measured.
        var allocated = SteadyAllocation.Fewest(() =>
        {
            using var game = GameHarness.WithScene(scene => turning = [.. Enumerable.Range(0, Crowd).Select(i => scene.CreateObject($"Fighter{i}").Transform)]);
            // Twelve turns are live at first and two rounds of twelve follow in the same frame,
            // which makes 36 tween objects before an update can recycle any. Reserving for 12
            // transforms has to cover them all.
            game.Host.Tweens.Reserve(Crowd);
            foreach (var t in turning)
            {
                t.LookAtVertical(new Vector3(0f, 0f, 10f), 0.2f);
            }

            game.Step();
            var before = GC.GetAllocatedBytesForCurrentThread();
            // Held in a span so that the two aims take no heap array, which would be counted in
            // the bytes.
            foreach (var aim in (ReadOnlySpan<Vector3>)[new Vector3(10f, 0f, 0f), new Vector3(-10f, 0f, 0f)])
            {
                foreach (var t in turning)
                {
                    // Ends the earlier turn first; otherwise two tweens would pull the same
                    // transform towards different aims.
                    t.KillTweens();
                    t.LookAtVertical(aim, 0.2f);
                }
            }

            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            game.StepSeconds(0.3f);
            foreach (var t in turning)
            {
                // The last aim lies on the -X side, so a forward X of -1 shows that the second
                // turn won over the first.
                Assert.Equal(-1f, t.Forward.X, 3);
            }

            Assert.Equal(0, game.Host.Tweens.ActiveCount);
            return bytes;
        });

        Assert.Equal(0, allocated);
    }
}
