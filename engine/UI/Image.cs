using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.UI;

/// <summary>A picture (a sprite tinted by <see cref="Widget.Color"/>), or a plain rounded block when it has none.</summary>
public sealed class Image : Widget
{
    public Sprite? Sprite;

    /// <summary>How much of the picture shows, from the left: a slider moves this on its fill.</summary>
    public float FillAmount = 1f;

    /// <summary>Keeps the sprite's proportions inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect = true;

    /// <summary>Corner radius in canvas units of a plain block (no sprite).</summary>
    public float CornerRadius;

    public Image() => RaycastTarget = false;
}
