namespace MergeSquad.Engine.Audio;

/// <summary>The sounds the window knows how to synthesise, and how long each lasts.</summary>
public static class SoundKinds
{
    /// <summary>A blow landing.</summary>
    public const string Hit = "hit";

    /// <summary>A melee punch swishing in.</summary>
    public const string Punch = "punch";

    /// <summary>A ranged shot.</summary>
    public const string Zap = "zap";

    /// <summary>Money paid.</summary>
    public const string Coin = "coin";

    /// <summary>A purchase: a fighter pops onto the board.</summary>
    public const string Pop = "pop";

    /// <summary>Two fighters merged; the variant is the level reached, and the chime rises with it.</summary>
    public const string Merge = "merge";

    /// <summary>A fighter level reached for the first time; the variant is the level.</summary>
    public const string NewLevel = "newlevel";

    /// <summary>An interface button.</summary>
    public const string Click = "click";

    public const string Win = "win";

    public const string Lose = "lose";

    /// <summary>Every kind, in a fixed order.</summary>
    public static IReadOnlyList<string> All { get; } = [Hit, Punch, Zap, Coin, Pop, Merge, NewLevel, Click, Win, Lose];

    /// <summary>The number of variants the window makes ahead of time for the kinds that have them.</summary>
    public const int Variants = 10;

    public static float LengthOf(string kind) => kind switch
    {
        Hit => 0.16f,
        Punch => 0.14f,
        Zap => 0.22f,
        Coin => 0.25f,
        Pop => 0.18f,
        Merge => 0.6f,
        NewLevel => 0.9f,
        Click => 0.06f,
        Win => 1.6f,
        Lose => 1.3f,
        _ => 0.2f,
    };
}
