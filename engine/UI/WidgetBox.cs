using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// One laid-out object of a widget tree as the window shows it this frame: its rectangle in pixels (origin at the
/// bottom left), the pixels per canvas unit its widgets are drawn at, the opacity left to it after every rectangle
/// above it, whether presses may reach it, and the area the clipping rectangles above it leave it.
/// </summary>
public readonly struct WidgetBox
{
    internal WidgetBox(LayoutRect layout, Rect rect, float scale, float opacity, bool interactive, Rect? clip, bool inWorld, int parent)
    {
        Layout = layout;
        Rect = rect;
        Scale = scale;
        Opacity = opacity;
        Interactive = interactive;
        Clip = clip;
        InWorld = inWorld;
        Parent = parent;
    }

    public LayoutRect Layout { get; }

    public Transform Transform => Layout.Transform;

    public Rect Rect { get; }

    /// <summary>Pixels per canvas unit here: the canvas's scale times every transform scale on the way down.</summary>
    public float Scale { get; }

    /// <summary>The product of the opacities from here up to the canvas.</summary>
    public float Opacity { get; }

    /// <summary>False when this rectangle or one above it lets presses through (a panel on its way out).</summary>
    public bool Interactive { get; }

    /// <summary>Where it may be seen and pressed at all, when a rectangle above it clips what lies under it.</summary>
    public Rect? Clip { get; }

    /// <summary>On a canvas in the world (a health bar), which is drawn but never takes the pointer.</summary>
    public bool InWorld { get; }

    /// <summary>The index in the walk of the nearest laid-out object above this one, or -1 under the canvas itself.</summary>
    public int Parent { get; }

    /// <summary>The part of the rectangle that can be seen: all of it, or what its clip leaves.</summary>
    public Rect Shown => Clip is { } clip ? Rect.Intersect(Rect, clip) : Rect;

    /// <summary>
    /// Whether its widgets are drawn: enough of its opacity is left, and a clip above it leaves some of it. A panel
    /// faded nearly out, or a page of a strip scrolled out of the strip's window, is neither seen nor pressed.
    /// </summary>
    public bool Shows => Opacity > WidgetWalk.FadedOut && (Clip is not { } clip || Rect.Overlaps(clip));

    internal int FirstWidget { get; init; }

    internal int WidgetCount { get; init; }

    /// <summary>Whether the player sees this box at a screen point: inside its rectangle and inside its clip.</summary>
    public bool ShowsAt(Vector2 point) => Rect.Contains(point) && (Clip is not { } clip || clip.Contains(point));

    /// <summary>What the children of this object inherit, it being the box at <paramref name="index"/> of the walk.</summary>
    internal Inherited ForChildren(int index) =>
        new(Rect, Scale, Opacity, Interactive, Layout.ClipChildren ? (Clip is { } outer ? Rect.Intersect(outer, Rect) : Rect) : Clip, InWorld, index);

    /// <summary>What an object passes down to the objects under it: its own box's place, scale, opacity and clip.</summary>
    internal readonly record struct Inherited(Rect Rect, float Scale, float Opacity, bool Interactive, Rect? Clip, bool InWorld, int Parent)
    {
        public static Inherited Root(Canvas canvas, Rect rect, float scale) =>
            new(rect, scale, 1f, true, null, canvas.Space == CanvasSpace.World, -1);

        /// <summary>The box of a rectangle laid out under this one.</summary>
        public WidgetBox Enter(LayoutRect layout)
        {
            var rect = layout.Layout(Rect, Scale, out var scale);
            return new WidgetBox(layout, rect, scale, Opacity * Math.Clamp(layout.Opacity, 0f, 1f), Interactive && layout.Interactive, Clip, InWorld, Parent);
        }
    }
}
