using System.Numerics;
using System.Runtime.InteropServices;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// The widgets of a scene's canvases in the order the window draws them, each with the box it is drawn in: canvases
/// in the world (health bars) first, then the screen's in sort order, each in the order of its hierarchy (parents
/// before children, siblings in order), so later ones lie on top. The window draws from it, the pointer is tested
/// against it from the top down, and the layout checks read it, so what is pressed is what is seen.
/// A walk keeps its lists from one frame to the next and allocates nothing once they have grown.
/// </summary>
public sealed class WidgetWalk
{
    /// <summary>At or below this opacity a rectangle and everything under it is gone: not drawn, not pressed.</summary>
    public const float FadedOut = 0.003f;

    private readonly List<Widget> _widgets = [];
    private WidgetBox[] _boxes = new WidgetBox[64];
    private int _count;

    /// <summary>How many laid-out objects the last walk met (some of them may show no widget).</summary>
    public int Count => _count;

    public ref readonly WidgetBox this[int index] => ref _boxes[index];

    /// <summary>The widgets drawn in a box of this walk, in the order of the object's components.</summary>
    public ReadOnlySpan<Widget> WidgetsOf(in WidgetBox box) => CollectionsMarshal.AsSpan(_widgets).Slice(box.FirstWidget, box.WidgetCount);

    /// <summary>
    /// Whether a press over a drawn widget stops at it: a raycast target in a box that takes presses, on the screen,
    /// drawn with more than <see cref="FadedOut"/> of opacity once its own colour meets its box's fade (the drawer
    /// multiplies the two), so a faint widget in a fading card takes no press the player cannot see.
    /// </summary>
    public static bool TakesPointer(in WidgetBox box, Widget widget) =>
        !box.InWorld && box.Interactive && widget.RaycastTarget && box.Opacity * widget.Color.A > FadedOut;

    /// <summary>Lays out the canvases of the scene as they stand now; world-space ones only when asked for.</summary>
    public void Walk(InterfaceSystem system, bool withWorld)
    {
        _count = 0;
        _widgets.Clear();
        var canvases = system.Canvases;
        for (var pass = withWorld ? 0 : 1; pass < 2; pass++)
        {
            for (var i = 0; i < canvases.Count; i++)
            {
                var canvas = canvases[i];
                if ((canvas.Space == CanvasSpace.World) == (pass == 0) && canvas.IsActiveAndEnabled && canvas.TryGetRoot(out var root, out var scale))
                {
                    WalkChildren(canvas.Transform, WidgetBox.Inherited.Root(canvas, root, scale));
                }
            }
        }
    }

    /// <summary>The topmost drawn widget that takes the pointer at a screen point, or null.</summary>
    public Widget? TopmostAt(Vector2 point)
    {
        for (var i = _count - 1; i >= 0; i--)
        {
            ref readonly var box = ref _boxes[i];
            if (box.WidgetCount == 0 || !box.ShowsAt(point))
            {
                continue;
            }

            var widgets = WidgetsOf(box);
            for (var w = widgets.Length - 1; w >= 0; w--)
            {
                if (TakesPointer(box, widgets[w]))
                {
                    return widgets[w];
                }
            }
        }

        return null;
    }

    /// <summary>
    /// The box a rectangle is drawn in this frame, found from the rectangle up to its canvas by the same rule as the
    /// walk; false when the walk would not reach it (no active canvas above it, or faded out on the way).
    /// </summary>
    public static bool TryFind(LayoutRect layout, out WidgetBox box)
    {
        box = default;
        var obj = layout.SceneObject;
        if (!obj.ActiveInHierarchy || obj.IsDestroyed || obj.GetComponent<Canvas>() is not null
            || layout.Transform.Parent is not { } parent || !TryInherit(parent, out var above))
        {
            return false;
        }

        box = above.Enter(layout);
        return box.Opacity > FadedOut;
    }

    private static bool TryInherit(Transform transform, out WidgetBox.Inherited state)
    {
        var obj = transform.SceneObject;
        if (obj.GetComponent<Canvas>() is { } canvas)
        {
            if (canvas.IsActiveAndEnabled && canvas.TryGetRoot(out var root, out var scale))
            {
                state = WidgetBox.Inherited.Root(canvas, root, scale);
                return true;
            }

            state = default;
            return false;
        }

        if (transform.Parent is not { } parent || !TryInherit(parent, out var above))
        {
            state = default;
            return false;
        }

        state = obj.GetComponent<LayoutRect>() is { } layout ? above.Enter(layout).ForChildren(-1) : above;
        return true;
    }

    private void WalkChildren(Transform parent, in WidgetBox.Inherited above)
    {
        var children = parent.Children;
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            var obj = child.SceneObject;
            if (!obj.ActiveInHierarchy || obj.IsDestroyed)
            {
                continue;
            }

            // One pass over the components: a canvas of its own (walked as a root of its own), the rectangle, and the
            // widgets, which are taken back when it turns out nothing of them is drawn.
            var first = _widgets.Count;
            LayoutRect? layout = null;
            var ownCanvas = false;
            var components = obj.Components;
            for (var c = 0; c < components.Count; c++)
            {
                switch (components[c])
                {
                    case { IsDestroyed: true }:
                        break;
                    case Canvas:
                        ownCanvas = true;
                        break;
                    case LayoutRect rect:
                        layout ??= rect;
                        break;
                    case Widget { Enabled: true } widget:
                        _widgets.Add(widget);
                        break;
                }
            }

            if (ownCanvas)
            {
                CollectionsMarshal.SetCount(_widgets, first);
                continue;
            }

            // An object with no rectangle of its own draws nothing and passes its parent's place on to its children.
            if (layout is null)
            {
                CollectionsMarshal.SetCount(_widgets, first);
                WalkChildren(child, above);
                continue;
            }

            var box = above.Enter(layout);
            if (box.Opacity <= FadedOut)
            {
                CollectionsMarshal.SetCount(_widgets, first);
                continue;
            }

            if (!box.Shows)
            {
                CollectionsMarshal.SetCount(_widgets, first);
            }

            var index = Add(box with { FirstWidget = first, WidgetCount = _widgets.Count - first });
            WalkChildren(child, box.ForChildren(index));
        }
    }

    private int Add(in WidgetBox box)
    {
        if (_count == _boxes.Length)
        {
            Array.Resize(ref _boxes, _count * 2);
        }

        _boxes[_count] = box;
        return _count++;
    }
}
