using System.Numerics;
using Jitter2.Collision.Shapes;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// An upright capsule that moves its object by a displacement, stopping at other colliders and sliding along them
/// (no gravity: the move is exactly what it is asked to be, minus what the obstacles take away). The object's
/// position is set at once. Every collider the capsule touched during a move is reported to the components of the
/// object through <see cref="Component.OnControllerContact"/>, once each, before <see cref="Move"/> returns.
/// The capsule is itself a collider: rays hit it and other controllers stop against it.
/// </summary>
public sealed class CharacterController : Collider
{
    public float Radius = 0.3f;

    /// <summary>End to end, caps included.</summary>
    public float Height = 1.2f;

    /// <summary>The gap kept between the capsule and what it stops against, so that touching is not overlapping.</summary>
    public float SkinWidth = 0.01f;

    /// <summary>Moves shorter than this do not move the capsule (they still resolve overlaps and report contacts).</summary>
    public float MinMoveDistance;

    /// <summary>How many times one move may slide off a surface before it gives up the rest of the way.</summary>
    public int MaxSlides = 4;

    /// <summary>What the last move did: whether it touched anything, and how far the object really went.</summary>
    public bool TouchedLastMove { get; internal set; }

    public Vector3 LastMoveDelta { get; internal set; }

    /// <summary>The capsule as it was at its last move or step, for the other controllers' quick look around.</summary>
    internal Vector3 CachedCenter;

    internal float CachedRadius;

    internal float CachedHalfLength;

    /// <summary>Where <see cref="ControllerGrid"/> keeps this controller: its bucket, its neighbours there, and when it was added.</summary>
    internal ControllerGrid? Grid;

    internal int GridBucket;

    internal CharacterController? GridNext;

    internal CharacterController? GridPrevious;

    internal long GridStamp;

    internal float CapsuleRadius => MathF.Max(1e-3f, Radius * ScaleAcross);

    internal float CapsuleHalfLength => MathF.Max(0f, (Height * MathF.Abs(Transform.LossyScale.Y) * 0.5f) - CapsuleRadius);

    internal Vector3 WorldCenter => Transform.Position + (Center * Vector3.Abs(Transform.LossyScale));

    internal void RefreshCache()
    {
        CachedCenter = WorldCenter;
        CachedRadius = CapsuleRadius;
        CachedHalfLength = CapsuleHalfLength;
        Grid?.Moved(this);
    }

    private float ScaleAcross
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return MathF.Max(s.X, s.Z);
        }
    }

    /// <summary>
    /// Moves by <paramref name="displacement"/> in world units, colliding and sliding. Returns whether any collider
    /// was touched.
    /// </summary>
    public bool Move(Vector3 displacement)
    {
        if (!IsActiveAndEnabled)
        {
            return false;
        }

        return Scene.GetSystem<PhysicsWorld>().MoveController(this, displacement);
    }

    protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var radius = MathF.Max(1e-3f, Radius * MathF.Max(scale.X, scale.Z));
        var cylinder = MathF.Max(0f, (Height * scale.Y) - (2f * radius));
        return new CapsuleShape(radius, cylinder);
    }

    // The body sits at the capsule's centre and the world keeps it upright, so the shape carries no offset.
    internal override RigidBodyShape BuildShape() => CreateShape(Vector3.Abs(Transform.LossyScale));
}
