/// <summary>One level object: the enemies it holds.</summary>
public sealed record LevelSpec
{
    public EnemyPlacement[] Enemies { get; init; } = [];
}
