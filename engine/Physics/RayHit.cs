using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>Where a ray met a collider: the collider, its object, the point, the surface normal and the distance along the ray.</summary>
public readonly record struct RayHit(Collider Collider, Vector3 Point, Vector3 Normal, float Distance)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The body the collider belongs to, if it moves with one.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
}
