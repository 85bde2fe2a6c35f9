/*
 * Prints, for each window size, the pixel range that the outlines of the SinglePlace objects cover
 * on screen, and the same range divided by the Interface canvas's scale. It makes no assertion, so
 * a row fails only when something throws.
 */
using MergeSquad.Engine;
using MergeSquad.Tests.Harness;
using Xunit.Abstractions;
namespace MergeSquad.Tests.Interface.Layout;
public sealed class ScratchTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(540, 960)]
    [InlineData(800, 600)]
    [InlineData(2560, 720)]
    [InlineData(1000, 1000)]
    public void Extents(int w, int h)
    {
        using var game = new GameSceneFixture(skipTutorial: true, width: w, height: h).LoadThroughStartup();
        var camera = Camera.MainOf(game.Scene)!;
        // The limits start inverted, so the first point replaces all four.
        float minY = 1e9f, maxY = -1e9f, minX = 1e9f, maxX = -1e9f;
        foreach (var place in game.Scene.FindObjectsWithTag(TagManager.GetTag(TagType.SinglePlace)))
        {
            var o = LayoutCheck.PlaceOutline(camera, place.Transform, place.GetComponent<BoxCollider>()!)!;
            foreach (var p in o) { minY = Math.Min(minY, p.Y); maxY = Math.Max(maxY, p.Y); minX = Math.Min(minX, p.X); maxX = Math.Max(maxX, p.X); }
        }
        var scale = game.Scene.FindObject("Interface")!.GetComponent<Canvas>()!.ScaleFor(w, h);
        // With w at 1280, an x of 640 prints as 0 from center.
        output.WriteLine($"{w}x{h} scale {scale}: board x {minX:0}..{maxX:0} y {minY:0}..{maxY:0}  units from bottom {minY/scale:0}..{maxY/scale:0}, x from center {(minX-w/2)/scale:0}..{(maxX-w/2)/scale:0}");
    }
}
