using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.UI;

/// <summary>
/// Lines up the active children of its rectangle in a row (or a column), centred, with a gap between them:
/// page dots copied at run time, or a row of cards, fall into place without anyone positioning them.
/// The interface system arranges them before it tests the pointer and again before the frame is drawn.
/// </summary>
public sealed class StackLayout : Component
{
    public bool Vertical;

    /// <summary>Gap between neighbours, in canvas units.</summary>
    public float Spacing = 12f;

    /// <summary>Where the interface keeps this stack among those it arranges each frame (-1: not kept).</summary>
    internal int KeptAt { get; set; } = -1;

    public void Arrange()
    {
        var children = Transform.Children;
        var total = 0f;
        var count = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is { } rect)
            {
                total += Vertical ? rect.Size.Y * children[i].LocalScale.Y : rect.Size.X * children[i].LocalScale.X;
                count++;
            }
        }

        if (count == 0)
        {
            return;
        }

        total += Spacing * (count - 1);

        // Rows run left to right and columns top to bottom, the way one reads them.
        var cursor = -total * 0.5f;
        for (var i = 0; i < children.Count; i++)
        {
            if (Arranged(children[i]) is not { } rect)
            {
                continue;
            }

            var extent = Vertical ? rect.Size.Y * children[i].LocalScale.Y : rect.Size.X * children[i].LocalScale.X;
            var middle = cursor + (extent * 0.5f);
            rect.AnchorMin = rect.AnchorMax = new Vector2(0.5f, 0.5f);
            rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.AnchoredPosition = Vertical ? new Vector2(0f, -middle) : new Vector2(middle, 0f);
            cursor += extent + Spacing;
        }
    }

    protected internal override void OnCreate() => Scene.FindSystem<InterfaceSystem>()?.Keep(this);

    protected internal override void OnDestroyed() => Scene.FindSystem<InterfaceSystem>()?.Forget(this);

    private static LayoutRect? Arranged(Transform child) =>
        child.SceneObject is { ActiveSelf: true, IsDestroyed: false } obj ? obj.GetComponent<LayoutRect>() : null;
}
