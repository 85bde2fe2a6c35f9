using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The physics of one scene: a world of bodies stepped once per physics step with the step length, after every
/// component's own physics step, in two substeps on the calling thread. Ray casts, and the character controllers'
/// sweeps, run against the same world at any time. The work is shared out: <see cref="BodyRoster"/> keeps the bodies
/// and how each moves, <see cref="BodySync"/> carries poses across before and after a step, <see cref="RayQuery"/>
/// and <see cref="PairFilter"/> apply the layers, <see cref="ControllerMover"/> moves the controllers,
/// <see cref="RagdollRest"/> lays the fallen down, and <see cref="JitterStorage"/> sizes the library's storage ahead.
/// </summary>
public sealed class PhysicsWorld : SceneSystem
{
    private static int _lastGroup;

    private readonly World _world;
    private readonly LayerMatrix _layers = new();
    private readonly JitterStorage _storage;
    private readonly ControllerMover _mover;
    private readonly RagdollRest _rest = new();
    private readonly BodyRoster _roster;
    private readonly BodySync _sync;
    private readonly RayQuery _rays;

    public PhysicsWorld()
    {
        _world = new World { SubstepCount = 2, Gravity = new JVector(0f, -9.81f, 0f) };
        _world.SolverIterations = (6, 2);
        var pairs = new PairFilter(_layers);
        _world.BroadPhaseFilter = pairs;

        // The same test when the broad phase files a pair, so that a pair that can never touch (two fixed shapes,
        // two bones of one ragdoll, a fighter's capsule and the fallen) is not looked at again on every step.
        _world.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && pairs.Filter(a, b);
        _storage = new JitterStorage(_world);
        _mover = new ControllerMover(_world.DynamicTree, _layers);
        _roster = new BodyRoster(_world, _storage, _mover, _rest);
        _sync = new BodySync(_roster, _layers);
        _rays = new RayQuery(_world.DynamicTree);
        _storage.Rehearse();
    }

    public Vector3 Gravity
    {
        get => _world.Gravity;
        set => _world.Gravity = value;
    }

    /// <summary>The number of bodies in the world: the world's own anchor, one per body, one per fixed collider.</summary>
    public int BodyCount => _world.RigidBodies.Count;

    /// <summary>Bodies the last step moved (awake and not fixed): what a step costs grows with these.</summary>
    public int ActiveBodyCount => _world.RawData.ActiveRigidBodies.Length;

    /// <summary>Ragdolls simulated and not yet come to rest.</summary>
    public int FallingRagdollCount => _rest.Falling;

    public static PhysicsWorld Of(Scene scene) => scene.GetSystem<PhysicsWorld>();

    /// <summary>Whether objects on the two layers collide (they all do until told otherwise). Ray casts use masks instead.</summary>
    public void SetLayersCollide(int layerA, int layerB, bool collide) => _layers.Set(layerA, layerB, collide);

    public bool LayersCollide(int layerA, int layerB) => _layers.Collide(layerA, layerB);

    /// <summary>
    /// The nearest collider on the layers of <paramref name="layerMask"/> that the ray meets within
    /// <paramref name="maxDistance"/>. A collider the ray starts inside is not hit.
    /// </summary>
    public bool Raycast(Ray ray, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRayCastMask)
    {
        hit = default;
        if (!(maxDistance > 0f))
        {
            return false;
        }

        // Objects moved since the last step are found where they are now.
        _sync.BeforeQuery();
        return _rays.Cast(ray, maxDistance, layerMask, out hit);
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRayCastMask)
    {
        if (direction.LengthSquared() < 1e-12f)
        {
            hit = default;
            return false;
        }

        return Raycast(new Ray(origin, direction), out hit, maxDistance, layerMask);
    }

    /// <summary>Casts from <paramref name="camera"/> through a screen point (pixels from the bottom left).</summary>
    public bool Raycast(Camera camera, Vector2 screenPoint, out RayHit hit, float maxDistance = float.PositiveInfinity, int layerMask = PhysicsLayers.DefaultRayCastMask) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask);

    public override void PhysicsStep(float step)
    {
        _sync.BeforeStep(step);
        if (step > 0f)
        {
            _storage.BeforeStep();
            _world.Step(step, false);
        }

        _sync.AfterStep();
        if (step > 0f)
        {
            _rest.AfterStep(this, step);
        }
    }

    /// <summary>End of the frame: controllers moved by hand since their last move are seen where they now are.</summary>
    public override void LateFrame(float deltaTime) => _mover.RefreshAll();

    internal static int NextGroup() => Interlocked.Increment(ref _lastGroup);

    internal void QueueForce(PhysicsBody body) => _roster.QueueForce(body);

    internal JBody EnsureBody(PhysicsBody pb) => _roster.EnsureBody(pb);

    internal void ApplyMotionType(PhysicsBody pb) => _roster.ApplyMotionType(pb);

    internal void LayDown(PhysicsBody pb) => _roster.LayDown(pb);

    internal void Wake(PhysicsBody pushed) => _roster.Wake(pushed);

    internal void Suspend(PhysicsBody pb) => _roster.Suspend(pb);

    internal void RemoveBody(PhysicsBody pb) => _roster.RemoveBody(pb);

    internal void AddCollider(Collider c) => _roster.AddCollider(c);

    internal void RemoveCollider(Collider c) => _roster.RemoveCollider(c);

    internal void ForgetCollider(Collider c) => _roster.ForgetCollider(c);

    /// <summary>The sweep, push-out and slide behind <see cref="CharacterController.Move"/>.</summary>
    internal bool MoveController(CharacterController cc, Vector3 displacement)
    {
        _roster.AddCollider(cc);
        return _mover.Move(cc, displacement);
    }

    /// <summary>A ragdoll joint: a ball socket at the bone's origin, with a cone and a twist limit about its axis.</summary>
    internal void AddJoint(RagdollJoint joint)
    {
        if (joint.Socket is not null || joint.ConnectedBody is not { } other || joint.SceneObject.GetComponent<PhysicsBody>() is not { } own)
        {
            return;
        }

        var a = _roster.EnsureBody(other);
        var b = _roster.EnsureBody(own);
        JVector anchor = joint.Anchor;
        JVector axis = Vector3.Normalize(joint.Transform.TransformDirection(joint.Axis));
        var socket = _world.CreateConstraint<BallSocket>(a, b);
        socket.Initialize(anchor);
        var cone = _world.CreateConstraint<ConeLimit>(a, b);
        cone.Initialize(axis, AngularLimit.FromDegree(0f, Math.Clamp(joint.ConeAngle, 1f, 179f)));
        var twist = _world.CreateConstraint<TwistAngle>(a, b);
        twist.Initialize(axis, axis, AngularLimit.FromDegree(joint.TwistMin, MathF.Max(joint.TwistMin + 0.5f, joint.TwistMax)));
        joint.Socket = socket;
        joint.Cone = cone;
        joint.Twist = twist;
    }

    internal void RemoveJoint(RagdollJoint joint)
    {
        RemoveConstraint(joint.Socket);
        RemoveConstraint(joint.Cone);
        RemoveConstraint(joint.Twist);
        joint.Socket = null;
        joint.Cone = null;
        joint.Twist = null;
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is not null && constraint.IsValid)
        {
            _world.Remove(constraint);
        }
    }

    protected override void OnDetached()
    {
        _world.Dispose();
        _storage.Clear();
        _roster.Clear();
        _mover.Clear();
        _rest.Clear();
    }
}
