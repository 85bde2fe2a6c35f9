using System.Numerics;
using Jitter2.LinearMath;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Poses between the scene and the physics world. Before a step, fixed colliders and kinematic bodies take the poses
/// of their transforms and pending forces turn into impulses; after it, simulated bodies move their transforms,
/// parents before children so that bone chains come out right.
/// </summary>
internal sealed class BodySync(BodyRoster roster, LayerMatrix layers)
{
    /// <summary>Everything a step needs in place before it runs.</summary>
    public void BeforeStep(float step)
    {
        SyncFixedColliders(SimulatedLayers());
        SyncKinematicBodies(step);
        ApplyPendingForces(step);
    }

    /// <summary>Before a query between steps: everything that moved is found where it is now.</summary>
    public void BeforeQuery()
    {
        SyncFixedColliders(PhysicsLayers.Everything);
        SyncKinematicBodies(0f);
    }

    public void AfterStep()
    {
        roster.SortSimulated();
        var simulated = roster.Simulated;
        for (var i = 0; i < simulated.Count; i++)
        {
            var pb = simulated[i];
            if (pb.Body is not { } body || !body.IsActive)
            {
                continue;
            }

            pb.Transform.SetPositionAndRotation(body.Position, body.Orientation);
        }
    }

    /// <summary>Gives a fixed collider's own body the pose of its transform (a controller's, its capsule's centre, upright).</summary>
    public static void PlaceFixed(Collider c, bool force)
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
    /// Places the fixed colliders that moved, of those on layers that collide with <paramref name="mask"/>. A step
    /// needs only those a simulated body could touch: the walkers' capsules move every step, and re-filing each in
    /// the broad phase for nothing to touch them was a good part of a crowd's step. The others catch up at the next
    /// step that needs them or the next ray cast, which needs them all.
    /// </summary>
    private void SyncFixedColliders(int mask)
    {
        var colliders = roster.FixedColliders;
        for (var i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if ((layers.CollidingWith(c.SceneObject.Layer) & mask) != 0)
            {
                PlaceFixed(c, force: false);
            }
        }
    }

    /// <summary>The layers of the simulated bodies, as a mask.</summary>
    private int SimulatedLayers()
    {
        var mask = 0;
        var simulated = roster.Simulated;
        for (var i = 0; i < simulated.Count; i++)
        {
            mask |= PhysicsLayers.MaskOf(simulated[i].SceneObject.Layer);
        }

        return mask;
    }

    private void SyncKinematicBodies(float step)
    {
        // A kinematic body without shapes touches nothing; it takes its pose when it next needs one.
        var bodies = roster.Carried;
        for (var i = 0; i < bodies.Count; i++)
        {
            var pb = bodies[i];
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
        var forced = roster.Forced;
        for (var i = 0; i < forced.Count; i++)
        {
            var pb = forced[i];
            var force = pb.PendingForce;
            pb.PendingForce = Vector3.Zero;
            pb.HasPendingForce = false;
            if (pb.IsKinematic || !pb.IsAlive)
            {
                continue;
            }

            var body = roster.EnsureBody(pb);
            JVector impulse = force * step;
            body.ApplyImpulse(impulse, true);
        }

        forced.Clear();
    }
}
