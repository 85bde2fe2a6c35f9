using System.Numerics;

/// <summary>An upright box in the world, by its centre and its size along each axis, that a camera keeps in view.</summary>
public readonly record struct ViewBox(Vector3 Center, Vector3 Size)
{
    /// <summary>One of the eight corners: bits 0, 1 and 2 of <paramref name="index"/> pick the far side along x, y and z.</summary>
    public Vector3 Corner(int index)
    {
        var half = Size * 0.5f;
        return Center + new Vector3(
            (index & 1) == 0 ? -half.X : half.X,
            (index & 2) == 0 ? -half.Y : half.Y,
            (index & 4) == 0 ? -half.Z : half.Z);
    }
}
