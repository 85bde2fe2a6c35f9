using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Legacy;

/// <summary>The old board's scene in a harness, with the look-ups its tests share.</summary>
internal sealed class LegacyScene : IDisposable
{
    public LegacyScene(MemoryStore? store = null)
    {
        Game = new GameHarness(GameScenes.CreateRegistry(), store);
        Game.Load(LegacySceneBuilder.BuildIndex);
        Game.Step(2);
    }

    public GameHarness Game { get; }

    public MemoryStore Store => Game.Store;

    /// <summary>A store whose first run is over, with the given places (by number) holding saved values.</summary>
    public static MemoryStore StoreWith(params (int Place, int Value)[] places)
    {
        var store = new MemoryStore();
        store.SetInt(SaveFormat.LegacyRosterFirstRun, SaveFormat.Set);
        foreach (var (place, value) in places)
        {
            store.SetInt(SaveFormat.LegacyPlaceKey(place), value);
        }

        return store;
    }

    public SinglePlace Place(int number) => Game.Scene.FindObject(SaveFormat.PlaceName(number))!.GetComponent<SinglePlace>()!;

    public int Saved(int place) => Store.GetInt(SaveFormat.LegacyPlaceKey(place), -99);

    public SingleCharacter[] Squad() => Game.Scene.FindObjectsOfType<SingleCharacter>();

    public SingleCharacter On(int place) =>
        Squad().Single(c => Vector3.Distance(c.Transform.Position, Place(place).GetPlaceSitPosition()) < 0.01f);

    public SingleEnemyCharacter[] Enemies() => Game.Scene.FindObjectsOfType<SingleEnemyCharacter>();

    public Vector2 ScreenPointOf(Component fighter)
    {
        var camera = Game.Find<Camera>();
        var p = camera.WorldToScreenPoint(fighter.Transform.Position + new Vector3(0f, 0.6f, 0f));
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Presses on the fighter, holds still one frame (where the drag starts), moves by the pixels given, and optionally lets go.</summary>
    public void Drag(SingleCharacter fighter, Vector2 pixels, bool release = true)
    {
        var from = ScreenPointOf(fighter);
        Game.Pointer.Press(from);
        Game.Step();
        Game.Pointer.MoveTo(from);
        Game.Step();
        Game.Pointer.MoveTo(from + pixels);
        Game.Step();
        if (release)
        {
            Game.Pointer.Release();
            Game.Step();
        }
    }

    /// <summary>The pointer movement that carries a fighter from one place to another: up is +X, right is −Z, 600 pixels a unit.</summary>
    public Vector2 PixelsBetween(int from, int to)
    {
        var delta = Place(to).GetPlaceSitPosition() - Place(from).GetPlaceSitPosition();
        return new Vector2(-delta.Z * 600f, delta.X * 600f);
    }

    public int PlayingSmokeNear(Vector3 position) =>
        Game.Scene.Objects.Count(o => o.Name == "Smoke" && o.GetComponent<ParticleSystem>() is { IsPlaying: true }
            && Vector3.Distance(o.Transform.Position, position) < 0.05f);

    public void Dispose() => Game.Dispose();
}
