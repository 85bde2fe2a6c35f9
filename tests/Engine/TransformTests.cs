/*
 * Checks how transforms convert between world and local poses, and the Euler and look-at maths
 * behind their rotations. The objects are made without a scene or a game loop, and poses are read
 * straight after they are set. Vectors are compared through AssertNear, since rotating in floats
 * leaves small errors.
 */
using System.Numerics;
using MergeSquad.Engine.Scenes;
using MergeSquad.Tests.Harness;

namespace MergeSquad.Tests.Engine;

public sealed class TransformTests
{
    [Fact]
    public void World_and_local_poses_agree_through_a_rotated_scaled_parent()
    {
        var parent = new SceneObject("Parent");
        parent.Transform.Position = new Vector3(1, 2, 3);
        parent.Transform.Rotation = MathUtil.FromEulerDegrees(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2);
        var child = new SceneObject("Child");
        child.Transform.SetParent(parent.Transform, keepWorldPose: false);
        child.Transform.LocalPosition = new Vector3(0, 0, 1);

        // +Z turned 90 degrees about +Y is +X; the parent's scale doubles the offset.
        AssertNear(new Vector3(3, 2, 3), child.Transform.Position);

        // The parent stands at (1, 2, 3), so the offset is (0, 2, 0). The turn about Y leaves it
        // alone and the scale of 2 halves it to (0, 1, 0).
        child.Transform.Position = new Vector3(1, 4, 3);
        AssertNear(new Vector3(0, 1, 0), child.Transform.LocalPosition);

        var world = child.Transform.Position;
        // Detaching keeps the world pose by default, so the parent's scale of 2 moves into the
        // child's own local scale.
        child.Transform.SetParent(null);
        AssertNear(world, child.Transform.Position);
        Assert.Equal(2f, child.Transform.LocalScale.X, 4);
    }

    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 10f)]
    [InlineData(-20f, 200f, 5f)]
    [InlineData(0f, 0f, 0f)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = MathUtil.FromEulerDegrees(x, y, z);
        var back = MathUtil.FromEulerDegrees(MathUtil.ToEulerDegrees(q));
        // Rotations are compared by the angle between them, because different triples can mean the
        // same turn: 200 degrees about Y equals -160.
        Expect.Less(MathUtil.Angle(q, back), 0.01f);
    }

    [Fact]
    public void Look_at_points_the_forward_axis_at_the_target()
    {
        var obj = new SceneObject();
        obj.Transform.Position = new Vector3(0, 1, 0);
        obj.Transform.LookAt(new Vector3(0, 1, -5));
        AssertNear(-Vector3.UnitZ, obj.Transform.Forward);
        AssertNear(Vector3.UnitY, obj.Transform.Up);
        AssertNear(-Vector3.UnitX, obj.Transform.Right);
    }

    [Fact]
    public void A_transform_cannot_become_its_own_descendant()
    {
        var a = new SceneObject("A");
        var b = new SceneObject("B");
        b.Transform.SetParent(a.Transform);
        // B already hangs under A, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => a.Transform.SetParent(b.Transform));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
