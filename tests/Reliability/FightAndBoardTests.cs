using MergeSquad.Engine.Input;
using MergeSquad.Engine.UI;

namespace MergeSquad.Tests.Reliability;

/// <summary>Faults the random player found where the F key starts a fight past the flow's fight control.</summary>
public sealed class FightAndBoardTests
{
    [Fact]
    public void A_fight_started_by_the_key_closes_the_board_and_puts_a_lifted_fighter_back()
    {
        using var game = Progress.Game(Progress.Veteran(places: [(0, PlaceValue.Pack(0, false)), (1, PlaceValue.Pack(0, false))]));
        var home = Progress.Place(game, 0);
        var other = Progress.Place(game, 1);
        var lifted = home.CharacterOnPlace!;
        var standing = other.CharacterOnPlace!;

        game.Pointer.Press(Progress.FighterPoint(game, lifted));
        game.Step();
        Assert.True(lifted.IsPickedUp);

        game.Host.Input.SetKey(Key.F, true);
        game.Step(3);
        game.Host.Input.SetKey(Key.F, false);
        Assert.False(lifted.IsPickedUp);
        Assert.Same(home, lifted.SittingPlace);
        Assert.True(lifted.Transform.Position.Y < home.GetPlaceSitPosition().Y + 0.5f, "the fighter was left in the air");

        // The squad walks off; the drag, had it gone on, would drop onto the walking fighter's place and merge
        // into a fighter made out on the field, off every place.
        game.StepSeconds(1.5f);
        game.Pointer.MoveTo(Progress.ScreenPoint(game, other.GetPlaceSitPosition()));
        game.Step();
        game.Pointer.Release();
        game.Step(5);

        Assert.True(lifted.IsAlive && standing.IsAlive);
        Assert.Same(lifted, home.CharacterOnPlace);
        Assert.Same(standing, other.CharacterOnPlace);
        Assert.Equal(0, game.Store.GetInt(SaveFormat.PlaceKey(0), PlaceValue.Empty));
        Assert.Equal(0, game.Store.GetInt(SaveFormat.PlaceKey(1), PlaceValue.Empty));
    }

    [Fact]
    public void A_purchase_during_the_fight_does_not_open_the_board_again()
    {
        // The tutorial still waits for the first purchase, which switches the board on when it comes.
        var store = Progress.Veteran(money: 500, places: [(0, PlaceValue.Pack(0, false)), (1, PlaceValue.Pack(0, false))]);
        store.SetInt(SaveFormat.TutorialPhaseOneDone, 0);
        store.SetInt(SaveFormat.TutorialPhaseTwoDone, 0);
        using var game = Progress.Game(store);
        var board = game.Find<NewCameraRaycastController>();
        var walker = Progress.Place(game, 0);

        game.Host.Input.SetKey(Key.F, true);
        game.Step(2);
        game.Host.Input.SetKey(Key.F, false);
        game.StepSeconds(1.5f);
        var buy = game.Scene.FindObjectsOfType<Button>().Single(b => b.Name == "BuyMelee");
        game.Pointer.Press(buy.ScreenRect.Center);
        game.Step();
        game.Pointer.Release();
        game.Step(3);
        Assert.True(Progress.Place(game, 2).IsTaken, "the purchase did not place a fighter");
        Assert.False(board.IsActivated);

        // A drag from the new fighter onto the place of the equal fighter now out on the field merges nothing.
        game.Pointer.Drag(Progress.FighterPoint(game, Progress.Place(game, 2).CharacterOnPlace!), Progress.ScreenPoint(game, walker.GetPlaceSitPosition()));
        game.Step(5);
        Assert.True(walker.IsTaken && walker.CharacterOnPlace!.IsAlive);
        Assert.Equal(0, game.Store.GetInt(SaveFormat.PlaceKey(0), PlaceValue.Empty));
    }

    [Fact]
    public void An_attempt_reports_one_result_however_often_the_key_starts_the_fight_again()
    {
        // No squad at all: every fight the held key starts is lost at once.
        using var game = Progress.Game(Progress.Veteran());
        var analytics = new Progress.Analytics();
        game.Host.Services.Set<IAnalytics>(analytics);

        game.Host.Input.SetKey(Key.F, true);
        game.StepSeconds(0.5f);
        game.Host.Input.SetKey(Key.F, false);
        game.StepSeconds(2.5f);

        Assert.Single(analytics.Events, e => e.Status is ProgressionStatus.Fail or ProgressionStatus.Complete);
        Assert.False(game.Find<NewFightController>().IsFighting);
    }

    [Fact]
    public void A_fight_the_key_starts_again_after_a_win_ends_at_once_without_a_second_result()
    {
        var store = Progress.Veteran(places: [(0, PlaceValue.Pack(5, false)), (1, PlaceValue.Pack(5, false)), (2, PlaceValue.Pack(5, true)), (3, PlaceValue.Pack(5, true))]);
        using var game = Progress.Game(store);
        var analytics = new Progress.Analytics();
        game.Host.Services.Set<IAnalytics>(analytics);
        var fight = game.Find<NewFightController>();
        game.Find<MainGameController>().StartGame();
        game.StepUntil(() => !fight.IsFighting, maxSeconds: 60f);
        var level = game.Store.GetInt(SaveFormat.LevelIndex);

        game.Host.Input.SetKey(Key.F, true);
        game.Step(3);
        game.Host.Input.SetKey(Key.F, false);
        game.Step(3);

        Assert.False(fight.IsFighting);
        Assert.Single(analytics.Events, e => e.Status is ProgressionStatus.Complete or ProgressionStatus.Fail);
        Assert.Equal(level, game.Store.GetInt(SaveFormat.LevelIndex));
    }
}
