/// <summary>
/// How a place of the older melee-only board keeps its fighter in one saved integer: 0 (or less) for empty,
/// otherwise the level plus one. The format is the player's saved progress.
/// </summary>
public static class LegacyPlaceValue
{
    public const int Empty = 0;

    public static int Pack(int level) => level + 1;

    public static bool IsEmpty(int value) => value <= 0;

    public static int LevelOf(int value) => value - 1;
}
