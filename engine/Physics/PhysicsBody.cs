using System.Numerics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Gives its object a body with mass: simulated bodies fall, collide and drive the object's transform; a kinematic
/// body is driven by the transform (the animated pose of a bone, say) and pushes simulated bodies out of its way.
/// The colliders on the same object are its shapes.
/// </summary>
public sealed class PhysicsBody : Component
{
    /// <summary>Mass in kilograms, spread over the body's colliders.</summary>
    public float Mass = 1f;

    public bool UseGravity = true;

    /// <summary>Share of the linear and the angular velocity lost per physics step.</summary>
    public float LinearDamping = 0.002f;

    public float AngularDamping = 0.05f;

    [DesignerValue]
    private bool _isKinematic;

    private Vector3 _velocity;
    private Vector3 _angularVelocity;

    /// <summary>Force to be turned into an impulse of force × step just before the next step.</summary>
    internal Vector3 PendingForce;

    internal bool HasPendingForce;

    internal JBody? Body { get; set; }

    /// <summary>A ragdoll's bone come to rest: fixed where it lies until it is pushed or switched.</summary>
    internal bool IsLaidDown { get; set; }

    /// <summary>When the body joined its world's roster: the roster's lists keep bodies in this order.</summary>
    internal long RosterOrder { get; set; }

    /// <summary>Kinematic with shapes in the world: a step carries it to its transform's pose.</summary>
    internal bool IsCarried { get; set; }

    internal int Depth { get; set; }

    /// <summary>Where a kinematic body's transform was at the last step, to give the body that speed.</summary>
    internal Vector3 SyncedPosition { get; set; }

    /// <summary>Kinematic bodies follow their transform; simulated ones move it.</summary>
    public bool IsKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value)
            {
                // Simulated again while it lies at rest: it falls again from where it lies.
                if (!value)
                {
                    WakeIfLaidDown();
                }

                return;
            }

            _isKinematic = value;
            if (Body is not null)
            {
                Scene.GetSystem<PhysicsWorld>().ApplyMotionType(this);
            }
        }
    }

    /// <summary>World velocity in units per second. Always zero for a kinematic body (it moves with its transform).</summary>
    public Vector3 Velocity
    {
        get => Body is { } b && !_isKinematic ? (Vector3)b.Velocity : _isKinematic ? Vector3.Zero : _velocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            WakeIfLaidDown();
            if (Body is { } b)
            {
                b.Velocity = value;
            }
            else
            {
                _velocity = value;
            }
        }
    }

    /// <summary>World angular velocity in radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => Body is { } b && !_isKinematic ? (Vector3)b.AngularVelocity : _isKinematic ? Vector3.Zero : _angularVelocity;
        set
        {
            if (_isKinematic)
            {
                return;
            }

            WakeIfLaidDown();
            if (Body is { } b)
            {
                b.AngularVelocity = value;
            }
            else
            {
                _angularVelocity = value;
            }
        }
    }

    /// <summary>The body's position in the world (its transform's, until it has been simulated).</summary>
    public Vector3 Position => Body is { } b ? b.Position : Transform.Position;

    public Quaternion Rotation => Body is { } b ? b.Orientation : Transform.Rotation;

    /// <summary>
    /// A plain force, in newtons, acting over the next physics step: the body gains force × step / mass of velocity,
    /// so heavier bodies move less. A kinematic body ignores it.
    /// </summary>
    public void AddForce(Vector3 force)
    {
        if (_isKinematic || !IsFinite(force))
        {
            return;
        }

        WakeIfLaidDown();
        PendingForce += force;
        if (!HasPendingForce)
        {
            HasPendingForce = true;
            Scene.GetSystem<PhysicsWorld>().QueueForce(this);
        }
    }

    /// <summary>A blow, in newton seconds, applied at once: the velocity changes by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (_isKinematic || !IsFinite(impulse))
        {
            return;
        }

        WakeIfLaidDown();
        var body = Scene.GetSystem<PhysicsWorld>().EnsureBody(this);
        JVector j = impulse;
        body.ApplyImpulse(j, true);
    }

    /// <summary>Adds to the velocity at once, whatever the mass.</summary>
    public void AddVelocityChange(Vector3 change)
    {
        if (_isKinematic || !IsFinite(change))
        {
            return;
        }

        WakeIfLaidDown();
        var body = Scene.GetSystem<PhysicsWorld>().EnsureBody(this);
        body.Velocity = (Vector3)body.Velocity + change;
        body.SetActivationState(true);
    }

    /// <summary>Puts the body (and its object) somewhere else at once, keeping its velocity.</summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is { } b)
        {
            b.Position = position;
            b.Orientation = rotation;
        }
    }

    internal void TakeStoredVelocity(out Vector3 linear, out Vector3 angular)
    {
        linear = _velocity;
        angular = _angularVelocity;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
    }

    protected internal override void OnEnabled()
    {
        var physics = Scene.GetSystem<PhysicsWorld>();
        if (Body is null)
        {
            physics.EnsureBody(this);
        }
        else
        {
            physics.ApplyMotionType(this);
        }
    }

    /// <summary>A switched-off body (or one on an inactive object) holds still where it is until it is back.</summary>
    protected internal override void OnDisabled() => Scene.FindSystem<PhysicsWorld>()?.Suspend(this);

    protected internal override void OnDestroyed() => Scene.FindSystem<PhysicsWorld>()?.RemoveBody(this);

    private void WakeIfLaidDown()
    {
        if (IsLaidDown)
        {
            Scene.GetSystem<PhysicsWorld>().Wake(this);
        }
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
