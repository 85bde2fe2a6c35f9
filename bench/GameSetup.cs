using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;

namespace MergeSquad.Bench;

/// <summary>Opens the real landscape game scene in a headless host, the tutorial done, with a store the caller seeds.</summary>
internal static class GameSetup
{
    public static MemoryStore Store(int squadOnBoard)
    {
        var store = new MemoryStore();
        foreach (var key in SaveFormat.TutorialKeys)
        {
            store.SetInt(key, SaveFormat.Set);
        }

        // A player a few levels in: a win moves the saved level on rather than writing it for the first time.
        store.SetInt(SaveFormat.LevelIndex, 0);
        store.SetInt(SaveFormat.AbsoluteLevel, 2);
        for (var i = 0; i < squadOnBoard; i++)
        {
            store.SetInt(SaveFormat.PlaceKey(i), PlaceValue.Pack(i % 3, isRanged: i >= 4));
        }

        return store;
    }

    public static GameHost Host(IKeyValueStore store) => new(new GameHostOptions
    {
        Scenes = GameScenes.CreateRegistry(),
        Store = store,
        Log = new GameLog(echoToConsole: false),
        Localization = GameData.LoadLocalization(),
    });

    public static GameHost Load(int squadOnBoard)
    {
        var host = Host(Store(squadOnBoard));
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        host.Tick(1f / 60f);
        return host;
    }
}
