using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Animation;

/// <summary>
/// The skeleton every fighter shares: a hierarchy of bone objects under the fighter's root. Animation poses
/// these bones, the ragdoll gives each a body, and the look hangs its primitive parts under them. Proportions
/// are chunky (big head, short limbs); the root stands on the ground at y = 0 and faces +Z.
/// </summary>
public static class FighterBones
{
    public const string Hips = "Hips";
    public const string Spine = "Spine";
    public const string Head = "Head";
    public const string Hair = "Hair";
    public const string UpperArmLeft = "UpperArm.L";
    public const string LowerArmLeft = "LowerArm.L";
    public const string UpperArmRight = "UpperArm.R";
    public const string LowerArmRight = "LowerArm.R";
    public const string UpperLegLeft = "UpperLeg.L";
    public const string LowerLegLeft = "LowerLeg.L";
    public const string UpperLegRight = "UpperLeg.R";
    public const string LowerLegRight = "LowerLeg.R";

    /// <summary>Every bone with its parent and its rest offset from the parent (the parent of Hips is the root).</summary>
    public static IReadOnlyList<BoneDefinition> Definitions { get; } =
    [
        new(Hips, null, new Vector3(0f, 0.42f, 0f)),
        new(Spine, Hips, new Vector3(0f, 0.12f, 0f)),
        new(Head, Spine, new Vector3(0f, 0.30f, 0f)),
        new(Hair, Head, new Vector3(0f, 0.12f, -0.02f)),
        new(UpperArmLeft, Spine, new Vector3(-0.19f, 0.24f, 0f)),
        new(LowerArmLeft, UpperArmLeft, new Vector3(0f, -0.17f, 0f)),
        new(UpperArmRight, Spine, new Vector3(0.19f, 0.24f, 0f)),
        new(LowerArmRight, UpperArmRight, new Vector3(0f, -0.17f, 0f)),
        new(UpperLegLeft, Hips, new Vector3(-0.09f, -0.04f, 0f)),
        new(LowerLegLeft, UpperLegLeft, new Vector3(0f, -0.19f, 0f)),
        new(UpperLegRight, Hips, new Vector3(0.09f, -0.04f, 0f)),
        new(LowerLegRight, UpperLegRight, new Vector3(0f, -0.19f, 0f)),
    ];

    /// <summary>Length of each limb segment, from its bone's origin down to the next joint (or the hand or foot).</summary>
    public const float SegmentLength = 0.18f;

    /// <summary>Adds the bone objects under <paramref name="root"/> in their rest pose; returns them by name.</summary>
    public static Dictionary<string, Transform> Build(SceneObject root)
    {
        var bones = new Dictionary<string, Transform>(StringComparer.Ordinal);
        foreach (var definition in Definitions)
        {
            var parent = definition.Parent is null ? root.Transform : bones[definition.Parent];
            var bone = new SceneObject(definition.Name);
            bone.Transform.SetParent(parent, keepWorldPose: false);
            bone.Transform.LocalPosition = definition.RestOffset;
            bones[definition.Name] = bone.Transform;
        }

        return bones;
    }

    /// <summary>Finds a bone anywhere under the root.</summary>
    public static Transform? Find(SceneObject root, string bone) => root.Transform.FindDeep(bone);
}

/// <summary>One bone of <see cref="FighterBones"/>: its name, its parent's name, its rest offset from the parent.</summary>
public sealed record BoneDefinition(string Name, string? Parent, Vector3 RestOffset);
