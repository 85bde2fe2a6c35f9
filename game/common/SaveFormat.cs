using System.Globalization;

/// <summary>
/// The saved progress, all of it in one place: every key the game keeps in the store, what its integer means and
/// how it is written. Players carry their progress from build to build, so nothing here changes once shipped: a key
/// spelt differently or a value written another way loses what they saved. Progress that is new goes under a key
/// of its own, added here and to <see cref="Entries"/> (which the README's list is checked against).
/// </summary>
/// <remarks>
/// Every owner keeps its key in a field of its own initialised from here; code that seeds or reads a store from
/// outside (the tools, the benchmarks, the tests) names the keys here too. The odd spellings are the ones the
/// first builds shipped with.
/// </remarks>
public static class SaveFormat
{
    /// <summary>A first-run flag or a finished tutorial phase holds exactly this; anything else reads as not set.</summary>
    public const int Set = 1;

    /// <summary>A setting that is on holds exactly this.</summary>
    public const int On = 1;

    /// <summary>What the settings' toggle writes to switch a setting off.</summary>
    public const int Off = 0;

    /// <summary>The fight speed of a player who chose double speed; any other value is normal speed.</summary>
    public const int DoubleSpeed = 2;

    /// <summary>What the fight speed switch writes for normal speed.</summary>
    public const int NormalSpeed = 1;

    // The level flow.

    /// <summary>The 0-based index of the level object the scene shows.</summary>
    public const string LevelIndex = "Currentlevefeedwqq";

    /// <summary>Levels won since the first run; the player sees it plus one.</summary>
    public const string AbsoluteLevel = "LevelsfefweCqq";

    // The wallet.

    /// <summary>The money.</summary>
    public const string Money = "cascqq";

    /// <summary>The wallet's first-run flag: set once the first run's money and settings are written.</summary>
    public const string WalletFirstRun = "isFicceqq";

    // The settings.

    /// <summary>Sound: <see cref="On"/> or <see cref="Off"/>.</summary>
    public const string Audio = "Audio";

    /// <summary>Vibration: <see cref="On"/> or <see cref="Off"/>.</summary>
    public const string Vibration = "Vibration";

    // The shop.

    /// <summary>Melee fighters bought, for money or an advertisement; picks the melee price.</summary>
    public const string MeleeBought = "Giww";

    /// <summary>Ranged fighters bought, likewise.</summary>
    public const string RangedBought = "Giwa";

    // The tutorial.

    public const string TutorialPhaseOneDone = "f32wsdaxcdsd";

    public const string TutorialPhaseTwoDone = "wdsdsqqqd";

    public const string TutorialPhaseThreeDone = "wdsddddddddsqqqd";

    /// <summary>The tutorial's free fighter has been given.</summary>
    public const string TutorialFreeFighterGiven = "wdsdsqqqqqqd";

    // The squad roster and its board.

    /// <summary>The roster's first-run flag; nothing depends on it.</summary>
    public const string RosterFirstRun = "isdfwwy";

    /// <summary>The highest melee level announced (0-based); absent until the first melee fighter.</summary>
    public const string MeleeMaxLevel = "meleeMaxLevel";

    /// <summary>The highest ranged level announced (0-based); absent until the first ranged fighter.</summary>
    public const string RangedMaxLevel = "rangedMaxLevel";

    /// <summary>A board place's key is this followed by the name of the place's scene object; its value is a <see cref="PlaceValue"/>.</summary>
    public const string PlacePrefix = "plqwddddawcwd2y";

    // The older melee-only board.

    public const string LegacyRosterFirstRun = "isFirsew";

    /// <summary>A legacy place's key is this followed by its scene object's name; its value is a <see cref="LegacyPlaceValue"/>.</summary>
    public const string LegacyPlacePrefix = "plqwaqq";

    // The long game, the fight speed and the statistics. An absent key reads as 0, each one's first-run meaning.

    /// <summary>The fight speed chosen: <see cref="DoubleSpeed"/>, or normal.</summary>
    public const string FightSpeed = "fightSpeed";

    public const string FightsWon = "statFightsWon";

    public const string FightsLost = "statFightsLost";

    /// <summary>Merges made, by hand or by "merge all".</summary>
    public const string FightersMerged = "statFightersMerged";

    /// <summary>Hits, the bonus wheel and other payments; not the money a sale gives back.</summary>
    public const string MoneyEarned = "statMoneyEarned";

    /// <summary>Whole seconds played in a game scene while the window had the focus.</summary>
    public const string SecondsPlayed = "statSecondsPlayed";

    /// <summary>The four keys of a tutorial that is over, free fighter given; each holds <see cref="Set"/> once done.</summary>
    public static readonly string[] TutorialKeys = [TutorialPhaseOneDone, TutorialPhaseTwoDone, TutorialPhaseThreeDone, TutorialFreeFighterGiven];

    /// <summary>The counts of the statistics card.</summary>
    public static readonly string[] StatisticsKeys = [FightsWon, FightsLost, FightersMerged, MoneyEarned, SecondsPlayed];

    /// <summary>
    /// Every key with its owner and meaning, in the order of the owners. A prefix stands for one key per place.
    /// </summary>
    public static readonly SavedKey[] Entries =
    [
        new(LevelIndex, "MainGameController._currentLevel", "index of the level object shown (0-based)", "0"),
        new(AbsoluteLevel, "MainGameController._absoluteLevel", "levels won since the first run; the player sees it + 1", "0"),
        new(Money, "MoneyController._moneybank", "the money", "0 (the start money is written on the first run)"),
        new(WalletFirstRun, "MoneyController._isFirst", "1: the first run's money and settings are written", "0"),
        new(Audio, "UIController, AudioManager", "sound: 1 on, 0 off", "0"),
        new(Vibration, "UIController, NewGirlsLevelUpController", "vibration: 1 on, 0 off", "0"),
        new(MeleeBought, "BuyController._girlsBought", "melee fighters bought (picks the price)", "0"),
        new(RangedBought, "BuyController._girlsRangedBought", "ranged fighters bought (picks the price)", "0"),
        new(TutorialPhaseOneDone, "TutorialController._firstPhaseComplete", "1: tutorial phase one done", "0"),
        new(TutorialPhaseTwoDone, "TutorialController._secondPhaseComplete", "1: tutorial phase two done", "0"),
        new(TutorialPhaseThreeDone, "TutorialController._thirdPhaseComplete", "1: tutorial phase three done", "0"),
        new(TutorialFreeFighterGiven, "TutorialController._isFirst", "1: the tutorial's free fighter was given", "0"),
        new(RosterFirstRun, "NewGirlsLevelUpController._isFirst", "1 after the roster's first run", "0"),
        new(MeleeMaxLevel, "NewGirlsLevelUpController._meleeMaxLevel", "highest melee level announced (0-based)", "absent until the first melee fighter"),
        new(RangedMaxLevel, "NewGirlsLevelUpController._rangedMaxLevel", "highest ranged level announced (0-based)", "absent until the first ranged fighter"),
        new(PlacePrefix, "NewSinglePlace._placeSave", "the fighter on the place: −1 empty, else level × 2 + kind (0 melee, 1 ranged)", "−1 (empty)", IsPrefix: true),
        new(LegacyRosterFirstRun, "GirlsLevelUpController._isFirst", "1 after the legacy roster's first run", "0"),
        new(LegacyPlacePrefix, "SinglePlace._placeSave", "the legacy fighter on the place: 0 empty, else level + 1", "0 (empty)", IsPrefix: true),
        new(FightSpeed, "FightSpeedSwitch", "2 for double speed, else normal", "0 (normal)"),
        new(FightsWon, "PlayerStatistics", "fights won", "0"),
        new(FightsLost, "PlayerStatistics", "fights lost", "0"),
        new(FightersMerged, "PlayerStatistics", "merges, by hand or by \"merge all\"", "0"),
        new(MoneyEarned, "PlayerStatistics", "money earned: hits, the wheel and other payments, not sales", "0"),
        new(SecondsPlayed, "PlayerStatistics", "whole seconds in a game scene with the window in front", "0"),
    ];

    /// <summary>The scene object name of board place <paramref name="index"/>, the part of its key after the prefix.</summary>
    public static string PlaceName(int index) => "Place" + index.ToString(CultureInfo.InvariantCulture);

    /// <summary>The key of the board place whose scene object is called <paramref name="placeName"/>.</summary>
    public static string PlaceKey(string placeName) => PlacePrefix + placeName;

    /// <summary>The key of board place <paramref name="index"/> as the scenes name their places.</summary>
    public static string PlaceKey(int index) => PlaceKey(PlaceName(index));

    /// <summary>The key of the legacy place whose scene object is called <paramref name="placeName"/>.</summary>
    public static string LegacyPlaceKey(string placeName) => LegacyPlacePrefix + placeName;

    /// <summary>The key of legacy place <paramref name="index"/> as the legacy scene names its places.</summary>
    public static string LegacyPlaceKey(int index) => LegacyPlaceKey(PlaceName(index));
}
