using MergeSquad.Engine.Store;

namespace MergeSquad.Desktop.Core;

/// <summary>
/// Saved progress of a player far into the game: the tutorial done, the balance file's last and largest level
/// up, and a full board of the strongest squad a player has there. The bench plays it, and the start-up's
/// rehearsal fights it.
/// </summary>
internal static class StrongSquadProgress
{
    public static int LastLevel => GameContent.Default.Balance.Levels.Length - 1;

    /// <summary>MERGESQUAD_BENCH_TIER=5 puts the heaviest board a player can have (every fighter at that level) on it instead.</summary>
    public static int? Tier => int.TryParse(Environment.GetEnvironmentVariable("MERGESQUAD_BENCH_TIER"), out var tier) ? Math.Clamp(tier, 0, 5) : null;

    /// <summary>Back at the last level after it was won, the squad on the board as the win left it: the bench fights it again.</summary>
    public static void Rewind(IKeyValueStore store)
    {
        store.SetInt(SaveFormat.LevelIndex, LastLevel);
        store.SetInt(SaveFormat.AbsoluteLevel, LastLevel);
    }

    public static MemoryStore Store()
    {
        var store = new MemoryStore();
        foreach (var key in SaveFormat.TutorialKeys)
        {
            store.SetInt(key, SaveFormat.Set);
        }

        store.SetInt(SaveFormat.LevelIndex, LastLevel);

        // The caption counts every level played, so a player there has played them all once.
        store.SetInt(SaveFormat.AbsoluteLevel, LastLevel);
        for (var place = 0; place < 12; place++)
        {
            // Ranged in the row nearest the enemies (places 8 to 11), melee in the two behind.
            var ranged = place >= 8;
            var level = Tier ?? (place % 4 == 0 ? 3 : 2);
            store.SetInt(SaveFormat.PlaceKey(place), PlaceValue.Pack(level, ranged));
        }

        return store;
    }
}
