/*
 * Casts rays at boxes in small scenes and at infinite planes, and checks what is met and how far
 * along the ray. The scene tests place unit boxes with PhysicsFixtures while GameHarness builds
 * the scene, then query the PhysicsWorld taken from that same scene. Expected distances follow
 * from the layout: a unit box's near face lies half a unit before its centre. The plane tests need
 * no scene and compare with distances worked out by hand, and ApproxVector lets hit points and
 * normals differ by a small rounding error.
 */
using System.Numerics;
using MergeSquad.Engine.Physics;
using MergeSquad.Engine.Rendering;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Physics;

public sealed class RayCastTests
{
    /// <summary>
    /// Columns are the reason shown on failure, the layer mask, the ray's length and the box
    /// expected, null for none. With centres at z 3, 5 and 8, the near faces lie at 2.5, 4.5 and
    /// 7.5, so a length of 4 ends before Middle and 4.6 passes its face by 0.1.
    /// </summary>
    public static TheoryData<string, int, float, string?> Cases => new()
    {
        // Near box on the ray-ignoring layer, middle one on Default, far one on layer 8.
        { "default layers skip the ignoring layer and stop at the nearest", PhysicsLayers.DefaultRayCastMask, 100f, "Middle" },
        { "every layer finds the nearest of all", PhysicsLayers.Everything, 100f, "Near" },
        { "a mask of one layer looks past the others", PhysicsLayers.MaskOf(8), 100f, "Far" },
        { "nothing beyond the ray's length", PhysicsLayers.DefaultRayCastMask, 4f, null },
        { "a length that just reaches the face hits", PhysicsLayers.DefaultRayCastMask, 4.6f, "Middle" },
        { "a mask of an empty layer finds nothing", PhysicsLayers.MaskOf(5), 100f, null },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Ray_hits_the_nearest_collider_of_the_allowed_layers_within_its_length(string because, int mask, float length, string? expected)
    {
        using var game = GameHarness.WithScene(scene =>
        {
            // The three boxes stand in line on the ray's path, so only layer and length can decide
            // which is found.
            PhysicsFixtures.Box(scene, "Near", new Vector3(0f, 0f, 3f), PhysicsLayers.IgnoreRayCast);
            PhysicsFixtures.Box(scene, "Middle", new Vector3(0f, 0f, 5f));
            PhysicsFixtures.Box(scene, "Far", new Vector3(0f, 0f, 8f), 8);
        });
        var physics = PhysicsWorld.Of(game.Scene);

        var found = physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var hit, length, mask);

        // The hit is read only when the ray reports one; a miss becomes null, which compares
        // directly with the expected name.
        var hitName = found ? hit.SceneObject.Name : null;
        Assert.True(expected == hitName, $"{because}: the ray found {hitName ?? "nothing"}, not {expected ?? "nothing"}");
        if (expected is not null)
        {
            // The box is not turned and has an edge of 1, so the face towards the ray is at its
            // centre's z less 0.5: 4.5 for Middle. The ray starts at the origin with a unit
            // direction, so this is also the distance.
            var face = hit.SceneObject.Transform.Position.Z - 0.5f;
            Assert.Equal(face, hit.Distance, 3);
            Assert.Equal(new Vector3(0f, 0f, face), hit.Point, new ApproxVector(1e-3f));
            // The normal points out of the box, back towards the ray's origin.
            Assert.Equal(-Vector3.UnitZ, hit.Normal, new ApproxVector(1e-3f));
        }
    }

    [Fact]
    public void Switched_off_and_moved_colliders_are_where_the_ray_finds_them()
    {
        SceneObject? middle = null;
        using var game = GameHarness.WithScene(scene =>
        {
            middle = PhysicsFixtures.Box(scene, "Middle", new Vector3(0f, 0f, 5f));
            PhysicsFixtures.Box(scene, "Far", new Vector3(0f, 0f, 8f));
        });
        var physics = PhysicsWorld.Of(game.Scene);
        var ray = new Ray(Vector3.Zero, Vector3.UnitZ);

        // No step follows the switch-off: the next ray must already pass through Middle and reach
        // Far.
        middle!.GetComponent<BoxCollider>()!.Enabled = false;
        Assert.True(physics.Raycast(ray, out var hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        middle.GetComponent<BoxCollider>()!.Enabled = true;
        // Switched on again but moved aside, Middle spans x from 2.5 to 3.5, clear of the ray at x
        // = 0. Moves are checked after a step, unlike the switch-off above.
        middle.Transform.Position = new Vector3(3f, 0f, 5f);
        game.Step();
        Assert.True(physics.Raycast(ray, out hit));
        Assert.Equal("Far", hit.SceneObject.Name);

        // Back on the ray, its near face is now at z = 1.5, well before Far's at 7.5. This shows
        // that the collider can be hit again and that the miss before came from its position.
        middle.Transform.Position = new Vector3(0f, 0f, 2f);
        game.Step();
        Assert.True(physics.Raycast(ray, out hit));
        Assert.Equal("Middle", hit.SceneObject.Name);
    }

    [Fact]
    public void Ray_from_the_camera_through_a_screen_point_hits_what_is_drawn_there()
    {
        Camera? camera = null;
        using var game = GameHarness.WithScene(scene =>
        {
            var eye = scene.CreateObject("Camera");
            eye.Transform.Position = new Vector3(0f, 6f, -6f);
            eye.Transform.LookAt(Vector3.Zero);
            camera = eye.AddComponent<Camera>();
            PhysicsFixtures.Box(scene, "Target", Vector3.Zero);
            PhysicsFixtures.Box(scene, "Aside", new Vector3(4f, 0f, 0f));
        });
        var physics = PhysicsWorld.Of(game.Scene);

        // Projecting each box's centre to the screen and casting back through that pixel makes a
        // round trip, so an error in either direction of the conversion would pick the wrong box
        // or none.
        var onTarget = camera!.WorldToScreenPoint(Vector3.Zero);
        var onAside = camera.WorldToScreenPoint(new Vector3(4f, 0f, 0f));

        Assert.True(physics.Raycast(camera, new Vector2(onTarget.X, onTarget.Y), out var hit, 20f));
        Assert.Equal("Target", hit.SceneObject.Name);
        // Aside is off the view's centre line, which also tests the sideways part of the
        // conversion; Target sits at the centre, where a wrong scale would not show.
        Assert.True(physics.Raycast(camera, new Vector2(onAside.X, onAside.Y), out hit, 20f));
        Assert.Equal("Aside", hit.SceneObject.Name);

        // The target is about 8 units away: a shorter pick ray does not reach it.
        Assert.False(physics.Raycast(camera, new Vector2(onTarget.X, onTarget.Y), out _, 5f));
    }

    [Theory]
    [InlineData(0f, 10f, 0f, 0f, -1f, 0f, true, 10f)] // straight down onto the ground plane
    [InlineData(0f, 10f, 0f, 0f, 1f, 0f, false, -10f)] // pointing away: the distance is behind the origin
    [InlineData(0f, 10f, 0f, 1f, 0f, 0f, false, 0f)] // parallel
    [InlineData(0f, 10f, 0f, 3f, -4f, 0f, true, 12.5f)] // slanted: 10 / 0.8
    public void Ray_meets_a_plane_as_the_formula_gives(float ox, float oy, float oz, float dx, float dy, float dz, bool hits, float distance)
    {
        var plane = new InfinitePlane(Vector3.UnitY, Vector3.Zero);

        // The direction is not of unit length in the slanted row: (3, -4, 0) has length 5. The
        // expected 12.5 is a distance in world units; counted in multiples of the raw direction it
        // would be 10 / 4 = 2.5.
        var result = plane.Raycast(new Ray(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz)), out var enter);

        Assert.Equal(hits, result);
        // The distance is checked on a miss too: negative when the plane lies behind, zero when
        // the ray runs parallel.
        Assert.Equal(distance, enter, 4);
    }

    [Fact]
    public void Plane_through_a_lifted_point_keeps_its_height()
    {
        var plane = new InfinitePlane(Vector3.UnitY, new Vector3(2f, 4.4f, -1f));
        // The ray drops 5.6 from height 10 to 4.4, moving as far forward, so it meets the plane
        // after about 7.92 units.
        var ray = new Ray(new Vector3(0f, 10f, -10f), new Vector3(0f, -1f, 1f));

        Assert.True(plane.Raycast(ray, out var enter));
        Assert.Equal(4.4f, ray.GetPoint(enter).Y, 4);
        // The plane's Distance is minus the dot product of normal and point, so for an upward
        // normal only the point's height counts, with its sign turned.
        Assert.Equal(-4.4f, plane.Distance, 4);
    }
}

internal sealed class ApproxVector(float tolerance) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= tolerance;

    /// <summary>
    /// Vectors within the tolerance count as equal, so they must share a hash code. A hash made
    /// from the components could split such a pair; a constant cannot.
    /// </summary>
    public int GetHashCode(Vector3 v) => 0;
}
