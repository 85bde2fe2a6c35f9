using System.Numerics;
using MergeSquad.Engine;

namespace MergeSquad.Tests.Harness;

/// <summary>
/// The real landscape game scene in a headless harness, with helpers to act as the player: press on a world
/// point, drag from one place to another, press a button. The store can be seeded before the scene loads.
/// </summary>
public sealed class GameSceneFixture : IDisposable
{
    public const string LevelIndexKey = "Currentlevefeedwqq";
    public const string AbsoluteLevelKey = "LevelsfefweCqq";
    public const string PlacePrefix = "plqwddddawcwd2y";

    private Vector3 _dragOffset;

    private static readonly string[] TutorialDoneKeys = ["f32wsdaxcdsd", "wdsdsqqqd", "wdsddddddddsqqqd", "wdsdsqqqqqqd"];

    public GameSceneFixture(MemoryStore? store = null, bool skipTutorial = false, int width = 1280, int height = 720, string? language = null)
    {
        Store = store ?? new MemoryStore();
        if (skipTutorial)
        {
            foreach (var key in TutorialDoneKeys)
            {
                Store.SetInt(key, 1);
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
        Store.SetInt(PlacePrefix + "Place" + place, PlaceValue.Pack(level, ranged));
        return this;
    }

    /// <summary>Loads the landscape game scene and runs its first frames.</summary>
    public GameSceneFixture Load()
    {
        Game.Load(SceneOpener.DesktopSceneIndex);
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

    /// <summary>Where a press picks the fighter standing on a place: its body, not its feet.</summary>
    public Vector2 FighterPoint(int place) => ScreenPointOf(Place(place).CharacterPlace.Position + new Vector3(0f, 0.6f, 0f));

    public Vector2 PlacePoint(int place) => ScreenPointOf(Place(place).CharacterPlace.Position);

    /// <summary>Presses on a place's fighter, moves over the given places in turn, and lets go over the last.</summary>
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

    /// <summary>Presses on a place's fighter and holds still for a frame, which anchors the drag.</summary>
    public SingleDragableCharacter PickUp(int from)
    {
        var fighter = FighterOn(from)!;
        var pointer = Game.Pointer;
        pointer.Press(FighterPoint(from));
        Game.Step();
        Game.Step();

        // The fighter follows the pointer's travel across the plane of its lifted height, from where the pointer
        // met that plane when the drag began.
        var lifted = fighter.Transform.Position;
        var ray = Camera.MainOf(Scene)!.ScreenPointToRay(pointer.Position);
        var plane = new InfinitePlane(Vector3.UnitY, lifted);
        plane.Raycast(ray, out var distance);
        _dragOffset = ray.GetPoint(distance) - lifted;
        return fighter;
    }

    /// <summary>With a fighter held, moves the pointer so the lifted fighter hangs over the place.</summary>
    public void DragTo(int target)
    {
        var pointer = Game.Pointer;
        var from = pointer.Position;
        var stand = Place(target).CharacterPlace.Position;
        var to = ScreenPointOf(new Vector3(stand.X, 4.4f, stand.Z) + _dragOffset);
        for (var i = 1; i <= 6; i++)
        {
            pointer.MoveTo(Vector2.Lerp(from, to, i / 6f));
            Game.Step();
        }
    }

    /// <summary>With a fighter held, moves it over open ground where no place is.</summary>
    public void DragOffBoard()
    {
        var pointer = Game.Pointer;
        var to = ScreenPointOf(new Vector3(0f, 4.4f, 0f) + _dragOffset);
        pointer.MoveTo(to);
        Game.Step();
    }

    public void Press(Button button)
    {
        Game.Pointer.Press(button.ScreenRect.Center);
        Game.Step();
        Game.Pointer.Release();
        Game.Step();
    }

    public Button Button(string name) => Scene.FindObject(name)!.GetComponent<Button>()!;

    public void Dispose() => Game.Dispose();
}
