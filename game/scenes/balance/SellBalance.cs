/// <summary>
/// Selling a fighter from the board. It pays <see cref="Share"/> of what the fighter cost at the least: the first
/// price of its kind for each level-0 fighter merged into it. Prices rise with every purchase and a sale does not
/// lower them, so paying on a later price would let a player sell old fighters at a profit.
/// </summary>
public sealed record SellBalance
{
    public float Share { get; init; } = 0.5f;
}
