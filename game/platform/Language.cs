using MergeSquad.Engine;

/// <summary>The game's languages, by short name and by the name the localization tables carry.</summary>
public class Language : Component
{
    public readonly IReadOnlyList<string> LanguageShortNames = ["en", "ru", "tr"];

    public readonly IReadOnlyList<string> LanguageNames = ["English", "Russian", "Turkish"];

    // The device's language is not consulted: the game starts in the first language of its tables.
    private int GetDetectedLanguageOption() => 0;

    private void SelectLanguage(int option) => Host.Localization.SetLanguage(LanguageNames[option]);
}
