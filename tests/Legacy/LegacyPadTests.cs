using System.Numerics;
using MergeSquad.Engine.Input;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Tests.Legacy;

/// <summary>The old board played with a gamepad, as the new one is: the same cursor, lifting, carrying and dropping.</summary>
public sealed class LegacyPadTests
{
    private static void SteerToPlace(LegacyScene scene, int place)
    {
        var camera = scene.Game.Find<Camera>();
        var tile = camera.WorldToScreenPoint(scene.Place(place).GetPlaceSitPosition());
        scene.Game.Pad.SteerTo(c => c.CurrentPlace == scene.Place(place), new Vector2(tile.X, tile.Y));
    }

    [Fact]
    public void The_cursor_carries_a_fighter_onto_its_twin_to_merge_and_B_puts_one_back()
    {
        // Saved values are level + 1: two level-1 fighters and one of level 3.
        using var scene = new LegacyScene(LegacyScene.StoreWith((0, 2), (3, 2), (5, 4)));
        var frame = scene.Game.Scene.FindObject("PadCursor")!.Transform.Find("Frame")!.SceneObject;
        scene.Game.Pad.Tap(PadButton.DPadUp);
        Assert.True(frame.ActiveInHierarchy);

        SteerToPlace(scene, 0);
        scene.Game.Pad.Tap(PadButton.A);
        Assert.True(scene.Game.Find<PadCursor>().IsLifting);
        SteerToPlace(scene, 3);
        Assert.True(scene.Place(3).IsSelected);
        scene.Game.Pad.Tap(PadButton.A);
        scene.Game.StepSeconds(1f);
        Assert.Equal(3, scene.Saved(3));
        Assert.Equal(0, scene.Saved(0));
        Assert.Equal(2, scene.On(3).GirlLevel);

        // Carried over a free place and put back: it lands on its own place, not on the one it was over.
        var strong = scene.On(5);
        SteerToPlace(scene, 5);
        scene.Game.Pad.Tap(PadButton.A);
        SteerToPlace(scene, 1);
        Assert.True(scene.Place(1).IsSelected);
        scene.Game.Pad.Tap(PadButton.B);
        scene.Game.StepSeconds(1f);
        Assert.Same(strong, scene.On(5));
        Assert.Equal(4, scene.Saved(5));
        Assert.False(scene.Place(1).IsBusy());
        Assert.False(scene.Game.Find<PadCursor>().IsLifting);
    }
}
