using MergeSquad.Engine.Physics;

/// <summary>The physics layers of the old board.</summary>
public static class LegacyLayers
{
    /// <summary>The fighters' bodies, squad and enemies alike.</summary>
    public const int Fighter = GameLayers.Fighter;

    /// <summary>What the ray down from a fighter meets: everything a default ray meets but the fighters.</summary>
    public static int FloorRayMask => PhysicsLayers.DefaultRayCastMask & ~PhysicsLayers.MaskOf(Fighter);
}
