/// <summary>How long the house advertisement holds the player, in real seconds.</summary>
public sealed record HouseAdTimings(float InterstitialSeconds, float RewardedSeconds)
{
    public static readonly HouseAdTimings Normal = new(5f, 10f);

    /// <summary>For play-testing: long enough to see the card, short enough not to wait for it.</summary>
    public static readonly HouseAdTimings Short = new(1f, 1f);

    public float SecondsFor(AdKind kind) => kind == AdKind.Rewarded ? RewardedSeconds : InterstitialSeconds;
}
