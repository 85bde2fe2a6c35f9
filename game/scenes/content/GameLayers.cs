using MergeSquad.Engine.Physics;

/// <summary>The physics layers of the game scenes.</summary>
public static class GameLayers
{
    /// <summary>The board places' colliders, which the ray down from a fighter looks for.</summary>
    public const int Place = 8;

    /// <summary>The fighters' capsules and pick boxes.</summary>
    public const int Fighter = 9;

    /// <summary>
    /// The bones of the ragdolls, which fall on the ground and the scenery but neither stop a walker nor meet each
    /// other: the fallen are laid down out of the simulation as they come to rest, and bodies falling at the same
    /// moment would only tangle a crowd's fight in contacts and joined islands.
    /// </summary>
    public const int Ragdoll = 10;

    public static int PlaceMask => PhysicsLayers.MaskOf(Place);
}
