namespace MergeSquad.Engine.Physics;

/// <summary>
/// The object layers physics knows about, and masks over them (bit n is layer n). Ray casts skip the
/// <see cref="IgnoreRayCast"/> layer unless a mask names it.
/// </summary>
public static class PhysicsLayers
{
    public const int Count = 32;

    public const int Default = 0;

    /// <summary>Objects on this layer are never hit by a ray cast with the default mask.</summary>
    public const int IgnoreRayCast = 2;

    public const int Everything = ~0;

    /// <summary>Every layer but <see cref="IgnoreRayCast"/>.</summary>
    public const int DefaultRayCastMask = ~(1 << IgnoreRayCast);

    public static int MaskOf(int layer) => (uint)layer < Count ? 1 << layer : 0;

    public static int MaskOf(int layerA, int layerB) => MaskOf(layerA) | MaskOf(layerB);

    public static bool Contains(int mask, int layer) => (mask & MaskOf(layer)) != 0;
}
