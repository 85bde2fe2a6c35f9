/// <summary>The tuned numbers of one fighter template.</summary>
public sealed record FighterStats
{
    public float Health { get; init; }

    public float Damage { get; init; }

    /// <summary>Walking speed in world units per second.</summary>
    public float Speed { get; init; }

    /// <summary>Money paid for each hit this fighter lands on an enemy.</summary>
    public int HitMoney { get; init; }

    public float AttackCooldown { get; init; } = 1f;

    /// <summary>How close, between root positions, the fighter walks before it attacks.</summary>
    public float ApproachDistance { get; init; } = 0.2f;

    /// <summary>Ranged fighters: flight speed of their projectiles.</summary>
    public float ProjectileSpeed { get; init; }

    /// <summary>Colour of the smoke where the fighter appears, "#RRGGBB".</summary>
    public string SpawnColor { get; init; } = "#FFFFFF";
}
