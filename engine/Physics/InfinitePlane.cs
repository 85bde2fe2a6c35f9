using System.Numerics;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// An endless plane: the points p with <c>Normal · p + Distance = 0</c>. The board drags fighters along one.
/// </summary>
public readonly record struct InfinitePlane
{
    public InfinitePlane(Vector3 normal, float distance)
    {
        Normal = Vector3.Normalize(normal);
        Distance = distance;
    }

    /// <summary>The plane with the given normal through <paramref name="point"/>.</summary>
    public InfinitePlane(Vector3 normal, Vector3 point)
    {
        Normal = Vector3.Normalize(normal);
        Distance = -Vector3.Dot(Normal, point);
    }

    public Vector3 Normal { get; }

    public float Distance { get; }

    public float GetDistanceToPoint(Vector3 point) => Vector3.Dot(Normal, point) + Distance;

    /// <summary>
    /// Where the ray meets the plane, as a distance along it. A ray parallel to the plane (within eight times the
    /// smallest positive float) misses with distance 0; otherwise the distance is given even when it is not
    /// ahead of the origin, and only a distance above 0 counts as a hit.
    /// </summary>
    public bool Raycast(Ray ray, out float enter)
    {
        var along = Vector3.Dot(ray.Direction, Normal);
        var from = -Vector3.Dot(ray.Origin, Normal) - Distance;
        if (MathF.Abs(along) < 8f * float.Epsilon)
        {
            enter = 0f;
            return false;
        }

        enter = from / along;
        return enter > 0f;
    }
}
