using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using MergeSquad.Engine.Rendering;

namespace MergeSquad.Engine.Physics;

/// <summary>Ray casts against the broad phase, filtered by a layer mask; the filters are made once, not per cast.</summary>
internal sealed class RayQuery
{
    private readonly DynamicTree _tree;
    private readonly DynamicTree.RayCastFilterPre _pre;
    private readonly DynamicTree.RayCastFilterPost _post;
    private int _mask;

    public RayQuery(DynamicTree tree)
    {
        _tree = tree;
        _pre = AcceptCandidate;
        _post = AcceptResult;
    }

    /// <summary>The nearest collider on the layers of <paramref name="layerMask"/> within <paramref name="maxDistance"/>; false when none.</summary>
    public bool Cast(Ray ray, float maxDistance, int layerMask, out RayHit hit)
    {
        hit = default;
        _mask = layerMask;
        var limit = float.IsPositiveInfinity(maxDistance) ? float.MaxValue : maxDistance;
        JVector origin = ray.Origin;
        JVector direction = ray.Direction;
        if (!_tree.RayCast(origin, direction, limit, _pre, _post, out var proxy, out var normal, out var lambda)
            || !BodyTag.TryGetCollider(proxy, out var collider))
        {
            return false;
        }

        hit = new RayHit(collider, ray.GetPoint(lambda), normal, lambda);
        return true;
    }

    private bool AcceptCandidate(IDynamicTreeProxy proxy) =>
        proxy is RigidBodyShape { RigidBody.Tag: BodyTag tag } && PhysicsLayers.Contains(_mask, tag.Owner.Layer);

    // A ray that starts inside a shape reports it at distance 0 with no normal: such a shape is not in the way.
    private static bool AcceptResult(DynamicTree.RayCastResult result) => result.Lambda > 0f || result.Normal != JVector.Zero;
}
