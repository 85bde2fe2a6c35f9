using System.Globalization;
using System.Reflection;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

public sealed class StartupTests
{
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
        using var game = new GameHarness(GameScenes.CreateRegistry());
        game.Load(buildIndex);
        game.Step(5);

        Assert.True((bool)typeof(VelmarSDK).GetField("_gameReady", BindingFlags.NonPublic | BindingFlags.Static)!.GetValue(null)!);
        Assert.DoesNotContain("Not webGL platform", game.Log.Lines);
        Assert.False(game.Host.IsSceneLoadPending);
        Assert.Equal(buildIndex, game.Scene.BuildIndex);
    }

    [Fact]
    public void Languages_run_in_parallel_lists_and_an_option_makes_its_language_current()
    {
        using var game = new GameHarness(GameScenes.CreateRegistry(), localization: GameData.LoadLocalization());
        game.Load(GameScenes.StartupIndex);
        var language = game.Find<Language>();
        Assert.Equal(["en", "ru", "tr"], language.LanguageShortNames);
        Assert.Equal(["English", "Russian", "Turkish"], language.LanguageNames);

        language.SelectLanguage(1);
        Assert.Equal("Russian", game.Host.Localization.Current!.Name);
        Assert.Equal("Уровень", game.Host.Localization.Translate("Level"));
    }

    [Theory]
    [InlineData("en-GB", 0)]
    [InlineData("ru-RU", 1)]
    [InlineData("ru", 1)]
    [InlineData("tr-TR", 2)]
    [InlineData("uk-UA", 0)]
    [InlineData("", 0)]
    public void The_detected_option_is_the_systems_language_where_the_game_has_it_else_english(string culture, int expected)
    {
        using var game = new GameHarness(GameScenes.CreateRegistry(), localization: GameData.LoadLocalization());
        game.Load(GameScenes.StartupIndex);
        var language = game.Find<Language>();
        var before = CultureInfo.CurrentUICulture;
        try
        {
            CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(culture);
            Assert.Equal(expected, Call<int>(language, "GetDetectedLanguageOption"));
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }

    private static void Press(GameHarness game, Button button)
    {
        game.Pointer.Press(button.ScreenRect.Center);
        game.Step();
        game.Pointer.Release();
        game.Step();
    }

    private static T Call<T>(Component target, string method, params object[] args) =>
        (T)target.GetType().GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(target, args)!;
}
