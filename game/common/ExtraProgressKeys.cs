/// <summary>
/// The saved progress that came with the long game, the fight speed and the statistics: integers under keys of
/// their own, beside (never instead of) the older keys, each of which keeps its owner and meaning. An absent key
/// reads as 0, which is each value's first-run meaning.
/// </summary>
public static class ExtraProgressKeys
{
    /// <summary>The fight speed the player chose: 2 for double speed, anything else for normal speed.</summary>
    public const string FightSpeed = "fightSpeed";

    /// <summary>Fights won, counted at the result.</summary>
    public const string FightsWon = "statFightsWon";

    /// <summary>Fights lost, counted at the result.</summary>
    public const string FightsLost = "statFightsLost";

    /// <summary>Merges made, by hand or by "merge all".</summary>
    public const string FightersMerged = "statFightersMerged";

    /// <summary>Money earned: hits, the bonus wheel and other payments; not the money a sale gives back.</summary>
    public const string MoneyEarned = "statMoneyEarned";

    /// <summary>Whole seconds played in a game scene while the window had the focus.</summary>
    public const string SecondsPlayed = "statSecondsPlayed";

    /// <summary>Every key above, for the statistics card and for tools that list the saved progress.</summary>
    public static readonly string[] All = [FightSpeed, FightsWon, FightsLost, FightersMerged, MoneyEarned, SecondsPlayed];
}
