/*
 * Checks which scenery a level index switches on, how far the progress bar fills and which two
 * icons stand at its ends. The first test wires an EnvironmentController by hand to a level flow
 * that never runs, so thresholds can be chosen freely. The second loads the whole game from a
 * saved level index and checks the real content, caption included.
 */
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class EnvironmentTests
{
    /// <summary>
    /// The rows fit an index wrapped by the number of records. With thresholds 0, 2, 4, index 7
    /// becomes 1, halfway from 0 to 2, so the bar reads 0.5; index 5 becomes 2 and opens the second
    /// environment at 0. The last environment shows a full bar and the first icon as next. Of equal
    /// thresholds the later record wins, and an index below the first threshold still shows the
    /// first environment.
    /// </summary>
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
            // The index is set before the controller is created, so the controller must pick up a
            // value already there and not wait for a change.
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
        // FindIndex stops at the first active object, so this second check is what rules out two
        // environments showing together.
        Assert.Single(environments, e => e.environmentObject.ActiveSelf);
        Assert.Equal(progress, controller.ProgressBar.Value, 3);
        Assert.Same(icons[shown], controller.IconLast.Sprite);
        Assert.Same(icons[next], controller.IconNext.Sprite);
    }

    /// <summary>
    /// Each land lasts three levels, so the bar moves in thirds: index 7 is one level into snow and
    /// reads 0.333 with two levels left. The last land fills the same way, and index 11 already
    /// announces the meadow again. With one level left the caption changes its wording instead of
    /// giving a number.
    /// </summary>
    [Theory]
    [InlineData(0, "meadow", 0f, "Desert", "New land in 3 levels")]
    [InlineData(1, "meadow", 0.333f, "Desert", "New land in 2 levels")]
    [InlineData(2, "meadow", 0.667f, "Desert", "New land after this level")]
    [InlineData(3, "desert", 0f, "Snow", "New land in 3 levels")]
    [InlineData(7, "snow", 0.333f, "Volcano", "New land in 2 levels")]
    [InlineData(11, "volcano", 0.667f, "Meadow", "New land after this level")]
    public void In_the_game_the_bar_moves_level_by_level_and_says_how_many_levels_are_left(int levelIndex, string shown, float progress, string nextIcon, string caption)
    {
        var store = new MemoryStore();
        // The index is saved before the scene loads, so the game opens on that level as it would
        // for a returning player.
        store.SetInt(SaveFormat.LevelIndex, levelIndex);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).Load();
        var controller = fixture.Game.Find<EnvironmentController>();

        // The records that only pad the count share the meadow's scenery.
        Assert.Equal(shown, Assert.Single(controller.Environments.Select(e => e.environmentObject).Distinct(), o => o.ActiveSelf).Name);
        Assert.Equal(progress, controller.ProgressBar.Value, 3);
        Assert.Equal(nextIcon, controller.IconNext.Sprite!.Name);
        Assert.Equal(caption, fixture.Scene.FindObject("Progress")!.Transform.Find("Caption")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }
}
