using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The drag as the player makes it, through the board camera, in every window shape the game is played in.</summary>
public sealed class BoardDragTests
{
    private const int Places = BoardLayout.Columns * BoardLayout.Rows;

    public static TheoryData<int, int, bool> Shapes => new()
    {
        { 1280, 720, false },
        { 540, 960, true },
        { 800, 600, false },
        { 1680, 720, false },
    };

    /// <summary>
    /// Press on the fighter of one place, move in steps to the centre of another's tile, let go: the fighter lands
    /// there, alone on a free place or merged with its twin, for every ordered pair of places.
    /// </summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_drag_lands_on_the_tile_the_pointer_is_let_go_over(int width, int height, bool portrait)
    {
        var missed = new List<string>();
        for (var from = 0; from < Places; from++)
        {
            for (var to = 0; to < Places; to++)
            {
                if (from == to)
                {
                    continue;
                }

                // Every other pair finds a twin on the target, so both the move and the merge cross the whole board.
                var merge = ((from + to) % 2) == 1;
                using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height).WithFighter(from, 0, ranged: false);
                if (merge)
                {
                    fixture.WithFighter(to, 0, ranged: false);
                }

                fixture.Load(portrait);
                var held = fixture.FighterOn(from)!;
                fixture.Drag(from, to);

                var landed = fixture.FighterOn(to);
                var ok = merge
                    ? held.IsDestroyed && landed is { GirlLevel: 1 } && !fixture.Place(from).IsTaken
                    : landed == held && !fixture.Place(from).IsTaken;
                if (!ok)
                {
                    missed.Add($"{from}->{to}{(merge ? " (merge)" : string.Empty)}: on {Where(fixture, held)}");
                }
            }
        }

        Assert.True(missed.Count == 0, $"{width}x{height}: {string.Join(", ", missed)}");
    }

    public static TheoryData<int, int, bool, bool> ShapesAndBoards => new()
    {
        { 1280, 720, false, false },
        { 1280, 720, false, true },
        { 540, 960, true, false },
        { 540, 960, true, true },
    };

    /// <summary>
    /// Let go with the pointer on the body or chest of the twin as the board camera draws it, not on its tile:
    /// the two merge on the twin's place, for every twin with a tile behind it (which the twin's body covers on
    /// screen) and every place the dragged fighter starts from. On the full board the tile behind the twin holds
    /// another fighter of the same kind and level, which must be left alone; every other fighter there is one
    /// the dragged fighter cannot merge with.
    /// </summary>
    [Theory]
    [MemberData(nameof(ShapesAndBoards))]
    public void A_drop_on_the_twins_figure_merges_with_that_twin(int width, int height, bool portrait, bool fullBoard)
    {
        var missed = new List<string>();
        for (var twin = 0; twin < Places - BoardLayout.Columns; twin++)
        {
            var behind = twin + BoardLayout.Columns;
            for (var from = 0; from < Places; from++)
            {
                if (from == twin || from == behind)
                {
                    continue;
                }

                foreach (var (part, height01) in (ReadOnlySpan<(string, float)>)[("body", GameSceneFixture.FighterMiddle), ("chest", 0.8f)])
                {
                    using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height);
                    for (var i = 0; i < Places; i++)
                    {
                        if (i == from || i == twin || (fullBoard && i == behind))
                        {
                            fixture.WithFighter(i, 0, ranged: false);
                        }
                        else if (fullBoard)
                        {
                            // Ranged, or melee of a higher level: nothing the dragged fighter can merge with.
                            fixture.WithFighter(i, 1 + (i % 3), ranged: (i % 2) == 0);
                        }
                    }

                    fixture.Load(portrait);
                    var held = fixture.PickUp(from);
                    var twinFighter = fixture.FighterOn(twin)!;
                    var behindFighter = fixture.FighterOn(behind);
                    var figure = fixture.ScreenPointOf(fixture.Place(twin).CharacterPlace.Position + new Vector3(0f, height01, 0f));
                    fixture.MovePointerTo(figure);
                    var lit = fixture.Place(twin).IsSelected;
                    fixture.Game.Pointer.Release();
                    fixture.Game.Step(2);

                    var merged = held.IsDestroyed && twinFighter.IsDestroyed && fixture.FighterOn(twin) is { GirlLevel: 1, IsRanged: false }
                        && !fixture.Place(from).IsTaken && fixture.FighterOn(behind) == behindFighter;
                    if (!merged || !lit)
                    {
                        missed.Add($"{from}->{part} of {twin}: {(lit ? "lit" : "not lit")}, dragged on {Where(fixture, held)}");
                    }
                }
            }
        }

        Assert.True(missed.Count == 0, $"{width}x{height}{(fullBoard ? " full" : string.Empty)}, {missed.Count} missed: {string.Join(", ", missed.Take(12))}");
    }

    /// <summary>On a full board, a press on any part of a fighter the camera shows takes that fighter, not one in front of it.</summary>
    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_press_takes_the_fighter_drawn_under_the_pointer(int width, int height, bool portrait)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height);
        for (var i = 0; i < Places; i++)
        {
            fixture.WithFighter(i, i % 6, ranged: (i % 2) == 1);
        }

        fixture.Load(portrait);
        var input = fixture.Game.Find<NewCameraRaycastController>();
        var wrong = new List<string>();
        foreach (var (part, height01) in (ReadOnlySpan<(string, float)>)[("body", GameSceneFixture.FighterMiddle), ("head", 1.0f), ("chest", 0.8f)])
        {
            for (var i = 0; i < Places; i++)
            {
                var expected = fixture.FighterOn(i)!;
                fixture.Game.Pointer.Press(fixture.ScreenPointOf(fixture.Place(i).CharacterPlace.Position + new Vector3(0f, height01, 0f)));
                fixture.Game.Step();
                if (input.SelectedCharacter != expected)
                {
                    wrong.Add($"{part} of place {i}: {input.SelectedCharacter?.SittingPlace?.SceneObject.Name ?? "nothing"}");
                }

                fixture.Game.Pointer.Release();
                fixture.Game.Step(2);
            }
        }

        Assert.True(wrong.Count == 0, string.Join(", ", wrong));
    }

    /// <summary>The feet of a fighter with no one in front of it are its own, also at the back of the board.</summary>
    [Fact]
    public void A_press_on_the_feet_of_a_fighter_takes_it()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(4, 0, false).WithFighter(9, 1, false).WithFighter(11, 2, true);
        fixture.Load();
        var input = fixture.Game.Find<NewCameraRaycastController>();
        foreach (var place in (int[])[4, 9, 11])
        {
            fixture.Game.Pointer.Press(fixture.ScreenPointOf(fixture.Place(place).CharacterPlace.Position + new Vector3(0f, 0.1f, 0f)));
            fixture.Game.Step();
            Assert.Same(fixture.FighterOn(place), input.SelectedCharacter);
            fixture.Game.Pointer.Release();
            fixture.Game.Step(2);
        }
    }

    /// <summary>The window changes shape in the middle of a level: the view fits again, and drags still land.</summary>
    [Fact]
    public void After_a_resize_the_view_fits_again_and_drags_still_land()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(0, 0, false).WithFighter(11, 0, false).Load();
        var camera = Camera.MainOf(fixture.Scene)!;
        var wide = camera.FieldOfView;

        fixture.Game.Host.Screen.Resize(540, 960);
        fixture.Game.Step();
        Assert.True(camera.FieldOfView > wide, $"the view stayed at {camera.FieldOfView}° in a portrait window");

        fixture.Drag(0, 11);
        Assert.Equal(1, fixture.FighterOn(11)!.GirlLevel);
    }

    /// <summary>
    /// The last stretch of a drag and the release reach the game in one frame (a flick, or a slow frame): the drop
    /// lands where the pointer was let go, not on the tile the frame before saw it over. A release where the pointer
    /// already was still puts the fighter back.
    /// </summary>
    [Theory]
    [InlineData(0, 11, false)]
    [InlineData(8, 1, false)]
    [InlineData(5, 6, true)]
    [InlineData(3, 3, false)]
    public void A_release_that_arrives_with_the_last_move_drops_where_it_was_let_go(int from, int to, bool merge)
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(from, 0, ranged: false);
        if (merge)
        {
            fixture.WithFighter(to, 0, ranged: false);
        }

        fixture.Load();
        var held = fixture.PickUp(from);
        var pointer = fixture.Game.Pointer;
        var start = pointer.Position;
        var target = from == to ? start : fixture.PlacePoint(to);
        for (var i = 1; i <= 2; i++)
        {
            pointer.MoveTo(Vector2.Lerp(start, target, i / 4f));
            fixture.Game.Step();
        }

        pointer.MoveTo(target);
        pointer.Release();
        fixture.Game.Step(2);

        if (merge)
        {
            Assert.True(held.IsDestroyed, $"{from}->{to} did not merge; the fighter is on {Where(fixture, held)}");
            Assert.Equal(1, fixture.FighterOn(to)?.GirlLevel);
        }
        else
        {
            Assert.Equal("Place" + to, Where(fixture, held));
        }
    }

    /// <summary>
    /// The whole flick inside one frame: pressed on the fighter, moved and let go before the game looks again. The
    /// fighter goes where it was let go (a free tile, its twin, the sell slot), and back only when let go on itself.
    /// </summary>
    [Theory]
    [InlineData("free tile")]
    [InlineData("twin")]
    [InlineData("sell slot")]
    [InlineData("itself")]
    public void A_flick_quicker_than_a_frame_drops_the_fighter_where_it_was_let_go(string onto)
    {
        const int from = 5;
        const int other = 2;
        using var fixture = new GameSceneFixture(skipTutorial: true).WithFighter(from, 0, ranged: false).WithFighter(other, 0, ranged: false).Load();
        var held = fixture.FighterOn(from)!;
        var money = fixture.Wallet.MoneyAmount;
        var target = onto switch
        {
            "free tile" => fixture.PlacePoint(9),
            "twin" => fixture.FighterPoint(other),
            "sell slot" => fixture.Game.Find<SellSlot>().Face.ScreenRect.Center,
            _ => fixture.FighterPoint(from),
        };

        var pointer = fixture.Game.Pointer;
        pointer.MoveTo(fixture.FighterPoint(from));
        fixture.Game.Step();
        pointer.Press(fixture.FighterPoint(from));
        pointer.MoveTo(Vector2.Lerp(fixture.FighterPoint(from), target, 0.5f));
        pointer.MoveTo(target);
        pointer.Release();
        fixture.Game.Step(2);

        var result = onto switch
        {
            "free tile" => Where(fixture, held) == "Place9",
            "twin" => held.IsDestroyed && fixture.FighterOn(other) is { GirlLevel: 1 },
            "sell slot" => held.IsDestroyed && !fixture.Place(from).IsTaken && fixture.Wallet.MoneyAmount > money,
            _ => Where(fixture, held) == "Place" + from,
        };
        Assert.True(result, $"flicked onto {onto}: the fighter is on {Where(fixture, held)}, money {money} -> {fixture.Wallet.MoneyAmount}");
        Assert.False(held is { IsDestroyed: false, IsPickedUp: true });
    }

    private static string Where(GameSceneFixture fixture, SingleDragableCharacter fighter)
    {
        for (var i = 0; i < Places; i++)
        {
            if (fixture.FighterOn(i) == fighter)
            {
                return "Place" + i;
            }
        }

        return fighter.IsDestroyed ? "gone" : "no place";
    }
}
