using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Audio;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;

/// <summary>
/// Builds a game scene: the central object with the level flow and its sibling components, the camera, the
/// environments, the board of 12 places, the level objects with their enemies, the effect pools, the sound
/// player and the interface. The squad stands on the board at −X facing +X; the enemies wait on the far side.
/// </summary>
public static class GameSceneBuilder
{
    /// <summary>
    /// World height of the ground the board, the scenery and the armies stand on. A lifted fighter hangs at the
    /// fixed world height of <see cref="SingleDragableCharacter.LiftedHeight"/>; with the ground here that is
    /// about two thirds of a fighter above its tile, so the lifted fighter stays by the pointer and follows it
    /// across the board at nearly its pace instead of leaping toward the camera.
    /// </summary>
    public const float GroundLevel = 3.4f;

    public static readonly Vector3 BoardCentre = new(-4.2f, GroundLevel, 0f);

    /// <summary>Behind and above the squad, the board and the enemies in view.</summary>
    public static readonly Vector3 BoardCameraPosition = new(-12f, GroundLevel + 6.5f, 0f);
    public static readonly Vector3 BoardCameraTarget = new(-2.0f, GroundLevel, 0f);

    /// <summary>Higher and pulled back, both armies and the ground between them in view.</summary>
    public static readonly Vector3 FightCameraPosition = new(-9.5f, GroundLevel + 10.5f, 0f);
    public static readonly Vector3 FightCameraTarget = new(1.2f, GroundLevel, 0f);

    /// <summary>
    /// What the top bars and the shop's buttons cover of a landscape screen at rest (left, top, right, bottom): the
    /// view is fitted to these at once, before the interface has slid into place, and grows if the pieces
    /// themselves, once at rest, cover more.
    /// </summary>
    public static readonly Vector4 LandscapeInterfaceMargins = new(0.02f, 0.201f, 0.02f, 0.23f);

    /// <summary>The same for a portrait screen, whose buttons stack under the board.</summary>
    public static readonly Vector4 PortraitInterfaceMargins = new(0.02f, 0.24f, 0.02f, 0.3f);

    /// <summary>Feet to the top of the head of a level-0 fighter.</summary>
    public const float StandingHeight = 1.25f;

    /// <summary>The board with its rim and the fighters standing on it.</summary>
    public static ViewBox BoardViewBox => new(
        BoardCentre + new Vector3(0f, 0.75f, 0f),
        new Vector3((BoardLayout.Rows * BoardLayout.Spacing) + 0.5f, 1.5f, (BoardLayout.Columns * BoardLayout.Spacing) + 0.5f));

    /// <summary>The ground where the enemies of every level wait, as high as the tallest of them.</summary>
    public static ViewBox EnemyViewBox(Balance balance)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        var tallest = 1f;
        foreach (var level in balance.Levels)
        {
            foreach (var enemy in level.Enemies)
            {
                min = Vector2.Min(min, new Vector2(enemy.X, enemy.Z));
                max = Vector2.Max(max, new Vector2(enemy.X, enemy.Z));
                tallest = MathF.Max(tallest, FighterLook.SizeOf(enemy.Level));
            }
        }

        var height = StandingHeight * tallest;
        if (min.X > max.X)
        {
            return new ViewBox(new Vector3(4f, GroundLevel + (height * 0.5f), 0f), new Vector3(1f, height, 1f));
        }

        var centre = (min + max) * 0.5f;
        var size = max - min + new Vector2(0.4f);
        return new ViewBox(new Vector3(centre.X, GroundLevel + (height * 0.5f), centre.Y), new Vector3(size.X, height, size.Y));
    }

    /// <summary>Where a boss stands, as tall as the tallest of them: kept in the board's view on a boss level.</summary>
    public static ViewBox BossViewBox(Balance balance)
    {
        var tallest = 1f;
        foreach (var boss in balance.Bosses.Order)
        {
            tallest = MathF.Max(tallest, FighterLook.SizeOf(boss.Level));
        }

        var height = StandingHeight * tallest * balance.Bosses.Scale;
        return new ViewBox(new Vector3(balance.Bosses.X, GroundLevel + (height * 0.5f), balance.Bosses.Z), new Vector3(1.2f, height, 1.2f));
    }

    /// <summary>
    /// The fight's view, framed at the fight from these angles (pitch down, then turn about the vertical): a wide
    /// screen looks across the field from the squad's left, so the two sides spread over its width; a tall one
    /// looks down the field from behind the squad.
    /// </summary>
    public static readonly Vector3 FightViewLandscape = new(36f, 16f, 0f);
    public static readonly Vector3 FightViewPortrait = new(45f, 90f, 0f);

    /// <summary>
    /// The last enemy's fall, seen from its left and a little behind it, a few steps off and above head height,
    /// so the body and the fighter who struck it share the frame.
    /// </summary>
    public static readonly Vector3 FinalMoveOffset = new(-1.2f, 1.7f, -4.6f);
    public static readonly Vector3 FinalMoveRotation = new(18f, 8f, 0f);

    private static readonly Quaternion EnemyFacing = MathUtil.FromEulerDegrees(0f, -90f, 0f);

    public static void Build(Scene scene, bool portrait) => Build(scene, portrait, GameContent.Default);

    public static void Build(Scene scene, bool portrait, GameContent content)
    {
        var balance = content.Balance;

        // The scene keeps the layout of the shape it was chosen for when the window is later turned or made full screen.
        scene.GetSystem<InterfaceSystem>().UprightLayout = portrait;

        // Created first, so the level flow hides the level objects before anything in them is created.
        var game = scene.CreateObject("Game");
        var physics = PhysicsWorld.Of(scene);
        physics.SetLayersCollide(GameLayers.Place, GameLayers.Fighter, false);

        // The fallen lie where they land without barring the way of the living, or of each other.
        physics.SetLayersCollide(GameLayers.Ragdoll, GameLayers.Fighter, false);
        physics.SetLayersCollide(GameLayers.Ragdoll, GameLayers.Ragdoll, false);

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = BoardCameraPosition;
        camera.Transform.LookAt(BoardCameraTarget);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.Background = Scenery.SkyColor(EnvironmentKind.Meadow);
        });
        camera.AddComponent<CameraFovFitter>(f =>
        {
            f.targetResolution = portrait ? new Vector2(540f, 960f) : new Vector2(1280f, 720f);
            f.targetFov = portrait ? 60f : 40f;
            f.KeepInView = [BoardViewBox, EnemyViewBox(balance)];
            f.InterfaceMargins = portrait ? PortraitInterfaceMargins : LandscapeInterfaceMargins;
        });

        var ground = scene.CreateObject("Ground");
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(60f, 1f, 60f);
            b.Center = new Vector3(0f, GroundLevel - 0.5f, 0f);
        });
        scene.GetSystem<Renderables>().GroundLevel = GroundLevel;

        var environments = Environments(scene, balance);
        var places = Board(scene);
        var levels = Levels(scene, content);
        var (particles, mergeSystems, confetti) = Effects(scene, content);
        particles.MergeParticles = mergeSystems;
        particles.ConfettiParticles = confetti;
        var audio = scene.CreateObject("SoundPlayer").AddComponent<AudioManager>(a =>
        {
            a.sourceTemplate = content.SoundSource;
            a.audios = [.. content.Portraits.Select(p => p.Template.GetComponent<NewSingleCharacter>()!)
                .Select(f => new Audio { Index = f.Index, Clip = new AudioClip(SoundKinds.NewLevel, f.GirlLevel) })];
        });
        audio.SceneObject.AddComponent<AudioMute>();
        scene.CreateObject("Platform").AddComponent<VelmarSDK>();
        ShopSceneWiring.AddAds(scene);

        var ui = GameInterface.Build(scene, portrait, content);
        var tools = SquadToolsInterface.Build(scene, portrait, places);
        // The boss's bar shows only on a boss level; while it is off the fitter passes over it.
        camera.GetComponent<CameraFovFitter>()!.InterfaceRects = [.. HudOverBoard(ui), tools.BossPanel.GetComponent<LayoutRect>()!];
        Wire(game, content, ui, places, levels, portrait);
        WireSquadTools(game, content.Balance, tools);
        var keeper = game.GetComponent<FallenKeeper>()!;
        keeper.InterfaceRects = [.. keeper.InterfaceRects, tools.BossPanel.GetComponent<LayoutRect>()!];
        if (ui.Play.GetComponent<RowShare>() is { } row)
        {
            row.Partner = tools.MergeAll.SceneObject;
        }
        PadInterface.Build(scene, game, places, tools.SellSlot.Face);
        var coins = InterfaceKit.Canvas(scene, "CoinFlight", sortOrder: 20);
        coins.SceneObject.AddComponent<CoinFlight>(c =>
        {
            c.Fight = game.GetComponent<NewFightController>()!;
            c.CameraController = game.GetComponent<CameraController>();
            c.Counter = ui.MoneyInGame.Transform.Parent!.SceneObject.GetComponent<LayoutRect>()!;
        });
        var environmentController = environments.AddComponent<EnvironmentController>(e =>
        {
            e.MainGameController = game.GetComponent<MainGameController>()!;
            e.ProgressBar = ui.EnvironmentProgress;
            e.IconLast = ui.EnvironmentIconLast;
            e.IconNext = ui.EnvironmentIconNext;
            e.Environments = [.. balance.Environments.Select(definition => new LevelEnvironment
            {
                icon = EnvironmentIcon(definition.Name),
                environmentObject = environments.Transform.Find(definition.Name)!.SceneObject,
                level = definition.Level,
            })];
        });
        environments.AddComponent<EnvironmentProgressLabel>(l =>
        {
            l.Environments = environmentController;
            l.Label = ui.EnvironmentCaption;
        });
    }

    private static void Wire(SceneObject game, GameContent content, GameInterfaceParts ui, NewSinglePlace[] places, SceneObject[] levels, bool portrait)
    {
        var balance = content.Balance;

        // Before the level flow, which shows the level object: its enemies are made strong first.
        game.AddComponent<LongGameController>(l =>
        {
            l.Levels = levels;
            l.HealthFactor = balance.Passes.HealthFactor;
            l.DamageFactor = balance.Passes.DamageFactor;
            l.BossEvery = balance.Bosses.Every;
            l.BossTemplates = content.Bosses;
            l.BossPosition = new Vector3(balance.Bosses.X, GroundLevel, balance.Bosses.Z);
            l.BossRotation = EnemyFacing;
            l.BossView = BossViewBox(balance);
        });
        var flow = game.AddComponent<MainGameController>(m => m.Levels = levels);
        game.AddComponent<NewFightController>();
        game.AddComponent<FallenKeeper>(k =>
        {
            k.Places = places;
            k.InterfaceRects = HudOverFight(ui);
        });
        game.AddComponent<CameraController>(c =>
        {
            c.FightPosition = FightCameraPosition;
            c.FightRotation = MathUtil.LookRotation(FightCameraTarget - FightCameraPosition);
            c.Speed = 0.025f;
            c.EnableSideFinalMove();
            c.Offset = FinalMoveOffset;
            c.DesiredRotation = FinalMoveRotation;
            c.FitFightPose = true;
            c.FightRotation = MathUtil.FromEulerDegrees(portrait ? FightViewPortrait : FightViewLandscape);
            c.FightYawPerAspect = portrait ? 0f : 20f;
            c.HudRects = HudOverFight(ui);
        });
        var tutorial = game.AddComponent<TutorialController>(t =>
        {
            t.FightButton = ui.Play.SceneObject;
            t.FirstPhaseObjects = ui.TutorialBuy;
            t.SecondPhaseObjects = ui.TutorialMerge;
            t.ThirdPhaseObjects = ui.TutorialFight;
        });
        game.AddComponent<NewCameraRaycastController>(r => r.CharacterLayer = 100);
        game.AddComponent<TwinHighlight>();
        game.AddComponent<LiftableCursor>();
        var roster = game.AddComponent<NewGirlsLevelUpController>(r =>
        {
            r.Girls = content.Melee;
            r.GirlsRanged = content.Ranged;
            r._places = places;
        });
        ui.Gallery.girlsLevelUpController = roster;
        ui.NewGirlPanel.GetComponent<NewFighterDetails>()!.Roster = roster;
        game.AddComponent<SquadPowerDisplay>(p =>
        {
            p.SquadPower = ui.SquadPower;
            p.EnemyPower = ui.EnemyPower;
            p.Roster = roster;
            p.HealthWeight = balance.Power.Health;
            p.DamagePerSecondWeight = balance.Power.DamagePerSecond;
        });
        AddInterfaceController(game, ui);
        var shop = game.AddComponent<BuyController>(b =>
        {
            b.PriceText = ui.MeleePrice;
            b.PriceTextBlock = ui.MeleeAdPrice;
            b.Prices = balance.MeleePrices;
            b.RangedPriceText = ui.RangedPrice;
            b.RangedPriceTextBlock = ui.RangedAdPrice;
            b.RangedPrices = balance.RangedPrices;
        });
        var wallet = game.AddComponent<MoneyController>(m =>
        {
            m._text = ui.RewardLabels;
            m.StartMoney = balance.StartMoney;
            m.ExtraMoney = balance.ExtraMoney;
        });
        game.AddComponent<GameSounds>(g => g.Roster = roster);
        game.AddComponent<VictoryStars>(v =>
        {
            v.Stars = ui.VictoryStars;
            v.Caption = ui.HealthLeft;
        });
        game.AddComponent<DefeatAdvice>(d =>
        {
            d.Line = ui.DefeatAdvice;
            d.Roster = roster;
            d.Shop = shop;
            d.Wallet = wallet;
        });

        ui.Play.AddListener(flow.StartGame);
        game.AddComponent<KeyboardShortcuts>(k =>
        {
            k.FightButton = ui.Play;
            k.BuyMeleeButtons = [ui.BuyMelee, ui.BuyMeleeAd];
            k.BuyRangedButtons = [ui.BuyRanged, ui.BuyRangedAd];
            k.AskTwice = [ui.BuyMeleeAd, ui.BuyRangedAd];
            k.Announcements = [ui.NewGirlPanel];
            k.SettingsButton = ui.ShowSettings;
            k.Panels = [ui.NewGirlPanel, ui.Gallery.GetComponent<AnimationController>()!, ui.CollectionAnimator, ui.Settings];
        });
        game.AddComponent<FightPause>(p => p.Panels = [ui.Settings, ui.CollectionAnimator, ui.Gallery.GetComponent<AnimationController>()!]);
        ui.Continue.AddListener(flow.RestartScene);
        ui.Retry.AddListener(flow.RestartScene);

        // The tutorial hears of a purchase only when one placed a fighter.
        ui.BuyMelee.AddListener(shop.BuyGirl);
        ui.BuyRanged.AddListener(shop.BuyRangedGirl);
        shop.GirlBought += _ => tutorial.CharacterBought();
        var fullBoard = FullBoardNotice.Build(game.Scene!, portrait);
        fullBoard.Roster = roster;
        fullBoard.Flow = flow;
        fullBoard.BuyButtons = [ui.BuyMelee, ui.BuyRanged, ui.BuyMeleeAd, ui.BuyRangedAd];
        game.GetComponent<KeyboardShortcuts>()!.Notice = fullBoard;
        ShopSceneWiring.Wire(game.Scene!, flow, shop, wallet, tutorial, ui, fullBoard);
    }

    /// <summary>The sell slot, "merge all", the fight speed, the statistics and the long game's captions.</summary>
    private static void WireSquadTools(SceneObject game, Balance balance, SquadToolsParts tools)
    {
        var slot = tools.SellSlot;
        slot.MeleeFirstPrice = balance.MeleePrices[0];
        slot.RangedFirstPrice = balance.RangedPrices[0];
        slot.Share = balance.Selling.Share;
        slot.Notice = game.Scene!.FindObjectOfType<FullBoardNotice>();
        game.AddComponent<MergeAllController>(m => m.MergeAllButton = tools.MergeAll);
        game.AddComponent<AfterTutorial>(a => a.Objects = [tools.MergeAll.SceneObject, slot.SceneObject]);
        game.AddComponent<FightSpeedSwitch>(f =>
        {
            f.SpeedButton = tools.FightSpeed;
            f.SpeedLabel = tools.FightSpeedLabel;
        });
        game.AddComponent<PlayerStatistics>();
        var screens = game.GetComponent<UIController>()!;
        var (_, statisticsPage) = SquadToolsInterface.StatisticsPage(game.Scene!, screens._girlsPages);
        screens._girlsPages = [.. screens._girlsPages, statisticsPage];
        var longGame = game.GetComponent<LongGameController>()!;
        longGame.RoundCaption = tools.RoundCaption;
        longGame.RoundLabel = tools.RoundLabel;
        longGame.BossPanel = tools.BossPanel;
        longGame.BossHealthBar = tools.BossHealthBar;
        longGame.BossCaption = tools.BossCaption;
    }

    /// <summary>What of the interface lies over the board's view: the top bar's pieces and the shop's buttons.</summary>
    private static LayoutRect[] HudOverBoard(GameInterfaceParts ui)
    {
        Widget[] widgets =
        [
            ui.LevelNumber, ui.MoneyStart, ui.EnvironmentProgress, ui.EnvironmentCaption, ui.SquadPower, ui.EnemyPower,
            ui.ShowSettings, ui.ShowCollection, ui.ShowGallery, ui.Play, ui.BuyMelee, ui.BuyRanged, ui.BuyMeleeAd, ui.BuyRangedAd,
        ];
        var rects = new List<LayoutRect>();
        foreach (var widget in widgets)
        {
            // A caption's own rectangle is its text; the panel it sits on is what covers the view.
            var rect = widget is TextLabel && widget.Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is { } panel ? panel : widget.Layout;
            if (rect is not null && !rects.Contains(rect))
            {
                rects.Add(rect);
            }
        }

        return [.. rects];
    }

    /// <summary>What of the interface stays up over a fight: the top bar's pieces and the two sides' health bars.</summary>
    private static LayoutRect[] HudOverFight(GameInterfaceParts ui)
    {
        Widget[] widgets = [ui.AllyHealth, ui.EnemyHealth, ui.LevelNumber, ui.MoneyInGame, ui.EnvironmentProgress, ui.ShowSettings, ui.ShowCollection, ui.ShowGallery];
        var rects = new List<LayoutRect>();
        foreach (var widget in widgets)
        {
            // A caption's own rectangle is its text; the panel it sits on is what covers the view.
            var rect = widget is TextLabel && widget.Transform.Parent?.SceneObject.GetComponent<LayoutRect>() is { } panel ? panel : widget.Layout;
            if (rect is not null)
            {
                rects.Add(rect);
            }
        }

        return [.. rects];
    }

    /// <summary>The screens' controller, wired to every widget of the interface.</summary>
    public static UIController AddInterfaceController(SceneObject game, GameInterfaceParts ui) =>
        game.AddComponent<UIController>(u =>
        {
            u.StartUI = ui.StartUI;
            u.WinUI = ui.WinUI;
            u.LoseUI = ui.LoseUI;
            u.InGameUI = ui.InGameUI;
            u.Collection = ui.Collection;
            u.MoneyAmountStart = ui.MoneyStart;
            u.MoneyAmountInGame = ui.MoneyInGame;
            u.BuyMeleeGirlImage = ui.BuyMeleeImage;
            u.BuyRangedGirlImage = ui.BuyRangedImage;
            u.ActiveColor = Color.White;
            u.DisactiveColor = new Color(0.55f, 0.55f, 0.6f);
            u.ShowGirlsCollectionButton = ui.ShowCollection;
            u.AllyHealthSlider = ui.AllyHealth;
            u.EnemyHealthSlider = ui.EnemyHealth;
            u.LevelNumber = ui.LevelNumber;
            u.BackButton = ui.CollectionBack;
            u.HideGirlsCollectionButton = ui.HideCollection;
            u.NextPageButton = ui.NextPage;
            u.PreviousPageButton = ui.PreviousPage;
            u.GirlsCollectionAnimator = ui.CollectionAnimator;
            u._girlsPages = ui.CollectionPages;
            u._contentTransform = ui.CollectionContent;
            u._collectionCells = ui.CollectionCells;
            u.ShowSettingsButton = ui.ShowSettings;
            u.HideSettingsButton = ui.HideSettings;
            u.VibrationButton = ui.VibrationButton;
            u.AudioButton = ui.AudioButton;
            u.AudioOn = ui.AudioOn;
            u.AudioOff = ui.AudioOff;
            u.VibroOn = ui.VibroOn;
            u.VibroOff = ui.VibroOff;
            u.SettingsAnimator = ui.Settings;
            u.WinLevelNumber = ui.WinLevelNumber;
            u.NewGirlPanelAnimator = ui.NewGirlPanel;
            u.NewGirlImage = ui.NewGirlImage;
            u.BlackoutAnimator = ui.Blackout;
        });

    private static SceneObject Environments(Scene scene, Balance balance)
    {
        var root = scene.CreateObject("Environments");
        root.Transform.Position = new Vector3(0f, GroundLevel, 0f);

        // The scenery keeps its open side toward its own −Z; the camera here looks from −X.
        root.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        foreach (var definition in balance.Environments)
        {
            // Records of one name share its scenery: the ones that only pad the count build nothing more.
            if (root.Transform.Find(definition.Name) is not null)
            {
                continue;
            }

            var kind = Enum.TryParse<EnvironmentKind>(definition.Name, ignoreCase: true, out var k) ? k : EnvironmentKind.Meadow;
            Scenery.Build(scene.CreateObject(definition.Name, root.Transform), kind);
        }

        return root;
    }

    private static Sprite EnvironmentIcon(string name) => name.ToUpperInvariant() switch
    {
        "DESERT" => GameSprites.Desert,
        "SNOW" => GameSprites.Snow,
        "VOLCANO" => GameSprites.Volcano,
        _ => GameSprites.Meadow,
    };

    /// <summary>The 4 × 3 board, four across the camera's view and three deep, each place with its collider.</summary>
    private static NewSinglePlace[] Board(Scene scene)
    {
        var board = scene.CreateObject("Board");
        board.Transform.Position = BoardCentre;
        board.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        var placeObjects = BoardLayout.Build(board);

        // Fill from the front row, left to right as the player sees it.
        var places = new NewSinglePlace[placeObjects.Length];
        for (var i = 0; i < placeObjects.Length; i++)
        {
            var obj = placeObjects[i];
            obj.Layer = GameLayers.Place;
            // Each place's collider fills its whole cell: a pointer crossing from tile to tile never passes over
            // a gap that would drop the drag's target on the way.
            obj.AddComponent<BoxCollider>(b =>
            {
                b.Size = new Vector3(BoardLayout.Spacing, 0.2f, BoardLayout.Spacing);
                b.Center = new Vector3(0f, BoardLayout.TopHeight - 0.1f, 0f);
            });
            places[i] = obj.AddComponent<NewSinglePlace>(p => p.CharacterPlace = obj.Transform.Find("CharacterPlace")!);
        }

        return places;
    }

    private static SceneObject[] Levels(Scene scene, GameContent content)
    {
        var root = scene.CreateObject("Levels");
        var levels = new SceneObject[content.Balance.Levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = scene.CreateObject($"Level{i}", root.Transform);
            foreach (var enemy in content.Balance.Levels[i].Enemies)
            {
                var template = content.Enemies[enemy.Kind][enemy.Level];
                scene.Instantiate(template, new Vector3(enemy.X, GroundLevel, enemy.Z), EnemyFacing, level.Transform);
            }

            levels[i] = level;
        }

        return levels;
    }

    private static (ParticlesManager Manager, ParticleSystem[] Merge, ParticleSystem[] Confetti) Effects(Scene scene, GameContent content)
    {
        var mergeBurst = scene.Instantiate(EffectTemplates.MergeBurst(), new Vector3(0f, -10f, 0f), Quaternion.Identity);
        var mergeRing = scene.Instantiate(EffectTemplates.MergeRing(), new Vector3(0f, -10f, 0f), Quaternion.Identity);
        var confetti = new List<ParticleSystem>();
        Color[] colours = [Color.FromHex("#FF5468"), Color.FromHex("#FFC928"), Color.FromHex("#52D273"), Color.FromHex("#4FB3FF")];
        for (var i = 0; i < colours.Length; i++)
        {
            var z = (i - 1.5f) * 1.6f;
            var system = scene.Instantiate(EffectTemplates.Confetti(colours[i]), BoardCentre + new Vector3(1.5f, 0.2f, z), MathUtil.FromEulerDegrees(-70f, 0f, 0f));
            confetti.Add(system);
        }

        var manager = scene.CreateObject("Effects").AddComponent<ParticlesManager>(p =>
        {
            content.FillPools(p);
            p.MergeOffset = new Vector3(0f, 0.1f, 0f);
        });
        scene.CreateObject("MoneyPopUps").AddComponent<MoneyEffectManager>(m => m.MoneyEffect = content.MoneyPopUp);
        return (manager, [mergeBurst, mergeRing], [.. confetti]);
    }
}
