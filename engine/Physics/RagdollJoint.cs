using System.Numerics;
using Jitter2.Dynamics.Constraints;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Joins this object's <see cref="PhysicsBody"/> to <see cref="ConnectedBody"/> at this object's origin: a ball
/// socket whose bend away from <see cref="Axis"/> is held within <see cref="ConeAngle"/> and whose twist about it
/// within <see cref="TwistMin"/>..<see cref="TwistMax"/>, both measured from the pose the two bodies have when the
/// joint is made (the rest pose, for a fighter fresh from its template).
/// </summary>
public sealed class RagdollJoint : Component
{
    public PhysicsBody? ConnectedBody;

    /// <summary>The bone's own direction, in its local axes: down the limb for arms and legs, up for the spine.</summary>
    public Vector3 Axis = -Vector3.UnitY;

    /// <summary>Largest bend away from the rest direction, in degrees.</summary>
    public float ConeAngle = 45f;

    public float TwistMin = -20f;

    public float TwistMax = 20f;

    internal BallSocket? Socket { get; set; }

    internal ConeLimit? Cone { get; set; }

    internal TwistAngle? Twist { get; set; }

    /// <summary>The world point where the two bodies meet.</summary>
    public Vector3 Anchor => Transform.Position;

    protected internal override void OnEnabled() => Scene.GetSystem<PhysicsWorld>().AddJoint(this);

    protected internal override void OnDisabled() => Scene.FindSystem<PhysicsWorld>()?.RemoveJoint(this);
}
