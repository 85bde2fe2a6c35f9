namespace MergeSquad.Engine.Store;

/// <summary>
/// The persistent store of the player's progress: 32-bit integers under string keys. A write is seen by later
/// reads at once; <see cref="Flush"/> makes every pending write permanent in one go.
/// </summary>
public interface IKeyValueStore : IDisposable
{
    int GetInt(string key, int defaultValue = 0);

    void SetInt(string key, int value);

    bool HasKey(string key);

    /// <summary>Removes every key, including keys the game no longer uses.</summary>
    void DeleteAll();

    void Flush();

    /// <summary>What keeps flushes from reaching permanent storage at the moment; a store in memory has none.</summary>
    SaveTrouble Trouble => SaveTrouble.None;
}
