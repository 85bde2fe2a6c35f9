using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using MergeSquad.Engine.Scenes;

/// <summary>
/// The game's languages, by short name and by the name the localization tables carry. The settings panel switches
/// between them through <see cref="SelectLanguage"/>; the window picks the starting one with <see cref="StartingCode"/>.
/// </summary>
public class Language : Component
{
    public readonly IReadOnlyList<string> LanguageShortNames = ShortNames;

    public readonly IReadOnlyList<string> LanguageNames = ["English", "Russian", "Turkish"];

    private static readonly string[] ShortNames = ["en", "ru", "tr"];

    /// <summary>The option of a system language: its own where the game has it, English otherwise.</summary>
    public static int DetectedOption(CultureInfo culture)
    {
        var index = Array.IndexOf(ShortNames, culture.TwoLetterISOLanguageName);
        return index < 0 ? 0 : index;
    }

    /// <summary>
    /// The language a start opens in: the command line's, else the one the player chose in the settings, else the
    /// system's (English where the game has not got it). A choice the game has no table for is passed over.
    /// </summary>
    public static string StartingCode(string? commandLine, string? remembered, CultureInfo system)
    {
        foreach (var code in (ReadOnlySpan<string?>)[commandLine, remembered])
        {
            if (code is not null && Array.IndexOf(ShortNames, code.ToLowerInvariant()) is var i and >= 0)
            {
                return ShortNames[i];
            }
        }

        return ShortNames[DetectedOption(system)];
    }

    /// <summary>The option of a language code, or -1.</summary>
    public int OptionOf(string? code) => code is null ? -1 : Array.IndexOf(ShortNames, code.ToLowerInvariant());

    /// <summary>Makes the language of an option current, as the settings panel does.</summary>
    public void SelectLanguage(int option) => Host.Localization.SetLanguage(LanguageNames[option]);

    // The component's own reading of the device language, kept beside DetectedOption; the window starts from
    // StartingCode, which also honours the player's saved choice, so nothing calls this one.
    [SuppressMessage("Style", "IDE0051", Justification = "The component's documented detection call.")]
    private int GetDetectedLanguageOption() => DetectedOption(CultureInfo.CurrentUICulture);
}
