using System.Numerics;
using MergeSquad.Engine.Diagnostics;
using MergeSquad.Engine.Host;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Engine.Store;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Game;

/// <summary>
/// A fight must not feed the garbage collector: from the press of the fight control to the step its result is known,
/// a crowd's meeting, blows, shots, falls and pop-ups allocate nothing, the step that starts it included. What a
/// fight needs is made as the fighters come onto the field.
/// </summary>
public sealed class FightAllocationTests
{
    private const float Step = 0.02f;

    [Fact]
    public void A_whole_crowd_fight_allocates_nothing_from_its_start_to_its_result_and_lays_its_fallen_down() =>
        Assert.Equal(0, SteadyAllocation.Fewest(MeasureCrowdFight));

    [Fact]
    public void The_strongest_boards_fight_at_the_last_level_allocates_nothing_from_its_first_frame_to_its_result() =>
        Assert.Equal(0, SteadyAllocation.Fewest(MeasureStrongestBoard));

    /// <summary>
    /// Twelve fighters of the top level against the last level's enemies, at the window's frame rate: a short fight
    /// where deaths come close together, so the crowd turns to new targets twice in a frame.
    /// </summary>
    private static long MeasureStrongestBoard()
    {
        var store = new MemoryStore();
        foreach (var key in SaveFormat.TutorialKeys)
        {
            store.SetInt(key, SaveFormat.Set);
        }

        var last = GameContent.Default.Balance.Levels.Length - 1;
        store.SetInt(SaveFormat.LevelIndex, last);
        store.SetInt(SaveFormat.AbsoluteLevel, last);
        for (var place = 0; place < 12; place++)
        {
            store.SetInt(SaveFormat.PlaceKey(place), PlaceValue.Pack(5, place >= 8));
        }

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = store,
            Log = new GameLog(echoToConsole: false),
            Localization = GameData.LoadLocalization(),
        });
        const float Frame = 1f / 60f;
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        for (var i = 0; i < 120; i++)
        {
            host.Tick(Frame);
        }

        var fight = host.ActiveScene!.FindObjectOfType<NewFightController>()!;
        var frames = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.ActiveScene!.FindObjectOfType<MainGameController>()!.StartGame();
        do
        {
            host.Tick(Frame);
            frames++;
        }
        while (fight.IsFighting && frames < 60 * 60);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(fight.IsFighting, $"the fight had no result after {frames} frames");
        return allocated;
    }

    private static long MeasureCrowdFight()
    {
        // A player some levels in: the win moves saved values on rather than writing them for the first time.
        var store = new MemoryStore();
        foreach (var key in SaveFormat.TutorialKeys)
        {
            store.SetInt(key, SaveFormat.Set);
        }

        store.SetInt(SaveFormat.LevelIndex, 2);
        store.SetInt(SaveFormat.AbsoluteLevel, 2);

        using var host = new GameHost(new GameHostOptions
        {
            Scenes = GameScenes.CreateRegistry(),
            Store = store,
            Log = new GameLog(echoToConsole: false),
            Localization = GameData.LoadLocalization(),
        });
        host.LoadScene(SceneOpener.DesktopSceneIndex);
        host.Tick(Step);
        var scene = host.ActiveScene!;
        var content = GameContent.Default;

        // Two crowds of 30 in rows of ten, every third of the squad throwing shots.
        for (var i = 0; i < 30; i++)
        {
            var z = ((i % 10) - 4.5f) * 1.1f;
            var squad = i % 3 == 2 ? content.Ranged[i % 3] : content.Melee[i % 3];
            scene.Instantiate(squad, new Vector3(-6f - (i / 10), GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, 90f, 0f));
            scene.Instantiate(content.Enemies["grunt"][i % 3], new Vector3(6f + (i / 10), GameSceneBuilder.GroundLevel, z), MathUtil.FromEulerDegrees(0f, -90f, 0f));
        }

        // A few seconds on the board, as a player spends there before the fight.
        for (var i = 0; i < 150; i++)
        {
            host.Tick(Step);
        }

        var fight = scene.FindObjectOfType<NewFightController>()!;
        var steps = 0;
        var before = GC.GetAllocatedBytesForCurrentThread();
        scene.FindObjectOfType<MainGameController>()!.StartGame();
        do
        {
            host.Tick(Step);
            steps++;
        }
        while (fight.IsFighting && steps < 50 * 60);

        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.False(fight.IsFighting, $"the fight had no result after {steps} steps");

        // The fallen lie where they came to rest, out of the simulation (or, over the board, have sunk away): the
        // last of them once the closing shot's slow motion is over.
        var physics = PhysicsWorld.Of(scene);
        for (var i = 0; i < 3000 && physics.FallingRagdollCount > 0; i++)
        {
            host.Tick(Step);
        }

        host.Tick(Step);
        var fallen = scene.FindObjectsOfType<NewSingleCharacter>().Where(f => f.IsDead).ToArray();
        Assert.True(fallen.Length >= 30, $"{fallen.Length} fell");
        Assert.All(fallen, f => Assert.True(
            f.GetComponent<Ragdoll>()!.IsLaidDown || !f.Hips!.SceneObject.ActiveInHierarchy,
            $"{f.SceneObject.Name} lies at rest at {f.Hips!.Transform.Position}"));
        Assert.Equal(0, physics.FallingRagdollCount);
        return allocated;
    }
}
