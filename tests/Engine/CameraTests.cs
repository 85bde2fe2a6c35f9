/*
 * Checks the camera's two conversions, from screen point to world ray and from world point to
 * screen, against each other and against known directions. The first test makes a round trip
 * through both with a raised, tilted camera; the second uses an untouched one, whose axes match
 * the world's.
 */
using System.Numerics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

public sealed class CameraTests
{
    [Theory]
    [InlineData(1280, 720, 640f, 360f)]
    [InlineData(1280, 720, 10f, 700f)]
    [InlineData(540, 960, 500f, 40f)]
    public void A_world_point_on_a_screen_ray_projects_back_to_that_screen_point(int width, int height, float x, float y)
    {
        Camera? camera = null;
        using var game = new GameHarness(new SceneRegistry().Add(0, "Cam", scene =>
        {
            camera = scene.CreateObject("Camera").AddComponent<Camera>(c => c.FieldOfView = 50f);
            camera.Transform.Position = new Vector3(0, 6, -8);
            camera.Transform.Rotation = MathUtil.FromEulerDegrees(35, 10, 0);
        }), width: width, height: height);
        game.Load(0);

        var ray = camera!.ScreenPointToRay(new Vector2(x, y));
        // Any distance along the ray should land on the same pixel; 12 units is simply in front of
        // the camera, which the positive Z confirms.
        var screen = camera.WorldToScreenPoint(ray.GetPoint(12f));

        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Expect.Greater(screen.Z, 0f);
    }

    [Fact]
    public void The_screen_centre_looks_along_the_camera_and_right_of_it_is_world_right()
    {
        Camera? camera = null;
        using var game = GameHarness.WithScene(scene => camera = scene.CreateObject("Camera").AddComponent<Camera>());

        var centre = camera!.ScreenPointToRay(new Vector2(640, 360));
        Expect.Less(Vector3.Distance(Vector3.UnitZ, centre.Direction), 1e-4f);

        var right = camera.ScreenPointToRay(new Vector2(1280, 360));
        // Screen Y grows upwards: 720 is the top edge, so this ray must point up.
        var up = camera.ScreenPointToRay(new Vector2(640, 720));
        Expect.Greater(right.Direction.X, 0.1f);
        Expect.Greater(up.Direction.Y, 0.1f);
    }
}
