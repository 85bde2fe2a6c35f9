using System.Globalization;
using System.Numerics;
using MergeSquad.Engine;
using static InterfaceKit;

/// <summary>
/// The shop's widgets beside the main interface: a buy-by-advertisement twin for each buy button, and the bonus
/// wheel with its spin button on the win screen, next to the result card.
/// </summary>
public static class ShopInterface
{
    private static readonly Color[] PieceColors =
    [
        Color.FromHex("#FF8A3D"), Color.FromHex("#4FB3FF"), Color.FromHex("#52D273"), Color.FromHex("#8E6CFF"),
        Color.FromHex("#FF5468"), Color.FromHex("#FFC928"), Color.FromHex("#2EC4B6"), Color.FromHex("#FF7EB6"),
    ];

    /// <summary>
    /// A button in the same place and colour as <paramref name="paid"/>, with the same portrait, that says "free"
    /// with an advertisement badge where the paid one shows its price.
    /// </summary>
    public static Button AdTwin(Button paid, Sprite portrait, Color color)
    {
        var layout = paid.Layout!;
        var button = Button(paid.Transform.Parent!, paid.Name + "Ad", layout.AnchorMin, layout.AnchoredPosition, layout.Size, color, paid.CornerRadius);
        button.Layout!.Pivot = layout.Pivot;
        var b = button.Transform;
        var frame = Panel(b, "PortraitFrame", TopCenter, new Vector2(0f, -12f), new Vector2(84f, 84f), Color.White.WithAlpha(0.35f), 20f);
        frame.ShadowOffset = 0f;
        frame.RaycastTarget = false;
        Icon(frame.Transform, "Portrait", portrait, Middle, Vector2.Zero, new Vector2(76f));
        AdBadge(b, BottomCenter, new Vector2(-56f, 12f));
        var free = Label(b, "Free", "Free", BottomCenter, new Vector2(26f, 8f), new Vector2(120f, 44f), 34f);
        free.Layout!.Pivot = BottomCenter;
        free.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "AdFree");
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>The wheel, its pointer and its spin button on the win screen; the result card moves aside for it.</summary>
    public static (PrizeWheel Wheel, Button Spin) Wheel(Transform winScreen, bool portrait, int[] amounts)
    {
        if (winScreen.Find("Card")?.SceneObject.GetComponent<LayoutRect>() is { } card)
        {
            card.AnchoredPosition = portrait ? new Vector2(0f, 250f) : new Vector2(-260f, -10f);
        }

        var centre = portrait ? new Vector2(0f, -262f) : new Vector2(320f, 0f);
        const float Diameter = 380f;
        var title = Label(winScreen, "WheelTitle", "Bonus wheel", Middle, centre + new Vector2(0f, (Diameter * 0.5f) + (portrait ? 64f : 56f)), new Vector2(420f, 54f), 40f, TextAlign.Center, Yellow);
        title.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Bonus");

        var rect = Rect(winScreen, "Wheel", Middle, centre, new Vector2(Diameter));
        var pieces = new List<WheelPiece>(amounts.Length);
        var wheel = rect.SceneObject.AddComponent<PrizeWheel>(w =>
        {
            w.Pieces = pieces;
            w.SpinSeconds = 4.2f;
            w.Turns = 5;
        });
        for (var i = 0; i < amounts.Length; i++)
        {
            var label = Label(rect.Transform, "Piece" + i.ToString(CultureInfo.InvariantCulture), "x" + amounts[i].ToString(CultureInfo.InvariantCulture), Middle, Vector2.Zero, new Vector2(90f, 50f), 40f);
            label.OutlineWidth = 4f;
            pieces.Add(new WheelPiece { Amount = amounts[i], Color = PieceColors[i % PieceColors.Length], Label = label });
        }

        var hub = Icon(rect.Transform, "Hub", GameSprites.Coin, Middle, Vector2.Zero, new Vector2(74f));
        hub.RaycastTarget = false;

        var spin = Button(winScreen, "Spin", Middle, centre - new Vector2(0f, (Diameter * 0.5f) + 70f), new Vector2(280f, 92f), Green, 28f);
        var caption = Caption(spin.Transform, "Spin", 44f);
        caption.Layout!.AnchoredPosition = new Vector2(26f, 0f);
        caption.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Spin");
        AdBadge(spin.Transform, MiddleLeft, new Vector2(44f, 2f));
        return (wheel, spin);
    }

    /// <summary>The little "AD" play badge that marks what costs an advertisement.</summary>
    private static void AdBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var badge = Panel(parent, "AdBadge", anchor, position, new Vector2(74f, 40f), Yellow, 12f);
        badge.RaycastTarget = false;
        badge.ShadowOffset = 0f;
        var play = Icon(badge.Transform, "Play", GameSprites.Play, MiddleLeft, new Vector2(6f, 0f), new Vector2(26f), Ink);
        play.Layout!.Pivot = MiddleLeft;
        var text = Label(badge.Transform, "Text", "AD", MiddleRight, new Vector2(-6f, 0f), new Vector2(38f, 34f), 24f, TextAlign.Center, Ink);
        text.Layout!.Pivot = MiddleRight;
        text.OutlineWidth = 0f;
    }
}
