using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The character controllers' moves. One move gathers what could be in the way once (the broad phase for fixed and
/// body colliders; the other controllers near it, from <see cref="ControllerGrid"/>, at their live positions, since
/// those move many times per step), steps out of anything the capsule starts inside, then sweeps and slides against that short list. What is
/// met side on is settled by <see cref="UprightShapes"/>; anything else by the library's general tests.
/// </summary>
internal sealed class ControllerMover
{
    /// <summary>Contacts one move can report before its list grows.</summary>
    private const int MoveContactRoom = 64;

    private readonly DynamicTree _tree;
    private readonly LayerMatrix _layers;
    private readonly List<CharacterController> _controllers = [];
    private readonly ControllerGrid _grid = new();
    private readonly List<CharacterController> _nearby = [];
    private readonly List<IDynamicTreeProxy> _overlaps = [];
    private readonly List<Obstacle> _obstacles = [];
    private readonly Stack<List<ControllerContact>> _spareContacts = new();
    private List<ControllerContact> _contacts = [];
    private float _moveRadius;
    private float _moveHalf;

    public ControllerMover(DynamicTree tree, LayerMatrix layers)
    {
        _tree = tree;
        _layers = layers;

        // A contact handler that moves another controller, which touches something in turn, takes two spare lists.
        _spareContacts.Push([]);
        _spareContacts.Push([]);
    }

    public void Add(CharacterController cc)
    {
        _controllers.Add(cc);
        _grid.Add(cc);
    }

    public void Remove(CharacterController cc)
    {
        BodyRoster.RemoveSame(_controllers, cc);
        _grid.Remove(cc);
    }

    /// <summary>Controllers moved by hand since their last move are seen where they now are.</summary>
    public void RefreshAll()
    {
        for (var i = 0; i < _controllers.Count; i++)
        {
            _controllers[i].RefreshCache();
        }
    }

    /// <summary>Room in the query lists for <paramref name="colliders"/> colliders, so that no move grows them.</summary>
    public void Reserve(int colliders)
    {
        _overlaps.EnsureCapacity(colliders);
        _obstacles.EnsureCapacity(colliders);
        _nearby.EnsureCapacity(colliders);
        var contacts = Math.Min(colliders, MoveContactRoom);
        _contacts.EnsureCapacity(contacts);
        foreach (var spare in _spareContacts)
        {
            spare.EnsureCapacity(contacts);
        }
    }

    public void Clear()
    {
        _controllers.Clear();
        _grid.Clear();
    }

    /// <summary>The sweep, push-out and slide behind <see cref="CharacterController.Move"/>; the capsule is already in the world.</summary>
    public bool Move(CharacterController cc, Vector3 displacement)
    {
        var radius = cc.CapsuleRadius;
        var half = cc.CapsuleHalfLength;
        _moveRadius = radius;
        _moveHalf = half;
        var skin = MathF.Max(1e-4f, cc.SkinWidth);
        var start = cc.WorldCenter;
        var position = start;
        var moveLength = displacement.Length();
        var moveDirection = moveLength > 0f ? displacement / moveLength : Vector3.Zero;
        _contacts.Clear();
        Gather(cc, start, displacement, radius, half, skin);

        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        PushOut(cc, in capsule, ref position, skin, moveDirection, moveLength);

        var remaining = displacement;
        if (moveLength >= MathF.Max(cc.MinMoveDistance, 1e-6f))
        {
            for (var slide = 0; slide <= Math.Max(0, cc.MaxSlides); slide++)
            {
                var length = remaining.Length();
                if (length < 1e-6f)
                {
                    break;
                }

                var direction = remaining / length;
                if (!SweepFirst(in capsule, position, remaining, direction, out var hitIndex, out var lambda, out var point, out var n))
                {
                    position += remaining;
                    break;
                }

                // Stop short by the skin, measured along the surface's normal, so touching never turns into overlapping.
                var approach = Vector3.Dot(direction, n);
                var travelled = MathF.Max(0f, (lambda * length) - (skin / MathF.Max(0.05f, approach)));
                position += direction * MathF.Min(travelled, length);
                Record(cc, _obstacles[hitIndex].Collider, point, -n, moveDirection, moveLength);

                // What is left slides along the surface: the part pushing into it is dropped.
                var left = remaining * (1f - lambda);
                remaining = left - (Vector3.Dot(left, n) * n);
                if (Vector3.Dot(remaining, displacement) <= 0f)
                {
                    break;
                }
            }
        }

        var moved = position - start;
        cc.Transform.Position += moved;
        cc.RefreshCache();
        cc.LastMoveDelta = moved;
        cc.TouchedLastMove = _contacts.Count > 0;
        _obstacles.Clear();
        Dispatch(cc);
        return cc.TouchedLastMove;
    }

    private void Gather(CharacterController cc, Vector3 center, Vector3 displacement, float radius, float half, float skin)
    {
        _obstacles.Clear();
        // The group its capsule was filed with, as the world's own pair filter sees it: looked up through the
        // object's parents on every move, it was a good part of a crowd's moves.
        var group = cc.OwnBody?.Tag is BodyTag own ? own.Group : BodyRoster.GroupOf(cc.SceneObject);
        var layer = cc.SceneObject.Layer;

        // Sideways the capsule may go anywhere within the move's length (it slides); up and down only as far as
        // the move goes, and a surface it merely rests on (within half the skin) is left out.
        var reach = displacement.Length() + skin;
        var lowY = MathF.Min(center.Y, center.Y + displacement.Y) - half - radius + (0.5f * skin);
        var highY = MathF.Max(center.Y, center.Y + displacement.Y) + half + radius - (0.5f * skin);
        var min = new Vector3(center.X - radius - reach, lowY, center.Z - radius - reach);
        var max = new Vector3(center.X + radius + reach, highY, center.Z + radius + reach);

        _overlaps.Clear();
        var box = new JBoundingBox(min, max);
        _tree.Query(_overlaps, box);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            if (_overlaps[i] is not RigidBodyShape { RigidBody: { Tag: BodyTag tag } body } shape || tag.Controller is not null)
            {
                continue;
            }

            if (!Blocks(cc, group, layer, tag) || !Overlaps(shape.WorldBoundingBox, min, max)
                || !BodyTag.TryGetCollider(shape, out var collider) || !collider.BlocksCharacterControllers)
            {
                continue;
            }

            _obstacles.Add(new Obstacle(collider, shape, body.Position, body.Orientation, 0f, 0f));
        }

        _grid.Near(min, max, _nearby);
        for (var i = 0; i < _nearby.Count; i++)
        {
            var other = _nearby[i];
            var otherCenter = other.CachedCenter;
            var otherRadius = other.CachedRadius;
            var otherHalf = other.CachedHalfLength;
            if (ReferenceEquals(other, cc) || !other.IsActiveAndEnabled || other.OwnBody?.Tag is not BodyTag tag || !Blocks(cc, group, layer, tag))
            {
                continue;
            }

            _obstacles.Add(new Obstacle(other, null, otherCenter, JQuaternion.Identity, otherRadius, otherHalf));
        }
    }

    private bool Blocks(CharacterController cc, int group, int layer, BodyTag tag) =>
        !ReferenceEquals(tag.Owner, cc.SceneObject) && (group == 0 || tag.Group != group) && _layers.Collide(layer, tag.Owner.Layer);

    private static bool Overlaps(in JBoundingBox box, Vector3 min, Vector3 max) =>
        box.Min.X <= max.X && box.Max.X >= min.X && box.Min.Y <= max.Y && box.Max.Y >= min.Y && box.Min.Z <= max.Z && box.Max.Z >= min.Z;

    private void PushOut(CharacterController cc, in SupportPrimitives.Capsule capsule, ref Vector3 position, float skin, Vector3 moveDirection, float moveLength)
    {
        var identity = JQuaternion.Identity;
        for (var pass = 0; pass < 3; pass++)
        {
            var pushed = false;
            for (var i = 0; i < _obstacles.Count; i++)
            {
                var o = _obstacles[i];
                JVector at = position;
                bool overlap;
                JVector pointB;
                JVector normal;
                float depth;
                if (o.Shape is { } shape)
                {
                    if (!FlatBoxOf(o, out var box) || !UprightShapes.BoxOverlap(position, _moveRadius, _moveHalf, box, out pointB, out normal, out depth, out overlap))
                    {
                        overlap = NarrowPhase.MprEpa(in capsule, shape, identity, o.Orientation, at, o.Position, out _, out pointB, out normal, out depth);
                    }
                }
                else if (!UprightShapes.CapsuleOverlap(position, _moveRadius, _moveHalf, o.Position, o.Radius, o.HalfLength, out pointB, out normal, out depth, out overlap))
                {
                    var other = SupportPrimitives.CreateCapsule(o.Radius, o.HalfLength);
                    overlap = NarrowPhase.MprEpa(in capsule, in other, identity, identity, at, o.Position, out _, out pointB, out normal, out depth);
                }

                if (!overlap || depth <= 1e-5f)
                {
                    continue;
                }

                // The normal points from the capsule into the other shape; step back along it.
                var n = Vector3.Normalize(normal);
                position -= n * (depth + skin);
                pushed = true;
                Record(cc, o.Collider, pointB, -n, moveDirection, moveLength);
            }

            if (!pushed)
            {
                return;
            }
        }
    }

    private bool SweepFirst(in SupportPrimitives.Capsule capsule, Vector3 position, Vector3 sweep, Vector3 direction, out int hitIndex, out float bestLambda, out Vector3 bestPoint, out Vector3 bestNormal)
    {
        hitIndex = -1;
        bestLambda = float.MaxValue;
        bestPoint = default;
        bestNormal = default;
        var identity = JQuaternion.Identity;
        JVector at = position;
        JVector velocity = sweep;
        var still = JVector.Zero;
        for (var i = 0; i < _obstacles.Count; i++)
        {
            var o = _obstacles[i];
            bool hit;
            JVector pointB;
            JVector normal;
            float lambda;
            if (o.Shape is { } shape)
            {
                if (!FlatBoxOf(o, out var box) || !UprightShapes.BoxSweep(position, sweep, _moveRadius, _moveHalf, box, out pointB, out normal, out lambda, out hit))
                {
                    hit = NarrowPhase.Sweep(in capsule, shape, identity, o.Orientation, at, o.Position, velocity, still, out _, out pointB, out normal, out lambda);
                }
            }
            else if (!UprightShapes.CapsuleSweep(position, sweep, _moveRadius, _moveHalf, o.Position, o.Radius, o.HalfLength, out pointB, out normal, out lambda, out hit))
            {
                var other = SupportPrimitives.CreateCapsule(o.Radius, o.HalfLength);
                hit = NarrowPhase.Sweep(in capsule, in other, identity, identity, at, o.Position, velocity, still, out _, out pointB, out normal, out lambda);
            }

            // Overlaps were the push-out's business, and a surface the move runs along or away from is not in its way.
            if (!hit || lambda <= 0f || lambda > 1f || lambda >= bestLambda)
            {
                continue;
            }

            var n = Vector3.Normalize(normal);
            if (Vector3.Dot(n, direction) <= 1e-3f)
            {
                continue;
            }

            hitIndex = i;
            bestLambda = lambda;
            bestPoint = pointB;
            bestNormal = n;
        }

        return hitIndex >= 0;
    }

    /// <summary>A box collider turned only about the vertical, as fighters' boxes are, seen from above.</summary>
    private static bool FlatBoxOf(in Obstacle o, out UprightShapes.FlatBox box)
    {
        if (o.Collider is not BoxCollider collider)
        {
            box = default;
            return false;
        }

        return UprightShapes.TryFlatBox(o.Position, o.Orientation, collider.BuiltOffset, collider.BuiltHalfExtents, out box);
    }

    private void Record(CharacterController cc, Collider touched, Vector3 point, Vector3 normal, Vector3 direction, float length)
    {
        for (var i = 0; i < _contacts.Count; i++)
        {
            if (ReferenceEquals(_contacts[i].Collider, touched))
            {
                return;
            }
        }

        _contacts.Add(new ControllerContact(cc, touched, point, normal, direction, length));
    }

    private void Dispatch(CharacterController cc)
    {
        if (_contacts.Count == 0)
        {
            return;
        }

        // A handler may move a controller again, which fills a fresh list; this one stays as it was.
        var contacts = _contacts;
        _contacts = _spareContacts.Count > 0 ? _spareContacts.Pop() : [];
        _contacts.Clear();
        var components = cc.SceneObject.Components;
        for (var i = 0; i < contacts.Count; i++)
        {
            var contact = contacts[i];
            for (var k = 0; k < components.Count; k++)
            {
                // Of a fighter's dozen components one hears of contacts: the others are passed over unasked.
                var target = components[k];
                if ((target.Hooks & ComponentHooks.ControllerContact) == 0 || !target.IsActiveAndEnabled || !target.Created)
                {
                    continue;
                }

                try
                {
                    target.OnControllerContact(contact);
                }
                catch (Exception e) when (cc.Host.Report(e, target))
                {
                }
            }
        }

        contacts.Clear();
        _spareContacts.Push(contacts);
    }

    /// <summary>Something a move may run into: a shape at its body's pose, or another controller's upright capsule.</summary>
    private readonly record struct Obstacle(Collider Collider, RigidBodyShape? Shape, JVector Position, JQuaternion Orientation, float Radius, float HalfLength);
}
