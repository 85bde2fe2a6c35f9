/*
 * Runs the panel and pop-up animation graphs on bare objects and reads the values they publish as
 * controller floats and bools. Each test sets a trigger, steps the game and compares visibility or
 * progress at chosen moments. The triggers are taken during the steps, so a check made before
 * stepping would still see the old values.
 */
using MergeSquad.Engine;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Animation;

public sealed class PanelAnimationTests
{
    [Fact]
    public void Panel_shows_and_hides_and_a_hide_sent_while_hidden_is_used_up()
    {
        AnimationController? panel = null;
        using var game = GameHarness.WithScene(scene =>
            panel = scene.CreateObject("WinUI").AddComponent<AnimationController>(c => c.Graph = PanelAnimationGraph.Shared));
        game.Step();

        // The screens all get a trigger on every switch: "Hide" while already hidden...
        panel!.SetTrigger(PanelAnimationGraph.Hide);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, panel.GetFloat(PanelAnimationGraph.Visibility));
        // Using the trigger up matters as much as staying hidden: left set, it would be waiting
        // when the panel is next shown.
        Assert.False(panel.IsTriggerSet(PanelAnimationGraph.Hide));

        // ...so a later "Show" keeps it shown.
        panel.SetTrigger(PanelAnimationGraph.Show);
        game.Step(3);
        var rising = panel.GetFloat(PanelAnimationGraph.Visibility);
        // Three frames in, the value must lie strictly between hidden and shown, which proves a
        // gradual change and not a jump.
        Assert.InRange(rising, 0.01f, 0.99f);
        game.StepSeconds(0.5f);
        Assert.Equal(1f, panel.GetFloat(PanelAnimationGraph.Visibility));
        Assert.True(panel.GetBool(PanelAnimationGraph.IsShown));

        panel.SetTrigger(PanelAnimationGraph.Hide);
        game.StepSeconds(0.5f);
        Assert.Equal(0f, panel.GetFloat(PanelAnimationGraph.Visibility));
        Assert.False(panel.GetBool(PanelAnimationGraph.IsShown));
    }

    [Fact]
    public void Pop_starts_over_when_popped_again_mid_way()
    {
        AnimationController? popup = null;
        using var game = GameHarness.WithScene(scene =>
            popup = scene.CreateObject("Money").AddComponent<AnimationController>(c => c.Graph = PopAnimationGraph.Shared));
        game.Step();
        Assert.Equal(0f, popup!.GetFloat(PopAnimationGraph.Visibility));

        popup.SetTrigger(PopAnimationGraph.Pop);
        game.StepSeconds(0.4f);
        var halfway = popup.GetFloat(PopAnimationGraph.Progress);
        // About half the progress after 0.4 seconds, so a whole pop lasts roughly 0.8.
        Assert.InRange(halfway, 0.4f, 0.6f);
        Assert.Equal(1f, popup.GetFloat(PopAnimationGraph.Visibility));

        popup.SetTrigger(PopAnimationGraph.Pop);
        game.Step();
        // One frame after the second trigger the progress must have dropped from about a half to
        // near zero; a pop that merely carried on would be above 0.4.
        Assert.True(popup.GetFloat(PopAnimationGraph.Progress) < 0.1f);
        game.StepSeconds(1f);
        Assert.Equal(0f, popup.GetFloat(PopAnimationGraph.Visibility));
    }
}
