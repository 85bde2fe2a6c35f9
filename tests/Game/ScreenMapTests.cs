/*
 * Reads the JSON map of the screen, acts with the pointer at points taken from it, and reads a new
 * map to see the effect. One test takes three maps: before the merge, after it, and after a
 * purchase. The map counts y from the top while the pointer counts from the bottom, so heights are
 * flipped before each press. Widget and Place look entries up by name.
 */
using System.Numerics;
using System.Text.Json;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The map of the screen, used as a tool would: read a point from it, press there, read it again.</summary>
public sealed class ScreenMapTests
{
    /// <summary>
    /// A landscape and a portrait window, so points and the flip are checked against two heights
    /// and two layouts.
    /// </summary>
    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(540, 960, true)]
    public void A_merge_and_a_purchase_made_from_the_maps_points_show_in_the_next_map(int width, int height, bool portrait)
    {
        // Two melee level 0 fighters, so dragging one onto the other must show level 1 on Place6
        // and free Place0.
        using var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height)
            .WithFighter(0, 0, false).WithFighter(6, 0, false).Load(portrait);
        var game = fixture.Game;

        // Each map is a snapshot that never updates, and its elements cannot be read once the
        // document is disposed, so each stage takes its own map in its own block.
        using (var map = Map(fixture))
        {
            var root = map.RootElement;
            Assert.Equal(width, root.GetProperty("window").GetProperty("width").GetInt32());
            Assert.Equal(height, root.GetProperty("window").GetProperty("height").GetInt32());
            Assert.Equal(fixture.Scene.Name, root.GetProperty("scene").GetString());
            Assert.Equal(12, root.GetProperty("places").GetArrayLength());
            var fight = Widget(root, "Fight");
            Assert.Equal("button", fight.GetProperty("kind").GetString());
            Assert.Equal("Fight", fight.GetProperty("text").GetString());
            Assert.True(fight.GetProperty("pressable").GetBoolean());
            Assert.Equal("melee", Place(root, "Place0").GetProperty("fighter").GetProperty("kind").GetString());
            Assert.Equal(JsonValueKind.Null, Place(root, "Place1").GetProperty("fighter").ValueKind);

            game.Pointer.Press(Point(Place(root, "Place0").GetProperty("fighter"), height));
            game.Step();
            var to = Point(Place(root, "Place6"), height);
            var from = game.Pointer.Position;
            // The drag is spread over six frames so the game sees the pointer travel; i = 3 is
            // halfway and i = 6 lands exactly on the target.
            for (var i = 1; i <= 6; i++)
            {
                game.Pointer.MoveTo(Vector2.Lerp(from, to, i / 6f));
                game.Step();
            }

            game.Pointer.Release();
            game.Step(2);
        }

        using (var map = Map(fixture))
        {
            var root = map.RootElement;
            Assert.Equal(JsonValueKind.Null, Place(root, "Place0").GetProperty("fighter").ValueKind);
            Assert.Equal(1, Place(root, "Place6").GetProperty("fighter").GetProperty("level").GetInt32());

            var buy = Widget(root, "BuyMelee").GetProperty("rect");
            // The middle of the button, flipped for the pointer: in a window 720 high, a rect at y
            // 600 and 80 high gives 720 - (600 + 40) = 80.
            var centre = new Vector2(
                buy.GetProperty("x").GetSingle() + (buy.GetProperty("width").GetSingle() / 2f),
                height - (buy.GetProperty("y").GetSingle() + (buy.GetProperty("height").GetSingle() / 2f)));
            game.Pointer.Press(centre);
            // A frame passes between press and release so that the game sees the button held
            // before it is let go.
            game.Step();
            game.Pointer.Release();
            game.Step(3);
        }

        using (var map = Map(fixture))
        {
            // The bought fighter turns up on Place0, which the merge had emptied.
            Assert.Equal("melee", Place(map.RootElement, "Place0").GetProperty("fighter").GetProperty("kind").GetString());
        }
    }

    private static JsonDocument Map(GameSceneFixture fixture)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so it has to be disposed before the stream is read, or
        // the JSON would be cut short. The caller disposes the returned document.
        using (var json = new Utf8JsonWriter(stream))
        {
            ScreenMap.Write(json, fixture.Scene, fixture.Game.Host.Screen.Width, fixture.Game.Host.Screen.Height);
        }

        return JsonDocument.Parse(stream.ToArray());
    }

    /// <summary>
    /// Single throws when the name is missing or appears twice, so a widget used here must have a
    /// unique name in the map.
    /// </summary>
    private static JsonElement Widget(JsonElement root, string name) =>
        root.GetProperty("widgets").EnumerateArray().Single(w => w.GetProperty("name").GetString() == name);

    private static JsonElement Place(JsonElement root, string name) =>
        root.GetProperty("places").EnumerateArray().Single(p => p.GetProperty("name").GetString() == name);

    /// <summary>A point of the map (from the top left) as the pointer takes it (from the bottom left).</summary>
    private static Vector2 Point(JsonElement point, int height) => new(point.GetProperty("x").GetSingle(), height - point.GetProperty("y").GetSingle());
}
