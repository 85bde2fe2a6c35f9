using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Engine.UI;

namespace MergeSquad.Tests.Harness;

/// <summary>
/// The real landscape game scene in a headless harness, with helpers to act as the player: press on a world
/// point, drag from one place to another, press a button. The store can be seeded before the scene loads.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    public GameSceneFixture(MemoryStore? store = null, bool skipTutorial = false, int width = 1280, int height = 720, string? language = null)
    {
        Store = store ?? new MemoryStore();
        if (skipTutorial)
        {
            foreach (var key in SaveFormat.TutorialKeys)
            {
                Store.SetInt(key, SaveFormat.Set);
            }
        }

        var localization = GameData.LoadLocalization();
        if (language is not null)
        {
            Assert.True(localization.SetLanguage(language), $"no language '{language}'");
        }

        Game = new GameHarness(GameScenes.CreateRegistry(), Store, width, height, localization);
        Game.Host.Services.Set<IAnalytics>(Analytics);
    }

    public GameHarness Game { get; }

    public MemoryStore Store { get; }

    public RecordingAnalytics Analytics { get; } = new();

    public Scene Scene => Game.Scene;

    public MainGameController Flow => Game.Find<MainGameController>();

    public NewGirlsLevelUpController Roster => Game.Find<NewGirlsLevelUpController>();

    public MoneyController Wallet => Game.Find<MoneyController>();

    public NewFightController Fight => Game.Find<NewFightController>();

    /// <summary>Seeds a board place with a fighter before the scene loads.</summary>
    public GameSceneFixture WithFighter(int place, int level, bool ranged)
    {
        Store.SetInt(SaveFormat.PlaceKey(place), PlaceValue.Pack(level, ranged));
        return this;
    }

    /// <summary>Loads the landscape game scene, or the portrait one, and runs its first frames.</summary>
    public GameSceneFixture Load(bool portrait = false)
    {
        Game.Load(portrait ? SceneOpener.MobileSceneIndex : SceneOpener.DesktopSceneIndex);
        Game.Step(3);
        return this;
    }

    /// <summary>Starts as the game does: the start-up scene opens the layout that suits the window's shape.</summary>
    public GameSceneFixture LoadThroughStartup()
    {
        Game.Load(GameScenes.StartupIndex);
        Game.StepUntil(() => Game.Host.ActiveScene?.BuildIndex is SceneOpener.DesktopSceneIndex or SceneOpener.MobileSceneIndex, maxSeconds: 2f);
        Game.Step(3);
        return this;
    }

    public NewSinglePlace Place(int index) => Scene.FindObject("Place" + index)!.GetComponent<NewSinglePlace>()!;

    public SingleDragableCharacter? FighterOn(int index)
    {
        var place = Place(index);
        return place.IsTaken ? place.CharacterOnPlace : null;
    }

    public Vector2 ScreenPointOf(Vector3 world)
    {
        var camera = Camera.MainOf(Scene)!;
        var p = camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where a player presses to take the fighter on a place: the middle of the figure as the board camera draws it.</summary>
    public Vector2 FighterPoint(int place) => ScreenPointOf(Place(place).CharacterPlace.Position + new Vector3(0f, FighterMiddle, 0f));

    /// <summary>The centre of a place's tile as the board camera draws it.</summary>
    public Vector2 PlacePoint(int place) => ScreenPointOf(Place(place).CharacterPlace.Position);

    /// <summary>Half the height of a standing fighter, feet to the top of the head.</summary>
    public const float FighterMiddle = 0.6f;

    /// <summary>Presses on a place's fighter, moves in steps to the centre of each given place's tile in turn, and lets go over the last.</summary>
    public void Drag(int from, params int[] over)
    {
        PickUp(from);
        foreach (var target in over)
        {
            DragTo(target);
        }

        Game.Pointer.Release();
        Game.Step(2);
    }

    /// <summary>Presses on a place's fighter and holds still for a frame.</summary>
    public SingleDragableCharacter PickUp(int from)
    {
        var fighter = FighterOn(from)!;
        Game.Pointer.Press(FighterPoint(from));
        Game.Step();
        Game.Step();
        return fighter;
    }

    /// <summary>With a fighter held, moves the pointer in steps to the centre of a place's tile.</summary>
    public void DragTo(int target) => MovePointerTo(PlacePoint(target));

    /// <summary>With a fighter held, moves the pointer onto open ground between the board and the enemies.</summary>
    public void DragOffBoard() => MovePointerTo(ScreenPointOf(new Vector3(0f, GameSceneBuilder.GroundLevel, 0f)));

    /// <summary>With a fighter held, moves the pointer in steps to a screen point.</summary>
    public void MovePointerTo(Vector2 to)
    {
        var pointer = Game.Pointer;
        var from = pointer.Position;
        for (var i = 1; i <= 6; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / 6f));
            Game.Step();
        }
    }

    public void Press(Button button)
    {
        Game.Pointer.Press(OnScreen.PointOn(button));
        Game.Step();
        Game.Pointer.Release();
        Game.Step();
    }

    public Button Button(string name) => Scene.FindObject(name)!.GetComponent<Button>()!;

    public void Dispose() => Game.Dispose();
}
