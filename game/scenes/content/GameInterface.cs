using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;

/// <summary>
/// The interface of a game scene: the top bar, the start screen with the buy controls and the fight control, the
/// in-game health bars, the win and lose cards, the blackout, the settings, the collection, the new-fighter
/// panel and the tutorial's pointers. Landscape puts the controls along the bottom; portrait stacks them.
/// </summary>
public static class GameInterface
{
    private const int CardsPerPage = 6;
    private const float CardWidth = 200f;
    private const float CardHeight = 160f;
    private const float CardGap = 14f;
    private const float PageGap = 40f;

    /// <summary>Builds the interface; upright, the fight control leaves room in its row for "merge all" unless <paramref name="mergeAllInRow"/> is false (the older board has none).</summary>
    public static GameInterfaceParts Build(Scene scene, bool portrait, GameContent content, bool mergeAllInRow = true)
    {
        var canvas = Canvas(scene, "Interface");
        var root = InterfaceZoom.Around(canvas.Transform);
        var overlay = Canvas(scene, "Overlay", sortOrder: 10).Transform;

        var start = Screen(root, "StartScreen", new PanelAnimationGraph(PanelMotion.SlideUp));
        var inGame = Screen(root, "InGameScreen", new PanelAnimationGraph(PanelMotion.SlideDown));
        var win = Screen(overlay, "WinScreen", new PanelAnimationGraph(PanelMotion.Pop));
        var lose = Screen(overlay, "LoseScreen", new PanelAnimationGraph(PanelMotion.Pop));

        // The top bar belongs to the whole level: it sits outside the screens.
        var top = TopBar(root, portrait);
        var startParts = StartScreen(start.Transform, portrait, content, mergeAllInRow);
        var (squadPower, enemyPower) = PowerPanel(start.Transform, portrait);
        var (ally, enemy) = HealthBars(inGame.Transform, portrait);
        var moneyInGame = top.Money;

        var rewardLabels = new List<TextLabel>();
        var winLevel = ResultCard(win.Transform, "Victory", Yellow, "Continue", Green, rewardLabels, out var continueButton, withStars: true);
        ResultCard(lose.Transform, "Defeat", Color.FromHex("#A8B4D6"), "Retry", Blue, rewardLabels, out var retryButton, withStars: false);
        var buyMeleeAd = ShopInterface.AdTwin(startParts.BuyMelee, startParts.MeleeImage.Sprite ?? GameSprites.Fist, Orange, out var meleeAdPrice);
        var buyRangedAd = ShopInterface.AdTwin(startParts.BuyRanged, startParts.RangedImage.Sprite ?? GameSprites.Orb, Blue, out var rangedAdPrice);
        var (wheel, spin) = ShopInterface.Wheel(InterfaceZoom.ContentOf(win.Transform), portrait, content.Balance.WheelPieces);

        var settings = Settings(overlay, out var hideSettings, out var audioButton, out var vibrationButton, out var audioOn, out var audioOff, out var vibroOn, out var vibroOff);
        var collection = Collection(overlay, content, portrait, out var collectionAnimator, out var hideCollection, out var back, out var next, out var previous, out var contentRect, out var pages, out var cells);
        var newGirl = NewGirlPanel(overlay, portrait, out var newGirlImage);
        var gallery = Gallery(overlay, top.Star);
        var tutorial = Tutorial(root, portrait, startParts, buyMeleeAd);
        SavingNotice.Build(scene, portrait);

        var blackout = Screen(Canvas(scene, "Blackout", sortOrder: 100).Transform, "Blackout", new PanelAnimationGraph(PanelMotion.Fade, startsVisible: true) { ShowSeconds = 0.3f, HideSeconds = 0.5f });
        blackout.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E24");
            i.RaycastTarget = true;
        });

        return new GameInterfaceParts
        {
            StartUI = start.SceneObject,
            InGameUI = inGame.SceneObject,
            WinUI = win.SceneObject,
            LoseUI = lose.SceneObject,
            Blackout = blackout,
            LevelNumber = top.Level,
            WinLevelNumber = winLevel,
            MoneyStart = top.Money,
            MoneyInGame = moneyInGame,
            RewardLabels = rewardLabels,
            Play = startParts.Play,
            BuyMelee = startParts.BuyMelee,
            BuyRanged = startParts.BuyRanged,
            BuyMeleeAd = buyMeleeAd,
            BuyRangedAd = buyRangedAd,
            Wheel = wheel,
            SpinButton = spin,
            BuyMeleeImage = startParts.MeleeImage,
            BuyRangedImage = startParts.RangedImage,
            MeleePrice = startParts.MeleePrice,
            RangedPrice = startParts.RangedPrice,
            MeleeAdPrice = meleeAdPrice,
            RangedAdPrice = rangedAdPrice,
            Continue = continueButton,
            Retry = retryButton,
            VictoryStars = [.. Enumerable.Range(0, 3).Select(i => win.Transform.FindDeep("Star" + i.ToString(CultureInfo.InvariantCulture))!.SceneObject.GetComponent<Image>()!)],
            HealthLeft = win.Transform.FindDeep("HealthLeft")!.SceneObject.GetComponent<TextLabel>()!,
            DefeatAdvice = lose.Transform.FindDeep("Advice")!.SceneObject.GetComponent<TextLabel>()!,
            AllyHealth = ally,
            SquadPower = squadPower,
            EnemyPower = enemyPower,
            EnemyHealth = enemy,
            EnvironmentProgress = top.Progress,
            EnvironmentIconLast = top.IconLast,
            EnvironmentIconNext = top.IconNext,
            EnvironmentCaption = top.ProgressCaption,
            ShowSettings = top.Gear,
            HideSettings = hideSettings,
            Settings = settings,
            AudioButton = audioButton,
            VibrationButton = vibrationButton,
            AudioOn = audioOn,
            AudioOff = audioOff,
            VibroOn = vibroOn,
            VibroOff = vibroOff,
            Collection = collection,
            CollectionAnimator = collectionAnimator,
            ShowCollection = top.Book,
            HideCollection = hideCollection,
            CollectionBack = back,
            NextPage = next,
            PreviousPage = previous,
            CollectionContent = contentRect,
            CollectionPages = pages,
            CollectionCells = cells,
            NewGirlPanel = newGirl,
            NewGirlImage = newGirlImage,
            Gallery = gallery,
            ShowGallery = top.Star,
            TutorialBuy = tutorial.Buy,
            TutorialMerge = tutorial.Merge,
            TutorialFight = tutorial.Fight,
        };
    }

    private static Localized Localize(TextLabel label, string key)
    {
        label.SceneObject.AddComponent<LocalizedLabel>(l => l.Key = key);
        return new Localized(label);
    }

    private static TopBarParts TopBar(Transform parent, bool portrait)
    {
        var levelAnchor = portrait ? TopCenter : TopLeft;
        var levelPos = portrait ? new Vector2(0f, -104f) : new Vector2(24f, -24f);
        var levelPanel = Panel(parent, "LevelCaption", levelAnchor, levelPos, new Vector2(230f, 64f), PanelColor, 32f);
        var level = Caption(levelPanel.Transform, string.Empty, 38f);

        // Portrait keeps the top row for the icons and the money, so the progress sits under the level caption.
        var progress = Rect(parent, "Progress", TopCenter, new Vector2(0f, portrait ? -190f : -40f), new Vector2(portrait ? 300f : 380f, 44f), new Vector2(0.5f, 0.5f));
        var bar = Bar(progress.Transform, "ProgressBar", Middle, Vector2.Zero, new Vector2(portrait ? 210f : 290f, 26f), Yellow);
        var last = Icon(progress.Transform, "IconLast", GameSprites.Meadow, MiddleLeft, Vector2.Zero, new Vector2(44f));
        last.Layout!.Pivot = MiddleLeft;
        var nextIcon = Icon(progress.Transform, "IconNext", GameSprites.Desert, MiddleRight, Vector2.Zero, new Vector2(44f));
        nextIcon.Layout!.Pivot = MiddleRight;

        // What the bar counts, under it.
        var progressCaption = Label(progress.Transform, "Caption", string.Empty, BottomCenter, new Vector2(0f, -22f), new Vector2(portrait ? 420f : 440f, 24f), 18f);
        progressCaption.Layout!.Pivot = BottomCenter;

        var money = Panel(parent, "Money", TopRight, new Vector2(-24f, -24f), new Vector2(210f, 64f), PanelColor, 32f);
        Icon(money.Transform, "Coin", GameSprites.Coin, MiddleLeft, new Vector2(8f, 0f), new Vector2(50f)).Layout!.Pivot = MiddleLeft;
        var moneyText = Label(money.Transform, "Amount", "0", MiddleRight, new Vector2(-16f, 0f), new Vector2(140f, 56f), 38f, TextAlign.Right);
        moneyText.Layout!.Pivot = MiddleRight;

        var iconAnchor = portrait ? TopLeft : TopRight;
        var gearPos = portrait ? new Vector2(24f, -24f) : new Vector2(-24f, -104f);
        var bookPos = portrait ? new Vector2(100f, -24f) : new Vector2(-100f, -104f);
        var gear = IconButton(parent, "Settings", iconAnchor, gearPos, 64f, GameSprites.Gear, Purple);
        var book = IconButton(parent, "Collection", iconAnchor, bookPos, 64f, GameSprites.Book, Purple);
        // In landscape the gallery's star sits under the level caption, clear of the wheel's title on the win screen.
        var starAnchor = TopLeft;
        var starPos = portrait ? new Vector2(176f, -24f) : new Vector2(24f, -104f);
        var star = IconButton(parent, "Gallery", starAnchor, starPos, 64f, GameSprites.Star, Purple);
        gear.Layout!.Pivot = iconAnchor;
        book.Layout!.Pivot = iconAnchor;
        star.Layout!.Pivot = starAnchor;
        return new TopBarParts(level, moneyText, bar, last, nextIcon, progressCaption, gear, book, star);
    }

    private static StartParts StartScreen(Transform parent, bool portrait, GameContent content, bool mergeAllInRow)
    {
        // Landscape: the buy controls at the sides of the fight control, clear of the board's front row; portrait:
        // stacked under the board, or in one row when the window is nearly square and a stack would reach the board.
        var buySize = new Vector2(portrait ? 280f : 230f, portrait ? 150f : 140f);
        var meleePos = portrait ? new Vector2(-148f, 190f) : new Vector2(-350f, 16f);
        var rangedPos = portrait ? new Vector2(148f, 190f) : new Vector2(350f, 16f);
        var melee = BuyButton(parent, "BuyMelee", meleePos, buySize, Orange, content.Melee[0], GameSprites.Fist, out var meleePrice, out var meleeImage);
        var ranged = BuyButton(parent, "BuyRanged", rangedPos, buySize, Blue, content.Ranged[0], GameSprites.Orb, out var rangedPrice, out var rangedImage);

        // Upright, "merge all" shares the fight control's row, at its right.
        var shared = portrait && mergeAllInRow;
        var playSize = portrait ? new Vector2(shared ? 410f : 576f, 130f) : new Vector2(300f, 110f);
        var play = Button(parent, "Fight", BottomCenter, new Vector2(shared ? -83f : 0f, portrait ? 36f : 14f), playSize, Green, 30f);
        play.Layout!.Pivot = BottomCenter;
        Localize(Caption(play.Transform, "Fight", 56f), "Fight");
        if (shared)
        {
            // Its partner is wired when "merge all" is built.
            play.SceneObject.AddComponent<RowShare>(r =>
            {
                r.AlonePosition = new Vector2(0f, 36f);
                r.AloneSize = new Vector2(576f, 130f);
            });
        }

        if (portrait)
        {
            // In one row "merge all" comes first, at the left: the row moves right by half its width.
            var shift = shared ? 83f : 0f;
            InRowWhenWide(melee, new Vector2(shift - 300f, 16f), new Vector2(230f, 140f));
            InRowWhenWide(ranged, new Vector2(shift + 300f, 16f), new Vector2(230f, 140f));
            InRowWhenWide(play, new Vector2(shift, 16f), new Vector2(320f, 120f));
        }

        return new StartParts(play, melee, ranged, meleeImage, rangedImage, meleePrice, rangedPrice);
    }

    /// <summary>Where a bottom control goes on a nearly square window: in one row with the others.</summary>
    public static void InRowWhenWide(Button button, Vector2 position, Vector2 size) =>
        button.SceneObject.AddComponent<WideLayout>(w =>
        {
            w.MinCanvasWidth = 1000f;
            w.WideAnchor = BottomCenter;
            w.WidePivot = BottomCenter;
            w.WidePosition = position;
            w.WideSize = size;
        });

    /// <summary>The two sides' power before the fight, in one row: the squad's figure, a blade, the enemies' figure.</summary>
    private static (TextLabel Squad, TextLabel Enemies) PowerPanel(Transform parent, bool portrait)
    {
        var panel = Panel(parent, "Power", TopCenter, new Vector2(0f, portrait ? -248f : -92f), new Vector2(600f, 52f), PanelColor, 28f);
        panel.Layout!.Pivot = TopCenter;
        panel.RaycastTarget = false;
        var p = panel.Transform;
        var squadName = Label(p, "SquadName", "Squad power", MiddleLeft, new Vector2(18f, 0f), new Vector2(180f, 40f), 22f, TextAlign.Left);
        squadName.Layout!.Pivot = MiddleLeft;
        Localize(squadName, "SquadPower");
        var squad = Label(p, "SquadPower", "0", Middle, new Vector2(-30f, 0f), new Vector2(100f, 44f), 34f, TextAlign.Right, Green);
        squad.Layout!.Pivot = MiddleRight;
        Icon(p, "Versus", GameSprites.Blade, Middle, Vector2.Zero, new Vector2(34f), Color.White);
        var enemies = Label(p, "EnemyPower", "0", Middle, new Vector2(30f, 0f), new Vector2(100f, 44f), 34f, TextAlign.Left, Red);
        enemies.Layout!.Pivot = MiddleLeft;
        var enemiesName = Label(p, "EnemiesName", "Enemy power", MiddleRight, new Vector2(-18f, 0f), new Vector2(180f, 40f), 22f, TextAlign.Right);
        enemiesName.Layout!.Pivot = MiddleRight;
        Localize(enemiesName, "EnemyPower");
        return (squad, enemies);
    }

    private static Button BuyButton(Transform parent, string name, Vector2 position, Vector2 size, Color color, SceneObject template, Sprite fallback, out TextLabel price, out Image portrait)
    {
        var button = Button(parent, name, BottomCenter, position, size, color, 26f);
        button.Layout!.Pivot = BottomCenter;
        var b = button.Transform;
        var frame = Panel(b, "PortraitFrame", TopCenter, new Vector2(0f, -8f), new Vector2(78f, 78f), Color.White.WithAlpha(0.35f), 20f);
        frame.ShadowOffset = 0f;
        frame.RaycastTarget = false;
        var icon = template.GetComponent<NewSingleCharacter>()?.Icon ?? fallback;
        portrait = Icon(frame.Transform, "Portrait", icon, Middle, Vector2.Zero, new Vector2(70f));

        // The coin and the amount share the bottom row; the amount takes what the coin leaves.
        var row = Rect(b, "PriceRow", BottomCenter, new Vector2(0f, 8f), new Vector2(180f, 40f), BottomCenter);
        Icon(row.Transform, "Coin", GameSprites.Coin, MiddleLeft, new Vector2(10f, 0f), new Vector2(36f)).Layout!.Pivot = MiddleLeft;
        price = Label(row.Transform, "Price", "0", Middle, Vector2.Zero, Vector2.Zero, 36f);
        price.Layout!.StretchInset(52f, 6f, 0f, 0f);
        return button;
    }

    /// <summary>
    /// The two sides' health in a slim row under the top bar (under the environment bar in portrait), so the
    /// fight below stays in view.
    /// </summary>
    private static (Slider Ally, Slider Enemy) HealthBars(Transform parent, bool portrait)
    {
        var width = portrait ? 250f : 290f;
        var gap = portrait ? 22f : 28f;
        var y = portrait ? -250f : -96f;
        var squad = Bar(parent, "SquadHealth", TopCenter, new Vector2(-gap, y), new Vector2(width, 30f), Green);
        squad.Layout!.Pivot = TopRight;
        var enemies = Bar(parent, "EnemyHealth", TopCenter, new Vector2(gap, y), new Vector2(width, 30f), Red);
        enemies.Layout!.Pivot = TopLeft;
        squad.MaxValue = enemies.MaxValue = 1f;
        squad.Value = enemies.Value = 1f;
        Icon(squad.Transform, "Heart", GameSprites.Heart, MiddleLeft, new Vector2(-6f, 0f), new Vector2(40f)).Layout!.Pivot = Middle;
        Icon(enemies.Transform, "Heart", GameSprites.Heart, MiddleRight, new Vector2(6f, 0f), new Vector2(40f), Purple).Layout!.Pivot = Middle;
        return (squad, enemies);
    }

    /// <summary>
    /// A card with a banner, the level number, what was earned and one button; returns the level label. The rows
    /// stack from the banner down and the earnings row is laid out inside the card's width, so a long word of
    /// another language shrinks within its own room instead of running off the card.
    /// </summary>
    private static TextLabel ResultCard(Transform screen, string titleKey, Color bannerColor, string buttonKey, Color buttonColor, List<TextLabel> rewardLabels, out Button button, bool withStars)
    {
        const float Height = 470f;
        var shade = screen.SceneObject.AddComponent<Image>(i => i.Color = Color.FromHex("#120E2470"));
        shade.RaycastTarget = true;
        var card = Panel(InterfaceZoom.Around(screen, keepClearBelow: true), "Card", Middle, new Vector2(0f, -10f), new Vector2(520f, Height), PanelLight, 36f);
        var banner = Panel(card.Transform, "Banner", TopCenter, new Vector2(0f, 40f), new Vector2(460f, 100f), bannerColor, 30f);
        banner.BorderColor = Color.White;
        banner.BorderWidth = 4f;
        var title = Caption(banner.Transform, titleKey, 60f);
        title.Layout!.Stretch(10f);
        Localize(title, titleKey);
        if (withStars)
        {
            // The stars count the squad's health left; the caption under them says how much.
            for (var i = -1; i <= 1; i++)
            {
                Icon(card.Transform, "Star" + (i + 1).ToString(CultureInfo.InvariantCulture), GameSprites.Star, Middle, new Vector2(i * 104f, 98f + (i == 0 ? 14f : 0f)), new Vector2(i == 0 ? 92f : 72f));
            }

            var health = Label(card.Transform, "HealthLeft", string.Empty, Middle, new Vector2(0f, 42f), new Vector2(460f, 30f), 22f, TextAlign.Center, Ink);
            health.OutlineWidth = 0f;
        }
        else
        {
            // The lose card has no stars: a line of advice fills the middle (with room to wrap in a long language).
            var advice = Label(card.Transform, "Advice", string.Empty, Middle, new Vector2(0f, 84f), new Vector2(480f, 72f), 24f, TextAlign.Center, Ink);
            advice.OutlineWidth = 0f;
        }

        var level = Label(card.Transform, "LevelNumber", string.Empty, Middle, new Vector2(0f, withStars ? -8f : 60f), new Vector2(440f, 56f), 42f, TextAlign.Center, Purple);
        var rowY = withStars ? -72f : -10f;
        var row = Rect(card.Transform, "EarnedRow", Middle, new Vector2(0f, rowY), new Vector2(440f, 60f));
        var earned = Label(row.Transform, "Earned", string.Empty, MiddleLeft, Vector2.Zero, new Vector2(200f, 44f), 30f, TextAlign.Right, Ink);
        earned.Layout!.Pivot = MiddleLeft;
        earned.OutlineWidth = 0f;
        Localize(earned, "Earned");
        Icon(row.Transform, "Coin", GameSprites.Coin, MiddleLeft, new Vector2(210f, 0f), new Vector2(46f)).Layout!.Pivot = MiddleLeft;
        var reward = Label(row.Transform, "Reward", "+0", MiddleLeft, new Vector2(264f, 0f), new Vector2(176f, 60f), 46f, TextAlign.Left, Yellow);
        reward.Layout!.Pivot = MiddleLeft;
        rewardLabels.Add(reward);
        button = Button(card.Transform, buttonKey, BottomCenter, new Vector2(0f, 26f), new Vector2(320f, 100f), buttonColor, 28f);
        button.Layout!.Pivot = BottomCenter;
        var caption = Caption(button.Transform, buttonKey, 46f);
        caption.Layout!.Stretch(12f);
        Localize(caption, buttonKey);
        return level;
    }

    /// <summary>
    /// The settings card: a title, the rows of settings stacked in the middle (the switches first; a further row
    /// goes under them and the card grows by its height), and the OK button at the bottom.
    /// </summary>
    private static AnimationController Settings(Transform parent, out Button close, out Button audio, out Button vibration, out SceneObject audioOn, out SceneObject audioOff, out SceneObject vibroOn, out SceneObject vibroOff)
    {
        var screen = Screen(parent, "SettingsPanel", new PanelAnimationGraph(PanelMotion.Pop));
        screen.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E2480");
            i.RaycastTarget = true;
        });
        var card = Panel(InterfaceZoom.Around(screen.Transform), "Card", Middle, Vector2.Zero, new Vector2(660f, 660f), PanelLight, 36f);
        var title = Label(card.Transform, "Title", "Settings", TopCenter, new Vector2(0f, -20f), new Vector2(380f, 56f), 46f, TextAlign.Center, Purple);
        title.Layout!.Pivot = TopCenter;
        Localize(title, "Settings");

        // The sound switch, its volume beside it, and the vibration switch, in one row.
        audio = Switch(card.Transform, "Sound", new Vector2(-230f, 150f), GameSprites.Sound, GameSprites.SoundOff, out audioOn, out audioOff);
        var (track, bar, knob) = VolumeSlider(card.Transform, new Vector2(-5f, 170f));
        vibration = Switch(card.Transform, "Vibration", new Vector2(230f, 150f), GameSprites.Vibration, GameSprites.VibrationOff, out vibroOn, out vibroOff);

        var languageCaption = Label(card.Transform, "LanguageCaption", "Language", Middle, new Vector2(0f, 40f), new Vector2(400f, 32f), 26f, TextAlign.Center, Ink);
        languageCaption.OutlineWidth = 0f;
        Localize(languageCaption, "Language");
        var languageButtons = new Button[LanguageOwnNames.Length];
        for (var i = 0; i < languageButtons.Length; i++)
        {
            languageButtons[i] = Button(card.Transform, "Language" + i.ToString(CultureInfo.InvariantCulture), Middle, new Vector2((i - 1) * 205f, -10f), new Vector2(190f, 56f), Blue, 20f);
            Caption(languageButtons[i].Transform, LanguageOwnNames[i], 30f);
        }

        var pace = PaceRow(card.Transform, new Vector2(0f, -80f));

        KeyHints(card.Transform);
        close = Button(card.Transform, "Close", BottomCenter, new Vector2(0f, 20f), new Vector2(220f, 70f), Green, 24f);
        close.Layout!.Pivot = BottomCenter;
        Caption(close.Transform, "OK", 38f);

        var language = screen.SceneObject.AddComponent<Language>();
        screen.SceneObject.AddComponent<DesktopSettingsPanel>(d =>
        {
            d.Language = language;
            d.LanguageButtons = languageButtons;
            d.CurrentLanguageColor = Green;
            d.OtherLanguageColor = Blue;
            d.VolumeTrack = track;
            d.VolumeBar = bar;
            d.VolumeKnob = knob;
            d.ReduceMotionButton = pace.Motion;
            d.ReduceMotionMark = pace.Mark;
            d.ScaleDown = pace.Smaller;
            d.ScaleUp = pace.Larger;
            d.ScaleLabel = pace.Size;
        });
        return screen;
    }

    /// <summary>
    /// The player's own pace, in one row: "reduce motion" (a box that is filled while on) and the interface size
    /// between a smaller and a larger button.
    /// </summary>
    private static (Button Motion, SceneObject Mark, Button Smaller, Button Larger, TextLabel Size) PaceRow(Transform card, Vector2 position)
    {
        var motion = Button(card, "ReduceMotion", Middle, position + new Vector2(-158f, 0f), new Vector2(300f, 56f), Blue, 20f);
        var box = Panel(motion.Transform, "Box", MiddleLeft, new Vector2(12f, 0f), new Vector2(34f, 34f), Color.White, 8f);
        box.Layout!.Pivot = MiddleLeft;
        box.RaycastTarget = false;
        var mark = Panel(box.Transform, "ReduceMotionMark", Middle, Vector2.Zero, new Vector2(20f, 20f), Ink, 5f);
        mark.RaycastTarget = false;
        mark.ShadowOffset = 0f;
        var motionCaption = Label(motion.Transform, "Caption", "Reduce motion", Middle, Vector2.Zero, Vector2.Zero, 24f);
        motionCaption.Layout!.StretchInset(56f, 8f, 4f, 4f);
        Localize(motionCaption, "ReduceMotion");

        var row = Rect(card, "InterfaceSizeRow", Middle, position + new Vector2(158f, 0f), new Vector2(300f, 56f));
        var smaller = Button(row.Transform, "InterfaceSmaller", MiddleLeft, Vector2.Zero, new Vector2(56f, 56f), Blue, 20f);
        smaller.Layout!.Pivot = MiddleLeft;
        Caption(smaller.Transform, "-", 38f);
        var larger = Button(row.Transform, "InterfaceLarger", MiddleRight, Vector2.Zero, new Vector2(56f, 56f), Blue, 20f);
        larger.Layout!.Pivot = MiddleRight;
        Caption(larger.Transform, "+", 38f);
        var size = Label(row.Transform, "InterfaceSize", "100 %", Middle, Vector2.Zero, new Vector2(176f, 48f), 24f, TextAlign.Center, Ink);
        size.OutlineWidth = 0f;
        return (motion, mark.SceneObject, smaller, larger, size);
    }

    /// <summary>Each language's name in that language, in the options' order: a player finds their own without reading the current one.</summary>
    private static readonly string[] LanguageOwnNames = ["English", "Русский", "Türkçe"];

    /// <summary>A track to press and drag along, with its bar, its handle and a caption under it like the switches'.</summary>
    private static (Button Track, Slider Bar, LayoutRect Knob) VolumeSlider(Transform parent, Vector2 position)
    {
        var track = Button(parent, "Volume", Middle, position, new Vector2(240f, 64f), Blue, 20f);
        track.DrawBackground = false;
        track.Depth = 0f;
        var bar = Bar(track.Transform, "VolumeBar", Middle, Vector2.Zero, new Vector2(200f, 26f), Blue);
        bar.Color = Color.FromHex("#C9C2E6");
        bar.RaycastTarget = false;
        var knob = Panel(bar.Transform, "Knob", Middle, Vector2.Zero, new Vector2(40f, 40f), Color.White, 20f);
        knob.BorderColor = Blue;
        knob.BorderWidth = 4f;
        knob.RaycastTarget = false;
        var caption = Label(track.Transform, "Caption", "Volume", BottomCenter, new Vector2(0f, -72f), new Vector2(200f, 36f), 28f, TextAlign.Center, Ink);
        caption.OutlineWidth = 0f;
        Localize(caption, "Volume");
        return (track, bar, knob.Layout!);
    }

    /// <summary>The keyboard's shortcuts, a key and what it does, in two columns.</summary>
    private static void KeyHints(Transform card)
    {
        (string Key, string Action)[] hints =
        [
            ("1", "HintMelee"), ("Esc", "HintSettings"),
            ("2", "HintRanged"), ("F11", "HintFullScreen"),
            ("KeySpace", "Fight"),
        ];
        for (var i = 0; i < hints.Length; i++)
        {
            var (key, action) = hints[i];
            var cell = Rect(card, "Hint" + i.ToString(CultureInfo.InvariantCulture), Middle, new Vector2(i % 2 == 0 ? -150f : 170f, -134f - ((i / 2) * 36f)), new Vector2(290f, 32f));
            var chip = Panel(cell.Transform, "Key", MiddleLeft, Vector2.Zero, new Vector2(84f, 32f), PanelColor, 10f);
            chip.Layout!.Pivot = MiddleLeft;
            chip.RaycastTarget = false;
            var legend = Caption(chip.Transform, key, 20f, Yellow);
            if (key.Length > 3)
            {
                Localize(legend, key);
            }

            var text = Label(cell.Transform, "Action", action, MiddleLeft, new Vector2(96f, 0f), new Vector2(194f, 32f), 22f, TextAlign.Left, Ink);
            text.Layout!.Pivot = MiddleLeft;
            text.OutlineWidth = 0f;
            Localize(text, action);
        }
    }

    /// <summary>
    /// A round switch with its caption under it. Its icon shows the state: the plain picture while on, the same
    /// picture struck through while off.
    /// </summary>
    private static Button Switch(Transform parent, string key, Vector2 position, Sprite icon, Sprite offIcon, out SceneObject on, out SceneObject off)
    {
        var column = Rect(parent, key + "Column", Middle, position, new Vector2(200f, 170f));
        var button = Button(column.Transform, key, TopCenter, Vector2.Zero, new Vector2(116f), Blue, 116f * 0.3f);
        button.Layout!.Pivot = TopCenter;
        var onIcon = Icon(button.Transform, "On", icon, Middle, Vector2.Zero, new Vector2(72f));
        var offIconImage = Icon(button.Transform, "Off", offIcon, Middle, Vector2.Zero, new Vector2(72f));
        onIcon.RaycastTarget = false;
        offIconImage.RaycastTarget = false;
        var caption = Label(column.Transform, "Caption", key, BottomCenter, Vector2.Zero, new Vector2(200f, 40f), 28f, TextAlign.Center, Ink);
        caption.Layout!.Pivot = BottomCenter;
        caption.OutlineWidth = 0f;
        Localize(caption, key);
        on = onIcon.SceneObject;
        off = offIconImage.SceneObject;
        return button;
    }

    /// <summary>
    /// The collection card: six fighter cards a page (three across and two down; two across and three down when
    /// upright), the page arrows at the card's sides, OK under the cards and a close cross in the corner. The strip
    /// of pages is clipped to its window, so only the page shown is seen and pressed.
    /// </summary>
    private static SceneObject Collection(Transform parent, GameContent content, bool portrait, out AnimationController animator, out Button close, out Button back, out Button next, out Button previous, out LayoutRect contentRect, out Vector3[] pages, out SingleCollectionCell[] cells)
    {
        animator = Screen(parent, "CollectionPanel", new PanelAnimationGraph(PanelMotion.SlideUp));
        var screen = animator.Transform;
        screen.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E2490");
            i.RaycastTarget = true;
        });
        var columns = portrait ? 2 : 3;
        var rows = CardsPerPage / columns;
        var windowSize = new Vector2((columns * CardWidth) + ((columns - 1) * CardGap), (rows * CardHeight) + ((rows - 1) * CardGap));
        var cardSize = new Vector2(windowSize.X + 200f, windowSize.Y + 250f);
        var card = Panel(InterfaceZoom.Around(screen), "Card", Middle, Vector2.Zero, cardSize, PanelLight, 36f);
        Heading(card.Transform, "Collection", "CollectionPurpose", cardSize.X - 180f);

        // The cards sit on a strip that jumps a page width at a time.
        var window = Rect(card.Transform, "Window", Middle, new Vector2(0f, 10f), windowSize);
        window.ClipChildren = true;
        contentRect = Rect(window.Transform, "Content", MiddleLeft, Vector2.Zero, windowSize, MiddleLeft);
        var templates = content.Melee.Zip(content.Ranged, (m, r) => new[] { m, r }).SelectMany(p => p).ToArray();
        cells = new SingleCollectionCell[templates.Length];
        var pageCount = (templates.Length + CardsPerPage - 1) / CardsPerPage;
        pages = new Vector3[pageCount];
        var stride = windowSize.X + PageGap;
        for (var p = 0; p < pageCount; p++)
        {
            pages[p] = new Vector3(-stride * p, 0f, 0f);
        }

        // Each level's two kinds side by side: upright, melee on the left and ranged on the right of each row; lying
        // wide, melee along the top row and ranged along the bottom one, so a page reads one kind per line.
        var pairsPerPage = CardsPerPage / 2;
        for (var i = 0; i < templates.Length; i++)
        {
            var pair = i / 2;
            var kind = i % 2;
            var page = pair / pairsPerPage;
            var along = pair % pairsPerPage;
            var column = portrait ? kind : along;
            var row = portrait ? along : kind;
            var x = (page * stride) + (column * (CardWidth + CardGap));
            var y = (((rows - 1) * 0.5f) - row) * (CardHeight + CardGap);
            cells[i] = Card(contentRect.Transform, templates[i], new Vector2(x, y));
        }

        previous = IconButton(card.Transform, "Previous", MiddleLeft, new Vector2(50f, 10f), 64f, GameSprites.Back, Purple);
        previous.Layout!.Pivot = Middle;
        next = IconButton(card.Transform, "Next", MiddleRight, new Vector2(-50f, 10f), 64f, GameSprites.Play, Purple);
        next.Layout!.Pivot = Middle;
        close = Button(card.Transform, "Close", BottomCenter, new Vector2(0f, 22f), new Vector2(220f, 76f), Green, 24f);
        close.Layout!.Pivot = BottomCenter;
        Caption(close.Transform, "OK", 40f);
        back = IconButton(card.Transform, "Back", TopRight, new Vector2(-18f, -18f), 60f, GameSprites.Close, Red);
        back.Layout!.Pivot = TopRight;
        return animator.SceneObject;
    }

    private static SingleCollectionCell Card(Transform parent, SceneObject template, Vector2 position)
    {
        var fighter = template.GetComponent<NewSingleCharacter>()!;
        var card = Panel(parent, $"Card{fighter.Index}", MiddleLeft, position, new Vector2(CardWidth, CardHeight), fighter.IsRanged ? Color.FromHex("#DDEBFF") : Color.FromHex("#FFE6D6"), 22f);
        card.RaycastTarget = false;
        var t = card.Transform;
        Icon(t, "Portrait", fighter.Icon ?? GameSprites.Star, TopCenter, new Vector2(0f, -10f), new Vector2(86f)).Layout!.Pivot = TopCenter;
        var name = Label(t, "Name", "???", BottomCenter, new Vector2(0f, 36f), new Vector2(190f, 30f), 24f, TextAlign.Center, Ink);
        name.OutlineWidth = 0f;
        var damage = Rect(t, "Damage", BottomLeft, new Vector2(12f, 8f), new Vector2(86f, 28f), BottomLeft);
        Icon(damage.Transform, "Icon", fighter.IsRanged ? GameSprites.Orb : GameSprites.Fist, MiddleLeft, Vector2.Zero, new Vector2(26f)).Layout!.Pivot = MiddleLeft;
        var damageText = Label(damage.Transform, "Value", fighter.DamageAmount.ToString("0", CultureInfo.InvariantCulture), MiddleRight, Vector2.Zero, new Vector2(58f, 28f), 22f, TextAlign.Left, Ink);
        damageText.OutlineWidth = 0f;
        damageText.Layout!.Pivot = MiddleRight;
        var health = Rect(t, "Health", BottomRight, new Vector2(-12f, 8f), new Vector2(86f, 28f), BottomRight);
        Icon(health.Transform, "Icon", GameSprites.Heart, MiddleLeft, Vector2.Zero, new Vector2(26f)).Layout!.Pivot = MiddleLeft;
        var healthText = Label(health.Transform, "Value", fighter.Health.ToString("0", CultureInfo.InvariantCulture), MiddleRight, Vector2.Zero, new Vector2(58f, 28f), 22f, TextAlign.Left, Ink);
        healthText.OutlineWidth = 0f;
        healthText.Layout!.Pivot = MiddleRight;
        var cover = Panel(t, "Cover", Middle, Vector2.Zero, new Vector2(CardWidth, CardHeight), Color.FromHex("#3A3560F0"), 22f);
        cover.RaycastTarget = false;
        Icon(cover.Transform, "Lock", GameSprites.Lock, Middle, new Vector2(0f, 12f), new Vector2(60f));
        var cell = card.SceneObject.AddComponent<SingleCollectionCell>(c =>
        {
            c.Index = fighter.Index;
            c.Hide = cover.SceneObject;
            c.Damage = damage.SceneObject;
            c.Health = health.SceneObject;
            c.Name = name;
            c.textName = (fighter.IsRanged ? "Mage " : "Brawler ") + (fighter.GirlLevel + 1).ToString(CultureInfo.InvariantCulture);
        });

        // The name in the player's language, as on the new-fighter card, following a change of language.
        card.SceneObject.AddComponent<CollectionCardName>(n =>
        {
            n.KindKey = fighter.IsRanged ? "RangedName" : "MeleeName";
            n.Level = fighter.GirlLevel;
        });
        return cell;
    }

    /// <summary>A panel's title and, under it, one line that says what the panel is for.</summary>
    private static void Heading(Transform card, string titleKey, string purposeKey, float width)
    {
        var title = Label(card, "Title", titleKey, TopCenter, new Vector2(0f, -14f), new Vector2(width - 140f, 56f), 44f, TextAlign.Center, Purple);
        title.Layout!.Pivot = TopCenter;
        Localize(title, titleKey);
        var purpose = Label(card, "Purpose", purposeKey, TopCenter, new Vector2(0f, -72f), new Vector2(width, 28f), 20f, TextAlign.Center, Ink);
        purpose.Layout!.Pivot = TopCenter;
        purpose.OutlineWidth = 0f;
        Localize(purpose, purposeKey);
    }

    /// <summary>
    /// The gallery of unlocked portraits, nine a page with a dot per page; the star of the top bar opens it.
    /// The roster is wired in once the scene's central object exists.
    /// </summary>
    private static UI.UnlockedGirlsList Gallery(Transform parent, Button open)
    {
        var panel = Screen(parent, "GalleryPanel", new PanelAnimationGraph(PanelMotion.Pop));
        panel.SceneObject.AddComponent<Image>(i =>
        {
            i.Color = Color.FromHex("#120E2490");
            i.RaycastTarget = true;
        });
        var card = Panel(InterfaceZoom.Around(panel.Transform), "Card", Middle, Vector2.Zero, new Vector2(520f, 680f), PanelLight, 36f);
        Heading(card.Transform, "Gallery", "GalleryPurpose", 480f);
        var slots = new Image[UI.UnlockedGirlsList.PAGE_SIZE];
        for (var i = 0; i < slots.Length; i++)
        {
            var x = ((i % 3) - 1) * 136f;
            var y = 166f - ((i / 3) * 132f);
            var frame = Panel(card.Transform, $"Slot{i}", Middle, new Vector2(x, y), new Vector2(120f, 120f), Color.FromHex("#E6E0FA"), 22f);
            frame.RaycastTarget = false;

            // Under the portrait: what a blank slot means.
            var blank = Rect(frame.Transform, "Blank", Middle, Vector2.Zero, new Vector2(120f, 120f));
            Icon(blank.Transform, "Lock", GameSprites.Lock, Middle, new Vector2(0f, 14f), new Vector2(44f), Color.FromHex("#B9B0DA"));
            var locked = Label(blank.Transform, "Caption", "Locked", Middle, new Vector2(0f, -34f), new Vector2(114f, 26f), 18f, TextAlign.Center, Color.FromHex("#7A70A8"));
            locked.OutlineWidth = 0f;
            Localize(locked, "GalleryLocked");
            slots[i] = Icon(frame.Transform, "Portrait", GameSprites.Star, Middle, Vector2.Zero, new Vector2(108f));
            var portrait = slots[i];
            frame.SceneObject.AddComponent<GallerySlotLabel>(l =>
            {
                l.Portrait = portrait;
                l.Blank = blank.SceneObject;
            });
        }

        var dots = Rect(card.Transform, "Dots", BottomCenter, new Vector2(0f, 104f), new Vector2(300f, 30f));
        dots.SceneObject.AddComponent<StackLayout>(l => l.Spacing = 14f);
        var dot = Button(dots.Transform, "Dot", Middle, Vector2.Zero, new Vector2(24f, 24f), Purple, 12f);
        dot.DisabledColor = Color.FromHex("#C9C2E6");
        var back = IconButton(card.Transform, "Back", BottomLeft, new Vector2(40f, 24f), 64f, GameSprites.Back, Purple);
        back.Layout!.Pivot = BottomLeft;
        var next = IconButton(card.Transform, "Next", BottomRight, new Vector2(-40f, 24f), 64f, GameSprites.Play, Purple);
        next.Layout!.Pivot = BottomRight;
        var close = Button(card.Transform, "Close", BottomCenter, new Vector2(0f, 24f), new Vector2(180f, 64f), Green, 22f);
        close.Layout!.Pivot = BottomCenter;
        Caption(close.Transform, "OK", 36f);

        var gallery = panel.SceneObject.AddComponent<UI.UnlockedGirlsList>(g =>
        {
            g.girlImages = slots;
            g.progressDots = [dot];
            g.buttonBack = back;
            g.buttonNext = next;
        });
        foreach (var slot in slots)
        {
            slot.Transform.Parent!.SceneObject.GetComponent<GallerySlotLabel>()!.Gallery = gallery;
        }

        open.AddListener(() =>
        {
            gallery.Open();
            panel.SetTrigger(PanelAnimationGraph.ShowTrigger);
        });
        close.AddListener(() => panel.SetTrigger(PanelAnimationGraph.HideTrigger));
        return gallery;
    }

    /// <summary>
    /// The announcement of a new fighter level, beside the board (landscape) or between the enemies and the board
    /// (portrait): it leaves the board, the controls and the tutorial's caption in view while it shows. Beside the
    /// board it is a card with the portrait over the words; where the board fills the window's width it is a strip,
    /// the portrait beside the words, at full size so that it reads on a phone-shaped window.
    /// </summary>
    private static AnimationController NewGirlPanel(Transform parent, bool portrait, out Image portraitImage)
    {
        var minWidth = portrait ? 1000f : 0f;
        var minAspect = portrait ? 0f : 1f;
        void Beside(LayoutRect rect, Vector2 anchor, Vector2 position, Vector2 size, float scale = 0f, Vector2? pivot = null) =>
            rect.SceneObject.AddComponent<WideLayout>(w =>
            {
                w.MinCanvasWidth = minWidth;
                w.MinCanvasAspect = minAspect;
                w.WideAnchor = anchor;
                w.WidePivot = pivot ?? anchor;
                w.WidePosition = position;
                w.WideSize = size;
                w.WideScale = scale;
            });

        var panel = Screen(parent, "NewFighterPanel", new PanelAnimationGraph(PanelMotion.Pop));
        var card = Panel(InterfaceZoom.Around(panel.Transform, keepClearBelow: true, keepClearOfBoard: true), "Card", TopCenter, new Vector2(0f, -502f), new Vector2(620f, 134f), PanelLight, 34f);

        // Smaller beside the board: it shares the screen with it while it shows.
        Beside(card.Layout!, MiddleRight, new Vector2(-24f, -10f), new Vector2(380f, 440f), portrait ? 1f : 0.8f);
        var banner = Panel(card.Transform, "Banner", TopCenter, new Vector2(0f, 14f), new Vector2(290f, 46f), Purple, 22f);
        Beside(banner.Layout!, TopCenter, new Vector2(0f, 30f), new Vector2(350f, 76f));
        Localize(Caption(banner.Transform, "NewFighter", 42f, Yellow), "NewFighter");
        var c = card.Transform;
        portraitImage = Icon(c, "Portrait", GameSprites.Star, Middle, new Vector2(-234f, 0f), new Vector2(116f));
        Beside(portraitImage.Layout!, Middle, new Vector2(0f, 62f), new Vector2(170f));

        // Who the new fighter is: the kind, the level and its numbers.
        var name = Label(c, "Name", string.Empty, Middle, new Vector2(-20f, 13f), new Vector2(270f, 36f), 32f, TextAlign.Center, Purple);
        name.OutlineWidth = 0f;
        Beside(name.Layout!, Middle, new Vector2(0f, -42f), new Vector2(340f, 40f));
        var level = Label(c, "Level", string.Empty, Middle, new Vector2(-20f, -20f), new Vector2(270f, 26f), 24f, TextAlign.Center, Ink);
        level.OutlineWidth = 0f;
        Beside(level.Layout!, Middle, new Vector2(0f, -78f), new Vector2(340f, 30f));
        var damageIcon = Icon(c, "DamageIcon", GameSprites.Fist, Middle, new Vector2(-138f, -49f), new Vector2(30f));
        Beside(damageIcon.Layout!, Middle, new Vector2(-118f, -118f), new Vector2(34f));
        var damage = Label(c, "Damage", string.Empty, Middle, new Vector2(-116f, -49f), new Vector2(90f, 30f), 28f, TextAlign.Left, Ink);
        damage.Layout!.Pivot = MiddleLeft;
        damage.OutlineWidth = 0f;
        Beside(damage.Layout!, Middle, new Vector2(-96f, -118f), new Vector2(90f, 34f), pivot: MiddleLeft);
        var healthIcon = Icon(c, "HealthIcon", GameSprites.Heart, Middle, new Vector2(10f, -49f), new Vector2(30f));
        Beside(healthIcon.Layout!, Middle, new Vector2(30f, -118f), new Vector2(34f));
        var health = Label(c, "Health", string.Empty, Middle, new Vector2(32f, -49f), new Vector2(100f, 30f), 28f, TextAlign.Left, Ink);
        health.Layout!.Pivot = MiddleLeft;
        health.OutlineWidth = 0f;
        Beside(health.Layout!, Middle, new Vector2(52f, -118f), new Vector2(100f, 34f), pivot: MiddleLeft);

        var ok = Button(c, "Close", MiddleRight, new Vector2(-22f, 0f), new Vector2(150f, 64f), Green, 22f);
        Beside(ok.Layout!, BottomCenter, new Vector2(0f, 18f), new Vector2(180f, 64f));
        Caption(ok.Transform, "OK", 34f);
        ok.AddListener(() => panel.SetTrigger(PanelAnimationGraph.HideTrigger));
        panel.SceneObject.AddComponent<PanelAutoHide>(h => h.Seconds = 3.5f);
        var image = portraitImage;
        panel.SceneObject.AddComponent<NewFighterDetails>(d =>
        {
            d.Portrait = image;
            d.FighterName = name;
            d.Level = level;
            d.Damage = damage;
            d.Health = health;
            d.DamageIcon = damageIcon;
            d.MeleeDamageSprite = GameSprites.Fist;
            d.RangedDamageSprite = GameSprites.Orb;
        });
        return panel;
    }

    private static TutorialParts Tutorial(Transform parent, bool portrait, StartParts start, Button buyMeleeAd)
    {
        // On the buy control's left, clear of its price; on the fight control's right end, clear of its caption.
        var buy = Pointer(parent, "TutorialBuy", "TutorialBuy", portrait, start.BuyMelee.Layout!, buyMeleeAd.Layout!);
        buy.Transform.Find("Hand")!.SceneObject.GetComponent<PointingHand>()!.Rest = new Vector2(0.2f, 0.62f);
        var merge = Pointer(parent, "TutorialMerge", "TutorialMerge", portrait);
        merge.AddComponent<TwinPointer>(t => t.Hand = merge.Transform.Find("Hand")!.SceneObject.GetComponent<PointingHand>()!);
        var fight = Pointer(parent, "TutorialFight", "TutorialFight", portrait, start.Play.Layout!);
        fight.Transform.Find("Hand")!.SceneObject.GetComponent<PointingHand>()!.Rest = new Vector2(0.9f, 0.5f);
        return new TutorialParts([buy], [merge], [fight]);
    }

    /// <summary>
    /// A one-line caption and the pointing hand, over the whole screen: the caption beside the board (landscape) or
    /// between the board and the enemies (portrait), the hand at what it points to.
    /// </summary>
    private static SceneObject Pointer(Transform parent, string name, string key, bool portrait, params LayoutRect[] targets)
    {
        var group = Group(parent, name);
        var caption = portrait
            ? Panel(group.Transform, "CaptionBack", TopCenter, new Vector2(0f, -310f), new Vector2(600f, 68f), PanelColor, 30f)
            : Panel(group.Transform, "CaptionBack", MiddleLeft, new Vector2(24f, 70f), new Vector2(360f, 96f), PanelColor, 30f);
        caption.Layout!.Pivot = portrait ? TopCenter : MiddleLeft;
        caption.RaycastTarget = false;
        var text = Caption(caption.Transform, key, 32f, Yellow);
        text.Layout!.Stretch(10f);
        Localize(text, key);
        var hand = Icon(group.Transform, "Hand", GameSprites.Hand, BottomLeft, Vector2.Zero, new Vector2(86f));
        hand.RaycastTarget = false;
        hand.Layout!.Pivot = PointingHand.Fingertip;
        hand.SceneObject.AddComponent<PointingHand>(h => h.Targets = targets);
        return group.SceneObject;
    }

    private sealed record TopBarParts(TextLabel Level, TextLabel Money, Slider Progress, Image IconLast, Image IconNext, TextLabel ProgressCaption, Button Gear, Button Book, Button Star);

    private sealed record StartParts(Button Play, Button BuyMelee, Button BuyRanged, Image MeleeImage, Image RangedImage, TextLabel MeleePrice, TextLabel RangedPrice);

    private sealed record TutorialParts(SceneObject[] Buy, SceneObject[] Merge, SceneObject[] Fight);

    private readonly record struct Localized(TextLabel Label);
}
