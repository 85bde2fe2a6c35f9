using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Reliability;

/// <summary>Saved progress to start a game scene from, under the game's own keys, and a few helpers to play it.</summary>
internal static class Progress
{
    /// <summary>A player past the tutorial with the wallet set up, and the given place values.</summary>
    public static MemoryStore Veteran(int money = 100, params (int Place, int Value)[] places)
    {
        var store = new MemoryStore();
        foreach (var key in (string[])[SaveFormat.WalletFirstRun, SaveFormat.Audio, SaveFormat.Vibration, SaveFormat.TutorialPhaseOneDone, SaveFormat.TutorialPhaseTwoDone, SaveFormat.TutorialPhaseThreeDone, SaveFormat.TutorialFreeFighterGiven, SaveFormat.RosterFirstRun])
        {
            store.SetInt(key, 1);
        }

        store.SetInt(SaveFormat.Money, money);
        foreach (var (place, value) in places)
        {
            store.SetInt(SaveFormat.PlaceKey(place), value);
        }

        store.Flush();
        return store;
    }

    /// <summary>The landscape game scene on the store, past its first frames.</summary>
    public static GameHarness Game(MemoryStore store, int width = 1280, int height = 720)
    {
        var game = new GameHarness(GameScenes.CreateRegistry(), store, width, height);
        game.Load(SceneOpener.DesktopSceneIndex);
        game.Step(3);
        return game;
    }

    public static NewSinglePlace Place(GameHarness game, int index) => game.Find<NewGirlsLevelUpController>()._places[index];

    public static Vector2 ScreenPoint(GameHarness game, Vector3 world)
    {
        var p = Camera.MainOf(game.Scene)!.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>Where to press to lift the fighter: its body, a little above its feet.</summary>
    public static Vector2 FighterPoint(GameHarness game, SingleDragableCharacter fighter) =>
        ScreenPoint(game, fighter.Transform.Position + new Vector3(0f, 0.8f, 0f));

    /// <summary>Records the analytics events the level flow sends.</summary>
    public sealed class Analytics : IAnalytics
    {
        public List<(ProgressionStatus Status, string Name)> Events { get; } = [];

        public void ProgressionEvent(ProgressionStatus status, string eventName) => Events.Add((status, eventName));
    }
}
