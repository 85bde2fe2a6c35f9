/*
 * Runs full fights from seeded boards and reads the card that follows. A test writes the level and
 * squad to the store, loads the scene, then has Play press Fight and wait for the fight's end and
 * the named card. Store writes have to come before loading, as the scene is built from them. Star
 * and Text then find the card's parts by object name.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>What the win and lose cards tell the player about the fight just played.</summary>
public sealed class ResultCardTests
{
    /// <summary>
    /// Seconds per step while fighting: 20 steps a second, so the 120 second limit allows about
    /// 2400 steps. The expected stars hold for fights stepped at this size.
    /// </summary>
    private const float Frame = 0.05f;

    // A squad is written place by place, "m" melee or "r" ranged and the level. Four top fighters come out unhurt; two once-merged melee fighters keep two thirds of their health against the third level; a
    // once-merged melee and a first ranged fighter scrape through the fourth level with a sixth.
    [Theory]
    [InlineData(0, "m5 m5 r5 r5", 3)]
    [InlineData(2, "m1 m1", 2)]
    [InlineData(3, "m1 r0", 1)]
    public void The_victory_stars_count_the_squads_health_left(int levelIndex, string squad, int stars)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(SaveFormat.LevelIndex, levelIndex);
        Seat(fixture, squad);

        // The using sits here and not on the constructor because the store has to be filled
        // between creating the fixture and loading it.
        using var _ = fixture.Load();
        Play(fixture, "WinScreen");

        var shown = fixture.Game.Find<VictoryStars>();
        var bar = fixture.Scene.FindObject("SquadHealth")!.GetComponent<Slider>()!;
        // The health bar serves as a second source for the share, compared to three decimals.
        Assert.Equal(bar.Value / bar.MaxValue, shown.HealthLeft, 3);
        Assert.Equal(stars, shown.Earned);
        Assert.Equal(stars, Enumerable.Range(0, 3).Count(i => Star(fixture, i).Color == shown.EarnedColor));
        // The count alone would accept any star, so this makes sure the first one is lit, even
        // when only one is earned.
        Assert.Equal(shown.EarnedColor, Star(fixture, 0).Color);
        Assert.Equal($"Squad health left: {MathF.Round(shown.HealthLeft * 100f)}%", Text(fixture, "HealthLeft"));
    }

    [Theory]
    [InlineData("m0 m0", 0, "Merge two equal fighters into a stronger one")]
    [InlineData("m0 m1", 0, "Add a ranged fighter: it strikes from behind")]
    [InlineData("r0 r1", 0, "Add a melee fighter to hold the front")]
    [InlineData("m0 r0", 0, "Buy another fighter and merge the twins")]
    [InlineData("m0 m1", 20, "Short of coins? Take a free fighter for an ad")]
    public void A_defeat_gives_one_line_of_advice_from_the_board_that_fought(string squad, int boughtBefore, string advice)
    {
        // The cases also fix which advice wins: "m0 m0" lacks a ranged fighter yet is told to
        // merge, and "m0 m1" hears about coins instead once 20 purchases have raised the price.
        var fixture = new GameSceneFixture(skipTutorial: true);
        // The last level is used so that these weak squads lose; taking it from the array's length
        // keeps that so when levels are added.
        fixture.Store.SetInt(SaveFormat.LevelIndex, GameContent.Default.Balance.Levels.Length - 1);
        fixture.Store.SetInt(SaveFormat.MeleeBought, boughtBefore);
        fixture.Store.SetInt(SaveFormat.RangedBought, boughtBefore);
        Seat(fixture, squad);

        using var _ = fixture.Load();
        // Empty before the fight, so the text read later must come from the defeat.
        Assert.Equal(string.Empty, Text(fixture, "Advice"));
        Play(fixture, "LoseScreen");

        Assert.Equal(advice, Text(fixture, "Advice"));
    }

    /// <summary>
    /// A word's position is its place: "m1 r0" puts melee level 1 on place 0 and ranged level 0 on
    /// place 1. Any first letter but "r" counts as melee, and a doubled space throws on the empty
    /// word.
    /// </summary>
    private static void Seat(GameSceneFixture fixture, string squad)
    {
        var fighters = squad.Split(' ');
        for (var place = 0; place < fighters.Length; place++)
        {
            fixture.WithFighter(place, int.Parse(fighters[place].AsSpan(1), System.Globalization.CultureInfo.InvariantCulture), ranged: fighters[place][0] == 'r');
        }
    }

    /// <summary>
    /// The caller names the card it expects, so a fight that ends the other way never satisfies the
    /// second wait. That wait uses the default frame time.
    /// </summary>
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
