using MergeSquad.Engine;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class EnvironmentTests
{
    [Theory]
    [InlineData(new[] { 0, 1, 2 }, 0, 0, 0f, 1)]
    [InlineData(new[] { 0, 1, 2 }, 1, 1, 0f, 2)]
    [InlineData(new[] { 0, 1, 2 }, 2, 2, 1f, 0)]
    [InlineData(new[] { 0, 1, 2 }, 5, 2, 1f, 0)]
    [InlineData(new[] { 0, 2, 4 }, 7, 0, 0.5f, 1)]
    [InlineData(new[] { 0, 2, 4 }, 5, 1, 0f, 2)]
    [InlineData(new[] { 0 }, 9, 0, 1f, 0)]
    [InlineData(new[] { 0, 0, 2 }, 0, 1, 0f, 2)]
    [InlineData(new[] { 1, 2 }, 0, 0, 0f, 1)]
    public void The_level_index_chooses_the_environment_and_fills_the_bar(int[] thresholds, int levelIndex, int shown, float progress, int next)
    {
        EnvironmentController? controller = null;
        var icons = thresholds.Select((_, i) => new Sprite($"Env{i}")).ToArray();
        using var game = GameHarness.WithScene(scene =>
        {
            var levels = scene.CreateObject("Levels");
            // The controller only follows the level flow's observable index, so a flow that never runs serves.
            var flow = new MainGameController();
            flow.CurrentLevel.Value = levelIndex;
            var bar = scene.CreateObject("Bar").AddComponent<Slider>();
            var last = scene.CreateObject("Last").AddComponent<Image>();
            var nextIcon = scene.CreateObject("Next").AddComponent<Image>();
            controller = scene.CreateObject("Environments").AddComponent<EnvironmentController>(e =>
            {
                e.MainGameController = flow;
                e.ProgressBar = bar;
                e.IconLast = last;
                e.IconNext = nextIcon;
                e.Environments = [.. thresholds.Select((t, i) => new LevelEnvironment
                {
                    icon = icons[i],
                    environmentObject = scene.CreateObject($"Env{i}", levels.Transform),
                    level = t,
                })];
            });
        });
        game.Step();

        var environments = controller!.Environments;
        Assert.Equal(shown, Array.FindIndex(environments, e => e.environmentObject.ActiveSelf));
        Assert.Single(environments, e => e.environmentObject.ActiveSelf);
        Assert.Equal(progress, controller.ProgressBar.Value, 3);
        Assert.Same(icons[shown], controller.IconLast.Sprite);
        Assert.Same(icons[next], controller.IconNext.Sprite);
    }

}
