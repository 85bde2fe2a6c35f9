/*
 * Plays the old merge board as a whole scene, with a simulated pointer and frames stepped by hand,
 * and compares three views of it: the places, the fighters and the saved values. LegacyScene
 * builds the board from a store, so StoreWith decides who stands where before the first frame. A
 * saved value is the fighter's level plus one, 0 means a place that was emptied, and Saved gives
 * -99 for a key that was never written. Pointer changes are seen on the next frame, so a Step has
 * to come between an input and the checks on it.
 */
using System.Numerics;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Legacy;

public sealed class LegacyBoardTests
{
    /// <summary>
    /// Smoke plays a quarter unit above the seat. PlayingSmokeNear accepts only 0.05 units of
    /// error, so searching at the seat itself would find none.
    /// </summary>
    private static readonly Vector3 SmokeRaise = new(0f, 0.25f, 0f);

    [Fact]
    public void The_first_run_gives_one_level_0_fighter_with_smoke_on_the_first_place_and_a_reload_rebuilds_it()
    {
        using var scene = new LegacyScene();

        var fighter = Assert.Single(scene.Squad());
        Assert.Equal(0, fighter.GirlLevel);
        Assert.Same(scene.Place(0), fighter.SittingPlace);
        Assert.True(scene.Place(0).IsBusy());
        Assert.Equal(1, scene.Saved(0));
        Assert.Equal(1, scene.Store.GetInt(SaveFormat.LegacyRosterFirstRun));
        Assert.Equal(1, scene.PlayingSmokeNear(scene.Place(0).GetPlaceSitPosition() + SmokeRaise));

        // The old board keeps to its own keys: nothing of the current board's is written.
        Assert.DoesNotContain(scene.Store.Values.Keys, k => k.StartsWith(SaveFormat.PlacePrefix, StringComparison.Ordinal));
        Assert.False(scene.Store.HasKey(SaveFormat.RosterFirstRun));
        Assert.False(scene.Store.HasKey(SaveFormat.MeleeMaxLevel));
        Assert.False(scene.Store.HasKey(SaveFormat.TutorialFreeFighterGiven));

        // The reload keeps the harness and its store, so this run finds the first-run flag set and
        // rebuilds the fighter from its saved value. No smoke may play this time.
        scene.Game.Load(LegacySceneBuilder.BuildIndex);
        scene.Game.Step(2);
        Assert.Same(scene.Place(0), Assert.Single(scene.Squad()).SittingPlace);
        Assert.Equal(1, scene.Saved(0));
        Assert.Equal(0, scene.PlayingSmokeNear(scene.Place(0).GetPlaceSitPosition() + SmokeRaise));
    }

    [Fact]
    public void The_old_board_shows_no_power_bar_over_its_enemies()
    {
        using var scene = new LegacyScene();
        scene.Game.Step(30);

        var shown = scene.Game.Scene.FindObjectsOfType<TextLabel>().Where(l => l.IsVisible).Select(l => l.Text).ToList();
        // Without this check the two below would also pass on a scene that shows no labels at all.
        Assert.NotEmpty(shown);
        Assert.DoesNotContain("Squad power", shown);
        Assert.DoesNotContain("Enemy power", shown);
    }

    [Fact]
    public void A_saved_level_with_no_template_empties_only_its_place()
    {
        // The value 99 asks for level 98, which has no template, while 2 is an ordinary level 1.
        // The bad value must be overwritten with 0 and the neighbour left as it was.
        using var scene = new LegacyScene(LegacyScene.StoreWith((0, 99), (1, 2)));

        Assert.False(scene.Place(0).IsBusy());
        Assert.Equal(0, scene.Saved(0));
        Assert.Equal(1, scene.On(1).GirlLevel);
    }

    [Fact]
    public void A_lift_frees_the_place_at_once_and_a_drop_without_moving_takes_it_again()
    {
        using var scene = new LegacyScene();
        var fighter = scene.On(0);

        scene.Game.Pointer.Press(scene.ScreenPointOf(fighter));
        scene.Game.Step();
        Assert.True(fighter.IsPickedUp);
        Assert.Equal(4.4f, fighter.Transform.Position.Y);
        Assert.False(scene.Place(0).IsBusy());
        // The lift itself writes the 0, before any drop, so the drop has to write the value back
        // even when the fighter lands where it began.
        Assert.Equal(0, scene.Saved(0));

        scene.Game.Pointer.Release();
        scene.Game.Step();
        Assert.False(fighter.IsPickedUp);
        Assert.Equal(scene.Place(0).GetPlaceSitPosition(), fighter.Transform.Position);
        Assert.Equal(1, scene.Saved(0));
    }

    [Fact]
    public void A_move_from_A_to_C_saves_both_and_a_later_lift_frees_C()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((0, 3)));
        var fighter = scene.On(0);

        scene.Drag(fighter, scene.PixelsBetween(0, 5));
        Assert.Same(scene.Place(5), fighter.SittingPlace);
        Assert.Equal(scene.Place(5).GetPlaceSitPosition(), fighter.Transform.Position);
        Assert.Equal(0, scene.Saved(0));
        Assert.Equal(3, scene.Saved(5));
        Assert.False(scene.Place(5).IsSelected);

        // The second lift must empty the place the fighter moved to. If the fighter still held on
        // to the place it started from, place 5 would keep its 3.
        scene.Game.Pointer.Press(scene.ScreenPointOf(fighter));
        scene.Game.Step();
        Assert.Equal(0, scene.Saved(5));
        Assert.Equal(0, scene.Saved(0));
        Assert.False(scene.Place(0).IsBusy());
    }

    /// <summary>
    /// Two saved 2s are two level-1 fighters. They merge into one of level 2, saved as 3 on the
    /// target's place, and the dragged one's place goes to 0.
    /// </summary>
    [Fact]
    public void Dropping_on_an_equal_fighter_merges_them_into_the_next_level_with_smoke()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((0, 2), (1, 2)));
        var target = scene.On(0);
        var dragged = scene.On(1);
        var where = target.Transform.Position;

        // The button stays down so that the target, the merge flag and the highlight can be read
        // before the drop uses them.
        scene.Drag(dragged, scene.PixelsBetween(1, 0), release: false);
        Assert.Same(scene.Place(0), dragged.SelectedPlace);
        Assert.True(dragged.CanUpgradeOnDrop);
        Assert.True(scene.Place(0).IsSelected);

        scene.Game.Pointer.Release();
        scene.Game.Step();
        // The smoke is looked for on the frame of the drop, and the squad is counted one frame
        // later, when a single fighter must be left.
        Assert.Equal(1, scene.PlayingSmokeNear(where + SmokeRaise));
        scene.Game.Step();

        var merged = Assert.Single(scene.Squad());
        Assert.Equal(2, merged.GirlLevel);
        Assert.Same(scene.Place(0), merged.SittingPlace);
        Assert.Equal(3, scene.Saved(0));
        Assert.Equal(0, scene.Saved(1));
    }

    [Fact]
    public void Fighters_that_cannot_merge_leave_the_last_target_and_a_top_level_pair_never_merges()
    {
        var top = LegacyTemplates.SquadStats.Length - 1;
        // Levels count from 0, so the last template's level is Length - 1 and its saved value is
        // Length. The level-0 fighter on place 3 is left out of the count by level at the end.
        using var scene = new LegacyScene(LegacyScene.StoreWith((0, top + 1), (1, top + 1), (3, 1)));
        var dragged = scene.On(1);

        // Over the free place behind, then on over the other top-level fighter: the free place stays the target.
        scene.Drag(dragged, scene.PixelsBetween(1, 4), release: false);
        Assert.Same(scene.Place(4), dragged.SelectedPlace);
        // The drag is still under way, so this moves on from the pointer's present position.
        // Another Drag call would press again and start a new one.
        scene.Game.Pointer.MoveTo(scene.Game.Pointer.Position + scene.PixelsBetween(4, 0));
        scene.Game.Step();
        Assert.Same(scene.Place(4), dragged.SelectedPlace);
        Assert.False(scene.Place(0).IsSelected);
        Assert.False(dragged.CanUpgradeOnDrop);

        // Straight over it from the new place: the target is still the place it was dropped on, its own.
        scene.Game.Pointer.Release();
        scene.Game.Step();
        Assert.Same(scene.Place(4), dragged.SittingPlace);
        scene.Drag(dragged, scene.PixelsBetween(4, 0), release: false);
        Assert.Same(scene.Place(4), dragged.SelectedPlace);
        Assert.False(scene.Place(0).IsSelected);
        Assert.False(dragged.CanUpgradeOnDrop);
        scene.Game.Pointer.Release();
        scene.Game.Step(2);
        Assert.Equal(2, scene.Squad().Count(c => c.GirlLevel == top));
        Assert.Same(scene.Place(4), dragged.SittingPlace);
        Assert.Equal(top + 1, scene.Saved(0));
        Assert.Equal(top + 1, scene.Saved(4));
    }

    [Fact]
    public void The_add_control_fills_the_free_places_in_order_and_greys_out_once_the_board_is_full()
    {
        using var scene = new LegacyScene(LegacyScene.StoreWith((2, 2)));
        var add = scene.Game.Scene.FindObject("AddFighter")!.GetComponent<Button>()!;
        scene.Game.Step(40);

        // Five places are free, so the sixth press meets a full board and must add nothing. Places
        // 0, 1, 3, 4 and 5 end with the value 1, and place 2 keeps its 2.
        for (var i = 0; i < 6; i++)
        {
            scene.Game.Pointer.Press(add.ScreenRect.Center);
            scene.Game.Step();
            scene.Game.Pointer.Release();
            scene.Game.Step(2);
        }

        Assert.Equal(6, scene.Squad().Length);
        Assert.Equal([1, 1, 2, 1, 1, 1], Enumerable.Range(0, 6).Select(scene.Saved));
        Assert.False(add.Interactable);
        Assert.False(scene.Game.Find<GirlsLevelUpController>().CanAddGirl());
    }

    /// <summary>
    /// Each unit of board is 600 pixels of pointer travel, with the axes crossed. In the third
    /// case, 150 pixels down gives -150 / 600 = -0.25 on X, and 300 pixels left gives 300 / 600 =
    /// +0.5 on Z.
    /// </summary>
    [Theory]
    [InlineData(0f, 600f, 1f, 0f)]
    [InlineData(600f, 0f, 0f, -1f)]
    [InlineData(-300f, -150f, -0.25f, 0.5f)]
    [InlineData(1200f, 300f, 0.5f, -2f)]
    public void A_drag_maps_the_pointer_up_to_plus_x_and_right_to_minus_z_one_unit_per_600_pixels(float right, float up, float dx, float dz)
    {
        using var scene = new LegacyScene();
        var fighter = scene.On(0);
        var start = fighter.Transform.Position;

        // The position has to be read while the fighter is still carried, because a release would
        // seat it on a place.
        scene.Drag(fighter, new Vector2(right, up), release: false);

        var moved = fighter.Transform.Position - start;
        Assert.Equal(dx, moved.X, 4);
        // The height does not follow the pointer: a carried fighter is at 4.4, whatever height it
        // was lifted from.
        Assert.Equal(4.4f - start.Y, moved.Y, 4);
        Assert.Equal(dz, moved.Z, 4);
    }

    [Fact]
    public void Dragging_off_the_board_drops_the_highlight_and_the_release_takes_the_fighter_home()
    {
        using var scene = new LegacyScene();
        var fighter = scene.On(0);

        scene.Drag(fighter, scene.PixelsBetween(0, 1), release: false);
        Assert.True(scene.Place(1).IsSelected);
        // 1500 pixels down is 2.5 units towards minus X, which takes the fighter clear of the
        // places and must clear its target as well as the highlight.
        scene.Game.Pointer.MoveTo(scene.Game.Pointer.Position + new Vector2(0f, -1500f));
        scene.Game.Step();
        Assert.False(scene.Place(1).IsSelected);
        Assert.Null(fighter.SelectedPlace);

        scene.Game.Pointer.Release();
        scene.Game.Step();
        Assert.Same(scene.Place(0), fighter.SittingPlace);
        Assert.Equal(1, scene.Saved(0));
        Assert.False(scene.Place(1).IsBusy());
        // Place 1 was only hovered over, so its key may be missing (-99) or hold 0. A positive
        // value would mean that a fighter had been saved there.
        Expect.AtMost(scene.Saved(1), 0);
    }
}
