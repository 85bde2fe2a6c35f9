/// <summary>One environment: its scenery's name and the reduced level index from which it is chosen.</summary>
public sealed record EnvironmentBalance
{
    public string Name { get; init; } = string.Empty;

    public int Level { get; init; }
}
