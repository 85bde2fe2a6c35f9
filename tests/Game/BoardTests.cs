using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class BoardTests
{
    [Fact]
    public void An_empty_store_starts_a_first_run()
    {
        using var fixture = new GameSceneFixture().Load();
        var store = fixture.Store;
        var balance = GameContent.Default.Balance;

        Assert.Contains("0START", fixture.Game.Log.Lines);
        Assert.True(fixture.Scene.FindObject("Level0")!.ActiveSelf);
        Assert.All(Enumerable.Range(1, balance.Levels.Length - 1), i => Assert.False(fixture.Scene.FindObject($"Level{i}")!.ActiveSelf));
        Assert.Equal("Level 1", fixture.Scene.FindObject("LevelCaption")!.GetComponentInChildren<TextLabel>()!.Text);
        Assert.Equal(balance.StartMoney, fixture.Wallet.MoneyAmount);
        Assert.Equal(1, store.GetInt(SaveFormat.Audio));
        Assert.Equal(1, store.GetInt(SaveFormat.Vibration));
        Assert.Equal(balance.MeleePrices[0].ToString(System.Globalization.CultureInfo.InvariantCulture), fixture.Scene.FindObject("BuyMelee")!.GetComponentInChildren<TextLabel>()!.Text);

        // The tutorial's free melee fighter claims the first place and is saved there; the rest stay empty.
        Assert.Equal(PlaceValue.Pack(0, isRanged: false), store.GetInt(SaveFormat.PlaceKey(0)));
        Assert.Equal(0, fixture.FighterOn(0)!.GirlLevel);
        Assert.All(Enumerable.Range(1, 11), i => Assert.False(fixture.Place(i).IsTaken));
        Assert.False(store.HasKey(SaveFormat.MeleeMaxLevel));
        Assert.False(fixture.Game.Find<NewCameraRaycastController>().IsActivated);
    }

    [Theory]
    [InlineData(-1, null, 0)]
    [InlineData(-7, null, 0)]
    [InlineData(0, false, 0)]
    [InlineData(1, true, 0)]
    [InlineData(4, false, 2)]
    [InlineData(5, true, 2)]
    public void A_saved_place_value_rebuilds_its_fighter(int stored, bool? ranged, int level)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.PlaceKey(3), stored);
        using var fixture = new GameSceneFixture(store, skipTutorial: true).Load();

        var fighter = fixture.FighterOn(3);
        if (ranged is null)
        {
            Assert.Null(fighter);
            return;
        }

        Assert.Equal(level, fighter!.GirlLevel);
        Assert.Equal(ranged, fighter.IsRanged);
        Assert.Equal(stored, store.GetInt(SaveFormat.PlaceKey(3)));
    }

    [Fact]
    public void A_saved_level_with_no_template_empties_only_its_place()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.PlaceKey(2), PlaceValue.Pack(40, isRanged: false));
        using var fixture = new GameSceneFixture(store, skipTutorial: true).WithFighter(5, 1, ranged: true).Load();

        Assert.False(fixture.Place(2).IsTaken);
        Assert.Equal(PlaceValue.Empty, store.GetInt(SaveFormat.PlaceKey(2)));
        Assert.Equal(1, fixture.FighterOn(5)!.GirlLevel);
    }

    [Fact]
    public void A_reload_rebuilds_the_board_the_player_left()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).WithFighter(1, 0, false).WithFighter(6, 3, true).Load();
        fixture.Drag(0, 4);
        var saved = Enumerable.Range(0, 12).Select(i => fixture.Store.Flushed.GetValueOrDefault(SaveFormat.PlaceKey(i), PlaceValue.Empty)).ToArray();

        fixture.Game.Load(SceneOpener.DesktopSceneIndex);
        fixture.Game.Step(3);

        var rebuilt = Enumerable.Range(0, 12).Select(i => fixture.FighterOn(i) is { } f ? PlaceValue.Pack(f.GirlLevel, f.IsRanged) : -1).ToArray();
        Assert.Equal(saved, rebuilt);
        Assert.Equal([-1, 0, -1, -1, 0, -1, 7, -1, -1, -1, -1, -1], rebuilt);
    }

    [Fact]
    public void Dragging_moves_the_highlight_and_a_drop_moves_returns_or_merges()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true)
            .WithFighter(0, 1, false).WithFighter(1, 1, false).WithFighter(6, 0, true).WithFighter(3, 5, false).WithFighter(7, 5, false)
            .Load();
        fixture.Game.Find<NewCameraRaycastController>().ActivateController(true);

        // Lifted: raised to 4.4, its place still taken and saved.
        var held = fixture.PickUp(0);
        Assert.True(held.IsPickedUp);
        Assert.Equal(4.4f, held.Transform.Position.Y, 3);
        Assert.True(fixture.Place(0).IsTaken);

        // Free tiles whose centres no standing fighter covers on screen (place 5's is behind the twin on 1, whose
        // figure the pointer would be on).
        fixture.DragTo(4);
        Assert.True(fixture.Place(4).IsSelected);
        fixture.DragTo(2);
        Assert.False(fixture.Place(4).IsSelected);
        Assert.True(fixture.Place(2).IsSelected);

        // A ranged fighter cannot merge with a melee one: on its figure there is no target, so a drop there puts the
        // lifted one back rather than on a tile passed on the way.
        fixture.DragTo(6);
        Assert.False(fixture.Place(2).IsSelected);
        Assert.False(fixture.Place(6).IsSelected);
        Assert.Null(held.SelectedPlace);

        // Over its own place, or off the board, the target and its highlight clear.
        fixture.DragTo(0);
        Assert.False(fixture.Place(2).IsSelected);
        Assert.Null(held.SelectedPlace);
        fixture.DragTo(2);
        fixture.DragOffBoard();
        Assert.Null(held.SelectedPlace);

        // Dropped with no target it goes back, still saved on its place.
        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.Same(held, fixture.FighterOn(0));
        Assert.Equal(fixture.Place(0).CharacterPlace.Position.Y, held.Transform.Position.Y, 3);
        Assert.Equal(PlaceValue.Pack(1, isRanged: false), fixture.Store.Flushed[SaveFormat.PlaceKey(0)]);

        // A move frees the old place and takes the new one.
        fixture.Drag(0, 8);
        Assert.False(fixture.Place(0).IsTaken);
        Assert.Equal(PlaceValue.Empty, fixture.Store.Flushed[SaveFormat.PlaceKey(0)]);
        Assert.Same(held, fixture.FighterOn(8));
        Assert.Equal(PlaceValue.Pack(1, isRanged: false), fixture.Store.Flushed[SaveFormat.PlaceKey(8)]);

        // Onto its twin: both go, the next level stands on the target, announced once.
        fixture.Drag(8, 1);
        Assert.True(held.IsDestroyed);
        var merged = fixture.FighterOn(1)!;
        Assert.Equal(2, merged.GirlLevel);
        Assert.False(fixture.Place(8).IsTaken);
        Assert.Equal(PlaceValue.Empty, fixture.Store.Flushed[SaveFormat.PlaceKey(8)]);
        Assert.Equal(PlaceValue.Pack(2, isRanged: false), fixture.Store.Flushed[SaveFormat.PlaceKey(1)]);
        Assert.Equal(2, fixture.Store.GetInt(SaveFormat.MeleeMaxLevel));

        // Two fighters of the top level do not merge: the drop only moves onto a free place next to them.
        fixture.Drag(3, 7);
        Assert.NotNull(fixture.FighterOn(3));
        Assert.Equal(5, fixture.FighterOn(7)!.GirlLevel);
    }

    /// <summary>
    /// Released on the figure of its twin at the top level, a fighter goes back to its own tile (not to a free tile
    /// the pointer crossed on the way), and the board says why they do not merge.
    /// </summary>
    [Fact]
    public void A_top_level_fighter_dropped_on_its_twins_figure_goes_back_and_the_board_says_why()
    {
        var top = GameContent.Default.Balance.Melee.Length - 1;
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, top, false).WithFighter(1, top, false).Load();
        var notice = fixture.Game.Find<FullBoardNotice>();
        var held = fixture.PickUp(0);

        // Over a free tile first (the one behind its own), then onto the twin's chest.
        fixture.DragTo(4);
        Assert.True(fixture.Place(4).IsSelected);
        fixture.MovePointerTo(fixture.FighterPoint(1));
        Assert.Null(held.SelectedPlace);
        Assert.Equal("Top level: these two cannot merge", notice.Shown);

        fixture.Game.Pointer.Release();
        fixture.Game.Step(2);
        Assert.Same(held, fixture.FighterOn(0));
        Assert.False(fixture.Place(4).IsTaken);
        Assert.Equal(top, fixture.FighterOn(1)!.GirlLevel);
    }

    [Theory]
    [InlineData(1, false, 1, false, true)]
    [InlineData(1, false, 1, true, false)]
    [InlineData(1, false, 2, false, false)]
    [InlineData(4, true, 4, true, true)]
    [InlineData(5, false, 5, false, false)]
    [InlineData(5, true, 5, true, false)]
    public void The_merge_rule(int targetLevel, bool targetRanged, int draggedLevel, bool draggedRanged, bool merges)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, targetLevel, targetRanged).WithFighter(1, draggedLevel, draggedRanged).Load();

        Assert.Equal(merges, fixture.Place(0).CanMerge(fixture.FighterOn(1)!));
    }

    [Fact]
    public void Board_input_is_off_until_the_level_turns_it_on_and_off_again_in_the_fight()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).Load();
        var input = fixture.Game.Find<NewCameraRaycastController>();
        Assert.True(input.IsActivated);

        fixture.Flow.StartGame();
        Assert.False(input.IsActivated);
        fixture.Game.Pointer.Press(fixture.FighterPoint(0));
        fixture.Game.Step();
        Assert.Null(input.SelectedCharacter);
    }
}
