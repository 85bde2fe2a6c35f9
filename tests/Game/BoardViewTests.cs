/*
 * Fills the board with fighters, projects the feet and head of each fighter and enemy through the
 * main camera, and reports the points that fall outside the window or behind a widget. FullBoard
 * returns a prepared fixture that is not loaded yet, so the test picks the landscape or portrait
 * layout in its call to Load. OutOfView then measures the loaded scene. One test opens each level
 * in the layout that suits the window; the other resizes a loaded scene, so layout and window
 * shape may disagree.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>The board camera shows the whole squad and the level's enemies clear of the interface, in every window shape.</summary>
public sealed class BoardViewTests
{
    private const int Places = BoardLayout.Columns * BoardLayout.Rows;

    public static TheoryData<int, int> Shapes => new()
    {
        { 1280, 720 },
        { 540, 960 },
        { 800, 600 },
        { 2560, 720 },
        { 1000, 1000 },
        { 1600, 500 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Every_fighter_and_enemy_of_every_level_is_in_view(int width, int height)
    {
        // The start-up scene opens the portrait layout for a screen that is not wider than tall.
        var portrait = width <= height;
        var levels = GameContent.Default.Balance.Levels.Length;
        // Failures from all levels are gathered before the assertion, so one run names each bad
        // level instead of stopping at the first.
        var outside = new List<string>();
        for (var level = 0; level < levels; level++)
        {
            using var fixture = FullBoard(width, height, level).Load(portrait);
            outside.AddRange(OutOfView(fixture).Select(s => $"level {level}: {s}"));
        }

        Assert.True(outside.Count == 0, string.Join(", ", outside));
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void After_the_window_changes_shape_everything_is_in_view_again(int width, int height)
    {
        foreach (var portrait in (bool[])[false, true])
        {
            using var fixture = FullBoard(portrait ? 540 : 1280, portrait ? 960 : 720, level: 0).Load(portrait);
            fixture.Game.Host.Screen.Resize(width, height);
            // The resize is followed by one frame, so the scene can react before anything is
            // measured.
            fixture.Game.Step();

            var outside = OutOfView(fixture);
            Assert.True(outside.Count == 0, $"{(portrait ? "portrait" : "landscape")} scene at {width}x{height}: {string.Join(", ", outside)}");
        }
    }

    private static GameSceneFixture FullBoard(int width, int height, int level)
    {
        var fixture = new GameSceneFixture(skipTutorial: true, width: width, height: height);
        // The level goes into the store before the caller loads the scene, because a saved index
        // is what selects the level.
        fixture.Store.SetInt(SaveFormat.LevelIndex, level);
        for (var i = 0; i < Places; i++)
        {
            // Even places get ranged fighters and odd places melee ones, so both kinds are
            // measured across the board.
            fixture.WithFighter(i, 5, ranged: (i % 2) == 0);
        }

        return fixture;
    }

    /// <summary>
    /// Feet and heads, squad and enemies, that fall outside the window or under a widget of the interface that takes
    /// the pointer (the bars, the buttons, the panels).
    /// </summary>
    private static List<string> OutOfView(GameSceneFixture fixture)
    {
        var camera = Camera.MainOf(fixture.Scene)!;
        var interfaceSystem = fixture.Scene.GetSystem<InterfaceSystem>();
        var width = camera.PixelWidth;
        var height = camera.PixelHeight;
        var outside = new List<string>();
        var found = new List<SceneObject>();
        fixture.Scene.FindObjectsWithTag(TagManager.GetTag(TagType.Character), found);
        fixture.Scene.FindObjectsWithTag(TagManager.GetTag(TagType.EnemyCharacter), found);
        // These two checks keep the result meaningful: with no squad or no enemies found, the list
        // would stay empty and the test would pass without measuring anything.
        Assert.Equal(Places, found.Count(o => o.CompareTag(TagManager.GetTag(TagType.Character))));
        Assert.Contains(found, o => o.CompareTag(TagManager.GetTag(TagType.EnemyCharacter)));
        foreach (var fighter in found)
        {
            var head = GameSceneBuilder.StandingHeight * fighter.Transform.LossyScale.Y;
            foreach (var rise in (float[])[0f, head])
            {
                var p = camera.WorldToScreenPoint(fighter.Transform.Position + new Vector3(0f, rise, 0f));
                var point = new Vector2(p.X, p.Y);
                // A point behind the camera can still project to coordinates within the window, so
                // a positive depth is required too. Points exactly on the border count as inside.
                var inside = p.Z > 0f && p.X >= 0f && p.X <= width && p.Y >= 0f && p.Y <= height;
                var cover = inside ? interfaceSystem.HitTest(point) : null;
                if (!inside || cover is not null)
                {
                    // The message flips Y to count from the opposite edge: in a window 720 high, a
                    // projected Y of 700 is printed as 20.
                    outside.Add($"{fighter.Name} {(rise == 0f ? "feet" : "head")} at ({p.X:0}, {height - p.Y:0}){(cover is null ? string.Empty : " under " + cover.SceneObject.Name)}");
                }
            }
        }

        return outside;
    }
}
