/*
 * Checks how the game starts: which layout the start-up scene opens, when the SDK flag marks the
 * game ready, and how languages are listed, chosen and detected. The scene tests step frame by
 * frame, because the start-up routine asks for the next scene on its second frame and the load
 * happens on the third. Tests that read the ready flag run through OnThreadOfItsOwn, since the
 * flag outlives a game on its thread.
 */
using System.Globalization;
using System.Runtime.ExceptionServices;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class StartupTests
{
    /// <summary>
    /// A square window counts as upright: 1000 by 1000 opens the mobile layout.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1, "Desktop")]
    [InlineData(1080, 1920, 2, "Mobile")]
    [InlineData(1000, 1000, 2, "Mobile")]
    public void The_start_up_scene_opens_the_layout_of_the_screen_shape_a_frame_after_it_starts(int width, int height, int expectedIndex, string expectedLine)
    {
        using var game = new GameHarness(GameScenes.CreateRegistry(), width: width, height: height);
        game.Load(GameScenes.StartupIndex);

        // First frame: the routine starts and waits; nothing is asked for yet.
        game.Step();
        Assert.False(game.Host.IsSceneLoadPending);
        Assert.Empty(game.Log.Lines);

        game.Step();
        Assert.Equal(["Not webGL platform", expectedLine], game.Log.Lines);
        Assert.True(game.Host.IsSceneLoadPending);
        game.Step();
        Assert.Equal(expectedIndex, game.Scene.BuildIndex);
    }

    [Theory]
    [InlineData(SceneOpener.DesktopSceneIndex)]
    [InlineData(SceneOpener.MobileSceneIndex)]
    public void In_a_game_scene_the_sdk_only_marks_the_game_ready(int buildIndex)
    {
        // The flag is one per host thread and never cleared, so an earlier game on this thread may have set it:
        // a thread of its own starts this game unready.
        OnThreadOfItsOwn(() =>
        {
            using var game = new GameHarness(GameScenes.CreateRegistry());
            // Shows that the flag starts unset, so the later check can only pass through this
            // game's own scene.
            Assert.False(VelmarSDK.IsGameReady);
            game.Load(buildIndex);
            // Five frames are more than the start-up scene needs to ask for a load, so a wrongly
            // requested one would be seen.
            game.Step(5);

            Assert.True(VelmarSDK.IsGameReady);
            Assert.DoesNotContain("Not webGL platform", game.Log.Lines);
            Assert.False(game.Host.IsSceneLoadPending);
            Assert.Equal(buildIndex, game.Scene.BuildIndex);
        });
    }

    [Fact]
    public void The_start_up_scene_does_not_mark_the_game_ready()
    {
        OnThreadOfItsOwn(() =>
        {
            using var game = new GameHarness(GameScenes.CreateRegistry());
            game.Load(GameScenes.StartupIndex);
            // Stops at the second frame, since a third would load a game scene, which does mark
            // the game ready.
            game.Step(2);
            Assert.False(VelmarSDK.IsGameReady);
        });
    }

    [Fact]
    public void Languages_run_in_parallel_lists_and_an_option_makes_its_language_current()
    {
        using var game = new GameHarness(GameScenes.CreateRegistry(), localization: GameData.LoadLocalization());
        game.Load(GameScenes.StartupIndex);
        var language = game.Find<Language>();
        Assert.Equal(["en", "ru", "tr"], language.LanguageShortNames);
        Assert.Equal(["English", "Russian", "Turkish"], language.LanguageNames);

        // The option is an index into both lists, so 1 picks "ru" and "Russian".
        language.SelectLanguage(1);
        Assert.Equal("Russian", game.Host.Localization.Current!.Name);
        Assert.Equal("Уровень", game.Host.Localization.Translate("Level"));
    }

    /// <summary>
    /// The expected numbers follow the language list: 0 English, 1 Russian, 2 Turkish. The region
    /// plays no part, and a language the game lacks, such as Ukrainian, gives 0.
    /// </summary>
    [Theory]
    [InlineData("en-GB", 0)]
    [InlineData("ru-RU", 1)]
    [InlineData("ru", 1)]
    [InlineData("tr-TR", 2)]
    [InlineData("uk-UA", 0)]
    [InlineData("", 0)]
    public void The_detected_option_is_the_systems_language_where_the_game_has_it_else_english(string culture, int expected) =>
        Assert.Equal(expected, Language.DetectedOption(CultureInfo.GetCultureInfo(culture)));

    /// <summary>
    /// An exception left uncaught on a bare thread would end the whole test process, so it is
    /// caught there and thrown again on the caller's thread with its stack trace kept. Join makes
    /// sure the failure is written before it is read.
    /// </summary>
    private static void OnThreadOfItsOwn(Action test)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                test();
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null)
        {
            ExceptionDispatchInfo.Throw(failure);
        }
    }
}
