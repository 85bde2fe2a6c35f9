/// <summary>The tuned numbers of one fighter of the old melee-only board.</summary>
/// <param name="Health">Health at the start of a fight.</param>
/// <param name="Damage">Damage of each blow, one every half second; a blow on an enemy pays ten times it.</param>
/// <param name="Speed">Walking speed factor: the fighter walks at 80 times it, in units per second.</param>
/// <param name="MinDistance">How close, between root positions, it walks before striking.</param>
public sealed record LegacyFighterStats(float Health, float Damage, float Speed, float MinDistance);
