using System.Numerics;
using Jitter2.LinearMath;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Closed-form tests for what a walking capsule meets most: another upright capsule, and a box turned only about
/// the vertical, side on (their straight parts overlap in height for the whole move). Seen from above these are a
/// circle against a circle or a rectangle. Each test returns false when the shapes are not side by side, leaving
/// the library's general test to decide; when it returns true, its answer must be the general test's (the same stop
/// or overlap, to a couple of millimetres), and the tests hold it to that on a table of shapes and moves.
/// </summary>
internal static class UprightShapes
{
    /// <summary>Two upright capsules side by side: the overlap of their circles. Normal and point as the library's, from the mover into the other.</summary>
    public static bool CapsuleOverlap(Vector3 center, float radius, float half, Vector3 other, float otherRadius, float otherHalf, out JVector point, out JVector normal, out float depth, out bool overlap)
    {
        point = default;
        normal = default;
        depth = 0f;
        overlap = false;
        if (!SideBySide(center.Y, half, other.Y, otherHalf))
        {
            return false;
        }

        var flat = new Vector2(other.X - center.X, other.Z - center.Z);
        var distance = flat.Length();
        var reach = radius + otherRadius;
        if (distance >= reach)
        {
            return true;
        }

        var n2 = distance > 1e-6f ? flat / distance : Vector2.UnitX;
        var n = new Vector3(n2.X, 0f, n2.Y);
        normal = n;
        depth = reach - distance;
        point = other - (n * otherRadius);
        overlap = true;
        return true;
    }

    /// <summary>The side-on sweep of one upright capsule past another, as a fraction of <paramref name="sweep"/>.</summary>
    public static bool CapsuleSweep(Vector3 center, Vector3 sweep, float radius, float half, Vector3 other, float otherRadius, float otherHalf, out JVector point, out JVector normal, out float lambda, out bool hit)
    {
        point = default;
        normal = default;
        lambda = 0f;
        hit = false;
        if (!SideBySide(center.Y, half, other.Y, otherHalf) || !SideBySide(center.Y + sweep.Y, half, other.Y, otherHalf))
        {
            return false;
        }

        // |p + t v| = R on the ground plane, p from the obstacle's axis to ours.
        var p = new Vector2(center.X - other.X, center.Z - other.Z);
        var v = new Vector2(sweep.X, sweep.Z);
        var reach = radius + otherRadius;
        var a = Vector2.Dot(v, v);
        var b = Vector2.Dot(p, v);
        var c = Vector2.Dot(p, p) - (reach * reach);
        if (c <= 0f)
        {
            // Already touching or inside: the push-out has dealt with it.
            return true;
        }

        if (a < 1e-12f || b >= 0f)
        {
            return true;
        }

        var discriminant = (b * b) - (a * c);
        if (discriminant < 0f)
        {
            return true;
        }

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
        point = other - (n * otherRadius);
        hit = true;
        return true;
    }

    /// <summary>
    /// A box on a body at <paramref name="position"/>, turned by <paramref name="orientation"/>, its centre
    /// <paramref name="offset"/> from the body in the body's axes: seen from above, if it is turned only about the vertical.
    /// </summary>
    public static bool TryFlatBox(Vector3 position, Quaternion orientation, Vector3 offset, Vector3 halfExtents, out FlatBox box)
    {
        box = default;
        var up = Vector3.Transform(Vector3.UnitY, orientation);
        if (up.Y < 0.9999f)
        {
            return false;
        }

        var right = Vector3.Transform(Vector3.UnitX, orientation);
        var forward = Vector3.Transform(Vector3.UnitZ, orientation);
        var center = position + Vector3.Transform(offset, orientation);
        box = new FlatBox(center, new Vector2(right.X, right.Z), new Vector2(forward.X, forward.Z), halfExtents);
        return true;
    }

    public static bool BoxOverlap(Vector3 center, float radius, float half, in FlatBox box, out JVector point, out JVector normal, out float depth, out bool overlap)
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
            outward = away / distance;
            depth = radius - distance;
        }
        else
        {
            // The axis is inside the box: leave by the nearest side.
            var toX = box.HalfFlat.X - MathF.Abs(local.X);
            var toZ = box.HalfFlat.Y - MathF.Abs(local.Y);
            outward = toX < toZ ? new Vector2(MathF.Sign(local.X) is 0 ? 1f : MathF.Sign(local.X), 0f) : new Vector2(0f, MathF.Sign(local.Y) is 0 ? 1f : MathF.Sign(local.Y));
            depth = radius + MathF.Min(toX, toZ);
        }

        var n = -box.ToWorldDirection(outward);
        normal = n;
        point = box.ToWorld(clamped, center.Y);
        overlap = true;
        return true;
    }

    /// <summary>A circle swept against a rectangle: a ray against the rectangle grown by the radius, with round corners.</summary>
    public static bool BoxSweep(Vector3 center, Vector3 sweep, float radius, float half, in FlatBox box, out JVector point, out JVector normal, out float lambda, out bool hit)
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
        var enter = 0f;
        var leave = 1f;
        var face = Vector2.Zero;
        if (!Slab(p.X, v.X, grown.X, ref enter, ref leave, ref face, Vector2.UnitX) || !Slab(p.Y, v.Y, grown.Y, ref enter, ref leave, ref face, Vector2.UnitY))
        {
            return true;
        }

        var at = p + (v * enter);
        Vector2 outward;
        if (MathF.Abs(at.X) <= h.X || MathF.Abs(at.Y) <= h.Y)
        {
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
        point = box.ToWorld(at - (outward * radius), center.Y + (sweep.Y * enter));
        hit = true;
        return true;
    }

    private static bool Slab(float p, float v, float extent, ref float enter, ref float leave, ref Vector2 face, Vector2 axis)
    {
        if (MathF.Abs(v) < 1e-9f)
        {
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

    private static bool SideBySide(float y, float half, float otherY, float otherHalf) =>
        y - half <= otherY + otherHalf && y + half >= otherY - otherHalf;

    /// <summary>An upright box seen from above: its centre, its two flat axes and its half size.</summary>
    internal readonly record struct FlatBox(Vector3 Center, Vector2 AxisX, Vector2 AxisZ, Vector3 Half)
    {
        public Vector2 HalfFlat => new(Half.X, Half.Z);

        public Vector2 ToLocal(Vector3 world)
        {
            var d = new Vector2(world.X - Center.X, world.Z - Center.Z);
            return new Vector2(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));
        }

        public Vector2 ToLocalDirection(Vector2 d) => new(Vector2.Dot(d, AxisX), Vector2.Dot(d, AxisZ));

        public Vector3 ToWorldDirection(Vector2 local)
        {
            var d = (AxisX * local.X) + (AxisZ * local.Y);
            return new Vector3(d.X, 0f, d.Y);
        }

        public Vector3 ToWorld(Vector2 local, float y)
        {
            var d = ToWorldDirection(local);
            return new Vector3(Center.X + d.X, y, Center.Z + d.Z);
        }
    }
}
