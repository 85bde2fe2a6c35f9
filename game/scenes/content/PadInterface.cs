using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// The gamepad's cursor: a frame around what it is on and, beside it, the buttons that act there ("A Lift",
/// "A Press", "A Drop" with "B Back"), over everything but the blackout; all hidden until the pad is used.
/// </summary>
public static class PadInterface
{
    public const float HintHeight = 44f;

    public static PadCursor Build(Scene scene, SceneObject game, IPadPlace[] places, Widget? sellSlot)
    {
        var canvas = Canvas(scene, "PadCursor", sortOrder: 50);
        // Four bars rather than a bordered panel: a panel's border is a block behind its face, and would hide the
        // control the cursor is on.
        var frame = Panel(canvas.Transform, "Frame", BottomLeft, Vector2.Zero, new Vector2(100f, 100f), Color.Clear, 0f);
        frame.ShadowOffset = 0f;
        frame.RaycastTarget = false;
        Bar(frame.Transform, "Top", new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), new Vector2(0f, 5f));
        Bar(frame.Transform, "Bottom", new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0.5f, 0f), new Vector2(0f, 5f));
        Bar(frame.Transform, "Left", new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(0f, 0.5f), new Vector2(5f, 0f));
        Bar(frame.Transform, "Right", new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(1f, 0.5f), new Vector2(5f, 0f));

        var hints = Rect(canvas.Transform, "Hints", BottomLeft, Vector2.Zero, new Vector2(300f, HintHeight));
        var lift = Row(hints.Transform, "Lift", ("A", "PadLift", Green));
        var press = Row(hints.Transform, "Press", ("A", "PadPress", Green));
        var drop = Row(hints.Transform, "Drop", ("A", "PadDrop", Green), ("B", "PadBack", Red));
        // The buttons that press a control from anywhere, on the control they press.
        var badges = new List<SceneObject>();
        foreach (var (name, button) in new[] { ("Fight", "Start"), ("BuyMelee", "LB"), ("BuyMeleeAd", "LB"), ("BuyRanged", "RB"), ("BuyRangedAd", "RB") })
        {
            if (scene.FindObject(name) is { } control)
            {
                badges.Add(Badge(control.Transform, button));
            }
        }

        return game.AddComponent<PadCursor>(p =>
        {
            p.Badges = [.. badges];
            p.Places = places;
            p.SellSlot = sellSlot;
            p.Frame = frame;
            p.Hints = hints;
            p.LiftHint = lift;
            p.PressHint = press;
            p.DropHint = drop;
        });
    }

    /// <summary>
    /// A small dark badge with the pad button's name in a top corner of the control: the shoulders' on the left,
    /// Start's on the right, clear of the fight control's centred caption.
    /// </summary>
    private static SceneObject Badge(Transform control, string button)
    {
        var right = button.Length > 2;
        var corner = right ? TopRight : TopLeft;
        var badge = Panel(control, "Pad" + button, corner, new Vector2(right ? -4f : 8f, -6f), new Vector2(right ? 54f : 44f, 26f), Ink, 13f);
        badge.Layout!.Pivot = corner;
        badge.ShadowOffset = 0f;
        badge.RaycastTarget = false;
        Caption(badge.Transform, button, 16f);
        badge.SceneObject.SetActive(false);
        return badge.SceneObject;
    }

    private static void Bar(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
    {
        var bar = Panel(parent, name, anchorMin, Vector2.Zero, size, Yellow, 2f);
        bar.ShadowOffset = 0f;
        bar.RaycastTarget = false;
        var layout = bar.Layout!;
        layout.AnchorMin = anchorMin;
        layout.AnchorMax = anchorMax;
        layout.Pivot = pivot;
    }

    /// <summary>One line of hints: each a round button face with its letter and what it does, side by side.</summary>
    private static SceneObject Row(Transform parent, string name, params (string Button, string Key, Color Face)[] items)
    {
        var width = 150f * items.Length;
        var row = Panel(parent, name, BottomCenter, Vector2.Zero, new Vector2(width, HintHeight), PanelColor, HintHeight * 0.5f);
        row.Layout!.Pivot = BottomCenter;
        row.RaycastTarget = false;
        for (var i = 0; i < items.Length; i++)
        {
            var (button, key, face) = items[i];
            var x = 6f + (150f * i);
            var glyph = Panel(row.Transform, button, MiddleLeft, new Vector2(x, 0f), new Vector2(34f, 34f), face, 17f);
            glyph.Layout!.Pivot = MiddleLeft;
            glyph.RaycastTarget = false;
            glyph.ShadowOffset = 0f;
            Caption(glyph.Transform, button, 22f);
            var text = Label(row.Transform, key, key, MiddleLeft, new Vector2(x + 40f, 0f), new Vector2(104f, 36f), 22f, TextAlign.Left);
            text.Layout!.Pivot = MiddleLeft;
            text.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = key);
        }

        return row.SceneObject;
    }
}
