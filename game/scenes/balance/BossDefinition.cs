/// <summary>One boss: the enemy it is made from and how much its health and damage are multiplied.</summary>
public sealed record BossDefinition
{
    public string Kind { get; init; } = string.Empty;

    public int Level { get; init; }

    public float Health { get; init; } = 1f;

    public float Damage { get; init; } = 1f;
}
