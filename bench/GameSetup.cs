using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;

namespace MergeSquad.Bench;

/// <summary>Opens the real landscape game scene in a headless host, the tutorial done, with a store the caller seeds.</summary>
internal static class GameSetup
{
    public const string PlaceKeyPrefix = "plqwddddawcwd2yPlace";
    private static readonly string[] TutorialDone = ["f32wsdaxcdsd", "wdsdsqqqd", "wdsddddddddsqqqd", "wdsdsqqqqqqd"];

    public static MemoryStore Store(int squadOnBoard)
    {
        var store = new MemoryStore();
        foreach (var key in TutorialDone)
        {
            store.SetInt(key, 1);
        }

        // A player a few levels in: a win moves the saved level on rather than writing it for the first time.
        store.SetInt("Currentlevefeedwqq", 0);
        store.SetInt("LevelsfefweCqq", 2);
        for (var i = 0; i < squadOnBoard; i++)
        {
            store.SetInt(PlaceKeyPrefix + i, (i % 3 << 1) | (i >= 4 ? 1 : 0));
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
