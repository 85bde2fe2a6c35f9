using System.Numerics;
using MergeSquad.Engine;
using static InterfaceKit;

/// <summary>
/// The controls of a full board and a long game, laid over the screens <see cref="GameInterface"/> built: the
/// sell slot beside the board and the "merge all" control (start screen), the fight's speed switch (in-game
/// screen), the pass beside the level caption and the boss's own health bar (top of the level).
/// </summary>
public static class SquadToolsInterface
{
    public static SquadToolsParts Build(Scene scene, bool portrait)
    {
        var root = scene.FindObject("Interface")!.Transform;
        var start = scene.FindObject("StartScreen")!.Transform;
        var inGame = scene.FindObject("InGameScreen")!.Transform;

        // Landscape: the two corners beside the buy controls. Portrait: either side of the board, over the buy row.
        var sellAnchor = BottomRight;
        var sellPosition = portrait ? new Vector2(-14f, 372f) : new Vector2(-24f, 24f);
        var sellSize = portrait ? new Vector2(118f, 118f) : new Vector2(170f, 150f);
        var face = Panel(start, "SellSlot", sellAnchor, sellPosition, sellSize, null, 26f);
        face.Layout!.Pivot = sellAnchor;
        face.BorderColor = Yellow;
        face.BorderWidth = 3f;
        face.RaycastTarget = false;
        var sellCoin = Icon(face.Transform, "Coin", GameSprites.Coin, TopCenter, new Vector2(0f, -10f), new Vector2(portrait ? 48f : 60f));
        sellCoin.Layout!.Pivot = TopCenter;
        var sellCaption = Label(face.Transform, "Caption", "Sell", BottomCenter, new Vector2(0f, 8f), new Vector2(sellSize.X - 12f, 40f), portrait ? 26f : 32f);
        sellCaption.Layout!.Pivot = BottomCenter;
        Localize(sellCaption, "Sell");
        var sellPrice = Label(face.Transform, "Price", string.Empty, Middle, new Vector2(0f, portrait ? 0f : 4f), new Vector2(sellSize.X - 12f, 40f), portrait ? 28f : 34f, TextAlign.Center, Yellow);
        var slot = face.SceneObject.AddComponent<SellSlot>(s =>
        {
            s.Face = face;
            s.PriceLabel = sellPrice;
        });

        var mergeAnchor = BottomLeft;
        var mergePosition = portrait ? new Vector2(14f, 372f) : new Vector2(24f, 24f);
        var mergeSize = portrait ? new Vector2(118f, 118f) : new Vector2(170f, 150f);
        var merge = Button(start, "MergeAll", mergeAnchor, mergePosition, mergeSize, Purple, 26f);
        merge.Layout!.Pivot = mergeAnchor;
        merge.DisabledColor = Color.FromHex("#8C88A8");
        var mergeIcon = Icon(merge.Transform, "Icon", GameSprites.Merge, TopCenter, new Vector2(0f, -10f), new Vector2(portrait ? 48f : 60f));
        mergeIcon.Layout!.Pivot = TopCenter;
        var mergeCaption = Label(merge.Transform, "Caption", "Merge all", BottomCenter, new Vector2(0f, 6f), new Vector2(mergeSize.X - 12f, 56f), portrait ? 22f : 28f);
        mergeCaption.Layout!.Pivot = BottomCenter;
        Localize(mergeCaption, "MergeAll");

        var speed = Button(inGame, "FightSpeed", BottomRight, new Vector2(-24f, 24f), new Vector2(130f, 84f), Purple, 24f);
        speed.Layout!.Pivot = BottomRight;
        var speedLabel = Caption(speed.Transform, "1×", 40f);

        // Beside the level caption (under it when upright, where the caption is centred).
        var roundPosition = portrait ? new Vector2(0f, -150f) : new Vector2(262f, -32f);
        var roundAnchor = portrait ? TopCenter : TopLeft;
        var round = Panel(root, "RoundCaption", roundAnchor, roundPosition, new Vector2(150f, 48f), Purple, 24f);
        round.Layout!.Pivot = roundAnchor;
        round.RaycastTarget = false;
        var roundLabel = Caption(round.Transform, string.Empty, 28f);

        var bossPanel = Rect(root, "BossBar", TopCenter, new Vector2(0f, portrait ? -248f : -96f), new Vector2(portrait ? 340f : 420f, 56f));
        var bossBar = Bar(bossPanel.Transform, "Health", MiddleRight, Vector2.Zero, new Vector2(portrait ? 230f : 300f, 30f), Red);
        bossBar.Layout!.Pivot = MiddleRight;
        var crown = Icon(bossPanel.Transform, "Crown", GameSprites.Crown, MiddleLeft, Vector2.Zero, new Vector2(48f));
        crown.Layout!.Pivot = MiddleLeft;
        var bossCaption = Label(bossPanel.Transform, "Caption", "Boss", MiddleLeft, new Vector2(50f, 0f), new Vector2(portrait ? 60f : 70f, 40f), 28f, TextAlign.Left, Yellow);
        bossCaption.Layout!.Pivot = MiddleLeft;

        return new SquadToolsParts(slot, merge, speed, speedLabel, round.SceneObject, roundLabel, bossPanel.SceneObject, bossBar, bossCaption);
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
