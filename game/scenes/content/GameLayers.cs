using MergeSquad.Engine;

/// <summary>The physics layers of the game scenes.</summary>
public static class GameLayers
{
    /// <summary>The board places' colliders, which the ray down from a fighter looks for.</summary>
    public const int Place = 8;

    /// <summary>The fighters' capsules and pick boxes.</summary>
    public const int Fighter = 9;

    /// <summary>The trunks of the ragdolls (hips, spine, head), which fall on the ground and on each other but never stop a walker.</summary>
    public const int Ragdoll = 10;

    /// <summary>
    /// The limbs of the ragdolls, which fall on the ground and the scenery but pass through the other fallen: a pile
    /// stands on its trunks, and a crowd's fallen do not make a limb-to-limb contact of every arm and leg in it.
    /// </summary>
    public const int RagdollLimb = 11;

    public static int PlaceMask => PhysicsLayers.MaskOf(Place);
}
