using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;
using MergeSquad.Tests.Shop;

namespace MergeSquad.Tests.Game;

/// <summary>What the win and lose cards tell the player about the fight just played.</summary>
public sealed class ResultCardTests
{
    private const float Frame = 0.05f;

    // Board values pack the level and the kind: 2 × level, plus 1 for a ranged fighter. Four top fighters come
    // out unhurt; two once-merged melee fighters keep two thirds of their health against the third level; a
    // once-merged melee and a first ranged fighter scrape through the fourth level with a sixth.
    [Theory]
    [InlineData(0, new[] { 10, 10, 11, 11 }, 3)]
    [InlineData(2, new[] { 2, 2 }, 2)]
    [InlineData(3, new[] { 2, 1 }, 1)]
    public void The_victory_stars_count_the_squads_health_left(int levelIndex, int[] board, int stars)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(GameSceneFixture.LevelIndexKey, levelIndex);
        for (var i = 0; i < board.Length; i++)
        {
            fixture.Store.SetInt(GameSceneFixture.PlacePrefix + "Place" + i, board[i]);
        }

        using var _ = fixture.Load();
        Play(fixture, "WinScreen");

        var shown = fixture.Game.Find<VictoryStars>();
        var bar = fixture.Scene.FindObject("SquadHealth")!.GetComponent<Slider>()!;
        Assert.Equal(bar.Value / bar.MaxValue, shown.HealthLeft, 3);
        Assert.Equal(stars, shown.Earned);
        Assert.Equal(stars, Enumerable.Range(0, 3).Count(i => Star(fixture, i).Color == shown.EarnedColor));
        Assert.Equal(shown.EarnedColor, Star(fixture, 0).Color);
        Assert.Equal($"Squad health left: {MathF.Round(shown.HealthLeft * 100f)}%", Text(fixture, "HealthLeft"));
    }

    [Theory]
    [InlineData(new[] { 0, 0 }, 0, "Merge two equal fighters into a stronger one")]
    [InlineData(new[] { 0, 2 }, 0, "Add a ranged fighter: it strikes from behind")]
    [InlineData(new[] { 1, 3 }, 0, "Add a melee fighter to hold the front")]
    [InlineData(new[] { 0, 1 }, 0, "Buy another fighter and merge the twins")]
    [InlineData(new[] { 0, 2 }, 20, "Short of coins? Take a free fighter for an ad")]
    public void A_defeat_gives_one_line_of_advice_from_the_board_that_fought(int[] board, int boughtBefore, string advice)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(GameSceneFixture.LevelIndexKey, GameContent.Default.Balance.Levels.Length - 1);
        fixture.Store.SetInt(ShopGame.MeleeBoughtKey, boughtBefore);
        fixture.Store.SetInt(ShopGame.RangedBoughtKey, boughtBefore);
        for (var i = 0; i < board.Length; i++)
        {
            fixture.Store.SetInt(GameSceneFixture.PlacePrefix + "Place" + i, board[i]);
        }

        using var _ = fixture.Load();
        Assert.Equal(string.Empty, Text(fixture, "Advice"));
        Play(fixture, "LoseScreen");

        Assert.Equal(advice, Text(fixture, "Advice"));
    }

    private static void Play(GameSceneFixture fixture, string screen)
    {
        var card = fixture.Scene.FindObject(screen)!.GetComponent<AnimationController>()!;
        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 120f, frameTime: Frame);
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(card), maxSeconds: 10f);
    }

    private static Image Star(GameSceneFixture fixture, int i) =>
        fixture.Scene.FindObject("WinScreen")!.Transform.FindDeep("Star" + i)!.SceneObject.GetComponent<Image>()!;

    private static string Text(GameSceneFixture fixture, string name) =>
        fixture.Scene.FindObject(name)!.GetComponent<TextLabel>()!.Text;
}
