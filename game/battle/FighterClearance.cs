using System.Numerics;
using MergeSquad.Engine.Physics;

/// <summary>
/// The room the fighters fill, for a camera that must never stand inside one: a living fighter fills its walking
/// capsule, a fallen one a ball about each bone of its ragdoll, wherever the body has been thrown.
/// </summary>
public static class FighterClearance
{
    /// <summary>Room about a fallen fighter's bone: the largest of the bone shapes, the torso, fits in it.</summary>
    public const float BoneRadius = 0.32f;

    // Farther than any part of a fighter, its walking capsule or its bones, is from its hips.
    private const float ReachFromHips = 1.6f;

    /// <summary>The distance from <paramref name="point"/> to the surface of the fighter (negative inside).</summary>
    public static float Distance(NewSingleCharacter fighter, Vector3 point)
    {
        if (!fighter.IsDead)
        {
            Capsule(fighter, out var a, out var b, out var radius);
            return DistanceToSegment(point, a, b) - radius;
        }

        var best = float.PositiveInfinity;
        if (fighter.GetComponent<Ragdoll>() is { } ragdoll)
        {
            var bodies = ragdoll.Bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                best = MathF.Min(best, Vector3.Distance(point, bodies[i].Position) - BoneRadius);
            }
        }

        return best;
    }

    /// <summary>The nearest any of <paramref name="fighters"/> comes to <paramref name="point"/>, and which one it is.</summary>
    public static float Nearest(IReadOnlyList<NewSingleCharacter> fighters, Vector3 point, out NewSingleCharacter? nearest)
    {
        var best = float.PositiveInfinity;
        nearest = null;
        for (var i = 0; i < fighters.Count; i++)
        {
            var d = Distance(fighters[i], point);
            if (d < best)
            {
                best = d;
                nearest = fighters[i];
            }
        }

        return best;
    }

    /// <summary>Whether a fighter other than <paramref name="except"/> stands within <paramref name="margin"/> of the line.</summary>
    public static bool Blocks(IReadOnlyList<NewSingleCharacter> fighters, Vector3 from, Vector3 to, float margin, NewSingleCharacter? except)
    {
        // Samples closer than the thinnest fighter is wide: nothing slips between two of them.
        var length = Vector3.Distance(from, to);
        var samples = Math.Clamp((int)MathF.Ceiling(length / 0.2f), 1, 80);
        for (var i = 0; i < fighters.Count; i++)
        {
            var fighter = fighters[i];

            // A fighter, thrown or standing, lies within a couple of metres of its hips: one far from the line is
            // passed over without looking at its bones.
            if (fighter == except || fighter.Hips is not { } hips
                || DistanceToSegment(hips.Position, from, to) > ReachFromHips + margin)
            {
                continue;
            }

            for (var s = 0; s <= samples; s++)
            {
                if (Distance(fighter, Vector3.Lerp(from, to, s / (float)samples)) < margin)
                {
                    return true;
                }
            }
        }

        return false;
    }

    /// <summary>
    /// <paramref name="point"/> moved out of every fighter it is nearer to than <paramref name="margin"/>, up and
    /// away from the fighter's middle; a few passes settle a point caught between two.
    /// </summary>
    public static Vector3 PushOut(IReadOnlyList<NewSingleCharacter> fighters, Vector3 point, float margin)
    {
        for (var pass = 0; pass < 4; pass++)
        {
            var moved = false;
            for (var i = 0; i < fighters.Count; i++)
            {
                var fighter = fighters[i];
                var d = Distance(fighter, point);
                if (d >= margin)
                {
                    continue;
                }

                var centre = Centre(fighter, point);
                var away = point - centre;
                away = away.LengthSquared() > 1e-8f ? Vector3.Normalize(away) : Vector3.UnitY;

                // Out and a little up: above the crowd is where a free view is.
                away = Vector3.Normalize(away + (Vector3.UnitY * 0.5f));
                point += away * (margin - d + 0.01f);
                moved = true;
            }

            if (!moved)
            {
                break;
            }
        }

        return point;
    }

    private static Vector3 Centre(NewSingleCharacter fighter, Vector3 point)
    {
        if (!fighter.IsDead)
        {
            Capsule(fighter, out var a, out var b, out _);
            return ClosestOnSegment(point, a, b);
        }

        var best = fighter.Transform.Position;
        var bestDistance = float.PositiveInfinity;
        if (fighter.GetComponent<Ragdoll>() is { } ragdoll)
        {
            var bodies = ragdoll.Bodies;
            for (var i = 0; i < bodies.Count; i++)
            {
                var d = Vector3.DistanceSquared(point, bodies[i].Position);
                if (d < bestDistance)
                {
                    bestDistance = d;
                    best = bodies[i].Position;
                }
            }
        }

        return best;
    }

    private static void Capsule(NewSingleCharacter fighter, out Vector3 a, out Vector3 b, out float radius)
    {
        var root = fighter.Transform.Position;
        if (fighter.GetComponent<CharacterController>() is { } controller)
        {
            radius = controller.Radius;
            var half = MathF.Max(0f, (controller.Height * 0.5f) - radius);
            var centre = root + controller.Center;
            a = centre - (Vector3.UnitY * half);
            b = centre + (Vector3.UnitY * half);
            return;
        }

        radius = 0.3f;
        a = root + (Vector3.UnitY * 0.3f);
        b = root + (Vector3.UnitY * 0.9f);
    }

    private static Vector3 ClosestOnSegment(Vector3 point, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var lengthSquared = ab.LengthSquared();
        var t = lengthSquared > 1e-10f ? Math.Clamp(Vector3.Dot(point - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return a + (ab * t);
    }

    private static float DistanceToSegment(Vector3 point, Vector3 a, Vector3 b) => Vector3.Distance(point, ClosestOnSegment(point, a, b));
}
