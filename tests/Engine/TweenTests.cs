using System.Numerics;
using MergeSquad.Engine;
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
        t.ScaleTo(1.5f, 0.5f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.Linear).OnComplete(() => completed++);

        game.StepSeconds(0.5f);
        Assert.Equal(1.5f, t.LocalScale.X, 2);
        game.StepSeconds(0.55f);
        Assert.Equal(Vector3.One, t.LocalScale);
        Assert.Equal(1, completed);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }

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
        obj!.Transform.ScaleTo(1.2f, 0.3f).SetLoops(-1, LoopType.Yoyo);
        game.StepSeconds(10f);
        Assert.Equal(1, game.Host.Tweens.ActiveCount);

        game.Scene.Destroy(obj);
        game.Step(2);
        Assert.Equal(0, game.Host.Tweens.ActiveCount);
    }
}
