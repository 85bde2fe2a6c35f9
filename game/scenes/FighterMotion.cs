using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Scenes;

/// <summary>
/// A simple pose of the fighter's bones for scenes without an animation graph (the showcase, the frame-time
/// benchmark): idle breathing and sway, or a walk with swinging arms and legs that paces back and forth.
/// </summary>
public sealed class FighterMotion : Component
{
    public bool Walk;

    /// <summary>World units per second while walking.</summary>
    public float WalkSpeed = 1.2f;

    /// <summary>How far the walk goes before it turns round.</summary>
    public float WalkDistance = 3f;

    /// <summary>Offsets the cycle so a crowd does not move in step.</summary>
    public float Phase;

    private readonly Transform?[] _bones = new Transform?[FighterBones.Definitions.Count];
    private readonly Quaternion[] _rest = new Quaternion[FighterBones.Definitions.Count];
    private Vector3 _start;
    private float _time;

    protected override void OnCreate()
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            _bones[i] = FighterBones.Find(SceneObject, FighterBones.Definitions[i].Name);
            _rest[i] = _bones[i]?.LocalRotation ?? Quaternion.Identity;
        }

        _start = Transform.Position;
        _time = Phase;
    }

    protected override void OnFrame()
    {
        _time += Time.DeltaTime;
        var t = _time;
        if (Walk)
        {
            // Pace along the facing direction and back, turning at each end.
            var span = WalkDistance / MathF.Max(0.01f, WalkSpeed);
            var leg = t % (2f * span);
            var forward = leg < span;
            var travelled = forward ? leg * WalkSpeed : (2f * span - leg) * WalkSpeed;
            Transform.Position = _start + new Vector3(0f, 0f, travelled);
            Transform.LocalRotation = MathUtil.FromEulerDegrees(0f, forward ? 0f : 180f, 0f);
            var swing = MathF.Sin(t * 9f);
            Pose(FighterBones.UpperLegLeft, swing * 35f, 0f);
            Pose(FighterBones.UpperLegRight, -swing * 35f, 0f);
            Pose(FighterBones.LowerLegLeft, MathF.Max(0f, -swing) * 40f, 0f);
            Pose(FighterBones.LowerLegRight, MathF.Max(0f, swing) * 40f, 0f);
            Pose(FighterBones.UpperArmLeft, -swing * 40f, 8f);
            Pose(FighterBones.UpperArmRight, swing * 40f, -8f);
            Pose(FighterBones.LowerArmLeft, -25f, 0f);
            Pose(FighterBones.LowerArmRight, -25f, 0f);
            Pose(FighterBones.Spine, 6f, MathF.Sin(t * 9f) * 4f);
            Pose(FighterBones.Head, -4f, 0f);
            return;
        }

        var breath = MathF.Sin(t * 2.2f);
        var sway = MathF.Sin(t * 1.1f);
        Pose(FighterBones.Spine, breath * 2.5f, sway * 3f);
        Pose(FighterBones.Head, -breath * 3f, -sway * 4f);
        Pose(FighterBones.UpperArmLeft, breath * 4f, 10f + (breath * 3f));
        Pose(FighterBones.UpperArmRight, -breath * 4f, -10f - (breath * 3f));
        Pose(FighterBones.LowerArmLeft, -12f, 0f);
        Pose(FighterBones.LowerArmRight, -18f, 0f);
        Pose(FighterBones.Hair, breath * 3f, 0f);
    }

    /// <summary>Turns a bone from its rest pose: <paramref name="pitch"/> about X (forward swing), <paramref name="roll"/> about Z.</summary>
    private void Pose(string bone, float pitch, float roll)
    {
        for (var i = 0; i < _bones.Length; i++)
        {
            if (_bones[i] is { } b && ReferenceEquals(FighterBones.Definitions[i].Name, bone))
            {
                b.LocalRotation = _rest[i] * MathUtil.FromEulerDegrees(pitch, 0f, roll);
                return;
            }
        }
    }
}
