using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// Something of the interface that is drawn inside the layout rectangle of its object. Widgets draw in the order
/// of the hierarchy under their canvas (parents before children, siblings in order), so later ones lie on top.
/// </summary>
public abstract class Widget : Component
{
    private LayoutRect? _layout;

    /// <summary>The main colour (a tint for pictures).</summary>
    public Color Color = Color.White;

    /// <summary>Whether a pointer press on this widget is the interface's (and not the board's).</summary>
    public bool RaycastTarget = true;

    /// <summary>The layout rectangle on the same object; widgets without one are not laid out, drawn or hit.</summary>
    public LayoutRect? Layout => _layout is { IsDestroyed: false } ? _layout : _layout = GetComponent<LayoutRect>();

    /// <summary>Screen rectangle this frame, in pixels from the bottom left.</summary>
    public Rect ScreenRect => Layout?.ScreenRect ?? default;

    /// <summary>Whether the window draws it this frame: active and enabled, on an active canvas, not faded out, not clipped away.</summary>
    public bool IsVisible => IsActiveAndEnabled && Layout is { IsShown: true };
}
