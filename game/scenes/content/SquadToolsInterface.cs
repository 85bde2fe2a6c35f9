using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// The controls of a full board and a long game, laid over the screens <see cref="GameInterface"/> built: the
/// sell slot beside the board and the "merge all" control (start screen), the fight's speed switch (in-game
/// screen), the pass beside the level caption and the boss's own health bar (top of the level).
/// </summary>
public static class SquadToolsInterface
{
    public static SquadToolsParts Build(Scene scene, bool portrait, NewSinglePlace[] places)
    {
        var root = InterfaceZoom.ContentOf(scene.FindObject("Interface")!.Transform);
        var start = scene.FindObject("StartScreen")!.Transform;
        var inGame = scene.FindObject("InGameScreen")!.Transform;

        // The slot beside the board, where a fighter is carried to be sold, and "merge all" with it: in a wide window
        // both to the board's left, the slot next to the board. Upright, the board fills most of the width: the slot
        // stands by its back corner, where the board is narrowest, and "merge all" joins the fight control's row,
        // where a caption of its length can be read.
        var sellSize = portrait ? new Vector2(108f, 104f) : new Vector2(150f, 116f);
        var pair = portrait ? null : Rect(start, "BoardTools", BottomLeft, Vector2.Zero, new Vector2((2f * sellSize.X) + 12f, sellSize.Y));
        var face = Panel(pair?.Transform ?? start, "SellSlot", pair is null ? BottomLeft : MiddleRight, Vector2.Zero, sellSize, null, 26f);
        face.Layout!.Pivot = pair is null ? BottomLeft : MiddleRight;
        face.BorderColor = Yellow;
        face.BorderWidth = 3f;
        face.RaycastTarget = false;
        var sellCoin = Icon(face.Transform, "Coin", GameSprites.Coin, TopCenter, new Vector2(0f, -6f), new Vector2(portrait ? 44f : 50f));
        sellCoin.Layout!.Pivot = TopCenter;
        var sellCaption = Label(face.Transform, "Caption", "Sell", BottomCenter, new Vector2(0f, 6f), new Vector2(sellSize.X - 12f, 36f), portrait ? 26f : 28f);
        sellCaption.Layout!.Pivot = BottomCenter;
        Localize(sellCaption, "Sell");
        var sellPrice = Label(face.Transform, "Price", string.Empty, BottomCenter, new Vector2(0f, 6f), new Vector2(sellSize.X - 12f, 36f), portrait ? 26f : 28f, TextAlign.Center, Yellow);
        sellPrice.Layout!.Pivot = BottomCenter;
        var slot = face.SceneObject.AddComponent<SellSlot>(s =>
        {
            s.Face = face;
            s.PriceLabel = sellPrice;
            s.Caption = sellCaption;
        });

        var mergeSize = portrait ? new Vector2(154f, 130f) : sellSize;
        var merge = Button(pair?.Transform ?? start, "MergeAll", pair is null ? BottomCenter : MiddleLeft, portrait ? new Vector2(211f, 36f) : Vector2.Zero, mergeSize, Purple, 26f);
        merge.Layout!.Pivot = pair is null ? BottomCenter : MiddleLeft;
        merge.DisabledColor = Color.FromHex("#8C88A8");
        var mergeIcon = Icon(merge.Transform, "Icon", GameSprites.Merge, TopCenter, new Vector2(0f, -6f), new Vector2(portrait ? 44f : 50f));
        mergeIcon.Layout!.Pivot = TopCenter;
        var mergeCaption = Label(merge.Transform, "Caption", "Merge all", BottomCenter, new Vector2(0f, 4f), new Vector2(mergeSize.X - 8f, portrait ? 72f : 52f), portrait ? 26f : 26f);
        mergeCaption.Layout!.Pivot = BottomCenter;
        Localize(mergeCaption, "MergeAll");

        LayoutRect[] around = [.. new[] { "BuyMelee", "BuyRanged", "Power", "Fight" }.Select(n => scene.FindObject(n)?.GetComponent<LayoutRect>()).OfType<LayoutRect>()];
        if (pair is not null)
        {
            pair.SceneObject.AddComponent<BesideBoard>(b =>
            {
                b.Places = places;
                b.Along = 0.5f;
                b.KeepClearOf = around;
            });
        }
        else
        {
            face.SceneObject.AddComponent<BesideBoard>(b =>
            {
                b.Places = places;
                b.Left = false;
                b.Along = 1.15f;
                b.KeepClearOf = around;
            });
            GameInterface.InRowWhenWide(merge, new Vector2(-419f, 16f), new Vector2(150f, 120f));
        }

        var speed = Button(inGame, "FightSpeed", BottomRight, new Vector2(-24f, 24f), new Vector2(130f, 84f), Purple, 24f);
        speed.Layout!.Pivot = BottomRight;
        var speedLabel = Caption(speed.Transform, "1×", 40f);

        // By the level caption: right of it when upright (the caption is centred there), and in a wide window under
        // the gallery's star, the row beside the caption belonging to the bars of the squad's power and health.
        var round = Panel(root, "RoundCaption", portrait ? TopCenter : TopLeft, portrait ? new Vector2(125f, -112f) : new Vector2(24f, -182f), new Vector2(portrait ? 120f : 150f, 46f), Purple, 23f);
        round.Layout!.Pivot = TopLeft;
        round.RaycastTarget = false;
        var roundLabel = Caption(round.Transform, string.Empty, 28f);
        foreach (var beside in new SceneObject?[] { pair?.SceneObject, face.SceneObject, merge.SceneObject })
        {
            if (beside?.GetComponent<BesideBoard>() is { } b)
            {
                b.KeepClearOf = [.. b.KeepClearOf, round.Layout!];
            }
        }

        // Under the rows of the squad's power (before the fight) and the two sides' health (in it).
        var bossPanel = Rect(root, "BossBar", TopCenter, new Vector2(0f, portrait ? -314f : -156f), new Vector2(portrait ? 340f : 420f, 48f));
        bossPanel.Pivot = TopCenter;
        var bossBar = Bar(bossPanel.Transform, "Health", MiddleRight, Vector2.Zero, new Vector2(portrait ? 210f : 290f, 30f), Red);
        bossBar.Layout!.Pivot = MiddleRight;
        var crown = Icon(bossPanel.Transform, "Crown", GameSprites.Crown, MiddleLeft, Vector2.Zero, new Vector2(44f));
        crown.Layout!.Pivot = MiddleLeft;
        var bossCaption = Label(bossPanel.Transform, "Caption", "Boss", MiddleLeft, new Vector2(46f, 0f), new Vector2(76f, 40f), 26f, TextAlign.Left, Yellow);
        bossCaption.Layout!.Pivot = MiddleLeft;

        return new SquadToolsParts(slot, merge, speed, speedLabel, round.SceneObject, roundLabel, bossPanel.SceneObject, bossBar, bossCaption);
    }

    /// <summary>
    /// The statistics card, on a page after the fighters' pages of the collection's strip: a title and a row for
    /// each figure. Returns the card and the position of its page.
    /// </summary>
    public static (StatisticsCard Card, Vector3 Page) StatisticsPage(Scene scene, Vector3[] pages)
    {
        var content = scene.FindObject("CollectionPanel")!.Transform.FindDeep("Content")!.SceneObject.GetComponent<LayoutRect>()!;
        var size = content.Size;
        var stride = pages.Length > 1 ? pages[0].X - pages[1].X : size.X + 40f;
        var index = pages.Length;
        var card = Panel(content.Transform, "StatisticsCard", MiddleLeft, new Vector2(index * stride, 0f), size, Color.FromHex("#E6E0FA"), 22f);
        card.Layout!.Pivot = MiddleLeft;
        card.RaycastTarget = false;
        var title = Label(card.Transform, "Title", "Statistics", TopCenter, new Vector2(0f, -8f), new Vector2(size.X - 40f, 44f), 34f, TextAlign.Center, Purple);
        title.Layout!.Pivot = TopCenter;
        Localize(title, "Statistics");

        string[] keys = ["StatWon", "StatLost", "StatMerged", "StatBestMelee", "StatBestRanged", "StatMoney", "StatTime"];
        var values = new TextLabel[keys.Length];
        // The rows share the page's height: on an upright page, narrow and tall, a long name takes two lines at its
        // full size instead of one line shrunk to a size no one reads.
        var rowHeight = MathF.Min(64f, (size.Y - 64f) / keys.Length);
        for (var i = 0; i < keys.Length; i++)
        {
            var y = -56f - (i * rowHeight);
            var name = Label(card.Transform, keys[i], keys[i], TopLeft, new Vector2(20f, y), new Vector2((size.X * 0.64f) - 24f, rowHeight - 4f), 24f, TextAlign.Left, Ink);
            name.Layout!.Pivot = TopLeft;
            name.OutlineWidth = 0f;
            Localize(name, keys[i]);
            values[i] = Label(card.Transform, keys[i] + "Value", "0", TopRight, new Vector2(-20f, y), new Vector2((size.X * 0.36f) - 24f, rowHeight - 4f), 24f, TextAlign.Right, Ink);
            values[i].Layout!.Pivot = TopRight;
            values[i].OutlineWidth = 0f;
        }

        var statistics = card.SceneObject.AddComponent<StatisticsCard>(c =>
        {
            c.FightsWon = values[0];
            c.FightsLost = values[1];
            c.FightersMerged = values[2];
            c.BestMelee = values[3];
            c.BestRanged = values[4];
            c.MoneyEarned = values[5];
            c.TimePlayed = values[6];
        });
        return (statistics, new Vector3(-stride * index, 0f, 0f));
    }

    private static void Localize(TextLabel label, string key) => label.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = key);
}

/// <summary>The widgets <see cref="SquadToolsInterface"/> adds, for the components that drive them.</summary>
public sealed record SquadToolsParts(
    SellSlot SellSlot,
    Button MergeAll,
    Button FightSpeed,
    TextLabel FightSpeedLabel,
    SceneObject RoundCaption,
    TextLabel RoundLabel,
    SceneObject BossPanel,
    Slider BossHealthBar,
    TextLabel BossCaption);
