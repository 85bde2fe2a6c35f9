using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Text;

/// <summary>Where the designer data files that ship beside the game's binaries are found.</summary>
public static class GameData
{
    public static string Folder => Path.Combine(AppContext.BaseDirectory, "data");

    public static string LocalizationFolder => Path.Combine(Folder, "localization");

    /// <summary>The game's language tables, with English current.</summary>
    public static Localization LoadLocalization(GameLog? log = null) => Localization.LoadFolder(LocalizationFolder, log);
}
