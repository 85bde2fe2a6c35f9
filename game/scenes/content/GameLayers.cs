using MergeSquad.Engine;

/// <summary>The physics layers of the game scenes.</summary>
public static class GameLayers
{
    /// <summary>The board places' colliders, which the ray down from a fighter looks for.</summary>
    public const int Place = 8;

    /// <summary>The fighters' capsules and pick boxes.</summary>
    public const int Fighter = 9;

    public static int PlaceMask => PhysicsLayers.MaskOf(Place);
}
