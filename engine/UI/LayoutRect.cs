using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// Where a widget sits inside its parent's rectangle. The anchors are fractions of the parent (0,0 its bottom
/// left, 1,1 its top right); when the two anchors meet, <see cref="Size"/> is the size, and when they span,
/// <see cref="Size"/> is added to the span. <see cref="AnchoredPosition"/> moves the pivot away from the anchor
/// point. Offsets and sizes are in canvas units; the transform's scale scales the rectangle about its pivot.
/// </summary>
public sealed class LayoutRect : Component
{
    public Vector2 AnchorMin = new(0.5f, 0.5f);

    public Vector2 AnchorMax = new(0.5f, 0.5f);

    public Vector2 Pivot = new(0.5f, 0.5f);

    public Vector2 AnchoredPosition;

    public Vector2 Size = new(100f, 100f);

    /// <summary>Multiplies the opacity of everything drawn under this rectangle (a panel fades through it).</summary>
    public float Opacity = 1f;

    /// <summary>When false, nothing under this rectangle takes the pointer (a panel on its way out).</summary>
    public bool Interactive = true;

    /// <summary>
    /// When true, what lies under this rectangle is drawn and hit only inside it: a strip of pages shows the one
    /// in its window, and the pages beside it are neither seen nor pressed.
    /// </summary>
    public bool ClipChildren;

    /// <summary>Pins every edge to the parent's, with the given inset in canvas units.</summary>
    public LayoutRect Stretch(float inset = 0f)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        AnchoredPosition = Vector2.Zero;
        Size = new Vector2(-2f * inset);
        return this;
    }

    /// <summary>Pins every edge to the parent's, each with its own inset in canvas units (room left for a badge or an icon).</summary>
    public LayoutRect StretchInset(float left, float right, float bottom, float top)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f);
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Size = new Vector2(-(left + right), -(bottom + top));
        return this;
    }

    /// <summary>Anchors the pivot at one point of the parent, at a fixed size.</summary>
    public LayoutRect Place(Vector2 anchor, Vector2 pivot, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = pivot;
        AnchoredPosition = position;
        Size = size;
        return this;
    }

    /// <summary>The canvas this rectangle is laid out in, or null when it is under none.</summary>
    public Canvas? Canvas => GetComponentInParent<Canvas>();

    /// <summary>The rectangle in screen pixels this frame, with its parents' scale and the canvas's.</summary>
    public Rect ScreenRect => TryGetLayout(out var rect, out _) ? rect : default;

    /// <summary>Whether the window draws what lies in this rectangle this frame: reached from an active canvas, not faded out, not clipped away.</summary>
    public bool IsShown => WidgetWalk.TryFind(this, out var box) && box.Shows;

    /// <summary>Product of the opacities from here up to the canvas.</summary>
    public float EffectiveOpacity
    {
        get
        {
            var alpha = 1f;
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<LayoutRect>() is { } r)
                {
                    alpha *= Math.Clamp(r.Opacity, 0f, 1f);
                }

                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    break;
                }
            }

            return alpha;
        }
    }

    /// <summary>True when this rectangle and every one above it up to the canvas is interactive.</summary>
    public bool InteractiveInHierarchy
    {
        get
        {
            for (var t = Transform; t is not null; t = t.Parent)
            {
                if (t.SceneObject.GetComponent<LayoutRect>() is { Interactive: false })
                {
                    return false;
                }

                if (t.SceneObject.GetComponent<Canvas>() is not null)
                {
                    break;
                }
            }

            return true;
        }
    }

    /// <summary>
    /// Lays this rectangle out against its parents: the pixel rectangle and the pixels per canvas unit that its own
    /// children inherit (the canvas scale times every transform scale on the way down). False off any canvas.
    /// </summary>
    public bool TryGetLayout(out Rect rect, out float unitScale)
    {
        var parentTransform = Transform.Parent;
        if (SceneObject.GetComponent<Canvas>() is { } ownCanvas)
        {
            return ownCanvas.TryGetRoot(out rect, out unitScale);
        }

        if (parentTransform is null)
        {
            rect = default;
            unitScale = 0f;
            return false;
        }

        Rect parentRect;
        float parentScale;
        var parentLayout = parentTransform.SceneObject.GetComponent<LayoutRect>();
        if (parentLayout is not null)
        {
            if (!parentLayout.TryGetLayout(out parentRect, out parentScale))
            {
                rect = default;
                unitScale = 0f;
                return false;
            }
        }
        else if (parentTransform.SceneObject.GetComponent<Canvas>() is { } canvas)
        {
            if (!canvas.TryGetRoot(out parentRect, out parentScale))
            {
                rect = default;
                unitScale = 0f;
                return false;
            }
        }
        else
        {
            rect = default;
            unitScale = 0f;
            return false;
        }

        rect = Layout(parentRect, parentScale, out unitScale);
        return true;
    }

    /// <summary>This rectangle inside a parent rectangle whose children get <paramref name="parentScale"/> pixels per unit.</summary>
    public Rect Layout(Rect parentRect, float parentScale, out float unitScale)
    {
        var anchorMinPoint = new Vector2(parentRect.X + (AnchorMin.X * parentRect.Width), parentRect.Y + (AnchorMin.Y * parentRect.Height));
        var anchorMaxPoint = new Vector2(parentRect.X + (AnchorMax.X * parentRect.Width), parentRect.Y + (AnchorMax.Y * parentRect.Height));
        var size = (anchorMaxPoint - anchorMinPoint) + (Size * parentScale);
        var pivotPoint = Vector2.Lerp(anchorMinPoint, anchorMaxPoint, Pivot) + (AnchoredPosition * parentScale);

        // The transform's scale acts about the pivot, the way a button swells in place.
        var scale = Transform.LocalScale;
        size = new Vector2(MathF.Max(0f, size.X * scale.X), MathF.Max(0f, size.Y * scale.Y));
        unitScale = parentScale * scale.X;
        return new Rect(pivotPoint.X - (Pivot.X * size.X), pivotPoint.Y - (Pivot.Y * size.Y), size.X, size.Y);
    }
}
