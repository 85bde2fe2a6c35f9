/*
 * Checks that UiMapFile.Update leaves a complete JSON document at the path it was given, and that
 * a path it cannot write to ends in one log line, not an exception. xUnit builds a new instance
 * for each test, so each one works in its own temporary folder, which Dispose deletes with
 * whatever was written there.
 */
using System.Text.Json;
using MergeSquad.Desktop.Core;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Launcher;

/// <summary>The file behind <c>--ui-map</c>, as a tool beside the window finds it.</summary>
public sealed class UiMapFileTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("mergesquad-uimap-");

    [Fact]
    public void The_map_is_a_whole_document_where_it_was_asked_for_with_nothing_left_beside_it()
    {
        using var fixture = new GameSceneFixture(skipTutorial: true).Load();
        var path = Path.Combine(_folder.FullName, "not", "yet", "there", "map.json");

        new UiMapFile(path, fixture.Game.Log).Update(fixture.Game.Host);

        using var map = JsonDocument.Parse(File.ReadAllBytes(path));
        Assert.Equal(1280, map.RootElement.GetProperty("window").GetProperty("width").GetInt32());
        Assert.Equal(fixture.Scene.Name, map.RootElement.GetProperty("scene").GetString());
        // A half-written or temporary copy left in the folder would show up here as a second name.
        Assert.Equal(["map.json"], Directory.GetFiles(Path.GetDirectoryName(path)!).Select(Path.GetFileName));
    }

    [Fact]
    public void A_map_that_cannot_be_written_is_logged_and_the_game_goes_on()
    {
        using var game = GameHarness.WithScene(_ => { });
        var blocker = Path.Combine(_folder.FullName, "a-file");
        File.WriteAllText(blocker, "in the way");
        // The parent of this path is an ordinary file, so no folder can be made there.
        var path = Path.Combine(blocker, "map.json");

        new UiMapFile(path, game.Log).Update(game.Host);

        Assert.Single(game.Log.Lines, l => l.StartsWith($"the screen map could not be written to '{path}'", StringComparison.Ordinal));
    }

    public void Dispose() => _folder.Delete(recursive: true);
}
