/*
 * Plays whole fights, purchases and drags through a GameSceneFixture and checks what they leave in
 * the store, the wallet and the scene. A test that needs a given save fills a MemoryStore first,
 * because Load builds the scene from what is saved by then; after that it presses buttons and
 * steps the game until the state it waits for arrives. GetInt shows the value the game holds now,
 * while Flushed shows what has already been written out, so the two are checked separately. Level
 * indices are zero-based in the store, but level numbers in captions and analytics start at one.
 */
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class FlowTests
{
    private static int LevelCount => GameContent.Default.Balance.Levels.Length;

    // After the last level the game goes back to the first.
    public static TheoryData<int, int> WonLevels => new() { { 0, 1 }, { 4, 5 }, { LevelCount - 1, 0 } };

    /// <summary>
    /// The level index varies from case to case while the absolute level is seeded as 4 each time.
    /// The index must wrap to 0 after the last level, whereas the absolute level just goes on from
    /// 4 to 5.
    /// </summary>
    [Theory]
    [MemberData(nameof(WonLevels))]
    public void A_won_fight_saves_the_next_level_and_the_absolute_level(int index, int expectedNext)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, index);
        store.SetInt(SaveFormat.AbsoluteLevel, 4);
        // StrongSquad hands back a fixture that is not loaded yet, so both saved levels and the
        // squad are in place when the scene is built.
        using var fixture = StrongSquad(store).Load();

        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 60f);

        // The last enemy falls in slow motion, so the win screen comes two seconds of game time later.
        var win = fixture.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!;
        fixture.Game.StepUntil(() => PanelAnimationGraph.IsShown(win), maxSeconds: 10f);

        Assert.Equal(expectedNext, store.GetInt(SaveFormat.LevelIndex));
        Assert.Equal(5, store.GetInt(SaveFormat.AbsoluteLevel));

        // On disk already while the card is up: a crash now keeps the won level, its money and the count of wins.
        Assert.Equal(expectedNext, store.Flushed[SaveFormat.LevelIndex]);
        Assert.Equal(5, store.Flushed[SaveFormat.AbsoluteLevel]);
        // The money won depends on how the fight went, so the flushed amount is compared with the
        // live one and not with a fixed number.
        Assert.Equal(store.GetInt(SaveFormat.Money), store.Flushed[SaveFormat.Money]);
        Assert.Equal(1, store.Flushed[SaveFormat.FightsWon]);
        // The names come from the absolute level plus one, 4 + 1 = 5, whatever the level index is.
        // The whole list is compared, so a repeated or extra event fails too.
        Assert.Equal([(ProgressionStatus.Undefined, "Start_Level_5"), (ProgressionStatus.Complete, "Level_5")], fixture.Analytics.Events);
        Assert.Equal("Level 5", fixture.Scene.FindObject("WinScreen")!.Transform.FindDeep("LevelNumber")!.SceneObject.GetComponent<TextLabel>()!.Text);
    }

    [Fact]
    public void A_lost_fight_saves_nothing_and_the_reload_shows_the_same_level()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, LevelCount - 1);
        // A lone level-0 melee fighter against the last level's enemies makes the defeat certain.
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(0, 0, false).Load();

        fixture.Press(fixture.Button("Fight"));
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 90f);
        fixture.Game.StepSeconds(2.5f);
        // The absolute level was not seeded, so it is 0 and reported as Level_1, although the
        // level object on show is the last one.
        Assert.Equal((ProgressionStatus.Fail, "Level_1"), fixture.Analytics.Events[^1]);
        Assert.True(PanelAnimationGraph.IsShown(fixture.Scene.FindObject("LoseScreen")!.GetComponent<AnimationController>()!));
        Assert.Equal(store.GetInt(SaveFormat.Money), store.Flushed[SaveFormat.Money]);
        Assert.Equal(1, store.Flushed[SaveFormat.FightsLost]);

        fixture.Press(fixture.Button("Retry"));
        fixture.Game.StepSeconds(0.5f);
        // Both level numbers must be as they were before the fight; only the money and the count
        // of losses are written after a defeat.
        Assert.Equal(LevelCount - 1, store.GetInt(SaveFormat.LevelIndex));
        Assert.Equal(0, store.GetInt(SaveFormat.AbsoluteLevel));
        Assert.True(fixture.Scene.FindObject($"Level{LevelCount - 1}")!.ActiveSelf);
        Assert.Equal(0, fixture.FighterOn(0)!.GirlLevel);
    }

    [Theory]
    [InlineData(12, 10)]
    [InlineData(40, 10)]
    [InlineData(-3, 0)]
    public void A_saved_level_index_that_names_no_level_object_falls_back(int stored, int shown)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, stored);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).Load();

        Assert.True(fixture.Scene.FindObject($"Level{shown}")!.ActiveSelf);
        Assert.Equal(shown, fixture.Flow.CurrentLevel.Value);
        // An index that is too high is replaced in the store by the level shown, so 12 becomes 10.
        // A negative one shows level 0 but stays in the store as it was, so -3 is still -3.
        Assert.Equal(stored < 0 ? stored : shown, store.GetInt(SaveFormat.LevelIndex));
        // The log line carries the index as it was stored, before the fallback: 12START, not
        // 10START.
        Assert.Contains($"{stored}START", fixture.Game.Log.Lines);
    }

    [Fact]
    public void Three_paid_hits_of_five_raise_the_money_and_every_reward_label_by_fifteen()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();
        var before = fixture.Wallet.MoneyAmount;
        for (var i = 0; i < 3; i++)
        {
            fixture.Wallet.AddMoney(5);
        }

        Assert.Equal(before + 15, fixture.Wallet.MoneyAmount);
        // The reward labels show the running total of the payments, 5 + 5 + 5 = 15, and not the
        // last payment alone.
        Assert.All(fixture.Wallet._text, label => Assert.Equal("+15", label.Text));
        Assert.Equal((before + 15).ToString(System.Globalization.CultureInfo.CurrentCulture), fixture.Scene.FindObject("Money")!.GetComponentInChildren<TextLabel>()!.Text);

        fixture.Wallet.SpendMoney(10);
        Assert.Equal(before + 5, fixture.Wallet.MoneyAmount);
        // Spending lowers the balance only; the reward labels keep what was earned.
        Assert.All(fixture.Wallet._text, label => Assert.Equal("+15", label.Text));
        // The price limit is inclusive: the exact balance is enough, one more is not.
        Assert.True(fixture.Wallet.CanPurchase(before + 5));
        Assert.False(fixture.Wallet.CanPurchase(before + 6));
    }

    [Fact]
    public void The_first_run_plays_through_the_tutorial_to_a_won_first_level()
    {
        using var fixture = new GameSceneFixture().Load();
        var fightButton = fixture.Button("Fight");
        Assert.False(fightButton.SceneObject.ActiveSelf);

        fixture.Press(fixture.Button("BuyMelee"));
        fixture.Game.Step(2);
        Assert.Equal(1, fixture.Store.GetInt(SaveFormat.TutorialPhaseOneDone));
        Assert.True(fixture.Place(1).IsTaken);

        // The bought fighter landed on place 1. A level-1 fighter on place 0 after the drag proves
        // a merge with a level-0 twin there, since a plain move would have left level 0.
        fixture.Drag(1, 0);
        Assert.Equal(1, fixture.FighterOn(0)!.GirlLevel);
        Assert.Equal(1, fixture.Store.GetInt(SaveFormat.TutorialPhaseTwoDone));
        Assert.True(fightButton.SceneObject.ActiveSelf);

        fixture.Press(fightButton);
        fixture.Game.StepUntil(() => !fixture.Fight.IsFighting, maxSeconds: 60f);
        Assert.Equal(1, fixture.Store.GetInt(SaveFormat.TutorialPhaseThreeDone));
        Assert.All(fixture.Fight.Enemies, e => Assert.True(e.IsDead));
        Expect.Greater(fixture.Wallet._currentReward, 0);
        Assert.Equal(1, fixture.Store.GetInt(SaveFormat.LevelIndex));
    }

    private static GameSceneFixture StrongSquad(MemoryStore store)
    {
        var fixture = new GameSceneFixture(store, skipTutorial: true);
        for (var i = 0; i < 8; i++)
        {
            // Places 0 to 3 get melee fighters and places 4 to 7 ranged ones.
            fixture.WithFighter(i, 5, ranged: i >= 4);
        }

        return fixture;
    }
}
