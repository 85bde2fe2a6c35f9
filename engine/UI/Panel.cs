using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.UI;

/// <summary>A flat background with rounded corners, an optional border and a soft drop shadow.</summary>
public sealed class Panel : Widget
{
    /// <summary>Corner radius in canvas units.</summary>
    public float CornerRadius = 18f;

    public Color BorderColor = Color.Clear;

    /// <summary>Border width in canvas units; 0 for none.</summary>
    public float BorderWidth;

    /// <summary>How far the shadow falls below, in canvas units; 0 for none.</summary>
    public float ShadowOffset = 6f;
}
