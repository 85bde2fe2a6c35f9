/*
 * Checks the game's text tables and the engine's input state. The two text tests call the
 * localization code directly, with no game running. The two input tests start a harness game with
 * one empty object, because a pressed or released edge belongs to a frame: they report input
 * between steps, call Step, and read the state that frame sees.
 */
using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Text;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

public sealed class TextAndInputTests
{
    [Fact]
    public void Game_tables_translate_level_in_every_language_and_missing_keys_are_empty()
    {
        var localization = GameData.LoadLocalization();
        var changes = 0;
        // Counts the event to show that a refused switch raises nothing: three SetLanguage calls
        // below, two of them successful, give 2.
        localization.LanguageChanged += () => changes++;

        Assert.Equal(["en", "ru", "tr"], localization.Languages.Select(l => l.Code).Order());
        Assert.Equal("English", localization.Current!.Name);
        Assert.Equal("Level", localization.Translate("Level"));
        Assert.Equal(string.Empty, localization.Translate("NoSuchKey"));

        // A language is found by its name here and by its code ("tr") below.
        Assert.True(localization.SetLanguage("Russian"));
        Assert.Equal("Уровень", localization.Translate("Level"));
        Assert.True(localization.SetLanguage("tr"));
        Assert.Equal("Seviye", localization.Translate("Level"));
        Assert.False(localization.SetLanguage("Klingon"));
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Table_lines_parse_with_comments_separators_and_line_breaks()
    {
        var (name, table) = Localization.ParseTable(["# note", "@language = English", "A = one = two", "B=line\\nbreak", "junk"]);
        Assert.Equal("English", name);
        Assert.Equal("one = two", table["A"]);
        Assert.Equal("line\nbreak", table["B"]);
        Assert.Equal(2, table.Count);
    }

    [Fact]
    public void Pointer_edges_last_exactly_one_frame_even_for_a_click_between_frames()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Empty"));
        var input = game.Host.Input;

        game.Pointer.Press(new Vector2(10, 20));
        game.Step();
        Assert.True(input.PointerPressed && input.PointerHeld && !input.PointerReleased);
        game.Step();
        Assert.True(!input.PointerPressed && input.PointerHeld);
        game.Pointer.Release();
        game.Step();
        Assert.True(input.PointerReleased && !input.PointerHeld);

        // Down and up between two frames: both edges show on the next one.
        game.Host.Input.SetPointer(new Vector2(5, 5), true);
        game.Host.Input.SetPointer(new Vector2(5, 5), false);
        game.Step();
        Assert.True(input.PointerPressed && input.PointerReleased);
        game.Step();
        Assert.False(input.PointerPressed || input.PointerReleased || input.PointerHeld);

        input.SetKey(Key.F, true);
        game.Step();
        Assert.True(input.IsKeyHeld(Key.F) && input.WasKeyPressed(Key.F));
        game.Step();
        Assert.True(input.IsKeyHeld(Key.F) && !input.WasKeyPressed(Key.F));
    }

    [Fact]
    public void A_key_tapped_and_let_go_between_frames_is_pressed_on_one_frame_only()
    {
        using var game = GameHarness.WithScene(scene => scene.CreateObject("Empty"));
        var input = game.Host.Input;

        // The key is already up again when the frame starts, yet that frame must see it pressed
        // and held. The release is put off to the following frame, so game code sees one whole
        // press.
        input.TapKey(Key.Space);
        input.SetKey(Key.Space, false);
        game.Step();
        Assert.True(input.WasKeyPressed(Key.Space) && input.IsKeyHeld(Key.Space));
        game.Step();
        Assert.True(input.WasKeyReleased(Key.Space) && !input.IsKeyHeld(Key.Space));
        game.Step();
        Assert.False(input.WasKeyPressed(Key.Space) || input.WasKeyReleased(Key.Space));

        // A tap reported for a key still held down is the same one press.
        input.TapKey(Key.Escape);
        input.SetKey(Key.Escape, true);
        game.Step();
        Assert.True(input.WasKeyPressed(Key.Escape));
        game.Step();
        Assert.True(input.IsKeyHeld(Key.Escape) && !input.WasKeyPressed(Key.Escape));
    }
}
