/// <summary>
/// The bosses: on every <see cref="Every"/>-th level the player sees, one larger, crowned enemy stands alone in
/// place of the level's enemies. The bosses come in the <see cref="Order"/> given, over and over.
/// </summary>
public sealed record BossBalance
{
    /// <summary>A boss on the levels whose number (as the player sees it) divides by this; 0 for none.</summary>
    public int Every { get; init; }

    /// <summary>How much larger a boss stands than the enemy it is made from.</summary>
    public float Scale { get; init; } = 1.6f;

    public float X { get; init; } = 5f;

    public float Z { get; init; }

    public BossDefinition[] Order { get; init; } = [];
}
