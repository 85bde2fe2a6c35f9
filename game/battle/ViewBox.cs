using System.Numerics;

/// <summary>An upright box in the world, by its centre and its size along each axis, that a camera keeps in view.</summary>
public readonly record struct ViewBox(Vector3 Center, Vector3 Size);
