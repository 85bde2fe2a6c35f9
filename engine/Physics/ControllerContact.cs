using System.Numerics;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// One collider a character controller touched during a move: what it touched, where, the surface normal
/// (pointing from the touched collider toward the controller) and the move that caused it.
/// </summary>
public readonly record struct ControllerContact(
    CharacterController Controller,
    Collider Collider,
    Vector3 Point,
    Vector3 Normal,
    Vector3 MoveDirection,
    float MoveLength)
{
    public SceneObject SceneObject => Collider.SceneObject;

    public Transform Transform => Collider.Transform;

    /// <summary>The touched collider's body, if it has one.</summary>
    public PhysicsBody? Body => Collider.AttachedBody;
}
