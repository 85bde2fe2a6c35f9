/// <summary>
/// How a board place keeps its fighter in one saved integer: −1 (or any negative) for empty, otherwise the level
/// shifted left by one with the kind in bit 0 (0 melee, 1 ranged). The format is the player's saved progress.
/// </summary>
public static class PlaceValue
{
    public const int Empty = -1;

    public static int Pack(int level, bool isRanged) => (level << 1) | (isRanged ? (int)GirlType.Ranged : (int)GirlType.Melee);

    public static bool IsEmpty(int value) => value < 0;

    public static GirlType KindOf(int value) => (GirlType)(value & 1);

    public static int LevelOf(int value) => value >> 1;
}
