using System.Globalization;
using System.Numerics;
using MergeSquad.Engine.Animation;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.Text;
using MergeSquad.Engine.UI;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Interface.Layout;

/// <summary>
/// Plays through the game's screens in one window shape and language, as a player would reach them, and has each
/// looked over by <see cref="LayoutCheck"/>. A new screen or panel joins by a step here: get there as the player
/// does, then <see cref="Inspect"/> it.
/// </summary>
internal sealed class LayoutTour(int width, int height, string language, int startWidth = 0, int startHeight = 0, float interfaceSize = 1f)
{
    /// <summary>The smallest text, in pixels, a card the player must read may be written at.</summary>
    public const float SmallestReadable = 12f;

    public List<string> Failures { get; } = [];

    /// <summary>The scene is picked by the window's shape at start; a tour started in another shape plays on resized.</summary>
    private bool Resized => startWidth > 0 && (startWidth, startHeight) != (width, height);

    private int StartWidth => Resized ? startWidth : width;

    private int StartHeight => Resized ? startHeight : height;

    private string Shape => (Resized
        ? string.Create(CultureInfo.InvariantCulture, $"{width}×{height} (started {startWidth}×{startHeight})")
        : string.Create(CultureInfo.InvariantCulture, $"{width}×{height}"))
        + (interfaceSize == 1f ? string.Empty : string.Create(CultureInfo.InvariantCulture, $" at {interfaceSize * 100f:0} %"));

    /// <summary>A game at the tour's starting shape, in its language, with the interface size chosen in the settings.</summary>
    private GameSceneFixture NewGame(MemoryStore? store = null, bool skipTutorial = false, bool atStart = true)
    {
        var game = new GameSceneFixture(store, skipTutorial, atStart ? StartWidth : width, atStart ? StartHeight : height, language);
        var settings = WindowSettings.InMemory();
        settings.InterfaceScale = interfaceSize;
        game.Game.Host.Services.Set(settings);
        return game;
    }

    /// <summary>Loads through the start-up at the starting shape, then gives the window the shape the tour plays in.</summary>
    private GameSceneFixture Start(GameSceneFixture game)
    {
        game.LoadThroughStartup();
        Resize(game);
        return game;
    }

    private void Resize(GameSceneFixture game)
    {
        if (Resized)
        {
            game.Game.Host.Screen.Resize(width, height);
            game.Game.Step(2);
        }
    }

    /// <summary>A first run: the three tutorial phases, the new-fighter panel, the panels of the top bar, both advertisements, a fight won.</summary>
    public void FirstRun()
    {
        using var game = Start(NewGame());
        game.Game.StepSeconds(1.2f);
        Inspect(game, "tutorial: buy");

        PressAsPlayer(game, "BuyMelee");
        game.Game.StepSeconds(1f);
        Inspect(game, "tutorial: merge");

        var (from, to) = Twins(game) ?? throw new InvalidOperationException("no twins on the board after the tutorial purchase");
        if (!InWindow(game, from) || !InWindow(game, to))
        {
            Fail($"tutorial: merge | {Shape} | {language}", $"the twins on '{game.Place(from).Name}' and '{game.Place(to).Name}' are not both in the window: the player cannot merge them");
            return;
        }

        var level = game.FighterOn(to)!.GirlLevel;
        game.Drag(from, to);
        var newFighter = game.Scene.FindObject("NewFighterPanel")!.GetComponent<AnimationController>()!;
        game.Game.StepSeconds(1f);
        if (game.FighterOn(to)?.GirlLevel != level + 1 || !PanelAnimationGraph.IsShown(newFighter))
        {
            Fail($"tutorial: merge | {Shape} | {language}", $"dragging the fighter on '{game.Place(from).Name}' onto its twin on '{game.Place(to).Name}' did not merge them");
            return;
        }

        game.Game.StepSeconds(0.5f);
        Inspect(game, "new-fighter panel");
        Readable(game, "new-fighter panel", newFighter.Transform);
        EnemiesInView(game, "new-fighter panel", newFighter.Transform);
        game.Game.StepUntil(() => !PanelAnimationGraph.IsShown(newFighter), maxSeconds: 5f);
        game.Game.StepSeconds(0.6f);
        Inspect(game, "tutorial: fight");

        TopBarPanels(game);
        Advertisements(game);

        PressAsPlayer(game, "Fight");
        game.Game.StepSeconds(1.5f);
        Inspect(game, "fight");
        var win = game.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!;
        game.Game.StepUntil(() => !game.Fight.IsFighting, maxSeconds: 90f);
        game.Game.StepUntil(() => PanelAnimationGraph.IsShown(win), maxSeconds: 5f);
        game.Game.StepSeconds(1f);
        Inspect(game, "victory with the wheel");
        Readable(game, "victory with the wheel", win.Transform);

        // The wheel's advertisement shut before its end: the caption over the wheel says why it stays still.
        var ads = new HouseAdProvider(game.Game.Host, new HouseAdTimings(InterstitialSeconds: 5f, RewardedSeconds: 10f));
        game.Game.Host.Services.Set<IAdProvider>(ads);
        PressAsPlayer(game, "Spin");
        game.Game.StepSeconds(1f);
        game.Press(ads.Card!.CloseButton);
        game.Game.StepSeconds(1f);
        Inspect(game, "victory after the wheel's advertisement was shut");
        Readable(game, "victory after the wheel's advertisement was shut", win.Transform);
    }

    /// <summary>A returning player short of money: the board with the advertisement offers, then a fight lost.</summary>
    public void ReturningPlayer()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, GameContent.Default.Balance.Levels.Length - 1);
        store.SetInt(SaveFormat.AbsoluteLevel, 41);
        using var game = NewGame(store, skipTutorial: true)
            .WithFighter(0, 0, false).WithFighter(1, 1, true).WithFighter(5, 2, false).WithFighter(11, 0, true);
        store.SetInt(SaveFormat.Money, 5);
        Start(game);
        game.Game.StepSeconds(1.2f);
        Inspect(game, "board");

        PressAsPlayer(game, "Fight");
        var lose = game.Scene.FindObject("LoseScreen")!.GetComponent<AnimationController>()!;
        game.Game.StepUntil(() => !game.Fight.IsFighting, maxSeconds: 90f);
        game.Game.StepUntil(() => PanelAnimationGraph.IsShown(lose), maxSeconds: 5f);
        game.Game.StepSeconds(1f);
        Inspect(game, "defeat");
        Readable(game, "defeat", lose.Transform);
    }

    /// <summary>
    /// A boss level of the second pass: the board with the pass, the boss's bar and "merge all" to press, a fighter
    /// held over the sell slot with its price showing, and the fight at double speed.
    /// </summary>
    public void LongGame()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.AbsoluteLevel, 14);
        store.SetInt(SaveFormat.LevelIndex, 14 % GameContent.Default.Balance.Levels.Length);
        using var game = NewGame(store, skipTutorial: true)
            .WithFighter(0, 2, false).WithFighter(1, 2, false).WithFighter(4, 1, true).WithFighter(6, 3, false);
        Start(game);
        game.Game.StepSeconds(1.2f);
        Inspect(game, "boss board");

        game.PickUp(6);
        var slot = game.Scene.FindObjectOfType<SellSlot>()!;
        var from = game.Game.Pointer.Position;
        for (var i = 1; i <= 6; i++)
        {
            game.Game.Pointer.MoveTo(Vector2.Lerp(from, slot.Face.ScreenRect.Center, i / 6f));
            game.Game.Step();
        }

        if (!slot.IsLit)
        {
            Fail($"selling | {Shape} | {language}", "a fighter carried to the middle of the sell slot does not light it");
        }

        Inspect(game, "selling");
        game.Game.Pointer.Release();
        game.Game.Step(2);

        PressAsPlayer(game, "Fight");
        game.Game.StepSeconds(0.5f);
        PressAsPlayer(game, "FightSpeed");
        game.Game.StepSeconds(1f);
        Inspect(game, "boss fight");
    }

    /// <summary>
    /// A fight under way when the window is turned to the tour's shape: the bars and buttons fit, and the fighters'
    /// own health bars stay in view, under none of the interface.
    /// </summary>
    public void FightResized()
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LevelIndex, 6);
        store.SetInt(SaveFormat.AbsoluteLevel, 6);
        using var game = NewGame(store, skipTutorial: true)
            .WithFighter(0, 3, false).WithFighter(1, 2, false).WithFighter(4, 1, true).WithFighter(6, 3, false).WithFighter(3, 2, true);
        game.LoadThroughStartup();
        game.Game.StepSeconds(1.2f);
        PressAsPlayer(game, "Fight");
        game.Game.StepSeconds(1.5f);
        game.Game.Host.Screen.Resize(width, height);
        game.Game.StepSeconds(0.5f);
        var where = $"fight turned | {Shape} | {language}";
        Inspect(game, "fight turned");

        var check = new LayoutCheck(game.Scene, where, Failures);
        var screenPieces = check.Drawn.Where(w => !w.InWorld && w.Cover >= 0.3f).ToList();
        var bars = 0;
        foreach (var canvas in game.Scene.GetSystem<InterfaceSystem>().Canvases)
        {
            if (canvas.Space != CanvasSpace.World || !canvas.IsActiveAndEnabled || !canvas.TryGetRoot(out var bar, out _))
            {
                continue;
            }

            bars++;
            if (!LayoutCheck.Covers(new Rect(0f, 0f, width, height), bar))
            {
                Fail(where, $"the health bar of '{canvas.Transform.Parent?.SceneObject.Name}' {LayoutCheck.Describe(bar)} is out of the window");
            }

            if (screenPieces.FirstOrDefault(w => LayoutCheck.Intersects(w.Rect, bar)) is { } over)
            {
                Fail(where, $"the health bar of '{canvas.Transform.Parent?.SceneObject.Name}' {LayoutCheck.Describe(bar)} is under '{over.Name}' {LayoutCheck.Describe(over.Rect)}");
            }
        }

        if (bars == 0)
        {
            Fail(where, "no fighter's health bar is in view: the fight is out of sight");
        }
    }

    /// <summary>The gamepad's cursor and its hints: on a fighter, carrying one to another place, on a control.</summary>
    public void Gamepad()
    {
        using var game = NewGame(skipTutorial: true)
            .WithFighter(0, 1, false).WithFighter(1, 1, false).WithFighter(11, 2, true);
        Start(game);
        game.Game.StepSeconds(1.2f);
        var pad = game.Game.Pad;
        pad.Tap(PadButton.DPadUp);
        foreach (var place in new[] { 0, 11 })
        {
            pad.SteerTo(c => c.CurrentPlace == game.Place(place), game.PlacePoint(place));
            Inspect(game, $"gamepad on place {place}");
        }

        pad.Tap(PadButton.A);
        pad.SteerTo(c => c.CurrentPlace == game.Place(1), game.PlacePoint(1));
        Inspect(game, "gamepad carrying");
        pad.Tap(PadButton.B);
        game.Game.Step(2);

        foreach (var name in new[] { "Fight", "Settings", "BuyMelee" })
        {
            var button = game.Scene.FindObject(name)!.GetComponent<Button>()!;
            pad.SteerTo(c => c.CurrentWidget == button, button.ScreenRect.Center);
            Inspect(game, $"gamepad on {name}");
        }
    }

    /// <summary>The old melee-only board, its fight and its result.</summary>
    public void Legacy()
    {
        using var game = NewGame();
        game.Game.Load(LegacySceneBuilder.BuildIndex);
        Resize(game);
        game.Game.StepSeconds(1.2f);
        Inspect(game, "legacy board");
        PressAsPlayer(game, "Fight");
        game.Game.StepSeconds(1.5f);
        Inspect(game, "legacy fight");
        var win = game.Scene.FindObject("WinScreen")!.GetComponent<AnimationController>()!;
        var lose = game.Scene.FindObject("LoseScreen")!.GetComponent<AnimationController>()!;
        game.Game.StepUntil(() => PanelAnimationGraph.IsShown(win) || PanelAnimationGraph.IsShown(lose), maxSeconds: 90f);
        game.Game.StepSeconds(1f);
        Inspect(game, PanelAnimationGraph.IsShown(win) ? "legacy victory" : "legacy defeat");
    }

    private void TopBarPanels(GameSceneFixture game)
    {
        PressAsPlayer(game, "Settings");
        game.Game.StepSeconds(0.6f);
        Inspect(game, "settings");
        PressAsPlayer(game, "SettingsPanel", "Close");
        game.Game.StepSeconds(0.6f);

        PressAsPlayer(game, "Collection");
        game.Game.StepSeconds(0.8f);
        var pages = game.Scene.FindObjectOfType<UIController>()!._girlsPages.Length;
        for (var page = 1; page <= pages; page++)
        {
            Inspect(game, $"collection page {page}");
            if (page < pages)
            {
                PressAsPlayer(game, "CollectionPanel", "Next");
            }
        }

        PressAsPlayer(game, "CollectionPanel", "Close");
        game.Game.StepSeconds(0.8f);

        PressAsPlayer(game, "Gallery");
        game.Game.StepSeconds(0.6f);
        Inspect(game, "gallery");
        PressAsPlayer(game, "GalleryPanel", "Close");
        game.Game.StepSeconds(0.6f);
    }

    /// <summary>
    /// The settings, the collection and the gallery at the largest and the smallest interface size, chosen in the
    /// settings with the size buttons as the player does, then "reduce motion" switched on.
    /// </summary>
    public void InterfaceSizes()
    {
        using var game = NewGame(skipTutorial: true, atStart: false).LoadThroughStartup();
        game.Game.StepSeconds(1.2f);
        foreach (var (button, presses, size) in new[] { ("InterfaceLarger", 5, "150 %"), ("InterfaceSmaller", 6, "90 %") })
        {
            PressAsPlayer(game, "Settings");
            game.Game.StepSeconds(0.6f);
            for (var i = 0; i < presses; i++)
            {
                PressAsPlayer(game, "SettingsPanel", button);
            }

            if (size == "90 %")
            {
                PressAsPlayer(game, "SettingsPanel", "ReduceMotion");
            }

            game.Game.Step(2);
            Inspect(game, $"settings at {size}");
            PressAsPlayer(game, "SettingsPanel", "Close");
            game.Game.StepSeconds(0.6f);

            PressAsPlayer(game, "Collection");
            game.Game.StepSeconds(0.8f);
            Inspect(game, $"collection at {size}");
            PressAsPlayer(game, "CollectionPanel", "Close");
            game.Game.StepSeconds(0.8f);

            PressAsPlayer(game, "Gallery");
            game.Game.StepSeconds(0.6f);
            Inspect(game, $"gallery at {size}");
            PressAsPlayer(game, "GalleryPanel", "Close");
            game.Game.StepSeconds(0.6f);
        }
    }

    private void Advertisements(GameSceneFixture game)
    {
        foreach (var kind in new[] { AdKind.Interstitial, AdKind.Rewarded })
        {
            var card = HouseAdCard.Build(game.Scene, kind, 5f, null, (_, _) => { });
            game.Game.Step(2);
            var screen = kind == AdKind.Rewarded ? "rewarded advertisement" : "interstitial advertisement";
            Inspect(game, screen);
            Readable(game, screen, card.Transform);
            game.Scene.Destroy(card.SceneObject);
            game.Game.Step(2);
        }
    }

    /// <summary>
    /// A card the player has to read (who the new fighter is, what the fight earned, what the advertisement gives)
    /// is written no smaller than the smallest size this game lets any text be read at, or than the player's own
    /// smaller interface size makes it. A scene on a window turned the other way is drawn whole at the scale its
    /// shape allows until the next level picks the shape again: it is not held to this.
    /// </summary>
    private void Readable(GameSceneFixture game, string screen, Transform root)
    {
        if (Resized)
        {
            return;
        }

        var smallest = SmallestReadable * Math.Min(1f, interfaceSize);
        var lines = new TextLine[TextFitter.MaxLines];
        foreach (var drawn in new LayoutCheck(game.Scene, string.Empty, []).Drawn)
        {
            if (drawn.Widget is not TextLabel { Characters.IsEmpty: false } label || drawn.Opacity < 0.3f || !label.Transform.IsChildOf(root))
            {
                continue;
            }

            var size = label.Fit(drawn.Rect, drawn.Scale, LayoutFont.Metrics, lines).Size;
            if (size < smallest - 0.05f)
            {
                Fail($"{screen} | {Shape} | {language}", string.Create(CultureInfo.InvariantCulture, $"'{drawn.Name}' (\"{label.Text}\") is written {size:0.0} px high, under the {smallest:0.#} px a player can read"));
            }
        }
    }

    /// <summary>A card shown over the board screen leaves the enemies the squad is about to meet in view: no chest or head under it.</summary>
    private void EnemiesInView(GameSceneFixture game, string screen, Transform root)
    {
        if (Resized)
        {
            return;
        }

        var card = new LayoutCheck(game.Scene, string.Empty, []).Drawn.Where(w => w.Cover >= 0.3f && w.Widget.Transform.IsChildOf(root)).ToList();
        foreach (var enemy in game.Scene.FindObjectsWithTag(TagManager.GetTag(TagType.EnemyCharacter)))
        {
            foreach (var height in (ReadOnlySpan<float>)[0.6f, 1.05f])
            {
                var seen = game.ScreenPointOf(enemy.Transform.TransformPoint(new Vector3(0f, height, 0f)));
                if (card.FirstOrDefault(w => w.Painted.Contains(seen)) is { } over)
                {
                    Fail($"{screen} | {Shape} | {language}", $"'{over.Name}' {LayoutCheck.Describe(over.Painted)} hides the enemy '{enemy.Name}' at {seen}");
                    break;
                }
            }
        }
    }

    private void Inspect(GameSceneFixture game, string screen)
    {
        var where = $"{screen} | {Shape} | {language}";
        var check = new LayoutCheck(game.Scene, where, Failures);
        check.All();
        ClearOfTheFrame(game, check);
        Hands(game, where);
    }

    /// <summary>
    /// What stands beside the board while it takes drops (the sell slot, merge all, the new-fighter card) keeps a
    /// little room from the board's wooden frame as drawn: touching it, it reads as part of the board, and a fighter
    /// let go just past the outer places lands on it.
    /// </summary>
    private static void ClearOfTheFrame(GameSceneFixture game, LayoutCheck check)
    {
        const float Room = 3f;
        if (!check.BoardTakesInput() || Camera.MainOf(game.Scene) is not { } camera)
        {
            return;
        }

        var frames = check.FrameOutlines(camera);
        foreach (var w in check.Drawn)
        {
            var beside = w.Widget.GetComponent<BesideBoard>() is not null
                || (w.Widget is Panel && w.Widget.SceneObject.Name == "Card" && w.Widget.Transform.IsChildOf(game.Scene.FindObject("NewFighterPanel")!.Transform));
            if (!beside || w.InWorld || w.Opacity < 0.5f)
            {
                continue;
            }

            var r = w.Painted;
            var grown = new Rect(r.X - Room, r.Y - Room, r.Width + (2f * Room), r.Height + (2f * Room));
            if (frames.Any(f => LayoutCheck.PolygonMeetsRect(f, grown)))
            {
                check.Fail($"'{w.Name}' {LayoutCheck.Describe(r)} touches the board's frame");
            }
        }
    }

    /// <summary>Over a while, every shown hand's fingertip is on what it points at, or travels from one twin to the other.</summary>
    private void Hands(GameSceneFixture game, string where)
    {
        var hands = game.Scene.FindObjectsOfType<PointingHand>().Where(h => h.IsShown).ToList();
        if (hands.Count == 0)
        {
            return;
        }

        var twins = Twins(game);
        var camera = Camera.MainOf(game.Scene)!;
        var nearest = new Dictionary<PointingHand, (float From, float To)>();
        var words = Words(game, hands);
        for (var frame = 0; frame < 120; frame++)
        {
            foreach (var hand in hands.Where(h => h.IsShown))
            {
                var tip = hand.FingertipPoint;
                if (hand.TargetRect is { } target)
                {
                    if (!target.Contains(tip))
                    {
                        Fail(where, $"the fingertip of '{hand.SceneObject.Transform.Parent!.SceneObject.Name}' {tip} is off its target {LayoutCheck.Describe(target)}");
                        return;
                    }

                    // The hand shows the player what to press, and leaves what the control says readable.
                    // A drawn picture leaves the corners of its rectangle empty.
                    var r = hand.GetComponent<LayoutRect>()!.ScreenRect;
                    var palm = new Rect(r.X + (r.Width * 0.14f), r.Y + (r.Height * 0.14f), r.Width * 0.72f, r.Height * 0.72f);
                    foreach (var (text, ink) in words[hand])
                    {
                        if (LayoutCheck.Intersects(palm, ink))
                        {
                            Fail(where, $"the hand of '{hand.SceneObject.Transform.Parent!.SceneObject.Name}' {LayoutCheck.Describe(palm)} covers \"{text}\" {LayoutCheck.Describe(ink)} on what it points at");
                            return;
                        }
                    }
                }
                else if (twins is { } pair)
                {
                    var from = Vector2.Distance(tip, Body(game, camera, pair.From));
                    var to = Vector2.Distance(tip, Body(game, camera, pair.To));
                    var seen = nearest.TryGetValue(hand, out var n) ? n : (float.MaxValue, float.MaxValue);
                    nearest[hand] = (Math.Min(seen.Item1, from), Math.Min(seen.Item2, to));
                }
                else
                {
                    Fail(where, $"'{hand.SceneObject.Transform.Parent!.SceneObject.Name}' shows a hand with nothing to point at");
                    return;
                }
            }

            game.Game.Step();
        }

        foreach (var (hand, (from, to)) in nearest)
        {
            if (from > 6f || to > 6f)
            {
                Fail(where, $"the hand of '{hand.SceneObject.Transform.Parent!.SceneObject.Name}' does not travel from twin to twin (closest {from:0} px and {to:0} px)");
            }
        }
    }

    /// <summary>The words drawn on what each hand points at, where their letters are.</summary>
    private static Dictionary<PointingHand, List<(string Text, Rect Ink)>> Words(GameSceneFixture game, List<PointingHand> hands)
    {
        var lines = new TextLine[TextFitter.MaxLines];
        var drawn = new LayoutCheck(game.Scene, string.Empty, []).Drawn;
        var words = new Dictionary<PointingHand, List<(string, Rect)>>();
        foreach (var hand in hands)
        {
            words[hand] = [.. drawn
                .Where(w => w.Widget is TextLabel { Characters.IsEmpty: false } && w.Opacity > 0.3f && hand.Targets.Any(t => w.Widget.Transform.IsChildOf(t.Transform)))
                .Select(w => (((TextLabel)w.Widget).Text, ((TextLabel)w.Widget).Fit(w.Rect, w.Scale, LayoutFont.Metrics, lines).Ink))];
        }

        return words;
    }

    private bool InWindow(GameSceneFixture game, int place)
    {
        var p = Body(game, Camera.MainOf(game.Scene)!, place);
        return p.X >= 0f && p.Y >= 0f && p.X <= width && p.Y <= height;
    }

    private static Vector2 Body(GameSceneFixture game, Camera camera, int place)
    {
        var p = camera.WorldToScreenPoint(game.Place(place).CharacterPlace.Position + new Vector3(0f, 0.6f, 0f));
        return new Vector2(p.X, p.Y);
    }

    private void Fail(string where, string message) => Failures.Add($"[{where}] {message}");

    /// <summary>The first two places whose fighters are of one kind and level, read off the board.</summary>
    private static (int From, int To)? Twins(GameSceneFixture game)
    {
        for (var i = 0; i < 12; i++)
        {
            for (var j = i + 1; j < 12; j++)
            {
                if (game.FighterOn(i) is { } a && game.FighterOn(j) is { } b && a.GirlLevel == b.GirlLevel && a.IsRanged == b.IsRanged)
                {
                    return (i, j);
                }
            }
        }

        return null;
    }

    /// <summary>Presses a control where it is drawn; the control is named by its path of objects, the last its own.</summary>
    private static void PressAsPlayer(GameSceneFixture game, params string[] path)
    {
        Transform? t = null;
        foreach (var name in path)
        {
            t = t is null ? game.Scene.FindObject(name)?.Transform : t.FindDeep(name);
        }

        var button = t?.SceneObject.GetComponent<Button>() ?? throw new InvalidOperationException($"no button '{string.Join("/", path)}'");
        Assert.True(button.IsVisible && button.Interactable, $"'{string.Join("/", path)}' cannot be pressed");
        game.Press(button);
    }
}
