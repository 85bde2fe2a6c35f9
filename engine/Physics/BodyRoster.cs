using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The bodies and fixed colliders of a physics world, and how each moves: simulated, kinematic (following its
/// transform), laid down where it came to rest, or held still while switched off. It makes the library's bodies
/// as components need them and keeps the lists the step walks (<see cref="BodySync"/>) in step with every switch.
/// </summary>
internal sealed class BodyRoster(World world, JitterStorage storage, ControllerMover mover, RagdollRest rest)
{
    private static readonly Comparison<PhysicsBody> ByDepth = static (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Every <see cref="PhysicsBody"/> that has a body in the world.</summary>
    public List<PhysicsBody> Bodies { get; } = [];

    /// <summary>The simulated bodies, parents before children once <see cref="SortSimulated"/> has run.</summary>
    public List<PhysicsBody> Simulated { get; } = [];

    /// <summary>Bodies with a force waiting for the next step.</summary>
    public List<PhysicsBody> Forced { get; } = [];

    /// <summary>Colliders without a <see cref="PhysicsBody"/>: each has a fixed body of its own that follows its transform.</summary>
    public List<Collider> FixedColliders { get; } = [];

    /// <summary>
    /// The kinematic bodies with shapes in the world, in the order of <see cref="Bodies"/>: the ones a step carries to
    /// their transforms' poses. A crowd's living fighters have a dozen kinematic bones each with their colliders off,
    /// and the fallen lie laid down: a look at every body of the crowd each step, for the few there are to carry, was
    /// a good part of the step.
    /// </summary>
    public List<PhysicsBody> Carried { get; } = [];

    private bool _simulatedDirty;
    private long _nextOrder;

    public JBody EnsureBody(PhysicsBody pb)
    {
        if (pb.Body is { } existing)
        {
            return existing;
        }

        var body = world.CreateRigidBody();
        pb.Body = body;
        body.Tag = new BodyTag(pb.SceneObject, GroupOf(pb.SceneObject));
        body.Position = pb.Transform.Position;
        body.Orientation = pb.Transform.Rotation;
        body.AffectedByGravity = pb.UseGravity;
        body.Damping = (Math.Clamp(pb.LinearDamping, 0f, 1f), Math.Clamp(pb.AngularDamping, 0f, 1f));
        body.Friction = 0.6f;
        SetMass(pb, body);
        pb.Depth = DepthOf(pb.Transform);
        pb.RosterOrder = _nextOrder++;
        Bodies.Add(pb);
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

    public void ApplyMotionType(PhysicsBody pb)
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
            RemoveSame(Simulated, pb);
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
            if (IndexOfSame(Simulated, pb) < 0)
            {
                Simulated.Add(pb);
                _simulatedDirty = true;
            }

            if (pb.SceneObject.GetComponentInParent<Ragdoll>() is { } ragdoll)
            {
                rest.Watch(ragdoll);
            }
        }

        Review(pb);
    }

    /// <summary>
    /// A simulated bone come to rest: it stays where it lies, out of the simulation (kinematic, at rest, its colliders
    /// off), so that it costs a step nothing, joins no island of the falls after it and keeps no contacts.
    /// </summary>
    public void LayDown(PhysicsBody pb)
    {
        if (pb.Body is not { MotionType: MotionType.Dynamic } body)
        {
            return;
        }

        body.MotionType = MotionType.Kinematic;
        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        pb.IsLaidDown = true;
        RemoveSame(Simulated, pb);
        SetCollidersOn(pb, false);
    }

    /// <summary>A push on a laid-down bone wakes its whole ragdoll, which falls again from where it lay.</summary>
    public void Wake(PhysicsBody pushed)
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

    public void Suspend(PhysicsBody pb)
    {
        if (pb.Body is not { } body || !body.IsValid)
        {
            return;
        }

        body.MotionType = MotionType.Static;
        RemoveSame(Simulated, pb);
    }

    public void RemoveBody(PhysicsBody pb)
    {
        if (pb.Body is not { } body)
        {
            return;
        }

        world.Remove(body);
        pb.Body = null;
        Review(pb);
        RemoveSame(Bodies, pb);
        RemoveSame(Simulated, pb);
        RemoveSame(Forced, pb);
        pb.HasPendingForce = false;
    }

    public void QueueForce(PhysicsBody pb) => Forced.Add(pb);

    public void AddCollider(Collider c)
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
            Review(owner);
        }
        else
        {
            if (c.OwnBody is null)
            {
                var body = world.CreateRigidBody();
                body.Tag = new BodyTag(c.SceneObject, GroupOf(c.SceneObject)) { Controller = c as CharacterController, Fixed = c };
                body.MotionType = MotionType.Static;
                c.OwnBody = body;
                storage.ReserveFixedRoom(c, body);
            }

            BodySync.PlaceFixed(c, force: true);
            c.OwnBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            FixedColliders.Add(c);
            if (c is CharacterController controller)
            {
                mover.Add(controller);
            }
        }

        CountCollider(c);
        c.IsInWorld = true;
    }

    public void RemoveCollider(Collider c)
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

        if (c.AttachedBody is { } owner)
        {
            Review(owner);
        }

        RemoveSame(FixedColliders, c);
        if (c is CharacterController controller)
        {
            mover.Remove(controller);
        }
    }

    public void ForgetCollider(Collider c)
    {
        RemoveCollider(c);
        storage.Uncount(c);
        if (c.OwnBody is { } own)
        {
            if (own.IsValid)
            {
                world.Remove(own);
            }

            c.OwnBody = null;
        }
    }

    /// <summary>Sorts the simulated bodies parents first, if any joined since the last sort, so bone chains are written back in order.</summary>
    public void SortSimulated()
    {
        if (_simulatedDirty)
        {
            Simulated.Sort(ByDepth);
            _simulatedDirty = false;
        }
    }

    public void Clear()
    {
        foreach (var pb in Carried)
        {
            pb.IsCarried = false;
        }

        Carried.Clear();
        FixedColliders.Clear();
        Bodies.Clear();
        Simulated.Clear();
        Forced.Clear();
    }

    public static int GroupOf(SceneObject obj) => obj.GetComponentInParent<Ragdoll>() is { } r ? r.Group : 0;

    /// <summary>
    /// A new body of a <see cref="PhysicsBody"/>: its colliders (off ones too, they may switch on mid-fight) count
    /// towards the query lists, the lists of simulated and pushed bodies have room for it, and its contact set gets
    /// room at the next step.
    /// </summary>
    private void ReserveBodyRoom(PhysicsBody pb, JBody body)
    {
        Simulated.EnsureCapacity(Bodies.Count);
        Forced.EnsureCapacity(Bodies.Count);
        Carried.EnsureCapacity(Bodies.Count);
        rest.Reserve(Bodies.Count);
        var components = pb.SceneObject.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider collider and not CharacterController && !collider.IsDestroyed)
            {
                CountCollider(collider);
            }
        }

        storage.ReserveBodyRoom(body);
    }

    /// <summary>Counts a collider the world may hold, once, and keeps the controllers' query lists big enough for all of them.</summary>
    private void CountCollider(Collider c)
    {
        if (storage.Count(c))
        {
            mover.Reserve(storage.CountedColliders);
        }
    }

    /// <summary>Puts the body in <see cref="Carried"/>, in its place, or takes it out, as it now is.</summary>
    private void Review(PhysicsBody pb)
    {
        var carried = pb.IsKinematic && pb.Body is { } body && body.Shapes.Count > 0;
        if (carried == pb.IsCarried)
        {
            return;
        }

        pb.IsCarried = carried;
        var lo = 0;
        var hi = Carried.Count;
        while (lo < hi)
        {
            var mid = (lo + hi) >>> 1;
            if (Carried[mid].RosterOrder < pb.RosterOrder)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        if (carried)
        {
            Carried.Insert(lo, pb);
        }
        else if (lo < Carried.Count && ReferenceEquals(Carried[lo], pb))
        {
            Carried.RemoveAt(lo);
        }
    }

    /// <summary>Takes the body's shapes out of the broad phase and back in, so that their pairs are looked for afresh.</summary>
    private void Refile(JBody body, bool active)
    {
        var tree = world.DynamicTree;
        var shapes = body.Shapes;
        for (var i = 0; i < shapes.Count; i++)
        {
            tree.RemoveProxy(shapes[i]);
            tree.AddProxy(shapes[i], active);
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
    public static int IndexOfSame<T>(List<T> list, T item)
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

    public static void RemoveSame<T>(List<T> list, T item)
        where T : class
    {
        var index = IndexOfSame(list, item);
        if (index >= 0)
        {
            list.RemoveAt(index);
        }
    }
}
