using MergeSquad.Engine;

/// <summary>One money pop-up; its text is kept turned toward the camera.</summary>
public sealed class SingleMoneyEffect : Component
{
    public Transform TextTransform = null!;
}
