/// <summary>How a fighter's power is reckoned for the figures the board shows before a fight.</summary>
public sealed record PowerBalance
{
    /// <summary>Power per point of health.</summary>
    public float Health { get; init; } = 0.1f;

    /// <summary>Power per point of damage dealt each second (damage over the attack cooldown).</summary>
    public float DamagePerSecond { get; init; } = 1f;
}
