/// <summary>
/// The house advertisement's own rules for interstitials, as an ad network keeps them: the game asks, and the
/// provider may decline. Rewarded advertisements, which the player asks for, are never capped.
/// </summary>
public sealed record HouseAdCaps
{
    /// <summary>No caps at all: every request shows (at once, even at a result).</summary>
    public static readonly HouseAdCaps None = new();

    /// <summary>A new player's first levels, the tutorial among them, are free of interstitials: while fewer levels than this were won before the attempt, a request is declined.</summary>
    public int GraceLevels { get; init; }

    /// <summary>Minutes of play between two interstitials, and from the start of a session to the first.</summary>
    public float MinutesBetweenInterstitials { get; init; }

    /// <summary>Real seconds a win or lose card stays on screen before an interstitial asked for at that result covers it.</summary>
    public float ResultCardSeconds { get; init; }

    /// <summary>Whether a request while the player lifts a fighter or drags is declined (it would swallow the drag).</summary>
    public bool DeclineDuringDrag { get; init; }

    public float SecondsBetweenInterstitials => MinutesBetweenInterstitials * 60f;
}
