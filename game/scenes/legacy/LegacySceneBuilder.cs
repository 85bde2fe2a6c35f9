using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.UI;
using static InterfaceKit;
using static LookParts;

/// <summary>
/// Builds the scene of the old melee-only board and fight: the level flow with the old battle controller, the
/// old roster and pointer input beside it, a board of 3 × 2 stone places, the level objects with melee enemies
/// only, the smoke and money pop-ups, the wallet and the game's interface without its shop and collection. The
/// current board's classes stay out of it: both boards pick fighters by the same tags.
/// </summary>
public static class LegacySceneBuilder
{
    public const int BuildIndex = 3;
    public const string Name = "Legacy";

    public const int Columns = 3;
    public const int Rows = 2;
    public const float Spacing = 1.0f;

    /// <summary>Height of the stones' top, where fighters stand.</summary>
    public const float TopHeight = 0.08f;

    public static readonly Vector3 BoardCentre = new(-3.6f, 0f, 0f);

    /// <summary>
    /// Behind the squad, with the board in the middle of the screen: a drag moves a fighter one unit per 600 pixels,
    /// so the board needs room on every side of it to reach the next place.
    /// </summary>
    public static readonly Vector3 CameraPosition = new(-13.5f, 8.6f, 0f);

    public static readonly Vector3 CameraTarget = new(-2.2f, 0f, 0f);

    private static readonly Quaternion EnemyFacing = MathUtil.FromEulerDegrees(0f, -90f, 0f);

    /// <summary>The board with its stones and the fighters standing on them.</summary>
    public static ViewBox BoardViewBox => new(
        BoardCentre + new Vector3(0f, 0.75f, 0f),
        new Vector3((Rows * Spacing) + 0.5f, 1.5f, (Columns * Spacing) + 0.5f));

    public static void Build(Scene scene) => Build(scene, GameContent.Default);

    public static void Build(Scene scene, GameContent content)
    {
        // Created first, so the level flow hides the level objects before anything in them is created.
        var game = scene.CreateObject("Game");

        var camera = scene.CreateObject("Main Camera");
        camera.Transform.Position = CameraPosition;
        camera.Transform.LookAt(CameraTarget);
        camera.AddComponent<Camera>(c =>
        {
            c.FieldOfView = 40f;
            c.Background = Scenery.SkyColor(EnvironmentKind.Meadow);
        });
        // Upright, the view is the game's own upright one, widened if need be until the board fits between the
        // interface's bars; the enemies come to the board, so the board is what must stay in view.
        var portrait = scene.Host.Screen.Height >= scene.Host.Screen.Width;
        camera.AddComponent<CameraFovFitter>(f =>
        {
            f.targetResolution = portrait ? new Vector2(540f, 960f) : new Vector2(1280f, 720f);
            f.targetFov = portrait ? 60f : 40f;
            f.KeepInView = [BoardViewBox];
            f.InterfaceMargins = portrait ? GameSceneBuilder.PortraitInterfaceMargins : GameSceneBuilder.LandscapeInterfaceMargins;
        });

        var ground = scene.CreateObject("Ground");
        ground.AddComponent<BoxCollider>(b =>
        {
            b.Size = new Vector3(60f, 1f, 60f);
            b.Center = new Vector3(0f, -0.5f, 0f);
        });
        var scenery = scene.CreateObject("Scenery");

        // The scenery keeps its open side toward its own −Z; the camera here looks from −X.
        scenery.Transform.Rotation = MathUtil.FromEulerDegrees(0f, 90f, 0f);
        Scenery.Build(scene.CreateObject("Meadow", scenery.Transform), EnvironmentKind.Meadow);

        var places = Board(scene);
        var levels = Levels(scene, content.Balance);
        Effects(scene, content);

        // The old board has one scene for both shapes of window: it takes the layout that suits the window it opens in.
        var ui = GameInterface.Build(scene, portrait, content, mergeAllInRow: false);
        var flow = game.AddComponent<MainGameController>(m => m.Levels = levels);
        var fight = game.AddComponent<CharacterFightController>();
        var roster = game.AddComponent<GirlsLevelUpController>(g => g.Girls = LegacyTemplates.Squad());
        var input = game.AddComponent<CameraRaycastController>(r =>
        {
            r.CharacterLayer = 100;
            r.ActivateController(true);
        });
        var screens = GameSceneBuilder.AddInterfaceController(game, ui);
        game.AddComponent<MoneyController>(m =>
        {
            m._text = ui.RewardLabels;
            m.StartMoney = content.Balance.StartMoney;
            m.ExtraMoney = content.Balance.ExtraMoney;
        });

        var add = AddControl(ui.StartUI.Transform, portrait);
        add.AddListener(roster.AddGirl);
        ui.Play.AddListener(fight.StartFighting);
        ui.Continue.AddListener(flow.RestartScene);
        ui.Retry.AddListener(flow.RestartScene);
        HideCurrentBoardControls(ui);
        game.AddComponent<KeyboardShortcuts>(k =>
        {
            k.FightButton = ui.Play;
            k.SettingsButton = ui.ShowSettings;
            k.Panels = [ui.NewGirlPanel, ui.Settings];
        });
        game.AddComponent<FightPause>(p => p.Panels = [ui.Settings]);
        PadInterface.Build(scene, game, places, sellSlot: null);

        game.AddComponent<LegacyBattleHud>(h =>
        {
            h.FightController = fight;
            h.RaycastController = input;
            h.LevelUpController = roster;
            h.UIController = screens;
            h.AddButton = add;
            h.BadgeName = LegacyTemplates.BadgeName;
        });
    }

    /// <summary>The places, named for their keys, filled from the front row and from the player's left.</summary>
    private static SinglePlace[] Board(Scene scene)
    {
        var places = new List<SinglePlace>();
        var board = scene.CreateObject("LegacyBoard");
        board.Transform.Position = BoardCentre;
        var t = board.Transform;
        var width = Columns * Spacing;
        var depth = Rows * Spacing;
        Add(t, "Slab", MeshShape.RoundedBox, new Vector3(0f, 0.02f, 0f), new Vector3(depth + 0.35f, 0.06f, width + 0.35f), Color.FromHex("#8D8A99"), shapeParameter: 0.12f);
        Add(t, "Moss", MeshShape.RoundedBox, new Vector3(0f, 0.0f, 0f), new Vector3(depth + 0.6f, 0.04f, width + 0.6f), Color.FromHex("#6FAF5B"), shapeParameter: 0.2f);
        for (var row = 0; row < Rows; row++)
        {
            for (var column = 0; column < Columns; column++)
            {
                var index = (row * Columns) + column;
                var place = scene.CreateObject(SaveFormat.PlaceName(index), t);
                place.Tag = TagManager.GetTag(TagType.SinglePlace);

                // Screen right is −Z from this camera.
                place.Transform.LocalPosition = new Vector3((row - ((Rows - 1) * 0.5f)) * Spacing, 0f, (((Columns - 1) * 0.5f) - column) * Spacing);
                var light = ((row + column) % 2) == 0;
                Add(place.Transform, "Stone", MeshShape.RoundedBox, new Vector3(0f, TopHeight * 0.5f, 0f), new Vector3(0.9f, TopHeight, 0.9f), Color.FromHex(light ? "#D9D4E6" : "#C5BFD6"), shapeParameter: 0.2f);
                Add(place.Transform, "Rune", MeshShape.Torus, new Vector3(0f, TopHeight + 0.004f, 0f), new Vector3(0.56f, 0.01f, 0.56f), Color.FromHex("#A79FC0"), shapeParameter: 0.08f);
                place.AddComponent<BoxCollider>(b =>
                {
                    b.Size = new Vector3(Spacing * 0.95f, TopHeight, Spacing * 0.95f);
                    b.Center = new Vector3(0f, TopHeight * 0.5f, 0f);
                });
                var stand = scene.CreateObject("CharacterPlace", place.Transform);
                stand.Transform.LocalPosition = new Vector3(0f, TopHeight, 0f);
                var glow = scene.CreateObject("Highlight", place.Transform);
                glow.Transform.LocalPosition = new Vector3(0f, TopHeight + 0.012f, 0f);
                glow.AddComponent<SpriteRenderer>(s =>
                {
                    s.Sprite = BoardLayout.HighlightSprite;
                    s.Color = Color.FromHex("#FFB31A");
                    s.Size = new Vector2(1.05f, 1.05f);
                    s.Enabled = false;
                });
                places.Add(place.AddComponent<SinglePlace>(p => p.CharacterPlace = stand.Transform));
            }
        }

        return [.. places];
    }

    /// <summary>One level object per level of the balance, its enemies all melee, so a level index suits both scenes.</summary>
    private static SceneObject[] Levels(Scene scene, Balance balance)
    {
        var enemies = LegacyTemplates.Enemies();
        var root = scene.CreateObject("Levels");
        var levels = new SceneObject[balance.Levels.Length];
        for (var i = 0; i < levels.Length; i++)
        {
            var level = scene.CreateObject($"Level{i}", root.Transform);
            foreach (var enemy in balance.Levels[i].Enemies)
            {
                var template = enemies[Math.Clamp(enemy.Level, 0, enemies.Length - 1)];
                scene.Instantiate(template, new Vector3(enemy.X, 0f, enemy.Z), EnemyFacing, level.Transform);
            }

            levels[i] = level;
        }

        return levels;
    }

    private static void Effects(Scene scene, GameContent content)
    {
        var confetti = new List<ParticleSystem>();
        Color[] colours = [Color.FromHex("#FF5468"), Color.FromHex("#FFC928"), Color.FromHex("#52D273"), Color.FromHex("#4FB3FF")];
        for (var i = 0; i < colours.Length; i++)
        {
            var z = (i - 1.5f) * 1.4f;
            confetti.Add(scene.Instantiate(EffectTemplates.Confetti(colours[i]), BoardCentre + new Vector3(1.4f, 0.2f, z), MathUtil.FromEulerDegrees(-70f, 0f, 0f)));
        }

        scene.CreateObject("Effects").AddComponent<ParticlesManager>(p =>
        {
            p.SmokeParticles = content.Smoke;
            p.AssPopParticle = content.FlashSpark;

            // The old roster asks for smoke without a colour: the puff keeps its own.
            p.smokeGirlColor = false;
            p.AttackPopParticles0 = content.HitPops[0];
            p.AttackPopParticles1 = content.HitPops[1];
            p.AttackPopParticles2 = content.HitPops[2];
            p.AttackPopParticles3 = content.HitPops[3];
            p.AttackPopParticles4 = content.HitPops[4];
            p.AttackPopParticles5 = content.HitPops[5];
            p.ConfettiParticles = [.. confetti];
        });
        scene.CreateObject("MoneyPopUps").AddComponent<MoneyEffectManager>(m => m.MoneyEffect = content.MoneyPopUp);
    }

    /// <summary>The free new fighter: the old board has no shop. Beside the fight control, or over it when upright.</summary>
    private static Button AddControl(Transform startScreen, bool portrait)
    {
        var button = Button(startScreen, "AddFighter", BottomCenter, portrait ? new Vector2(0f, 186f) : new Vector2(-290f, 14f), new Vector2(190f, 120f), Orange, 26f);
        if (portrait)
        {
            GameInterface.InRowWhenWide(button, new Vector2(-280f, 16f), new Vector2(190f, 120f));
        }

        button.Layout!.Pivot = BottomCenter;
        Icon(button.Transform, "Fist", GameSprites.Fist, Middle, new Vector2(-22f, 0f), new Vector2(78f));
        Label(button.Transform, "Plus", "+", Middle, new Vector2(46f, 2f), new Vector2(60f, 80f), 72f);
        return button;
    }

    /// <summary>
    /// The shop, the bonus wheel (paid for with an advertisement, which the old board has no offers for), the
    /// collection, the tutorial, the environment bar and the fight totals belong to the current board.
    /// </summary>
    private static void HideCurrentBoardControls(GameInterfaceParts ui)
    {
        ui.Wheel.SceneObject.SetActive(false);
        ui.SpinButton.SceneObject.SetActive(false);
        var win = ui.WinUI.Transform;
        win.FindDeep("WheelTitle")?.SceneObject.SetActive(false);
        if (win.FindDeep("Card")?.SceneObject.GetComponent<LayoutRect>() is { } card)
        {
            card.AnchoredPosition = new Vector2(0f, -10f);
        }

        ui.BuyMelee.SceneObject.SetActive(false);
        ui.BuyRanged.SceneObject.SetActive(false);
        ui.ShowCollection.SceneObject.SetActive(false);
        ui.ShowGallery.SceneObject.SetActive(false);
        ui.EnvironmentProgress.Transform.Parent!.SceneObject.SetActive(false);
        ui.AllyHealth.SceneObject.SetActive(false);
        ui.EnemyHealth.SceneObject.SetActive(false);

        // The old fighters carry none of the numbers the power is worked out from: the bar would read 0 against 0.
        ui.SquadPower.Transform.Parent!.SceneObject.SetActive(false);
        foreach (var pointer in ui.TutorialBuy.Concat(ui.TutorialMerge).Concat(ui.TutorialFight))
        {
            pointer.SetActive(false);
        }
    }
}
