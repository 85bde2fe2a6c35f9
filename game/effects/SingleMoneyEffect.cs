using System.Numerics;
using MergeSquad.Engine.Scenes;

/// <summary>One money pop-up; its text is kept turned toward the camera.</summary>
public sealed class SingleMoneyEffect : Component
{
    public Transform TextTransform = null!;

    /// <summary>How long one pop shows, from its jump in to the end of its fade.</summary>
    public float ShowSeconds = 1.1f;

    /// <summary>How far the text rises over those seconds, at an even pace.</summary>
    public float Rise = 0.9f;

    /// <summary>Where the text stands off the pop-up's place, so that neighbours' amounts do not print over each other.</summary>
    public Vector3 CrowdOffset;

    /// <summary>
    /// How far above its start the text stands this many seconds into a pop. Every pop rises at the same even
    /// pace, so two that start apart stay apart: an easing rise would bring a later pop up under an earlier one
    /// from the same spot, slowing down, until their amounts printed over each other.
    /// </summary>
    public float RiseAfter(float seconds) => Rise * Math.Clamp(seconds / ShowSeconds, 0f, 1f);
}
