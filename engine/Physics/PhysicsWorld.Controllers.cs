/*
 * Carries a character controller's upright capsule through a displacement and tells the components
 * of its object what it touched. MoveController drives the rest: Gather fills the obstacle list,
 * PushOut and SweepFirst read it, Record collects contacts and Dispatch delivers them. Pairs that
 * meet side on are solved as flat circles and rectangles; the physics library's narrow phase
 * decides the others. Throughout, a hit's normal points from the capsule into the obstacle, and is
 * turned round when recorded. The lists and the capsule's size are fields shared by a whole move,
 * so handlers, which may start another move, run last.
 */
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// The character controllers' moves. One move gathers what could be in the way once (the broad phase for fixed and
/// body colliders, a plain scan of the other controllers at their live positions, since those move many times per
/// step), steps out of anything the capsule starts inside, then sweeps and slides against that short list.
/// </summary>
public sealed partial class PhysicsWorld
{
    private readonly List<IDynamicTreeProxy> _overlaps = [];
    /// <summary>
    /// Filled by Gather with poses copied at that moment, read by index during the move, and
    /// emptied before the handlers run.
    /// </summary>
    private readonly List<Obstacle> _obstacles = [];
    /// <summary>
    /// Emptied contact lists waiting for reuse: Dispatch takes one whenever it hands out the
    /// current list, so nested moves each write to their own.
    /// </summary>
    private readonly Stack<List<ControllerContact>> _spareContacts = new();
    private List<ControllerContact> _contacts = [];
    /// <summary>
    /// Size of the capsule being moved, set at the start of MoveController for the flat tests in
    /// PushOut and SweepFirst. It must match the capsule given to the narrow phase there.
    /// </summary>
    private float _moveRadius;
    private float _moveHalf;

    /// <summary>The sweep, push-out and slide behind <see cref="CharacterController.Move"/>.</summary>
    internal bool MoveController(CharacterController cc, Vector3 displacement)
    {
        AddCollider(cc);
        var radius = cc.CapsuleRadius;
        var half = cc.CapsuleHalfLength;
        _moveRadius = radius;
        _moveHalf = half;
        // A floor above zero keeps a gap even with a skin width of 0, so that a capsule pushed out
        // or stopped does not end exactly on the surface.
        var skin = MathF.Max(1e-4f, cc.SkinWidth);
        var start = cc.WorldCenter;
        var position = start;
        var moveLength = displacement.Length();
        // A zero displacement gets a zero direction instead of a division by zero. Such a move
        // still gathers and pushes out, so standing still inside something frees the capsule and
        // reports the contact.
        var moveDirection = moveLength > 0f ? displacement / moveLength : Vector3.Zero;
        _contacts.Clear();
        Gather(cc, start, displacement, radius, half, skin);

        var capsule = SupportPrimitives.CreateCapsule(radius, half);
        // Comes before the sweep because SweepFirst ignores whatever the capsule already overlaps;
        // without this step it could pass straight through an obstacle it starts in.
        PushOut(cc, in capsule, ref position, skin, moveDirection, moveLength);

        var remaining = displacement;
        if (moveLength >= MathF.Max(cc.MinMoveDistance, 1e-6f))
        {
            // The first sweep is not counted as a slide: MaxSlides of 3 allows up to four sweeps,
            // and 0 or less still allows one.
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
                // A gap of skin along the normal needs skin / approach along the path: with skin
                // 0.02 and approach 0.5 the capsule stops 0.04 short. The 0.05 floor keeps a
                // grazing hit from backing off more than 20 skins, and the outer maximum keeps the
                // capsule from moving backwards.
                var travelled = MathF.Max(0f, (lambda * length) - (skin / MathF.Max(0.05f, approach)));
                position += direction * MathF.Min(travelled, length);
                Record(cc, _obstacles[hitIndex].Collider, point, -n, moveDirection, moveLength);

                // What is left slides along the surface: the part pushing into it is dropped.
                var left = remaining * (1f - lambda);
                // Removes the component along n: with n = (1, 0, 0), a leftover of (0.3, 0, 0.4)
                // becomes (0, 0, 0.4). The stretch given up for the skin is not added back.
                remaining = left - (Vector3.Dot(left, n) * n);
                // A head-on hit leaves nothing to slide, and in a corner the slide may turn back
                // against the move asked for; both end here, which prevents jitter between two
                // walls.
                if (Vector3.Dot(remaining, displacement) <= 0f)
                {
                    break;
                }
            }
        }

        var moved = position - start;
        // Adds the difference rather than assigning position, which is the capsule's centre and
        // not the transform's origin.
        cc.Transform.Position += moved;
        // Other controllers' moves read this cache in Gather, so it has to follow the transform
        // before anything else moves, handlers included.
        cc.RefreshCache();
        cc.LastMoveDelta = moved;
        // Read before Dispatch, which swaps the contact list for an empty one.
        cc.TouchedLastMove = _contacts.Count > 0;
        _obstacles.Clear();
        Dispatch(cc);
        return cc.TouchedLastMove;
    }

    /// <summary>
    /// Lists what could block the move, using one box that covers the capsule at the start and
    /// wherever it may slide. The sweeps do not look again, so whatever is left out here cannot
    /// stop the capsule.
    /// </summary>
    private void Gather(CharacterController cc, Vector3 center, Vector3 displacement, float radius, float half, float skin)
    {
        _obstacles.Clear();
        var group = GroupOf(cc.SceneObject);
        var layer = cc.SceneObject.Layer;

        // Sideways the capsule may go anywhere within the move's length (it slides); up and down only as far as
        // the move goes, and a surface it merely rests on (within half the skin) is left out.
        var reach = displacement.Length() + skin;
        // With the centre at height 1, half length 0.5, radius 0.4 and skin 0.02, a level move
        // looks no lower than 0.11, so a floor with its top at 0.1 is not an obstacle.
        var lowY = MathF.Min(center.Y, center.Y + displacement.Y) - half - radius + (0.5f * skin);
        var highY = MathF.Max(center.Y, center.Y + displacement.Y) + half + radius - (0.5f * skin);
        var min = new Vector3(center.X - radius - reach, lowY, center.Z - radius - reach);
        var max = new Vector3(center.X + radius + reach, highY, center.Z + radius + reach);

        _overlaps.Clear();
        var box = new JBoundingBox(min, max);
        _world.DynamicTree.Query(_overlaps, box);
        for (var i = 0; i < _overlaps.Count; i++)
        {
            // Controllers' own bodies are passed over here because the loop below adds them at
            // their live positions; taking both would list them twice.
            if (_overlaps[i] is not RigidBodyShape { RigidBody: { Tag: BodyTag tag } body } shape || tag.Controller is not null)
            {
                continue;
            }

            // The shape's own box is tested again against the search box, since a tree query may
            // return shapes that are merely near it.
            if (!Blocks(cc, group, layer, tag) || !Overlaps(shape.WorldBoundingBox, min, max)
                || !TryGetCollider(shape, out var collider) || !collider.BlocksCharacterControllers)
            {
                continue;
            }

            _obstacles.Add(new Obstacle(collider, shape, body.Position, body.Orientation, 0f, 0f));
        }

        for (var i = 0; i < _controllers.Count; i++)
        {
            var other = _controllers[i];
            var otherCenter = other.CachedCenter;
            var otherRadius = other.CachedRadius;
            var otherHalf = other.CachedHalfLength;
            // The cached bounds come first, so that distant controllers are dropped before the
            // costlier checks. Bounds that just touch are kept.
            if (otherCenter.X - otherRadius > max.X || otherCenter.X + otherRadius < min.X
                || otherCenter.Z - otherRadius > max.Z || otherCenter.Z + otherRadius < min.Z
                || otherCenter.Y - otherHalf - otherRadius > max.Y || otherCenter.Y + otherHalf + otherRadius < min.Y)
            {
                continue;
            }

            if (ReferenceEquals(other, cc) || !other.IsActiveAndEnabled || other.OwnBody?.Tag is not BodyTag tag || !Blocks(cc, group, layer, tag))
            {
                continue;
            }

            // Without a shape, the radius and half length describe the obstacle; later code tells
            // the two kinds apart by that null.
            _obstacles.Add(new Obstacle(other, null, otherCenter, JQuaternion.Identity, otherRadius, otherHalf));
        }
    }

    /// <summary>
    /// Never the mover's own object, nor one of its own group, nor a layer kept apart from its own.
    /// Group 0 means no group, so two objects in group 0 can block each other.
    /// </summary>
    private bool Blocks(CharacterController cc, int group, int layer, BodyTag tag) =>
        !ReferenceEquals(tag.Owner, cc.SceneObject) && (group == 0 || tag.Group != group) && LayersCollide(layer, tag.Owner.Layer);

    private static bool Overlaps(in JBoundingBox box, Vector3 min, Vector3 max) =>
        box.Min.X <= max.X && box.Max.X >= min.X && box.Min.Y <= max.Y && box.Max.Y >= min.Y && box.Min.Z <= max.Z && box.Max.Z >= min.Z;

    /// <summary>
    /// Steps the capsule out of each overlap in turn, updating position at once so that the next
    /// obstacle is tested from the new place. Leaving one obstacle may enter another, hence up to
    /// three passes; a pass that pushes nothing ends it early. An overlap left after the third pass
    /// stays.
    /// </summary>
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
                    // The flat test's return value says whether it could decide, and overlap holds
                    // its answer. The narrow phase is asked when the box is tilted, is no box, or
                    // is not level with the capsule.
                    if (!UprightBox(o, out var box) || !BoxOverlap(position, _moveRadius, _moveHalf, box, out pointB, out normal, out depth, out overlap))
                    {
                        overlap = NarrowPhase.MprEpa(in capsule, shape, identity, o.Orientation, at, o.Position, out _, out pointB, out normal, out depth);
                    }
                }
                else if (!UprightOverlap(position, _moveRadius, _moveHalf, o, out pointB, out normal, out depth, out overlap))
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
                // An overlap 0.03 deep with a skin of 0.02 moves the capsule 0.05, which leaves a
                // gap of one skin.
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

    /// <summary>
    /// Finds the nearest obstacle along the sweep. bestLambda is the fraction of the sweep covered
    /// at contact, above 0 and up to 1, and bestNormal has unit length; both mean something only
    /// when the result is true. On a tie the obstacle listed first wins.
    /// </summary>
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
                if (!UprightBox(o, out var box) || !BoxSweep(position, sweep, _moveRadius, _moveHalf, box, out pointB, out normal, out lambda, out hit))
                {
                    hit = NarrowPhase.Sweep(in capsule, shape, identity, o.Orientation, at, o.Position, velocity, still, out _, out pointB, out normal, out lambda);
                }
            }
            else if (!UprightSweep(position, sweep, _moveRadius, _moveHalf, o, out pointB, out normal, out lambda, out hit))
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
            // After a slide the remaining move runs along the surface just hit, so this dot
            // product is near 0 and that surface does not stop it again. It also assures the
            // caller of a positive approach.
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

    /// <summary>
    /// Two upright capsules whose straight parts overlap in height meet side on, as two circles seen from above.
    /// Returns false (leaving the general test to decide) when they are not side by side.
    /// </summary>
    private static bool UprightOverlap(Vector3 center, float radius, float half, in Obstacle o, out JVector point, out JVector normal, out float depth, out bool overlap)
    {
        point = default;
        normal = default;
        depth = 0f;
        overlap = false;
        Vector3 other = o.Position;
        if (!SideBySide(center.Y, half, other.Y, o.HalfLength))
        {
            return false;
        }

        var flat = new Vector2(other.X - center.X, other.Z - center.Z);
        var distance = flat.Length();
        var reach = radius + o.Radius;
        // True with overlap still false: the question is settled, and the capsules are apart or
        // just touching.
        if (distance >= reach)
        {
            return true;
        }

        // Two axes in the same place give no direction to part in, so X is picked instead of
        // dividing by zero.
        var n2 = distance > 1e-6f ? flat / distance : Vector2.UnitX;
        var n = new Vector3(n2.X, 0f, n2.Y);
        normal = n;
        // Radii of 0.4 and 0.5 with axes 0.7 apart overlap by 0.2.
        depth = reach - distance;
        point = other - (n * o.Radius);
        overlap = true;
        return true;
    }

    /// <summary>The side-on sweep of one upright capsule past another; false when the general sweep must decide.</summary>
    private static bool UprightSweep(Vector3 center, Vector3 sweep, float radius, float half, in Obstacle o, out JVector point, out JVector normal, out float lambda, out bool hit)
    {
        point = default;
        normal = default;
        lambda = 0f;
        hit = false;
        Vector3 other = o.Position;
        // Height changes evenly along the sweep, so being side by side at both ends means being so
        // all the way.
        if (!SideBySide(center.Y, half, other.Y, o.HalfLength) || !SideBySide(center.Y + sweep.Y, half, other.Y, o.HalfLength))
        {
            return false;
        }

        // |p + t v| = R on the ground plane, p from the obstacle's axis to ours.
        var p = new Vector2(center.X - other.X, center.Z - other.Z);
        var v = new Vector2(sweep.X, sweep.Z);
        var reach = radius + o.Radius;
        // Squaring gives a·t² + 2b·t + c = 0; with b as half the usual coefficient, the factors 2
        // and 4 drop out of the solution.
        var a = Vector2.Dot(v, v);
        var b = Vector2.Dot(p, v);
        var c = Vector2.Dot(p, p) - (reach * reach);
        if (c <= 0f)
        {
            // Already touching or inside: the push-out has dealt with it.
            return true;
        }

        // No sideways motion, or motion that does not close the distance, cannot produce a side-on
        // hit.
        if (a < 1e-12f || b >= 0f)
        {
            return true;
        }

        var discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return true;
        }

        // The smaller root is the moment of entry. For p = (-2, 0), v = (3, 0) and reach 0.8: a =
        // 9, b = -6, c = 3.36, the discriminant is 5.76 and t = (6 - 2.4) / 9 = 0.4, where the
        // axes are 0.8 apart.
        var t = (-b - MathF.Sqrt(discriminant)) / a;
        if (t < 0f || t > 1f)
        {
            return true;
        }

        var at = p + (v * t);
        var n2 = Vector2.Normalize(-at);
        var n = new Vector3(n2.X, 0f, n2.Y);
        normal = n;
        lambda = t;
        point = other - (n * o.Radius);
        hit = true;
        return true;
    }

    /// <summary>A box collider turned only about the vertical, as fighters' boxes are: it can be met side on in two dimensions.</summary>
    private static bool UprightBox(in Obstacle o, out FlatBox box)
    {
        box = default;
        if (o.Collider is not BoxCollider collider)
        {
            return false;
        }

        Quaternion q = o.Orientation;
        var up = Vector3.Transform(Vector3.UnitY, q);
        // Allows a tilt of about 0.8 degrees. An upside-down box has up.Y near -1 and goes to the
        // general test as well.
        if (up.Y < 0.9999f)
        {
            return false;
        }

        var right = Vector3.Transform(Vector3.UnitX, q);
        var forward = Vector3.Transform(Vector3.UnitZ, q);
        var center = (Vector3)o.Position + Vector3.Transform(collider.BuiltOffset, q);
        box = new FlatBox(center, new Vector2(right.X, right.Z), new Vector2(forward.X, forward.Z), collider.BuiltHalfExtents);
        return true;
    }

    /// <summary>
    /// A circle against a rectangle in the box's own axes: the rectangle's point nearest the
    /// capsule's axis gives direction and depth. Returns false when the heights do not meet and the
    /// general test must decide.
    /// </summary>
    private static bool BoxOverlap(Vector3 center, float radius, float half, in FlatBox box, out JVector point, out JVector normal, out float depth, out bool overlap)
    {
        point = default;
        normal = default;
        depth = 0f;
        overlap = false;
        if (!SideBySide(center.Y, half, box.Center.Y, box.Half.Y))
        {
            return false;
        }

        var local = box.ToLocal(center);
        var clamped = Vector2.Clamp(local, -box.HalfFlat, box.HalfFlat);
        var away = local - clamped;
        var distance = away.Length();
        if (distance >= radius)
        {
            return true;
        }

        Vector2 outward;
        if (distance > 1e-6f)
        {
            // For a half size of 0.5, a local point (0.8, 0) and radius 0.4, the nearest point is
            // (0.5, 0), the distance 0.3 and the depth 0.1.
            outward = away / distance;
            depth = radius - distance;
        }
        else
        {
            // The axis is inside the box: leave by the nearest side.
            var toX = box.HalfFlat.X - MathF.Abs(local.X);
            var toZ = box.HalfFlat.Y - MathF.Abs(local.Y);
            outward = toX < toZ ? new Vector2(MathF.Sign(local.X) is 0 ? 1f : MathF.Sign(local.X), 0f) : new Vector2(0f, MathF.Sign(local.Y) is 0 ? 1f : MathF.Sign(local.Y));
            // The axis must first reach the side and then clear it by the radius: 0.2 from the
            // side with radius 0.4 gives 0.6. A coordinate of exactly 0 counts as positive above,
            // so that outward is never zero.
            depth = radius + MathF.Min(toX, toZ);
        }

        var n = -box.ToWorldDirection(outward);
        normal = n;
        point = box.ToWorld(clamped, center.Y);
        overlap = true;
        return true;
    }

    /// <summary>A circle swept against a rectangle: a ray against the rectangle grown by the radius, with round corners.</summary>
    private static bool BoxSweep(Vector3 center, Vector3 sweep, float radius, float half, in FlatBox box, out JVector point, out JVector normal, out float lambda, out bool hit)
    {
        point = default;
        normal = default;
        lambda = 0f;
        hit = false;
        if (!SideBySide(center.Y, half, box.Center.Y, box.Half.Y) || !SideBySide(center.Y + sweep.Y, half, box.Center.Y, box.Half.Y))
        {
            return false;
        }

        var p = box.ToLocal(center);
        var v = box.ToLocalDirection(new Vector2(sweep.X, sweep.Z));
        var h = box.HalfFlat;
        var clamped = Vector2.Clamp(p, -h, h);
        if ((p - clamped).LengthSquared() <= radius * radius)
        {
            // Touching or inside already: the push-out's business.
            return true;
        }

        // Slabs of the grown rectangle.
        var grown = h + new Vector2(radius);
        // The part of the sweep spent inside both slabs, narrowed by each call. With p.X = -2, v.X
        // = 2 and a grown half size of 0.9, enter becomes 0.55, leave stays 1 and face is -X.
        var enter = 0f;
        var leave = 1f;
        var face = Vector2.Zero;
        if (!Slab(p.X, v.X, grown.X, ref enter, ref leave, ref face, Vector2.UnitX) || !Slab(p.Y, v.Y, grown.Y, ref enter, ref leave, ref face, Vector2.UnitY))
        {
            return true;
        }

        var at = p + (v * enter);
        Vector2 outward;
        // Within the original half size on either axis, the entry point lies on a straight side of
        // the grown outline, so the slab's answer stands.
        if (MathF.Abs(at.X) <= h.X || MathF.Abs(at.Y) <= h.Y)
        {
            // No side was entered, so the start already lay in the grown rectangle; beside a
            // straight side that counts as touching, which the push-out handles.
            if (face == Vector2.Zero)
            {
                return true;
            }

            outward = face;
        }
        else
        {
            // Past a corner of the grown rectangle: the real outline there is a quarter circle.
            var corner = new Vector2(MathF.Sign(at.X) * h.X, MathF.Sign(at.Y) * h.Y);
            // Replaces the slab's entry time with the circle's. A path that enters the corner
            // square but misses the circle misses the box too.
            if (!CircleEntry(p - corner, v, radius, out enter))
            {
                return true;
            }

            at = p + (v * enter);
            outward = Vector2.Normalize(at - corner);
        }

        var n = -box.ToWorldDirection(outward);
        if (Vector3.Dot(n, sweep) <= 0f)
        {
            return true;
        }

        normal = n;
        lambda = enter;
        // Steps back from the capsule's axis by the radius to reach the box's outline, at the
        // height the capsule's centre has at that moment.
        point = box.ToWorld(at - (outward * radius), center.Y + (sweep.Y * enter));
        hit = true;
        return true;
    }

    /// <summary>
    /// Narrows enter and leave to the time spent between -extent and extent on one axis, and
    /// returns false once nothing is left. face ends as the outward side of the slab entered last:
    /// if X is entered at 0.3 and Z at 0.5, the hit is on the Z side.
    /// </summary>
    private static bool Slab(float p, float v, float extent, ref float enter, ref float leave, ref Vector2 face, Vector2 axis)
    {
        if (MathF.Abs(v) < 1e-9f)
        {
            // Hardly any motion on this axis: the path is between the sides throughout or not at
            // all, and dividing by v would blow up.
            return p >= -extent && p <= extent;
        }

        var t0 = (-extent - p) / v;
        var t1 = (extent - p) / v;
        var entering = v > 0f ? -axis : axis;
        if (t0 > t1)
        {
            (t0, t1) = (t1, t0);
        }

        if (t0 > enter)
        {
            enter = t0;
            face = entering;
        }

        leave = MathF.Min(leave, t1);
        return enter <= leave;
    }

    /// <summary>
    /// The first moment a point moving from p along v meets a circle around the origin, by the same
    /// quadratic as UprightSweep. False when it moves away, passes by, starts inside or arrives
    /// after the sweep ends; t is then not to be used.
    /// </summary>
    private static bool CircleEntry(Vector2 p, Vector2 v, float radius, out float t)
    {
        t = 0f;
        var a = Vector2.Dot(v, v);
        var b = Vector2.Dot(p, v);
        var c = Vector2.Dot(p, p) - (radius * radius);
        var discriminant = (b * b) - (a * c);
        if (a < 1e-12f || b >= 0f || discriminant < 0f)
        {
            return false;
        }

        t = (-b - MathF.Sqrt(discriminant)) / a;
        return t >= 0f && t <= 1f;
    }

    /// <summary>
    /// Whether two vertical spans, each a centre plus or minus a half height, meet; touching ends
    /// count. A capsule passes its straight part without the round caps, so its full radius applies
    /// at the shared height.
    /// </summary>
    private static bool SideBySide(float y, float half, float otherY, float otherHalf) =>
        y - half <= otherY + otherHalf && y + half >= otherY - otherHalf;

    /// <summary>
    /// Keeps one contact per collider per move, the earliest: something pushed out of and then
    /// swept into is reported with the push-out's point and normal.
    /// </summary>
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
        // Swapped before the first handler runs, so a nested move clears and fills another list
        // while this loop goes on reading its own.
        _contacts = _spareContacts.Count > 0 ? _spareContacts.Pop() : [];
        _contacts.Clear();
        var components = cc.SceneObject.Components;
        for (var i = 0; i < contacts.Count; i++)
        {
            var contact = contacts[i];
            // The count is read afresh each time round, because a handler may change the object's
            // components.
            for (var k = 0; k < components.Count; k++)
            {
                var target = components[k];
                if (!target.IsActiveAndEnabled || !target.Created)
                {
                    continue;
                }

                try
                {
                    target.OnControllerContact(contact);
                }
                catch (Exception e) when (Scene.Host.Report(e, target))
                {
                }
            }
        }

        // Handed back only after the last handler; until then a nested move must not be able to
        // pick this list up.
        contacts.Clear();
        _spareContacts.Push(contacts);
    }

    /// <summary>An upright box seen from above: its centre, its two flat axes and its half size.</summary>
    private readonly record struct FlatBox(Vector3 Center, Vector2 AxisX, Vector2 AxisZ, Vector3 Half)
    {
        /// <summary>
        /// In the flat vectors Y holds the box's Z, here and in the conversions below.
        /// </summary>
        public Vector2 HalfFlat => new(Half.X, Half.Z);

        public Vector2 ToLocal(Vector3 world)
        {
            var d = new Vector2(world.X - Center.X, world.Z - Center.Z);
            return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
        }

        /// <summary>
        /// A direction has no place, so the centre is not subtracted as it is in ToLocal.
        /// </summary>
        public Vector2 ToLocalDirection(Vector2 d) => new(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));

        public Vector3 ToWorldDirection(Vector2 local)
        {
            // The two axes are perpendicular and practically of unit length, so this undoes
            // ToLocalDirection without an inverse.
            var d = (AxisX * local.X) + (AxisZ * local.Y);
            return new Vector3(d.X, 0f, d.Y);
        }

        public Vector3 ToWorld(Vector2 local, float y)
        {
            var d = ToWorldDirection(local);
            return new Vector3(Center.X + d.X, y, Center.Z + d.Z);
        }
    }

    /// <summary>Something a move may run into: a shape at its body's pose, or another controller's upright capsule.</summary>
    private readonly record struct Obstacle(Collider Collider, RigidBodyShape? Shape, JVector Position, JQuaternion Orientation, float Radius, float HalfLength);
}
