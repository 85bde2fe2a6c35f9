/*
 * Builds a mock level entirely in code: first the world with its camera, board and fighters, then
 * a canvas with the start, fight, victory and settings screens under a blackout. Build creates one
 * PlaceholderFlow and hands it to the screen builders, which store their screens, buttons, labels
 * and bars in its fields; the flow does the rest at run time. The portrait flag changes only the
 * interface layout, since FitWidthCamera adapts the view of the world. Positions rely on
 * InterfaceKit using the anchor as pivot unless another is given.
 */
using System.Numerics;
using MergeSquad.Engine;
using static InterfaceKit;

/// <summary>
/// PLACEHOLDER game scene for build indices 1 (landscape) and 2 (portrait), to be replaced by the real game
/// scenes: the board with a few fighters, the enemies, and the interface of a level's start (top bar, buy buttons, play), a pretend
/// fight with health bars, a victory screen, settings and the blackout, all in the game's look.
/// </summary>
public static class PlaceholderGameScene
{
    public static void Build(Scene scene, bool portrait)
    {
        // The world of a level's start: the board with a few fighters, the enemies across the open ground.
        var cameraObject = scene.CreateObject("Main Camera");
        cameraObject.AddComponent<Camera>(c =>
        {
            // Only the starting value: FitWidthCamera sets the field of view each frame, to 45 on
            // a wide screen and wider on a narrow one, for example about 73 degrees at an aspect
            // of 0.5625.
            c.FieldOfView = 45f;
            c.Background = Scenery.SkyColor(EnvironmentKind.Meadow);
        });
        cameraObject.AddComponent<FitWidthCamera>();
        ShowcaseScene.PlaceCamera(cameraObject.Transform);
        Scenery.Build(scene.CreateObject("Environment"), EnvironmentKind.Meadow);
        var board = scene.CreateObject("Board");
        board.Transform.Position = ShowcaseScene.BoardCentre;
        var places = BoardLayout.Build(board);
        (int Place, FighterLookKind Kind, int Level)[] squad = [(1, FighterLookKind.Melee, 0), (2, FighterLookKind.Melee, 0), (4, FighterLookKind.Ranged, 1)];
        foreach (var (place, kind, level) in squad)
        {
            var fighter = scene.CreateObject($"{kind}{level}");
            // Uses the world position of the place's CharacterPlace child. A place without that
            // child would throw here, as would a place number outside the board's list.
            fighter.Transform.Position = places[place].Transform.Find("CharacterPlace")!.Position;
            FighterLook.Build(fighter, kind, level);
            // Gives each fighter its own phase from its place, here 0.7, 1.4 and 2.8, so they do
            // not share one value.
            fighter.AddComponent<FighterMotion>().Phase = place * 0.7f;
        }

        for (var i = 0; i < 3; i++)
        {
            var enemy = scene.CreateObject($"Enemy{i}");
            // Spreads the enemies over x = -1.6, 0 and 1.6, with z = 4.4, 5.2 and 4.4, so the
            // middle one stands 0.8 further off.
            enemy.Transform.Position = new Vector3((i - 1f) * 1.6f, 0f, 4.4f + ((i % 2) * 0.8f));
            // Half a turn about the vertical axis, so the enemies face the opposite way to the
            // squad, which keeps its default rotation.
            enemy.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 180f, 0f);
            // The middle enemy gets the ranged look, and the index doubles as the level, giving 0,
            // 1 and 2.
            FighterLook.Build(enemy, i == 1 ? FighterLookKind.EnemyRanged : FighterLookKind.Enemy, i);
            enemy.AddComponent<FighterMotion>().Phase = i * 1.3f;
        }

        scene.CreateObject("Platform").AddComponent<VelmarSDK>();
        var sounds = scene.CreateObject("Sounds").AddComponent<AudioSource>();

        var canvas = Canvas(scene, "Interface");
        var root = canvas.Transform;
        // Has to exist before the screens are built: the builders write into it, and BuildStart
        // also reads its prices for the buy buttons.
        var flow = scene.CreateObject("PlaceholderFlow").AddComponent<PlaceholderFlow>();
        flow.Sounds = sounds;

        BuildStart(root, flow, portrait);
        BuildInGame(root, flow, portrait);
        BuildWin(root, flow);
        BuildSettings(root, flow);

        // Starts visible to hide the scene's first moment. The flow fades it out over 0.5 seconds
        // on its first frame and back in over 0.3 seconds before a reload.
        var blackout = Screen(root, "Blackout", new PanelAnimationGraph(PanelMotion.Fade, startsVisible: true) { ShowSeconds = 0.3f, HideSeconds = 0.5f });
        blackout.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E24");
            i.RaycastTarget = true;
        });
        flow.Blackout = blackout;
    }

    private static void BuildStart(Transform root, PlaceholderFlow flow, bool portrait)
    {
        var start = Screen(root, "StartScreen", new PanelAnimationGraph(PanelMotion.SlideUp));
        flow.StartScreen = start;
        var t = start.Transform;
        // The top bar is a child of the start screen, so it leaves with it when the fight begins.
        BuildTopBar(t, flow, portrait);

        // Title banner.
        var banner = Panel(t, "Title", TopCenter, new Vector2(0f, portrait ? -250f : -92f), portrait ? new Vector2(520f, 90f) : new Vector2(380f, 70f), Purple, 26f);
        banner.BorderColor = Color.White.WithAlpha(0.9f);
        banner.BorderWidth = 4f;
        Caption(banner.Transform, "MERGE SQUAD", portrait ? 54f : 42f, Yellow);

        // Buy melee, play, buy ranged: the corners and the middle of the bottom edge in landscape, so the board
        // between them stays in view; stacked in portrait.
        var buySize = portrait ? new Vector2(300f, 136f) : new Vector2(210f, 140f);
        var meleeAnchor = portrait ? BottomCenter : BottomLeft;
        var rangedAnchor = portrait ? BottomCenter : BottomRight;
        // In portrait the buttons are 300 wide and centred on -160 and 160, so they span -310 to
        // -10 and 10 to 310 with 20 units between them. In landscape each sits 24 units in from
        // its own corner.
        var meleePos = portrait ? new Vector2(-160f, 170f) : new Vector2(24f, 24f);
        var rangedPos = portrait ? new Vector2(160f, 170f) : new Vector2(-24f, 24f);
        var melee = BuyButton(t, "BuyMelee", meleeAnchor, meleePos, buySize, Orange, GameSprites.Fist, flow.MeleePrice, out var meleePrice);
        var ranged = BuyButton(t, "BuyRanged", rangedAnchor, rangedPos, buySize, Blue, GameSprites.Orb, flow.RangedPrice, out var rangedPrice);
        flow.BuyMeleeButton = melee;
        flow.BuyRangedButton = ranged;
        flow.MeleePriceLabel = meleePrice;
        flow.RangedPriceLabel = rangedPrice;

        // In portrait, 620 matches the outer edges of the two buy buttons, and the top at 32 + 116
        // = 148 stays 22 units below them. A change to either size or position needs the other
        // checked.
        var playSize = portrait ? new Vector2(620f, 116f) : new Vector2(280f, 100f);
        var play = Button(t, "Play", BottomCenter, new Vector2(0f, portrait ? 32f : 20f), playSize, Green, 30f);
        play.Layout!.Pivot = BottomCenter;
        var playCaption = Caption(play.Transform, "Play", portrait ? 56f : 48f);
        playCaption.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Play");
        flow.PlayButton = play;
    }

    /// <summary>
    /// Puts a framed picture at the top and a coin beside the price at the bottom. The price is
    /// written once from the argument; the label goes back through priceLabel for the caller to
    /// keep. Whether the button can be pressed is decided later by PlaceholderFlow.Refresh.
    /// </summary>
    private static Button BuyButton(Transform parent, string name, Vector2 anchor, Vector2 position, Vector2 size, Color color, Sprite portraitSprite, int price, out TextLabel priceLabel)
    {
        var button = Button(parent, name, anchor, position, size, color, 26f);
        var b = button.Transform;
        var frame = Panel(b, "PortraitFrame", TopCenter, new Vector2(0f, -12f), new Vector2(84f, 84f), Color.White.WithAlpha(0.35f), 20f);
        frame.ShadowOffset = 0f;
        // The frame lies over the button, so it must let the pointer through, or a press on the
        // picture would not reach the button.
        frame.RaycastTarget = false;
        Icon(frame.Transform, "Portrait", portraitSprite, Middle, Vector2.Zero, new Vector2(70f));
        Icon(b, "Coin", GameSprites.Coin, BottomCenter, new Vector2(-44f, 12f), new Vector2(38f));
        priceLabel = Label(b, "Price", price.ToString(System.Globalization.CultureInfo.InvariantCulture), BottomCenter, new Vector2(18f, 8f), new Vector2(110f, 44f), 38f);
        priceLabel.Layout!.Pivot = BottomCenter;
        return button;
    }

    private static void BuildTopBar(Transform parent, PlaceholderFlow flow, bool portrait)
    {
        // Level caption: top left in landscape, under the progress bar in portrait.
        var levelAnchor = portrait ? TopCenter : TopLeft;
        // In portrait the items stack downward from the top: progress from -100 to -144, this
        // caption from -160 to -224, then the title from -250. Moving one means checking its
        // neighbours.
        var levelPos = portrait ? new Vector2(0f, -160f) : new Vector2(24f, -24f);
        var level = Panel(parent, "LevelCaption", levelAnchor, levelPos, new Vector2(220f, 64f), PanelColor, 32f);
        var levelText = Caption(level.Transform, "Level 1", 38f);
        levelText.SceneObject.AddComponent<LocalizedLabel>(l =>
        {
            l.Key = "Level";
            l.Suffix = "1";
        });

        // Environment progress: this environment's icon, the bar, the next one's icon.
        var progressPos = portrait ? new Vector2(0f, -122f) : new Vector2(0f, -40f);
        // The pivot is given as the centre instead of following the top anchor, so the y position
        // is the middle of the strip.
        var progress = Rect(parent, "Progress", TopCenter, progressPos, new Vector2(portrait ? 420f : 380f, 44f), new Vector2(0.5f, 0.5f));
        // The bar is 90 units narrower than its strip in both layouts, which leaves 45 at each end
        // for the 44-unit icons.
        var bar = Bar(progress.Transform, "ProgressBar", Middle, Vector2.Zero, new Vector2(portrait ? 330f : 290f, 26f), Yellow);
        // A fixed sample value; PlaceholderFlow holds no reference to this bar.
        bar.Value = 0.35f;
        Icon(progress.Transform, "IconLast", GameSprites.Meadow, MiddleLeft, Vector2.Zero, new Vector2(44f), null).Layout!.Pivot = MiddleLeft;
        Icon(progress.Transform, "IconNext", GameSprites.Desert, MiddleRight, Vector2.Zero, new Vector2(44f), null).Layout!.Pivot = MiddleRight;

        // Money, top right, with the gear and the book beside it.
        var money = Panel(parent, "Money", TopRight, new Vector2(-24f, -24f), new Vector2(200f, 64f), PanelColor, 32f);
        Icon(money.Transform, "Coin", GameSprites.Coin, MiddleLeft, new Vector2(8f, 0f), new Vector2(50f)).Layout!.Pivot = MiddleLeft;
        // The "0" is replaced when PlaceholderFlow.Refresh writes the real amount.
        var moneyText = Label(money.Transform, "Amount", "0", MiddleRight, new Vector2(-16f, 0f), new Vector2(130f, 56f), 38f, TextAlign.Right);
        moneyText.Layout!.Pivot = MiddleRight;
        flow.MoneyLabel = moneyText;

        var iconAnchor = portrait ? TopLeft : TopRight;
        // In landscape the gear goes under the money panel, whose lower edge is at -24 - 64 = -88,
        // leaving a gap of 16. The book sits 76 units further along, which is the 64-unit icon
        // plus 12.
        var gearPos = portrait ? new Vector2(24f, -24f) : new Vector2(-24f, -104f);
        var bookPos = portrait ? new Vector2(100f, -24f) : new Vector2(-100f, -104f);
        var gear = IconButton(parent, "Settings", iconAnchor, gearPos, 64f, GameSprites.Gear, Purple);
        var book = IconButton(parent, "Collection", iconAnchor, bookPos, 64f, GameSprites.Book, Purple);
        flow.SettingsButton = gear;
        _ = book;
    }

    private static void BuildInGame(Transform root, PlaceholderFlow flow, bool portrait)
    {
        var screen = Screen(root, "InGameScreen", new PanelAnimationGraph(PanelMotion.SlideDown));
        flow.InGameScreen = screen;
        var t = screen.Transform;
        var width = portrait ? 300f : 420f;
        // The distance from the screen's middle to each bar's middle, so it must exceed half the
        // width: portrait leaves 170 - 150 = 20 units on each side of the centre, landscape 250 -
        // 210 = 40.
        var gap = portrait ? 170f : 250f;
        var squad = Bar(t, "SquadHealth", TopCenter, new Vector2(-gap, -48f), new Vector2(width, 34f), Green);
        var enemies = Bar(t, "EnemyHealth", TopCenter, new Vector2(gap, -48f), new Vector2(width, 34f), Red);
        // PlaceholderFlow.OnFrame sets each Value as a fraction of MaxValue, so both bars share
        // one scale and start full.
        squad.MaxValue = enemies.MaxValue = 100f;
        squad.Value = enemies.Value = 100f;
        // With the pivot in its middle, the heart straddles the end of the bar: centred at -8 and
        // 44 wide, it reaches 30 units outside and 14 inside.
        Icon(squad.Transform, "Heart", GameSprites.Heart, MiddleLeft, new Vector2(-8f, 0f), new Vector2(44f)).Layout!.Pivot = Middle;
        Icon(enemies.Transform, "Heart", GameSprites.Heart, MiddleRight, new Vector2(8f, 0f), new Vector2(44f), InterfaceKit.Purple).Layout!.Pivot = Middle;
        flow.SquadBar = squad;
        flow.EnemyBar = enemies;
        var level = Label(t, "Level", "Level 1", TopCenter, new Vector2(0f, -110f), new Vector2(300f, 50f), 36f);
        level.SceneObject.AddComponent<LocalizedLabel>(l =>
        {
            l.Key = "Level";
            l.Suffix = "1";
        });
    }

    /// <summary>
    /// Takes no portrait flag, because the card is centred and has one size for both layouts.
    /// </summary>
    private static void BuildWin(Transform root, PlaceholderFlow flow)
    {
        var screen = Screen(root, "WinScreen", new PanelAnimationGraph(PanelMotion.Pop));
        flow.WinScreen = screen;
        var shade = screen.SceneObject.AddComponent<Image>(i => i.Color = Color.FromHex("#120E2466"));
        // The shade fills the screen and takes the pointer, so a press beside the card does not
        // reach what lies behind it.
        shade.RaycastTarget = true;
        var card = Panel(screen.Transform, "Card", Middle, Vector2.Zero, new Vector2(520f, 440f), PanelLight, 36f);
        // Pinned by its top edge 40 units above the card's top, so the 100-unit banner overhangs
        // by 40 and covers the upper 60 units of the card.
        var banner = Panel(card.Transform, "Banner", TopCenter, new Vector2(0f, 40f), new Vector2(460f, 100f), Yellow, 30f);
        banner.BorderColor = Color.White;
        banner.BorderWidth = 4f;
        Caption(banner.Transform, "Victory!", 60f).SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Victory");
        for (var i = -1; i <= 1; i++)
        {
            // Three stars at x = -110, 0 and 110; the middle one is larger, 110 against 86, and
            // sits 20 units higher.
            Icon(card.Transform, "Star", GameSprites.Star, Middle, new Vector2(i * 110f, 80f + (i == 0 ? 20f : 0f)), new Vector2(i == 0 ? 110f : 86f));
        }

        Icon(card.Transform, "Coin", GameSprites.Coin, Middle, new Vector2(-40f, -30f), new Vector2(56f));
        // Pivoting on the left edge makes the text start at -4, just right of the coin, which ends
        // at -40 + 28 = -12. A longer amount then grows away from the coin.
        Label(card.Transform, "Reward", "+85", Middle, new Vector2(-4f, -30f), new Vector2(160f, 60f), 50f, TextAlign.Left, Yellow).Layout!.Pivot = MiddleLeft;
        var next = Button(card.Transform, "Continue", BottomCenter, new Vector2(0f, 30f), new Vector2(320f, 100f), Green, 28f);
        next.Layout!.Pivot = BottomCenter;
        Caption(next.Transform, "Continue", 46f).SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Continue");
        flow.ContinueButton = next;
    }

    /// <summary>
    /// Opened by the gear in the top bar and closed by the button stored at the end, both through
    /// listeners that PlaceholderFlow attaches.
    /// </summary>
    private static void BuildSettings(Transform root, PlaceholderFlow flow)
    {
        var screen = Screen(root, "SettingsPanel", new PanelAnimationGraph(PanelMotion.Pop));
        flow.Settings = screen;
        screen.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E2480");
            i.RaycastTarget = true;
        });
        var card = Panel(screen.Transform, "Card", Middle, Vector2.Zero, new Vector2(440f, 360f), PanelLight, 36f);
        var title = Label(card.Transform, "Title", "Settings", TopCenter, new Vector2(0f, -24f), new Vector2(380f, 60f), 48f, TextAlign.Center, Purple);
        title.Layout!.Pivot = TopCenter;
        title.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = "Settings");
        // The two 110-unit buttons are centred 160 apart, which leaves 50 units between them.
        IconButton(card.Transform, "Sound", Middle, new Vector2(-80f, 0f), 110f, GameSprites.Sound, Blue);
        IconButton(card.Transform, "Vibration", Middle, new Vector2(80f, 0f), 110f, GameSprites.Vibration, Blue);
        var close = Button(card.Transform, "Close", BottomCenter, new Vector2(0f, 26f), new Vector2(220f, 80f), Red, 24f);
        close.Layout!.Pivot = BottomCenter;
        // This caption gets no LocalizedLabel, unlike the title above, so it stays "OK" whatever
        // the language.
        Caption(close.Transform, "OK", 40f);
        flow.CloseSettingsButton = close;
    }
}
