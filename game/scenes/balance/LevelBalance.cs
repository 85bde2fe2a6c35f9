/// <summary>One level object: the enemies it holds.</summary>
public sealed record LevelBalance
{
    public EnemyPlacement[] Enemies { get; init; } = [];
}
