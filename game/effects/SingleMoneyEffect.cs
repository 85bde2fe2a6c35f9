using System.Numerics;
using MergeSquad.Engine.Scenes;

/// <summary>One money pop-up; its text is kept turned toward the camera.</summary>
public sealed class SingleMoneyEffect : Component
{
    public Transform TextTransform = null!;

    /// <summary>Where the text stands off the pop-up's place, so that neighbours' amounts do not print over each other.</summary>
    public Vector3 CrowdOffset;
}
