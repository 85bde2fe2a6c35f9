/*
 * Runs each named case through UprightShapes and, when it answers, through Jitter2's NarrowPhase
 * as well, then compares the two results. The case tables feed the theories by position, and their
 * last value says whether the closed form should answer. A theory checks that first and returns on
 * a refusal, so a refused case never reaches the general test. Sweep results go to AssertSameStop
 * and overlap results to AssertSamePushOut; both first agree on whether there is contact at all,
 * then compare amounts and hand the surfaces to AssertSameSurface.
 */
using System.Globalization;
using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Tests.Physics;

/// <summary>
/// The walking capsule's closed forms against the physics library's general tests, on the same shapes and motions.
/// Where a closed form answers, the general test must agree on what a move does: whether it is stopped, how far it
/// gets, which way the surface faces and where it was met; where it does not answer, the general test is used,
/// so a case it should not answer must be refused. Points are compared seen from above: two upright shapes side
/// on touch along a vertical line, and either end of it is as right as the other.
/// </summary>
public sealed class UprightShapesTests
{
    /// <summary>
    /// The moving capsule's size. Half is half the length of its straight part, without the round
    /// ends, so the total height is 2 * (0.3 + 0.3) = 1.2.
    /// </summary>
    private const float Radius = 0.3f;
    private const float Half = 0.3f;

    /// <summary>Distance along the move, surface normal (as cosine) and contact point: how close the two answers must be.</summary>
    private const float DistanceTolerance = 2e-3f;
    /// <summary>
    /// A cosine of 0.9995 allows the two normals to differ by about 1.8 degrees.
    /// </summary>
    private const float NormalTolerance = 0.9995f;
    private const float PointTolerance = 5e-3f;

    /// <summary>
    /// The capsule's centre: with the size above its foot is at height 0, its head at 1.2, and its
    /// straight part runs from 0.3 to 0.9.
    /// </summary>
    private static readonly Vector3 Start = new(0f, 0.6f, 0f);

    /// <summary>
    /// Two upright capsules meet when their axes come within the sum of the radii, seen from above.
    /// Head on, that is 0.6 from an axis 1.5 away, so the move stops after 0.9 of its 2 units, a
    /// lambda of 0.45.
    /// </summary>
    public static IEnumerable<object[]> CapsuleSweeps()
    {
        // name, obstacle centre, its radius, its half length, move; whether the closed form answers
        yield return Capsule("head on", new(0f, 0.6f, 1.5f), 0.3f, 0.3f, new(0f, 0f, 2f), true);
        // The axes pass 0.45 apart sideways, so contact comes at 1.5 - sqrt(0.36 - 0.2025), about
        // 1.103 along the move, with a slanted normal.
        yield return Capsule("off centre, glancing", new(0.45f, 0.6f, 1.5f), 0.3f, 0.3f, new(0f, 0f, 2f), true);
        // The sideways gap of 0.62 is just more than the radii's sum of 0.6, so the move is clear,
        // yet the closed form must still answer.
        yield return Capsule("passing just wide", new(0.62f, 0.6f, 1.5f), 0.3f, 0.3f, new(0f, 0f, 2f), true);
        yield return Capsule("across, on a slant", new(1f, 0.6f, 1.2f), 0.3f, 0.3f, new(1.5f, 0f, 1.5f), true);
        yield return Capsule("a wider one, lower", new(-0.2f, 0.3f, 1.4f), 0.5f, 0.2f, new(0f, 0f, 1.5f), true);
        // Contact would need 0.9 of travel and the move is only 0.5.
        yield return Capsule("stopping short of it", new(0f, 0.6f, 1.5f), 0.3f, 0.3f, new(0f, 0f, 0.5f), true);
        yield return Capsule("walking away from it", new(0f, 0.6f, -1f), 0.3f, 0.3f, new(0f, 0f, 1f), true);
        // The straight parts span 0.3 to 0.9 and 0.5 to 1.1, and a rise of 0.1 keeps them sharing
        // heights all the way, so contact is still side on.
        yield return Capsule("climbing a little on the way", new(0f, 0.8f, 1.5f), 0.3f, 0.3f, new(0f, 0.1f, 2f), true);
        // The other's straight part starts at 1.7, above ours, which ends at 0.9. With no shared
        // height, contact could only be between round ends, and the case must be refused.
        yield return Capsule("one standing on a step above", new(0f, 2.0f, 1.5f), 0.3f, 0.3f, new(0f, 0f, 2f), false);
        yield return Capsule("dropping onto one below", new(0.1f, -0.9f, 0.1f), 0.3f, 0.3f, new(0f, -0.8f, 0f), false);
    }

    /// <summary>
    /// The square-on face is at z = 1.8, and a capsule of radius 0.3 stops with its axis at 1.5,
    /// halfway through the 3 unit move. The rows then vary the turn, the corners and the
    /// clearances.
    /// </summary>
    public static IEnumerable<object[]> BoxSweeps()
    {
        // name, body position, yaw and pitch in degrees, centre offset, half size, move, start offset; whether the closed form answers
        yield return Box("square on to a face", new(0f, 0.6f, 2f), 0f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(0.2f, 0f, 0f), true);
        yield return Box("turned 40 degrees", new(0f, 0.6f, 2f), 40f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(0.2f, 0f, 0f), true);
        yield return Box("turned the other way", new(0f, 0.6f, 2f), -40f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(0.2f, 0f, 0f), true);
        // The axis runs 0.2 outside the box's side, less than the radius, so the capsule's round
        // side meets the vertical edge after about 1.576 rather than the flat face after 1.5.
        yield return Box("round a corner", new(0f, 0.6f, 2f), 0f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(1.2f, 0f, 0f), true);
        yield return Box("round a corner of a turned box", new(0f, 0.6f, 2f), 25f, 0f, default, new(0.4f, 0.6f, 0.4f), new(0f, 0f, 3f), new(0.75f, 0f, 0f), true);
        // The body's origin is at the feet and the box's centre is offset from it. The turn of 30
        // degrees swings that offset round as well, so forgetting to rotate it would show here.
        yield return Box("a fighter's box off its body's origin", new(0f, 0f, 2f), 30f, 0f, new(0.1f, 0.6f, 0.3f), new(0.25f, 0.6f, 0.21f), new(0.5f, 0f, 3f), new(0f, 0f, 0f), true);
        // The capsule slides parallel to the face at z = 1.8 with its axis at 1.45, which leaves
        // 0.05 clear beyond its radius.
        yield return Box("along a face, clear of it", new(0f, 0.6f, 2f), 0f, 0f, default, new(1f, 0.6f, 0.2f), new(3f, 0f, 0f), new(-1.5f, 0f, 1.45f), true);
        yield return Box("wide of it", new(0f, 0.6f, 2f), 0f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(1.4f, 0f, 0f), true);
        yield return Box("walking away from it", new(0f, 0.6f, 2f), 0f, 0f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, -2f), new(0f, 0f, 0f), true);
        // Pitch tilts the box's sides off the vertical, so seen from above it is no longer one
        // rectangle at every height.
        yield return Box("a box tipped over", new(0f, 0.6f, 2f), 0f, 20f, default, new(1f, 0.6f, 0.2f), new(0f, 0f, 3f), new(0.2f, 0f, 0f), false);
        // The box's top is at -0.35, below the capsule's foot at 0, so the sides share no height.
        yield return Box("a low box under the capsule's feet", new(0f, -0.5f, 1f), 0f, 0f, default, new(1f, 0.15f, 1f), new(0f, 0f, 2f), new(0f, 0f, 0f), false);
    }

    /// <summary>
    /// The depth is the sum of the radii less the distance between the axes: 0.6 - 0.5 = 0.1 in the
    /// first row. In "just clear" the distance is 0.61, so the closed form answers that there is no
    /// overlap.
    /// </summary>
    public static IEnumerable<object[]> CapsuleOverlaps()
    {
        // name, obstacle centre, its radius, its half length; whether the closed form answers
        yield return CapsuleOverlap("a little into it", new(0.5f, 0.6f, 0f), 0.3f, 0.3f, true);
        yield return CapsuleOverlap("half into it, on a slant", new(0.2f, 0.5f, 0.25f), 0.3f, 0.3f, true);
        yield return CapsuleOverlap("just clear", new(0.61f, 0.6f, 0f), 0.3f, 0.3f, true);
        // These do overlap, but by the round ends: the straight parts are 0.45 apart in height and
        // 0.3 sideways, about 0.54 in all against 0.6. The way out is slanted, not level, so the
        // closed form must refuse.
        yield return CapsuleOverlap("one whose foot is on our head", new(0.3f, 1.65f, 0f), 0.3f, 0.3f, false);
    }

    /// <summary>
    /// The depth is the radius less the distance from the capsule's axis to the box seen from
    /// above: the first face is at z = 0.25, so 0.3 - 0.25 = 0.05.
    /// </summary>
    public static IEnumerable<object[]> BoxOverlaps()
    {
        // name, body position, yaw in degrees, half size; whether the closed form answers
        yield return BoxOverlap("a face a little in", new(0f, 0.6f, 0.45f), 0f, new(1f, 0.6f, 0.2f), true);
        yield return BoxOverlap("a turned face a little in", new(0.1f, 0.6f, 0.45f), 35f, new(1f, 0.6f, 0.2f), true);
        // The nearest corner is at (0.15, 0.1) from above, about 0.18 from the axis, so the depth
        // is about 0.12 and the normal runs through the corner.
        yield return BoxOverlap("a corner in", new(0.55f, 0.6f, 0.5f), 0f, new(0.4f, 0.6f, 0.4f), true);
        yield return BoxOverlap("just clear of a face", new(0f, 0.6f, 0.51f), 0f, new(1f, 0.6f, 0.2f), true);
        yield return BoxOverlap("a box above the head", new(0f, 1.6f, 0.1f), 0f, new(1f, 0.1f, 1f), false);
    }

    [Theory]
    [MemberData(nameof(CapsuleSweeps))]
    public void Sweeping_past_another_upright_capsule_agrees_with_the_general_sweep(string name, Vector3 other, float otherRadius, float otherHalf, Vector3 move, bool answers)
    {
        var answered = UprightShapes.CapsuleSweep(Start, move, Radius, Half, other, otherRadius, otherHalf, out var point, out var normal, out var lambda, out var hit);
        Assert.True(answers == answered, $"{name}: the closed form {(answered ? "answered" : "refused")} a case it should {(answers ? "answer" : "refuse")}");
        if (!answered)
        {
            return;
        }

        var mover = SupportPrimitives.CreateCapsule(Radius, Half);
        var shape = SupportPrimitives.CreateCapsule(otherRadius, otherHalf);
        var identity = JQuaternion.Identity;
        // Only the first capsule moves; the second is given zero motion, so lambda is a fraction
        // of the same move in both answers.
        var general = NarrowPhase.Sweep(in mover, in shape, identity, identity, Start, other, move, JVector.Zero, out _, out var generalPoint, out var generalNormal, out var generalLambda);
        AssertSameStop(name, move, (hit, lambda, normal, point), (general, generalLambda, generalNormal, generalPoint));
    }

    [Theory]
    [MemberData(nameof(BoxSweeps))]
    public void Sweeping_past_an_upright_box_agrees_with_the_general_sweep(string name, Vector3 body, float yaw, float pitch, Vector3 offset, Vector3 half, Vector3 move, Vector3 startOffset, bool answers)
    {
        var start = Start + startOffset;
        var orientation = MathUtil.FromEulerDegrees(pitch, yaw, 0f);
        // Either step may refuse: the box may not be upright, or the sweep may not cover the case.
        // Both leave the tuple null, and the sweep's results are read only where both steps
        // succeeded.
        var answered = UprightShapes.TryFlatBox(body, orientation, offset, half, out var box)
            && UprightShapes.BoxSweep(start, move, Radius, Half, box, out var point, out var normal, out var lambda, out var hit)
            ? (hit, lambda, normal, point) : default((bool, float, JVector, JVector)?);
        Assert.True(answers == answered.HasValue, $"{name}: the closed form {(answered.HasValue ? "answered" : "refused")} a case it should {(answers ? "answer" : "refuse")}");
        if (answered is not { } fast)
        {
            return;
        }

        var mover = SupportPrimitives.CreateCapsule(Radius, Half);
        var shape = BoxShapeOf(offset, half);
        // The general sweep gets the body's position, not the box's centre, because the shape
        // itself carries the offset.
        var general = NarrowPhase.Sweep(in mover, shape, JQuaternion.Identity, orientation, start, body, move, JVector.Zero, out _, out var generalPoint, out var generalNormal, out var generalLambda);
        AssertSameStop(name, move, fast, (general, generalLambda, generalNormal, generalPoint));
    }

    [Theory]
    [MemberData(nameof(CapsuleOverlaps))]
    public void Standing_in_another_upright_capsule_agrees_with_the_general_test(string name, Vector3 other, float otherRadius, float otherHalf, bool answers)
    {
        var answered = UprightShapes.CapsuleOverlap(Start, Radius, Half, other, otherRadius, otherHalf, out var point, out var normal, out var depth, out var overlap);
        Assert.True(answers == answered, $"{name}: the closed form {(answered ? "answered" : "refused")} a case it should {(answers ? "answer" : "refuse")}");
        if (!answered)
        {
            return;
        }

        var mover = SupportPrimitives.CreateCapsule(Radius, Half);
        var shape = SupportPrimitives.CreateCapsule(otherRadius, otherHalf);
        var identity = JQuaternion.Identity;
        var general = NarrowPhase.MprEpa(in mover, in shape, identity, identity, Start, other, out _, out var generalPoint, out var generalNormal, out var generalDepth);
        AssertSamePushOut(name, (overlap, depth, normal, point), (general, generalDepth, generalNormal, generalPoint));
    }

    [Theory]
    [MemberData(nameof(BoxOverlaps))]
    public void Standing_in_an_upright_box_agrees_with_the_general_test(string name, Vector3 body, float yaw, Vector3 half, bool answers)
    {
        var orientation = MathUtil.FromEulerDegrees(0f, yaw, 0f);
        // These boxes have yaw only, so a refusal here fails at once, and an expected refusal can
        // come only from BoxOverlap.
        Assert.True(UprightShapes.TryFlatBox(body, orientation, Vector3.Zero, half, out var box), $"{name}: a box turned about the vertical only is upright");
        var answered = UprightShapes.BoxOverlap(Start, Radius, Half, box, out var point, out var normal, out var depth, out var overlap);
        Assert.True(answers == answered, $"{name}: the closed form {(answered ? "answered" : "refused")} a case it should {(answers ? "answer" : "refuse")}");
        if (!answered)
        {
            return;
        }

        var mover = SupportPrimitives.CreateCapsule(Radius, Half);
        var shape = BoxShapeOf(Vector3.Zero, half);
        var general = NarrowPhase.MprEpa(in mover, shape, JQuaternion.Identity, orientation, Start, body, out _, out var generalPoint, out var generalNormal, out var generalDepth);
        AssertSamePushOut(name, (overlap, depth, normal, point), (general, generalDepth, generalNormal, generalPoint));
    }

    /// <summary>The box as a box collider builds it: its centre offset from the body, in the body's axes.</summary>
    private static RigidBodyShape BoxShapeOf(Vector3 offset, Vector3 half)
    {
        // BoxShape takes full edge lengths while the cases give halves: (1, 0.6, 0.2) becomes 2 by
        // 1.2 by 0.4.
        var core = new BoxShape(2f * half.X, 2f * half.Y, 2f * half.Z);
        return offset == Vector3.Zero ? core : new TransformedShape(core, offset);
    }

    /// <summary>
    /// What the mover makes of a sweep: a stop within the move, against a surface facing the way it goes; a touch at
    /// the start is the push-out's and does not count. Both answers must mean the same stop.
    /// </summary>
    private static void AssertSameStop(string name, Vector3 move, (bool Hit, float Lambda, JVector Normal, JVector Point) fast, (bool Hit, float Lambda, JVector Normal, JVector Point) general)
    {
        var direction = Vector3.Normalize(move);
        var fastStops = Stops(fast.Hit, fast.Lambda, fast.Normal, direction);
        var generalStops = Stops(general.Hit, general.Lambda, general.Normal, direction);
        Assert.True(fastStops == generalStops, $"{name}: the closed form says the move is {(fastStops ? $"stopped at {Describe(fast.Lambda, move)}" : "clear")}, the general sweep {(generalStops ? $"stopped at {Describe(general.Lambda, move)}" : "clear")}");
        // When both say the move is clear, lambda, normal and point describe no stop, so there is
        // nothing more to compare.
        if (!fastStops)
        {
            return;
        }

        var length = move.Length();
        // Lambda is a fraction, so its difference is scaled by the move's length before it is held
        // against a tolerance in units of distance: 0.001 of a 3 unit move is 0.003, already too
        // much.
        Assert.True(MathF.Abs(fast.Lambda - general.Lambda) * length <= DistanceTolerance, $"{name}: stopped after {Describe(fast.Lambda, move)} against the general sweep's {Describe(general.Lambda, move)}");
        AssertSameSurface(name, fast.Normal, fast.Point, general.Normal, general.Point);
    }

    private static void AssertSamePushOut(string name, (bool Overlap, float Depth, JVector Normal, JVector Point) fast, (bool Overlap, float Depth, JVector Normal, JVector Point) general)
    {
        // As the push-out reads them: an overlap of less than a hundredth of a millimetre is touching.
        var fastIn = fast.Overlap && fast.Depth > 1e-5f;
        var generalIn = general.Overlap && general.Depth > 1e-5f;
        Assert.True(fastIn == generalIn, $"{name}: the closed form says {(fastIn ? $"{fast.Depth:F4} m in" : "clear")}, the general test {(generalIn ? $"{general.Depth:F4} m in" : "clear")}");
        if (!fastIn)
        {
            return;
        }

        Assert.True(MathF.Abs(fast.Depth - general.Depth) <= DistanceTolerance, $"{name}: {fast.Depth:F4} m in against the general test's {general.Depth:F4} m");
        AssertSameSurface(name, fast.Normal, fast.Point, general.Normal, general.Point);
    }

    private static void AssertSameSurface(string name, Vector3 fastNormal, Vector3 fastPoint, Vector3 generalNormal, Vector3 generalPoint)
    {
        // Both normals are normalised first, so only their directions count and the dot product is
        // the cosine of the angle between them.
        var cosine = Vector3.Dot(Vector3.Normalize(fastNormal), Vector3.Normalize(generalNormal));
        Assert.True(cosine >= NormalTolerance, $"{name}: the surface faces {Format(fastNormal)} against the general test's {Format(generalNormal)}");
        var apart = Vector2.Distance(new Vector2(fastPoint.X, fastPoint.Z), new Vector2(generalPoint.X, generalPoint.Z));
        Assert.True(apart <= PointTolerance, $"{name}: met at {Format(fastPoint)} against the general test's {Format(generalPoint)} ({apart:F4} m apart seen from above)");
    }

    /// <summary>
    /// The normal points from the mover into the obstacle, so a positive dot product means moving
    /// against the surface. The small threshold drops sliding along it, where the product is close
    /// to zero.
    /// </summary>
    private static bool Stops(bool hit, float lambda, Vector3 normal, Vector3 direction) =>
        hit && lambda > 0f && lambda <= 1f && Vector3.Dot(Vector3.Normalize(normal), direction) > 1e-3f;

    /// <summary>
    /// The invariant culture keeps a decimal point in failure messages whatever the machine's
    /// settings.
    /// </summary>
    private static string Describe(float lambda, Vector3 move) => string.Create(CultureInfo.InvariantCulture, $"{lambda * move.Length():F4} m of {move.Length():F2}");

    private static string Format(Vector3 v) => string.Create(CultureInfo.InvariantCulture, $"({v.X:F3}, {v.Y:F3}, {v.Z:F3})");

    /// <summary>
    /// These helpers give the bare new(...) arguments in the tables their types. The order of the
    /// array must match the test method's parameters, since xUnit binds them by position: two
    /// swapped floats would compile and run as a different case.
    /// </summary>
    private static object[] Capsule(string name, Vector3 other, float radius, float half, Vector3 move, bool answers) => [name, other, radius, half, move, answers];

    private static object[] Box(string name, Vector3 body, float yaw, float pitch, Vector3 offset, Vector3 half, Vector3 move, Vector3 startOffset, bool answers) =>
        [name, body, yaw, pitch, offset, half, move, startOffset, answers];

    private static object[] CapsuleOverlap(string name, Vector3 other, float radius, float half, bool answers) => [name, other, radius, half, answers];

    private static object[] BoxOverlap(string name, Vector3 body, float yaw, Vector3 half, bool answers) => [name, body, yaw, half, answers];
}
