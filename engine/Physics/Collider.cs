using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// A solid shape of a scene object, on the object's layer. Switching the component off takes the shape out of the
/// world: nothing collides with it and no ray or controller finds it. A collider on an object with a
/// <see cref="PhysicsBody"/> moves with that body; any other collider is fixed in the world and follows its
/// transform (moving it by hand or with a character controller is fine).
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Offset of the shape's centre from the object's origin, in the object's own axes.</summary>
    public Vector3 Center;

    /// <summary>
    /// Whether walking capsules stop against this collider. Off, only rays and bodies meet it: a box that is there to
    /// be picked by the pointer need not be a wall the other fighters walk into.
    /// </summary>
    public bool BlocksCharacterControllers = true;

    private RigidBodyShape? _shape;

    /// <summary>The body this collider moves with, or null for a collider fixed in the world.</summary>
    public PhysicsBody? AttachedBody => this is CharacterController ? null : SceneObject.GetComponent<PhysicsBody>();

    /// <summary>True while the shape is in the world.</summary>
    public bool IsInWorld { get; internal set; }

    /// <summary>The body of a collider that has no <see cref="PhysicsBody"/> of its own.</summary>
    internal JBody? OwnBody { get; set; }

    /// <summary>World pose last given to <see cref="OwnBody"/>, so unmoved colliders cost nothing.</summary>
    internal Vector3 SyncedPosition { get; set; }

    internal Quaternion SyncedRotation { get; set; }

    /// <summary>The shape in the body's frame, made once, with the centre offset and the object's scale at that time.</summary>
    internal RigidBodyShape Shape => _shape ??= BuildShape();

    /// <summary>Whether the world counts this collider when it sizes its query lists (see JitterStorage.Count).</summary>
    internal bool IsCounted { get; set; }

    /// <summary>Whether <paramref name="shape"/> is this collider's shape, without making the shape if it has none yet.</summary>
    internal bool Owns(Shape shape) => ReferenceEquals(_shape, shape);

    /// <summary>The centre offset the shape was built with, scaled.</summary>
    internal Vector3 BuiltOffset { get; private set; }

    internal virtual RigidBodyShape BuildShape()
    {
        var scale = Vector3.Abs(SceneObject.Transform.LossyScale);
        var core = CreateShape(scale);
        var offset = Center * scale;
        BuiltOffset = offset;
        return offset.LengthSquared() > 1e-12f ? new TransformedShape(core, offset) : core;
    }

    /// <summary>The shape centred on the origin, scaled by the object's world scale.</summary>
    protected abstract RigidBodyShape CreateShape(Vector3 scale);

    /// <summary>Makes the shape again from the current sizes, centre and scale (they are read once, when it is first needed).</summary>
    public void RefreshShape()
    {
        var physics = SceneObject.Scene?.FindSystem<PhysicsWorld>();
        var wasInWorld = IsInWorld;
        if (wasInWorld)
        {
            physics?.RemoveCollider(this);
        }

        _shape = null;
        if (wasInWorld)
        {
            physics?.AddCollider(this);
        }
    }

    protected internal override void OnEnabled() => Scene.GetSystem<PhysicsWorld>().AddCollider(this);

    protected internal override void OnDisabled() => Scene.FindSystem<PhysicsWorld>()?.RemoveCollider(this);

    protected internal override void OnDestroyed() => Scene.FindSystem<PhysicsWorld>()?.ForgetCollider(this);
}

/// <summary>A box of <see cref="Size"/> (full extents) around its centre.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size = Vector3.One;

    /// <summary>Half the box's scaled size, as the shape was built.</summary>
    internal Vector3 BuiltHalfExtents { get; private set; }

    protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var size = Vector3.Max(Size * scale, new Vector3(1e-3f));
        BuiltHalfExtents = size * 0.5f;
        return new BoxShape(size.X, size.Y, size.Z);
    }
}

/// <summary>A ball of <see cref="Radius"/> around its centre.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius = 0.5f;

    protected override RigidBodyShape CreateShape(Vector3 scale) =>
        new SphereShape(MathF.Max(1e-3f, Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z))));
}

/// <summary>Which local axis a capsule's length runs along.</summary>
public enum CapsuleAxis
{
    X = 0,
    Y = 1,
    Z = 2,
}

/// <summary>A capsule of <see cref="Height"/> from end to end (the round caps included) and <see cref="Radius"/>.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius = 0.5f;

    public float Height = 2f;

    public CapsuleAxis Axis = CapsuleAxis.Y;

    protected override RigidBodyShape CreateShape(Vector3 scale)
    {
        var along = Axis switch { CapsuleAxis.X => scale.X, CapsuleAxis.Z => scale.Z, _ => scale.Y };
        var across = Axis switch
        {
            CapsuleAxis.X => MathF.Max(scale.Y, scale.Z),
            CapsuleAxis.Z => MathF.Max(scale.X, scale.Y),
            _ => MathF.Max(scale.X, scale.Z),
        };
        var radius = MathF.Max(1e-3f, Radius * across);
        var cylinder = MathF.Max(0f, (Height * along) - (2f * radius));
        var capsule = new CapsuleShape(radius, cylinder);
        return Axis switch
        {
            CapsuleAxis.X => new TransformedShape(capsule, JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleAxis.Z => new TransformedShape(capsule, JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
    }
}
