/// <summary>One enemy of a level: its kind, its strength level and where it stands.</summary>
public sealed record EnemyPlacement
{
    public string Kind { get; init; } = string.Empty;

    public int Level { get; init; }

    public float X { get; init; }

    public float Z { get; init; }
}
