/// <summary>
/// The long game: after the last level object the levels repeat, and each pass through them makes the enemies
/// stronger by these factors (the second pass by one factor, the third by its square, and so on).
/// </summary>
public sealed record PassBalance
{
    public float HealthFactor { get; init; } = 1f;

    public float DamageFactor { get; init; } = 1f;
}
