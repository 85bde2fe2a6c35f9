using System.Diagnostics.CodeAnalysis;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using MergeSquad.Engine.Scenes;

namespace MergeSquad.Engine.Physics;

/// <summary>What a body of the physics world stands for: its object (for its layer) and its collision group.</summary>
internal sealed class BodyTag(SceneObject owner, int group)
{
    public SceneObject Owner { get; } = owner;

    public int Group { get; } = group;

    /// <summary>Set for a controller's capsule, which other controllers test at its live position instead.</summary>
    public CharacterController? Controller { get; init; }

    /// <summary>The collider of a fixed collider's own body; a <see cref="PhysicsBody"/>'s shapes are found on its object.</summary>
    public Collider? Fixed { get; init; }

    /// <summary>The collider whose shape <paramref name="proxy"/> is, looked up through its body rather than a table kept in step with every switch.</summary>
    public static bool TryGetCollider(IDynamicTreeProxy? proxy, [NotNullWhen(true)] out Collider? collider)
    {
        collider = null;
        if (proxy is not RigidBodyShape { RigidBody.Tag: BodyTag tag } shape)
        {
            return false;
        }

        if (tag.Fixed is { } own)
        {
            collider = own;
            return own.Owns(shape);
        }

        var components = tag.Owner.Components;
        for (var i = 0; i < components.Count; i++)
        {
            if (components[i] is Collider c && c.Owns(shape))
            {
                collider = c;
                return true;
            }
        }

        return false;
    }
}
