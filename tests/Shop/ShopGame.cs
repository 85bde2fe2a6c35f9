using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Shop;

/// <summary>The landscape game scene with a returning player's progress: money as given, the tutorial done unless asked for.</summary>
internal static class ShopGame
{
    public static GameHarness Start(int money, bool tutorialDone = true, Action<MemoryStore>? prepare = null, Action<GameHarness>? beforeFirstFrame = null)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.WalletFirstRun, SaveFormat.Set);
        store.SetInt(SaveFormat.Audio, SaveFormat.On);
        store.SetInt(SaveFormat.Money, money);
        if (tutorialDone)
        {
            foreach (var key in SaveFormat.TutorialKeys)
            {
                store.SetInt(key, SaveFormat.Set);
            }
        }

        prepare?.Invoke(store);
        var game = new GameHarness(GameScenes.CreateRegistry(), store);
        game.Load(SceneOpener.DesktopSceneIndex);
        beforeFirstFrame?.Invoke(game);

        // Long enough for the start screen to slide in and take clicks.
        game.StepSeconds(1f);
        return game;
    }

    public static Button ButtonNamed(this GameHarness game, string name) =>
        game.Scene.FindObject(name)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{name}'");

    public static void Press(this GameHarness game, Button button)
    {
        game.Pointer.Press(OnScreen.PointOn(button));
        game.Step();
        game.Pointer.Release();
        game.Step();
    }

    public static int SquadSize(this GameHarness game) => game.Scene.FindObjectsWithTag(TagManager.GetTag(TagType.Character)).Length;

    /// <summary>Wins the level as the fight would and waits for the win screen.</summary>
    public static void WinLevel(this GameHarness game)
    {
        game.Find<MainGameController>().LevelWin();
        game.StepSeconds(3f);
    }
}
