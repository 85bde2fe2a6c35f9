using System.Numerics;
using static MergeSquad.Engine.Animation.FighterPose;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// The fighter's clips, as code: each writes the pose at a moment of the clip into a <see cref="FighterPose"/>.
/// Looping clips take seconds; one-shot clips take their progress from 0 to 1.
/// </summary>
public static class FighterClips
{
    /// <summary>Seconds of one melee attack at an attack speed of 1.</summary>
    public const float MeleeAttackLength = 0.8f;

    /// <summary>Seconds of one throw at an attack speed of 1 (ranged fighters play it at 2).</summary>
    public const float RangedAttackLength = 0.8f;

    /// <summary>Progress of the melee clip at which the fist lands.</summary>
    public const float MeleeBlowPoint = 0.55f;

    /// <summary>Progress of the throw at which the projectile leaves the hand.</summary>
    public const float RangedReleasePoint = 0.55f;

    public const float PrepareLength = 0.35f;

    public const float SpinLength = 0.6f;

    public const float DieLength = 0.7f;

    public const float WalkCycle = 0.7f;

    private const float Tau = MathF.PI * 2f;

    /// <summary>Standing: slow breathing in the chest, a small sway of the hips, a glance about. The variant shifts the rhythm.</summary>
    public static void Idle(FighterPose pose, float seconds, float variant)
    {
        var r = pose.Rotations;
        var breath = MathF.Sin(Tau * seconds / (3f - variant));
        var sway = MathF.Sin((Tau * seconds / 4f) + (variant * 2f));
        r[Hips] = Trunk(0f, 2f * sway, 1.5f * sway);
        r[Spine] = Trunk(2f + (1.5f * breath), -1.5f * sway, 0f);
        r[Head] = Trunk(-1.5f * breath, 5f * MathF.Sin((Tau * seconds / 5f) + variant), 0f);
        r[Hair] = Trunk(-1f * breath, 0f, 2f * sway);
        r[UpperArmLeft] = Limb(3f + (2f * breath), 7f, left: true);
        r[UpperArmRight] = Limb(3f + (2f * breath), 7f, left: false);
        r[LowerArmLeft] = Limb(10f, 0f, left: true);
        r[LowerArmRight] = Limb(10f, 0f, left: false);
        r[UpperLegLeft] = Limb(0f, 2f, left: true);
        r[UpperLegRight] = Limb(0f, 2f, left: false);
        r[LowerLegLeft] = Quaternion.Identity;
        r[LowerLegRight] = Quaternion.Identity;
        pose.HipsOffset = new Vector3(0f, 0.006f * breath, 0f);
    }

    /// <summary>Walking in place (the controller moves the fighter): legs and arms swing in opposition, the hips bob.</summary>
    public static void Walk(FighterPose pose, float seconds)
    {
        var r = pose.Rotations;
        var phase = Tau * seconds / WalkCycle;
        var s = MathF.Sin(phase);
        r[Hips] = Trunk(0f, 6f * s, 0f);
        r[Spine] = Trunk(6f, -8f * s, 0f);
        r[Head] = Trunk(-3f, 2f * s, 0f);
        r[Hair] = Trunk(-4f, 0f, 3f * s);
        r[UpperLegLeft] = Limb(28f * s, 2f, left: true);
        r[UpperLegRight] = Limb(-28f * s, 2f, left: false);
        r[LowerLegLeft] = Limb(-35f * MathF.Max(0f, -s), 0f, left: true);
        r[LowerLegRight] = Limb(-35f * MathF.Max(0f, s), 0f, left: false);
        r[UpperArmLeft] = Limb(-24f * s, 8f, left: true);
        r[UpperArmRight] = Limb(24f * s, 8f, left: false);
        r[LowerArmLeft] = Limb(18f, 0f, left: true);
        r[LowerArmRight] = Limb(18f, 0f, left: false);
        pose.HipsOffset = new Vector3(0f, (0.022f * MathF.Abs(s)) - 0.012f, 0f);
    }

    /// <summary>The wind-up before a fight: weight back, striking arm drawn, then held.</summary>
    public static void Prepare(FighterPose pose, float progress)
    {
        var k = Smooth(progress);
        var r = pose.Rotations;
        r[Hips] = Trunk(0f, -10f * k, 0f);
        r[Spine] = Trunk(8f * k, -18f * k, 0f);
        r[Head] = Trunk(-6f * k, 22f * k, 0f);
        r[Hair] = Trunk(-4f * k, 0f, 0f);
        r[UpperArmRight] = Limb(-45f * k, 25f * k, left: false);
        r[LowerArmRight] = Limb(65f * k, 0f, left: false);
        r[UpperArmLeft] = Limb(35f * k, 12f, left: true);
        r[LowerArmLeft] = Limb(45f * k, 0f, left: true);
        r[UpperLegLeft] = Limb(14f * k, 6f * k, left: true);
        r[UpperLegRight] = Limb(-12f * k, 6f * k, left: false);
        r[LowerLegLeft] = Limb(-12f * k, 0f, left: true);
        r[LowerLegRight] = Limb(-6f * k, 0f, left: false);
        pose.HipsOffset = new Vector3(0f, -0.03f * k, 0f);
    }

    /// <summary>A punch: draw back, drive the right fist forward through <see cref="MeleeBlowPoint"/>, recover.</summary>
    public static void MeleeAttack(FighterPose pose, float progress)
    {
        var windUp = Smooth(progress / 0.45f);
        var strike = Smooth((progress - 0.45f) / 0.15f);
        var recover = Smooth((progress - 0.6f) / 0.4f);
        var arm = Lerp(Lerp(0f, -60f, windUp), 90f, strike);
        var elbow = Lerp(Lerp(10f, 75f, windUp), 5f, strike);
        var turn = Lerp(Lerp(0f, -25f, windUp), 22f, strike);
        var lunge = strike * (1f - recover);
        var r = pose.Rotations;
        r[Hips] = Trunk(0f, turn * 0.4f * (1f - recover), 0f);
        r[Spine] = Trunk((4f + (12f * lunge)) * (1f - recover), turn * (1f - recover), 0f);
        r[Head] = Trunk(-6f * lunge, -turn * 0.5f * (1f - recover), 0f);
        r[Hair] = Trunk(-10f * lunge, 0f, 0f);
        r[UpperArmRight] = Limb(Lerp(arm, 3f, recover), Lerp(15f, 7f, recover), left: false);
        r[LowerArmRight] = Limb(Lerp(elbow, 10f, recover), 0f, left: false);
        r[UpperArmLeft] = Limb(Lerp(30f - (40f * strike), 3f, recover), 10f, left: true);
        r[LowerArmLeft] = Limb(Lerp(50f, 10f, recover), 0f, left: true);
        r[UpperLegLeft] = Limb(22f * lunge, 4f, left: true);
        r[UpperLegRight] = Limb(-14f * lunge, 4f, left: false);
        r[LowerLegLeft] = Limb(-14f * lunge, 0f, left: true);
        r[LowerLegRight] = Limb(-4f * lunge, 0f, left: false);
        pose.HipsOffset = new Vector3(0f, -0.035f * lunge, 0.05f * lunge);
    }

    /// <summary>The hand that holds a ranged fighter's projectile, raised by the shoulder, between throws.</summary>
    public static void RangedHold(FighterPose pose, float seconds)
    {
        var r = pose.Rotations;
        var bob = MathF.Sin(Tau * seconds / 2.5f);
        r[UpperArmRight] = Limb(38f + (3f * bob), 12f, left: false);
        r[LowerArmRight] = Limb(85f, 0f, left: false);
    }

    /// <summary>An overhand throw: the arm goes up and back, whips forward and lets go at <see cref="RangedReleasePoint"/>.</summary>
    public static void RangedAttack(FighterPose pose, float progress)
    {
        var windUp = Smooth(progress / 0.4f);
        var whip = Smooth((progress - 0.4f) / 0.2f);
        var recover = Smooth((progress - 0.6f) / 0.4f);
        var r = pose.Rotations;
        var arm = Lerp(Lerp(38f, 165f, windUp), 55f, whip);
        var elbow = Lerp(Lerp(85f, 70f, windUp), 5f, whip);
        var lean = Lerp(Lerp(2f, -10f, windUp), 14f, whip);
        r[Spine] = Trunk(Lerp(lean, 2f, recover), Lerp(Lerp(0f, -15f, windUp), 10f, whip) * (1f - recover), 0f);
        r[Head] = Trunk(-lean * 0.4f, 0f, 0f);
        r[UpperArmRight] = Limb(Lerp(arm, 38f, recover), 14f, left: false);
        r[LowerArmRight] = Limb(Lerp(elbow, 85f, recover), 0f, left: false);
        r[UpperArmLeft] = Limb(Lerp(Lerp(3f, 45f, windUp), 10f, whip), 12f, left: true);
        r[LowerArmLeft] = Limb(20f, 0f, left: true);
    }

    /// <summary>Carried by the player's finger: legs dangle and kick slowly, arms out for balance, a gentle bob.</summary>
    public static void Floating(FighterPose pose, float seconds)
    {
        var r = pose.Rotations;
        var kick = MathF.Sin(Tau * seconds / 1.6f);
        var bob = MathF.Sin(Tau * seconds / 1.2f);
        r[Hips] = Trunk(0f, 0f, 3f * bob);
        r[Spine] = Trunk(-5f, 0f, -2f * bob);
        r[Head] = Trunk(-8f, 0f, 0f);
        r[Hair] = Trunk(-6f, 0f, 4f * bob);
        r[UpperArmLeft] = Limb(10f, 40f + (10f * bob), left: true);
        r[UpperArmRight] = Limb(10f, 40f + (10f * bob), left: false);
        r[LowerArmLeft] = Limb(25f, 0f, left: true);
        r[LowerArmRight] = Limb(25f, 0f, left: false);
        r[UpperLegLeft] = Limb(12f * kick, 5f, left: true);
        r[UpperLegRight] = Limb(-12f * kick, 5f, left: false);
        r[LowerLegLeft] = Limb(-20f - (10f * kick), 0f, left: true);
        r[LowerLegRight] = Limb(-20f + (10f * kick), 0f, left: false);
        pose.HipsOffset = new Vector3(0f, 0.03f * bob, 0f);
    }

    /// <summary>A full turn on the spot with the arms flung out, for a fighter fresh from a merge.</summary>
    public static void Spin(FighterPose pose, float progress)
    {
        var r = pose.Rotations;
        var turn = 360f * Smooth(progress);
        var fling = MathF.Sin(MathF.PI * Math.Clamp(progress, 0f, 1f));
        r[Hips] = Trunk(0f, turn, 0f);
        r[Spine] = Trunk(-4f * fling, 0f, 0f);
        r[Head] = Trunk(-10f * fling, 0f, 0f);
        r[Hair] = Trunk(-20f * fling, 0f, 0f);
        r[UpperArmLeft] = Limb(0f, 75f * fling, left: true);
        r[UpperArmRight] = Limb(0f, 75f * fling, left: false);
        r[LowerArmLeft] = Limb(10f, 0f, left: true);
        r[LowerArmRight] = Limb(10f, 0f, left: false);
        r[UpperLegLeft] = Limb(0f, 8f * fling, left: true);
        r[UpperLegRight] = Limb(0f, 8f * fling, left: false);
        r[LowerLegLeft] = Quaternion.Identity;
        r[LowerLegRight] = Quaternion.Identity;
        pose.HipsOffset = new Vector3(0f, 0.05f * fling, 0f);
    }

    /// <summary>The victory dance. Variant 0 waves both arms overhead, 0.5 swings them out, 1 pumps one fist.</summary>
    public static void Dance(FighterPose pose, float seconds, float variant)
    {
        var r = pose.Rotations;
        var phase = Tau * seconds / 0.8f;
        var s = MathF.Sin(phase);
        var bounce = MathF.Abs(MathF.Sin(phase));
        r[Hips] = Trunk(0f, 8f * s, 10f * s);
        r[Spine] = Trunk(-4f, -6f * s, -9f * s);
        r[Head] = Trunk(-8f * bounce, 10f * s, 6f * s);
        r[Hair] = Trunk(-12f * bounce, 0f, 10f * s);
        if (variant < 0.25f)
        {
            r[UpperArmLeft] = Limb(160f, 20f + (15f * s), left: true);
            r[UpperArmRight] = Limb(160f, 20f - (15f * s), left: false);
            r[LowerArmLeft] = Limb(20f + (20f * s), 0f, left: true);
            r[LowerArmRight] = Limb(20f - (20f * s), 0f, left: false);
        }
        else if (variant < 0.75f)
        {
            r[UpperArmLeft] = Limb(20f * s, 80f, left: true);
            r[UpperArmRight] = Limb(-20f * s, 80f, left: false);
            r[LowerArmLeft] = Limb(50f + (30f * s), 0f, left: true);
            r[LowerArmRight] = Limb(50f - (30f * s), 0f, left: false);
        }
        else
        {
            r[UpperArmRight] = Limb(150f + (25f * s), 10f, left: false);
            r[LowerArmRight] = Limb(40f + (40f * bounce), 0f, left: false);
            r[UpperArmLeft] = Limb(10f, 25f, left: true);
            r[LowerArmLeft] = Limb(80f, 0f, left: true);
        }

        r[UpperLegLeft] = Limb(18f * MathF.Max(0f, s), 6f, left: true);
        r[UpperLegRight] = Limb(18f * MathF.Max(0f, -s), 6f, left: false);
        r[LowerLegLeft] = Limb(-30f * MathF.Max(0f, s), 0f, left: true);
        r[LowerLegRight] = Limb(-30f * MathF.Max(0f, -s), 0f, left: false);
        pose.HipsOffset = new Vector3(0f, 0.045f * bounce, 0f);
    }

    /// <summary>Falling over backward and lying still (for a fighter that dies without its ragdoll).</summary>
    public static void Die(FighterPose pose, float progress)
    {
        var k = Smooth(progress);
        var r = pose.Rotations;
        r[Hips] = Trunk(-75f * k, 0f, 0f);
        r[Spine] = Trunk(-10f * k, 0f, 0f);
        r[Head] = Trunk(-15f * k, 20f * k, 0f);
        r[Hair] = Trunk(-10f * k, 0f, 0f);
        r[UpperArmLeft] = Limb(30f * k, 70f * k, left: true);
        r[UpperArmRight] = Limb(30f * k, 70f * k, left: false);
        r[LowerArmLeft] = Limb(20f * k, 0f, left: true);
        r[LowerArmRight] = Limb(20f * k, 0f, left: false);
        r[UpperLegLeft] = Limb(70f * k, 10f * k, left: true);
        r[UpperLegRight] = Limb(60f * k, 10f * k, left: false);
        r[LowerLegLeft] = Limb(-20f * k, 0f, left: true);
        r[LowerLegRight] = Limb(-30f * k, 0f, left: false);
        pose.HipsOffset = new Vector3(0f, -0.3f * k, -0.1f * k);
    }

    /// <summary>Ease in and out over [0, 1]; clamps outside.</summary>
    public static float Smooth(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - (2f * t));
    }

    private static float Lerp(float a, float b, float t) => a + ((b - a) * t);
}
