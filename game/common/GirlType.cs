/// <summary>The kind of a fighter; the number is also bit 0 of a saved board place.</summary>
public enum GirlType
{
    Melee = 0,
    Ranged = 1,
}
