/*
 * Plays whole scenes through simulated pad input and checks the results on the board, wallet,
 * saved store, panels and prize wheel. Tests get their scene from Board, which seeds the store,
 * loads and lets a second pass. They then steer the cursor until it reports the wanted place or
 * widget, and tap a button that acts on whatever is under it. Carrying a fighter takes two taps of
 * A with steering between them, so the order of steering and tapping decides the outcome. Animated
 * results are given game time before they are asserted.
 */
using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The game played with a gamepad: the cursor's jumps, lifting and dropping through the board, the buttons.</summary>
public sealed class PadTests
{
    /// <summary>
    /// Money and fighters go in before Load, so the scene comes up with them already there. With no
    /// arguments the loop does nothing and the board starts empty, which the buying test relies on.
    /// The caller disposes the fixture.
    /// </summary>
    private static GameSceneFixture Board(params (int Place, int Level, bool Ranged)[] fighters)
    {
        var fixture = new GameSceneFixture(skipTutorial: true);
        fixture.Store.SetInt(SaveFormat.Money, 1000);
        foreach (var (place, level, ranged) in fighters)
        {
            fixture.WithFighter(place, level, ranged);
        }

        fixture.Load();
        fixture.Game.StepSeconds(1f);
        return fixture;
    }

    /// <summary>
    /// Arrival is judged by the place the cursor reports, not by its position on the screen; the
    /// point only says where to head.
    /// </summary>
    private static void SteerToPlace(GameSceneFixture fixture, int place, bool stick = false) =>
        fixture.Game.Pad.SteerTo(c => c.CurrentPlace == fixture.Place(place), fixture.PlacePoint(place), stick);

    private static void SteerToButton(GameSceneFixture fixture, Button button) =>
        fixture.Game.Pad.SteerTo(c => c.CurrentWidget == button, button.ScreenRect.Center);

    [Fact]
    public void The_cursor_shows_with_the_pad_and_goes_when_the_mouse_moves()
    {
        using var fixture = Board((0, 0, false));
        // ActiveInHierarchy also counts the parents, so the frame passes as shown only if the
        // whole cursor object is on.
        var frame = fixture.Scene.FindObject("PadCursor")!.Transform.Find("Frame")!.SceneObject;
        Assert.False(frame.ActiveInHierarchy);

        fixture.Game.Pad.Tap(PadButton.DPadUp);
        Assert.True(fixture.Game.Host.Input.PadInUse);
        Assert.True(frame.ActiveInHierarchy);

        // Moving the mouse must both hide the frame and hand the pointer back at exactly the
        // mouse's position, not where the pad last had it.
        fixture.Game.Pointer.MoveTo(new Vector2(400f, 300f));
        fixture.Game.Step(2);
        Assert.False(fixture.Game.Host.Input.PadInUse);
        Assert.False(frame.ActiveInHierarchy);
        Assert.Equal(new Vector2(400f, 300f), fixture.Game.Host.Input.PointerPosition);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_lifts_a_fighter_carries_it_place_to_place_and_drops_it_on_its_twin_to_merge(bool stick)
    {
        // Both fighters are melee level 1, so dropping one on the other gives a single level 2
        // fighter on place 5 and leaves place 0 empty.
        using var fixture = Board((0, 1, false), (5, 1, false));

        SteerToPlace(fixture, 0, stick);
        var hints = fixture.Scene.FindObject("PadCursor")!.Transform.Find("Hints")!;
        Assert.True(hints.Find("Lift")!.SceneObject.ActiveInHierarchy);
        fixture.Game.Pad.Tap(PadButton.A);
        Assert.True(fixture.Game.Find<PadCursor>().IsLifting);
        Assert.NotNull(fixture.Game.Find<NewCameraRaycastController>().SelectedCharacter);

        SteerToPlace(fixture, 5, stick);
        Assert.True(hints.Find("Drop")!.SceneObject.ActiveInHierarchy);
        Assert.False(hints.Find("Lift")!.SceneObject.ActiveInHierarchy);
        fixture.Game.Pad.Tap(PadButton.A);
        fixture.Game.StepSeconds(1f);

        Assert.Null(fixture.FighterOn(0));
        Assert.Equal(2, fixture.FighterOn(5)!.GirlLevel);
        Assert.Equal(PlaceValue.Pack(2, false), fixture.Store.GetInt(SaveFormat.PlaceKey(5)));
        // The fallback is Empty too, so this holds whether place 0 was stored as empty or its key
        // is absent.
        Assert.Equal(PlaceValue.Empty, fixture.Store.GetInt(SaveFormat.PlaceKey(0), PlaceValue.Empty));
    }

    [Fact]
    public void A_drop_on_an_empty_place_moves_and_B_puts_a_carried_fighter_back()
    {
        // The two differ in kind and in level, so they cannot merge when one is carried over the
        // other.
        using var fixture = Board((0, 1, false), (1, 2, true));
        var melee = fixture.FighterOn(0)!;

        SteerToPlace(fixture, 0);
        fixture.Game.Pad.Tap(PadButton.A);
        SteerToPlace(fixture, 1);
        // B is pressed while the cursor is over an occupied place, so the fighter has to return to
        // where it was lifted, not land here.
        fixture.Game.Pad.Tap(PadButton.B);
        fixture.Game.StepSeconds(1f);
        Assert.Same(melee, fixture.FighterOn(0));
        Assert.Equal(2, fixture.FighterOn(1)!.GirlLevel);
        Assert.False(fixture.Game.Find<PadCursor>().IsLifting);

        // Nothing steers before this tap, so it needs the cursor back on place 0 after B. A cursor
        // left on place 1 would lift the ranged fighter and fail the last two assertions.
        fixture.Game.Pad.Tap(PadButton.A);
        SteerToPlace(fixture, 2);
        fixture.Game.Pad.Tap(PadButton.A);
        fixture.Game.StepSeconds(1f);
        Assert.Null(fixture.FighterOn(0));
        Assert.Same(melee, fixture.FighterOn(2));
    }

    [Fact]
    public void A_carried_fighter_reaches_the_sell_slot_and_A_there_sells_it()
    {
        // The second fighter stays out of the sale and shows at the end that only the carried one
        // was removed.
        using var fixture = Board((0, 1, false), (4, 0, true));
        var slot = fixture.Game.Find<SellSlot>();
        var money = fixture.Wallet.MoneyAmount;

        SteerToPlace(fixture, 0);
        fixture.Game.Pad.Tap(PadButton.A);
        fixture.Game.Pad.SteerTo(c => c.CurrentWidget == slot.Face, slot.Face.ScreenRect.Center);
        Assert.True(slot.IsLit);
        fixture.Game.Pad.Tap(PadButton.A);
        fixture.Game.StepSeconds(1f);

        Assert.Null(fixture.FighterOn(0));
        Expect.Greater(fixture.Wallet.MoneyAmount, money);
        Assert.NotNull(fixture.FighterOn(4));
    }

    [Fact]
    public void The_shoulders_buy_and_Start_begins_the_fight()
    {
        using var fixture = Board();
        var money = fixture.Wallet.MoneyAmount;

        fixture.Game.Pad.Tap(PadButton.LeftShoulder);
        fixture.Game.Pad.Tap(PadButton.RightShoulder);
        Expect.Less(fixture.Wallet.MoneyAmount, money);
        // One fighter of each kind must have appeared, so the two shoulders have to buy different
        // kinds; which buys which is not pinned.
        Assert.Contains(fixture.Roster._places, p => p.IsTaken && !p.CharacterOnPlace!.IsRanged);
        Assert.Contains(fixture.Roster._places, p => p.IsTaken && p.CharacterOnPlace!.IsRanged);

        fixture.Game.Pad.Tap(PadButton.Start);
        fixture.Game.Step(5);
        Assert.True(fixture.Flow.IsGameStarted);
    }

    [Fact]
    public void A_presses_the_control_under_the_cursor_and_B_closes_the_panel_it_opened()
    {
        using var fixture = Board((0, 0, false));
        var show = fixture.Button("Settings");
        // The last entry of Panels must be the one the Settings button opens; a panel listed after
        // it would break this test.
        var panel = fixture.Game.Find<KeyboardShortcuts>().Panels[^1];

        fixture.Game.Pad.Tap(PadButton.DPadUp);
        SteerToButton(fixture, show);
        fixture.Game.Pad.Tap(PadButton.A);
        fixture.Game.StepSeconds(1f);
        Assert.True(PanelAnimationGraph.IsShown(panel));

        // Behind the open panel nothing is a target: the cursor is on one of its controls.
        fixture.Game.Pad.Tap(PadButton.DPadDown);
        Assert.NotNull(fixture.Game.Find<PadCursor>().CurrentWidget);
        Assert.Null(fixture.Game.Find<PadCursor>().CurrentPlace);

        fixture.Game.Pad.Tap(PadButton.B);
        fixture.Game.StepSeconds(1f);
        Assert.False(PanelAnimationGraph.IsShown(panel));
    }

    [Fact]
    public void After_a_win_the_cursor_reaches_the_wheel_and_A_spins_it()
    {
        using var fixture = Board((0, 3, false));
        fixture.Wallet.AddMoney(50);
        // The win is declared directly instead of fought, and three seconds pass before the
        // wheel's button is looked up and steered to.
        fixture.Flow.LevelWin();
        fixture.Game.StepSeconds(3f);
        var spin = fixture.Button("Spin");

        fixture.Game.Pad.Tap(PadButton.DPadUp);
        SteerToButton(fixture, spin);
        fixture.Game.Pad.Tap(PadButton.A);

        // Checked right after the tap, with no further stepping, so the wheel is caught turning
        // and its button already refuses a second press.
        Assert.False(spin.Interactable);
        Assert.True(fixture.Game.Find<PrizeWheel>().IsSpinning);
    }
}
