namespace MergeSquad.Engine.Host;

/// <summary>
/// The player's wish for a calmer screen: with <see cref="Reduced"/> on, nothing shakes, nothing slows down for
/// effect and nothing jumps in size; what moves, moves plainly. Kept as a service of the host, so a game without
/// one set up plays with every effect.
/// </summary>
public sealed class MotionPreference
{
    public bool Reduced { get; set; }

    public static bool IsReduced(GameHost host) => host.Services.TryGet<MotionPreference>() is { Reduced: true };
}
