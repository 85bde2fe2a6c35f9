using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The physics of one scene: a world of bodies stepped once per physics step with the step length, after every
/// component's own physics step, in two substeps on the calling thread. Before the step, fixed colliders and
/// kinematic bodies take the poses of their transforms and pending forces turn into impulses; after it, simulated
/// bodies move their transforms (parents before children, so bone chains come out right). Ray casts, and the
/// character controllers' sweeps, run against the same world at any time.
/// </summary>
public sealed partial class PhysicsWorld : SceneSystem
{
    private static readonly Comparison<PhysicsBody> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);
    private static int _lastGroup;

    private readonly World _world;
    private readonly int[] _layerCollisions = new int[PhysicsLayers.Count];
    private readonly List<Collider> _fixedColliders = [];
    private readonly List<CharacterController> _controllers = [];
    private readonly List<PhysicsBody> _bodies = [];
    private readonly List<PhysicsBody> _simulated = [];
    private readonly List<PhysicsBody> _forced = [];
    private readonly RagdollRest _rest = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    private bool _simulatedDirty;
    private int _rayMask;

    public PhysicsWorld()
    {
        _world = new World { SubstepCount = 2, Gravity = new JVector(0f, -9.81f, 0f) };
        _world.SolverIterations = (6, 2);
        var pairs = new PairFilter(this);
        _world.BroadPhaseFilter = pairs;

        // The same test when the broad phase files a pair, so that a pair that can never touch (two fixed shapes,
        // two bones of one ragdoll, a fighter's capsule and the fallen) is not looked at again on every step.
        _world.DynamicTree.Filter = (a, b) => World.DefaultDynamicTreeFilter(a, b) && pairs.Filter(a, b);
        Array.Fill(_layerCollisions, PhysicsLayers.Everything);
        _rayPre = AcceptRayCandidate;
        _rayPost = AcceptRayResult;
        Rehearse();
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
    public void SetLayersCollide(int layerA, int layerB, bool collide)
    {
        if ((uint)layerA >= PhysicsLayers.Count || (uint)layerB >= PhysicsLayers.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layerA), "Layers run from 0 to 31.");
        }

        if (collide)
        {
            _layerCollisions[layerA] |= 1 << layerB;
            _layerCollisions[layerB] |= 1 << layerA;
        }
        else
        {
            _layerCollisions[layerA] &= ~(1 << layerB);
            _layerCollisions[layerB] &= ~(1 << layerA);
        }
    }

    public bool LayersCollide(int layerA, int layerB) => (_layerCollisions[layerA & 31] & (1 << (layerB & 31))) != 0;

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
        SyncFixedColliders(PhysicsLayers.Everything);
        SyncKinematicBodies(0f);
        _rayMask = layerMask;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        if (!_world.DynamicTree.RayCast(origin, direction, limit, _rayPre, _rayPost, out var proxy, out var normal, out var lambda)
            || !TryGetCollider(proxy, out var collider))
        {
            return false;
        }

        hit = new RayHit(collider, ray.GetPoint(lambda), normal, lambda);
        return true;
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
        SyncFixedColliders(SimulatedLayers());
        SyncKinematicBodies(step);
        ApplyPendingForces(step);
        if (step > 0f)
        {
            MakeContactRoom();
            _world.Step(step, false);
        }

        WriteBackSimulated();
        if (step > 0f)
        {
            _rest.AfterStep(this, step);
        }
    }

    /// <summary>End of the frame: controllers moved by hand since their last move are seen where they now are.</summary>
    public override void LateFrame(float deltaTime)
    {
        for (var i = 0; i < _controllers.Count; i++)
        {
            _controllers[i].RefreshCache();
        }
    }

    internal static int NextGroup() => Interlocked.Increment(ref _lastGroup);

    internal void QueueForce(PhysicsBody body) => _forced.Add(body);

    internal JBody EnsureBody(PhysicsBody pb)
    {
        if (pb.Body is { } existing)
        {
            return existing;
        }

        var body = _world.CreateRigidBody();
        pb.Body = body;
        body.Tag = new BodyTag(pb.SceneObject, GroupOf(pb.SceneObject));
        body.Position = pb.Transform.Position;
        body.Orientation = pb.Transform.Rotation;
        body.AffectedByGravity = pb.UseGravity;
        body.Damping = (Math.Clamp(pb.LinearDamping, 0f, 1f), Math.Clamp(pb.AngularDamping, 0f, 1f));
        body.Friction = 0.6f;
        SetMass(pb, body);
        pb.Depth = DepthOf(pb.Transform);
        _bodies.Add(pb);
        ReserveBodyRoom(pb, body);
        ApplyMotionType(pb);
        if (!pb.IsKinematic)
        {
            pb.TakeStoredVelocity(out var linear, out var angular);
            body.Velocity = linear;
            body.AngularVelocity = angular;
        }

        return body;
    }

    internal void ApplyMotionType(PhysicsBody pb)
    {
        if (pb.Body is not { } body)
        {
            return;
        }

        pb.IsLaidDown = false;
        if (pb.IsKinematic)
        {
            body.MotionType = MotionType.Kinematic;
            pb.SyncedPosition = pb.Transform.Position;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            RemoveSame(_simulated, pb);
        }
        else
        {
            // Leaving the animated pose: start from where the bone is now, at rest.
            body.Position = pb.Transform.Position;
            body.Orientation = pb.Transform.Rotation;
            body.MotionType = MotionType.Dynamic;
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            body.SetActivationState(true);

            // Filed while it could not move, its shapes have no pairs with the fixed ones (the ground): filed again.
            Refile(body, active: true);
            if (IndexOfSame(_simulated, pb) < 0)
            {
                _simulated.Add(pb);
                _simulatedDirty = true;
            }

            if (pb.SceneObject.GetComponentInParent<Ragdoll>() is { } ragdoll)
            {
                _rest.Watch(ragdoll);
            }
        }
    }

    /// <summary>
    /// A simulated bone come to rest: it stays where it lies, out of the simulation (kinematic, at rest, its colliders
    /// off), so that it costs a step nothing, joins no island of the falls after it and keeps no contacts.
    /// </summary>
    internal void LayDown(PhysicsBody pb)
    {
        if (pb.Body is not { MotionType: MotionType.Dynamic } body)
        {
            return;
        }

        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.IsLaidDown = true;
        RemoveSame(_simulated, pb);
        SetCollidersOn(pb, false);
    }

    /// <summary>Takes the body's shapes out of the broad phase and back in, so that their pairs are looked for afresh.</summary>
    private void Refile(JBody body, bool active)
    {
        var tree = _world.DynamicTree;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            tree.RemoveProxy(shapes[i]);
            tree.AddProxy(shapes[i], active);
        }
    }

    /// <summary>A push on a laid-down bone wakes its whole ragdoll, which falls again from where it lay.</summary>
    internal void Wake(PhysicsBody pushed)
    {
        if (pushed.SceneObject.GetComponentInParent<Ragdoll>() is not { } ragdoll)
        {
            SetCollidersOn(pushed, true);
            ApplyMotionType(pushed);
            return;
        }

        var bodies = ragdoll.Bodies;
        for (var i = 0; i < bodies.Count; i++)
        {
            if (bodies[i].IsLaidDown)
            {
                SetCollidersOn(bodies[i], true);
                ApplyMotionType(bodies[i]);
            }
        }
    }

    /// <summary>Switches the colliders of a laid-down bone, which are its shapes, off, or back on when it wakes.</summary>
    private static void SetCollidersOn(PhysicsBody pb, bool on)
    {
        var components = pb.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider and not CharacterController && collider.Enabled != on)
            {
                collider.Enabled = on;
            }
        }
    }

    internal void Suspend(PhysicsBody pb)
    {
        if (pb.Body is not { } body || !body.IsValid)
        {
            return;
        }

        body.MotionType = MotionType.Static;
        RemoveSame(_simulated, pb);
    }

    internal void RemoveBody(PhysicsBody pb)
    {
        if (pb.Body is not { } body)
        {
            return;
        }

        _world.Remove(body);
        pb.Body = null;
        RemoveSame(_bodies, pb);
        RemoveSame(_simulated, pb);
        RemoveSame(_forced, pb);
        pb.HasPendingForce = false;
    }

    internal void AddCollider(Collider c)
    {
        if (c.IsInWorld)
        {
            return;
        }

        var shape = c.Shape;
        var owner = c.AttachedBody;
        if (owner is not null)
        {
            var body = EnsureBody(owner);
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);

            // The body's mass is spread over all its colliders, on or off, so it does not change as they switch.
            SetMass(owner, body);
        }
        else
        {
            if (c.OwnBody is null)
            {
                var body = _world.CreateRigidBody();
                body.Tag = new BodyTag(c.SceneObject, GroupOf(c.SceneObject)) { Controller = c as CharacterController, Fixed = c };
                body.MotionType = MotionType.Static;
                c.OwnBody = body;
                ReserveFixedRoom(c, body);
            }

            PlaceFixed(c, force: true);
            c.OwnBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            _fixedColliders.Add(c);
            if (c is CharacterController controller)
            {
                _controllers.Add(controller);
            }
        }

        CountCollider(c);
        c.IsInWorld = true;
    }

    internal void RemoveCollider(Collider c)
    {
        if (!c.IsInWorld)
        {
            return;
        }

        c.IsInWorld = false;
        var shape = c.Shape;
        if (shape.RigidBody is { } body && body.IsValid)
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
        }

        RemoveSame(_fixedColliders, c);
        if (c is CharacterController controller)
        {
            RemoveSame(_controllers, controller);
        }
    }

    internal void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        UncountCollider(c);
        if (c.OwnBody is { } own)
        {
            if (own.IsValid)
            {
                _world.Remove(own);
            }

            c.OwnBody = null;
        }
    }

    internal void AddJoint(RagdollJoint joint)
    {
        if (joint.Socket is not null || joint.ConnectedBody is not { } other || joint.SceneObject.GetComponent<PhysicsBody>() is not { } own)
        {
            return;
        }

        var a = EnsureBody(other);
        var b = EnsureBody(own);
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

    internal static int GroupOf(SceneObject obj) => obj.GetComponentInParent<Ragdoll>() is { } r ? r.Group : 0;

    private static int DepthOf(Transform t)
    {
        var depth = 0;
        for (var p = t.Parent; p is not null; p = p.Parent)
        {
            depth++;
        }

        return depth;
    }

    private static void SetMass(PhysicsBody pb, JBody body)
    {
        var mass = MathF.Max(1e-3f, pb.Mass);
        var inertia = default(JSymmetricMatrix);
        var shapeMass = 0f;
        var components = pb.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider and not CharacterController && !collider.IsDestroyed)
            {
                collider.Shape.CalculateMassInertia(out var part, out _, out var partMass);
                inertia += part;
                shapeMass += partMass;
            }
        }

        if (shapeMass > 1e-9f)
        {
            var scaled = inertia * (mass / shapeMass);
            body.SetMassInertia(scaled, mass, false);
        }
        else
        {
            body.SetMassInertia(mass);
        }
    }

    /// <summary>Looks up by reference, as these lists hold each object once; no equality comparer is made or asked.</summary>
    private static int IndexOfSame<T>(List<T> list, T item)
        where T : class
    {
        for (var i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], item))
            {
                return i;
            }
        }

        return -1;
    }

    private static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        var index = IndexOfSame(list, item);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }

    private void RemoveConstraint(Constraint? constraint)
    {
        if (constraint is not null && constraint.IsValid)
        {
            _world.Remove(constraint);
        }
    }

    private void PlaceFixed(Collider c, bool force)
    {
        if (c.OwnBody is not { } body)
        {
            return;
        }

        Vector3 position;
        Quaternion rotation;
        if (c is CharacterController cc)
        {
            cc.RefreshCache();
            position = cc.CachedCenter;
            rotation = Quaternion.Identity;
        }
        else
        {
            position = c.Transform.Position;
            rotation = c.Transform.Rotation;
        }

        if (!force && position == c.SyncedPosition && rotation == c.SyncedRotation)
        {
            return;
        }

        // Each of these re-files the body in the broad phase, so only what changed is set.
        if (force || position != c.SyncedPosition)
        {
            body.Position = position;
        }

        if (force ? (Quaternion)body.Orientation != rotation : rotation != c.SyncedRotation)
        {
            body.Orientation = rotation;
        }

        c.SyncedPosition = position;
        c.SyncedRotation = rotation;
    }

    /// <summary>
    /// Places the fixed colliders that moved, of those on layers that collide with <paramref name="layers"/>. A step
    /// needs only those a simulated body could touch: the walkers' capsules move every step, and re-filing each in
    /// the broad phase for nothing to touch them was a good part of a crowd's step. The others catch up at the next
    /// step that needs them or the next ray cast, which needs them all.
    /// </summary>
    private void SyncFixedColliders(int layers)
    {
        for (var i = 0; i < _fixedColliders.Count; i++)
        {
            var c = _fixedColliders[i];
            if ((_layerCollisions[c.SceneObject.Layer & 31] & layers) != 0)
            {
                PlaceFixed(c, force: false);
            }
        }
    }

    /// <summary>The layers of the simulated bodies, as a mask.</summary>
    private int SimulatedLayers()
    {
        var layers = 0;
        for (var i = 0; i < _simulated.Count; i++)
        {
            layers |= PhysicsLayers.MaskOf(_simulated[i].SceneObject.Layer);
        }

        return layers;
    }

    private void SyncKinematicBodies(float step)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var pb = _bodies[i];

            // A kinematic body without shapes touches nothing; it takes its pose when it next needs one.
            if (!pb.IsKinematic || pb.Body is not { } body || body.Shapes.Count == 0)
            {
                continue;
            }

            var position = pb.Transform.Position;
            var rotation = pb.Transform.Rotation;
            var previous = (Vector3)body.Position;

            // Moving at the speed it was moved at lets the solver shove what is in the way instead of prising it out.
            // A ray cast between steps only places the body and leaves the speed to the step.
            if (step > 0f)
            {
                body.Velocity = (position - pb.SyncedPosition) / step;
                pb.SyncedPosition = position;
            }

            if (previous != position || (Quaternion)body.Orientation != rotation)
            {
                body.Position = position;
                body.Orientation = rotation;
            }
        }
    }

    private void ApplyPendingForces(float step)
    {
        for (var i = 0; i < _forced.Count; i++)
        {
            var pb = _forced[i];
            var force = pb.PendingForce;
            pb.PendingForce = Vector3.Zero;
            pb.HasPendingForce = false;
            if (pb.IsKinematic || !pb.IsAlive)
            {
                continue;
            }

            var body = EnsureBody(pb);
            JVector impulse = force * step;
            body.ApplyImpulse(impulse, true);
        }

        _forced.Clear();
    }

    private void WriteBackSimulated()
    {
        if (_simulatedDirty)
        {
            _simulated.Sort(ByDepth);
            _simulatedDirty = false;
        }

        for (var i = 0; i < _simulated.Count; i++)
        {
            var pb = _simulated[i];
            if (pb.Body is not { } body || !body.IsActive)
            {
                continue;
            }

            pb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
        }
    }

    /// <summary>The collider whose shape <paramref name="proxy"/> is, looked up through its body rather than a table kept in step with every switch.</summary>
    private static bool TryGetCollider(IDynamicTreeProxy? proxy, [NotNullWhen(true)] out Collider? collider)
    {
        collider = null;
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyTag tag } shape)
        {
            return false;
        }

        if (tag.Fixed is { } own)
        {
            collider = own;
            return own.Owns(shape);
        }

        var components = tag.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Owns(shape))
            {
                collider = c;
                return true;
            }
        }

        return false;
    }

    private bool AcceptRayCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: BodyTag tag } && PhysicsLayers.Contains(_rayMask, tag.Owner.Layer);

    // A ray that starts inside a shape reports it at distance 0 with no normal: such a shape is not in the way.
    private static bool AcceptRayResult(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;

    protected override void OnDetached()
    {
        _world.Dispose();
        _pendingRoom.Clear();
        _fixedColliders.Clear();
        _controllers.Clear();
        _bodies.Clear();
        _simulated.Clear();
        _forced.Clear();
        _rest.Clear();
    }

    /// <summary>What a body of the world stands for: its object (for its layer) and its collision group.</summary>
    internal sealed class BodyTag(SceneObject owner, int group)
    {
        public SceneObject Owner { get; } = owner;

        public int Group { get; } = group;

        /// <summary>Set for a controller's capsule, which other controllers test at its live position instead.</summary>
        public CharacterController? Controller { get; init; }

        /// <summary>The collider of a fixed collider's own body; a <see cref="PhysicsBody"/>'s shapes are found on its object.</summary>
        public Collider? Fixed { get; init; }
    }

    /// <summary>Keeps pairs that may collide: not two bodies that cannot move, not one group, not two layers kept apart.</summary>
    private sealed class PairFilter(PhysicsWorld physics) : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
            {
                return true;
            }

            if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic)
            {
                return false;
            }

            if (a.Tag is not BodyTag ta || b.Tag is not BodyTag tb)
            {
                return true;
            }

            if (ta.Group != 0 && ta.Group == tb.Group)
            {
                return false;
            }

            return physics.LayersCollide(ta.Owner.Layer, tb.Owner.Layer);
        }
    }
}
