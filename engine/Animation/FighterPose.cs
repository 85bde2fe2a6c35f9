using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// One pose of the fighter skeleton: a local rotation per bone (by the indices below) and
/// the pelvis's offset from its rest position. Clips write into it; the graph blends and applies it.
/// </summary>
public sealed class FighterPose
{
    public const int BoneCount = 12;

    public const int Hips = 0;
    public const int Spine = 1;
    public const int Head = 2;
    public const int Hair = 3;
    public const int UpperArmLeft = 4;
    public const int LowerArmLeft = 5;
    public const int UpperArmRight = 6;
    public const int LowerArmRight = 7;
    public const int UpperLegLeft = 8;
    public const int LowerLegLeft = 9;
    public const int UpperLegRight = 10;
    public const int LowerLegRight = 11;

    /// <summary>The bone of each index above.</summary>
    public static IReadOnlyList<string> BoneNames { get; } =
    [
        FighterBones.Hips, FighterBones.Spine, FighterBones.Head, FighterBones.Hair,
        FighterBones.UpperArmLeft, FighterBones.LowerArmLeft, FighterBones.UpperArmRight, FighterBones.LowerArmRight,
        FighterBones.UpperLegLeft, FighterBones.LowerLegLeft, FighterBones.UpperLegRight, FighterBones.LowerLegRight,
    ];

    public Quaternion[] Rotations { get; } = new Quaternion[BoneCount];

    public Vector3 HipsOffset { get; set; }

    public void Reset()
    {
        Array.Fill(Rotations, Quaternion.Identity);
        HipsOffset = Vector3.Zero;
    }

    public void CopyFrom(FighterPose other)
    {
        Array.Copy(other.Rotations, Rotations, BoneCount);
        HipsOffset = other.HipsOffset;
    }

    /// <summary>Moves this pose toward <paramref name="target"/> by <paramref name="t"/> (0 keeps it, 1 becomes the target).</summary>
    public void BlendToward(FighterPose target, float t)
    {
        for (var i = 0; i < BoneCount; i++)
        {
            Rotations[i] = Quaternion.Slerp(Rotations[i], target.Rotations[i], t);
        }

        HipsOffset = Vector3.Lerp(HipsOffset, target.HipsOffset, t);
    }

    /// <summary>Blends only the upper body (spine, head and arms) toward <paramref name="target"/>.</summary>
    public void BlendUpperBodyToward(FighterPose target, float t)
    {
        for (var i = Spine; i <= LowerArmRight; i++)
        {
            Rotations[i] = Quaternion.Slerp(Rotations[i], target.Rotations[i], t);
        }
    }

    /// <summary>A limb hanging down, swung forward (positive, toward +Z) and outward from the body (positive, away from the middle).</summary>
    public static Quaternion Limb(float forwardDegrees, float outwardDegrees, bool left)
    {
        var side = left ? -1f : 1f;
        return Quaternion.CreateFromAxisAngle(Vector3.UnitZ, side * outwardDegrees * MathUtil.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, -forwardDegrees * MathUtil.Deg2Rad);
    }

    /// <summary>An upright bone leaning forward (positive), turned to the right (positive) and tilted to the right (positive).</summary>
    public static Quaternion Trunk(float leanDegrees, float turnDegrees, float tiltDegrees) =>
        Quaternion.CreateFromAxisAngle(Vector3.UnitY, turnDegrees * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitX, leanDegrees * MathUtil.Deg2Rad)
        * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -tiltDegrees * MathUtil.Deg2Rad);
}
