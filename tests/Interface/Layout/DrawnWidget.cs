using MergeSquad.Engine.UI;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>
/// A widget as the window draws it this frame: where, at what scale and opacity, in which order, and whether a press
/// over it stops at it (a button, or any widget the pointer stops at).
/// </summary>
internal sealed record DrawnWidget(Widget Widget, Rect Rect, float Scale, float Opacity, int Order, bool InWorld, string Name, bool TakesPointer)
{

    public bool IsButton => Widget is Button;

    /// <summary>True when <paramref name="other"/> is this widget's object or one above it.</summary>
    public bool IsUnder(DrawnWidget other)
    {
        for (var t = Widget.Transform; t is not null; t = t.Parent)
        {
            if (t == other.Widget.Transform)
            {
                return true;
            }
        }

        return false;
    }

    public bool Related(DrawnWidget other) => IsUnder(other) || other.IsUnder(this);

    /// <summary>How much of what lies under it the widget hides: its colour's opacity times its own.</summary>
    public float Cover => Widget switch
    {
        Image { Sprite: not null } => Widget.Color.A * Opacity,
        TextLabel => 0f,
        PrizeWheel => Opacity,
        _ => Widget.Color.A * Opacity,
    };

    /// <summary>
    /// The part of the rectangle that is painted: a drawn picture leaves its corners empty, a button's lip is part
    /// of it, and a wheel's pointer stands over its top.
    /// </summary>
    public Rect Painted => Widget switch
    {
        Image { Sprite: not null } => Inset(Rect, 0.14f),
        PrizeWheel => new Rect(Rect.X, Rect.Y, Rect.Width, Rect.Height * (0.5f + (PrizeWheel.PointerReach * 0.5f))),
        _ => Rect,
    };

    private static Rect Inset(Rect r, float fraction) =>
        new(r.X + (r.Width * fraction), r.Y + (r.Height * fraction), r.Width * (1f - (2f * fraction)), r.Height * (1f - (2f * fraction)));
}
