using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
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
    /// A button in the same place and colour as <paramref name="paid"/>, with the same portrait, that offers the
    /// fighter free for an advertisement: the "AD" badge and "free" in the bottom row, and the price the player
    /// cannot pay yet, greyed, in the corner beside the portrait (<paramref name="price"/>).
    /// </summary>
    public static Button AdTwin(Button paid, Sprite portrait, Color color, out TextLabel price)
    {
        var layout = paid.Layout!;
        var button = Button(paid.Transform.Parent!, paid.Name + "Ad", layout.AnchorMin, layout.AnchoredPosition, layout.Size, color, paid.CornerRadius);
        button.Layout!.Pivot = layout.Pivot;
        if (paid.GetComponent<WideLayout>() is { } wide)
        {
            button.SceneObject.AddComponent<WideLayout>(w =>
            {
                w.MinCanvasWidth = wide.MinCanvasWidth;
                w.WideAnchor = wide.WideAnchor;
                w.WidePivot = wide.WidePivot;
                w.WidePosition = wide.WidePosition;
                w.WideSize = wide.WideSize;
            });
        }

        var b = button.Transform;
        var frame = Panel(b, "PortraitFrame", TopCenter, new Vector2(0f, -8f), new Vector2(78f, 78f), Color.White.WithAlpha(0.35f), 20f);
        frame.ShadowOffset = 0f;
        frame.RaycastTarget = false;
        Icon(frame.Transform, "Portrait", portrait, Middle, Vector2.Zero, new Vector2(70f));

        var cost = Rect(b, "Price", TopRight, new Vector2(-8f, -12f), new Vector2(60f, 64f), TopRight);
        Icon(cost.Transform, "Coin", GameSprites.Coin, TopCenter, Vector2.Zero, new Vector2(28f), Color.FromHex("#8A8FA8")).Layout!.Pivot = TopCenter;
        price = Label(cost.Transform, "Amount", "0", BottomCenter, Vector2.Zero, new Vector2(60f, 32f), 26f, TextAlign.Center, Color.FromHex("#D9DCE8"));
        price.Layout!.Pivot = BottomCenter;
        price.OutlineColor = Color.FromHex("#4A4E66CC");

        // The badge takes its room from the row; "free" fills what is left.
        var row = Rect(b, "FreeRow", BottomCenter, new Vector2(0f, 8f), new Vector2(200f, 40f), BottomCenter);
        AdBadge(row.Transform, MiddleLeft, new Vector2(4f, 0f)).Layout!.Pivot = MiddleLeft;
        var free = Label(row.Transform, "Free", "Free", Middle, Vector2.Zero, Vector2.Zero, 34f);
        free.Layout!.StretchInset(86f, 4f, 0f, 0f);
        free.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "AdFree");
        button.SceneObject.SetActive(false);
        return button;
    }

    /// <summary>
    /// The wheel, its title over it and its spin button under it on the win screen, beside the result card
    /// (under it when upright), clear of the top bar's buttons.
    /// </summary>
    public static (PrizeWheel Wheel, Button Spin) Wheel(Transform winScreen, bool portrait, int[] amounts)
    {
        if (winScreen.Find("Card")?.SceneObject.GetComponent<LayoutRect>() is { } card)
        {
            card.AnchoredPosition = portrait ? new Vector2(0f, 115f) : new Vector2(-270f, -10f);
        }

        var diameter = portrait ? 300f : 340f;
        var centre = portrait ? new Vector2(0f, -362f) : new Vector2(300f, -70f);

        // Far enough over the wheel that its pointer, which stands above the rim, stays under the title.
        var title = Label(winScreen, "WheelTitle", "Bonus wheel", Middle, centre + new Vector2(0f, (diameter * 0.5f) + 62f), new Vector2(440f, 48f), 38f, TextAlign.Center, Yellow);
        title.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Bonus");

        var rect = Rect(winScreen, "Wheel", Middle, centre, new Vector2(diameter));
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

        var hub = Icon(rect.Transform, "Hub", GameSprites.Coin, Middle, Vector2.Zero, new Vector2(70f));
        hub.RaycastTarget = false;

        var spin = Button(winScreen, "Spin", Middle, centre - new Vector2(0f, (diameter * 0.5f) + 60f), new Vector2(280f, 88f), Green, 28f);

        // The badge sits at the left of the button and the caption in the room to its right.
        AdBadge(spin.Transform, MiddleLeft, new Vector2(16f, 2f)).Layout!.Pivot = MiddleLeft;
        var caption = Caption(spin.Transform, "Spin", 44f);
        caption.Layout!.StretchInset(100f, 14f, 8f, 4f);
        caption.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Spin");
        return (wheel, spin);
    }

    /// <summary>The little "AD" play badge that marks what costs an advertisement.</summary>
    private static Panel AdBadge(Transform parent, Vector2 anchor, Vector2 position)
    {
        var badge = Panel(parent, "AdBadge", anchor, position, new Vector2(74f, 40f), Yellow, 12f);
        badge.RaycastTarget = false;
        badge.ShadowOffset = 0f;
        var play = Icon(badge.Transform, "Play", GameSprites.Play, MiddleLeft, new Vector2(6f, 0f), new Vector2(26f), Ink);
        play.Layout!.Pivot = MiddleLeft;
        var text = Label(badge.Transform, "Text", "AD", MiddleRight, new Vector2(-6f, 0f), new Vector2(38f, 34f), 24f, TextAlign.Center, Ink);
        text.Layout!.Pivot = MiddleRight;
        text.OutlineWidth = 0f;
        return badge;
    }
}
