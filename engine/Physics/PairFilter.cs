using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;

namespace MergeSquad.Engine.Physics;

/// <summary>
/// Keeps the pairs of shapes that may collide: not two bodies that cannot move, not two of one group (the bones of
/// one ragdoll), not two layers kept apart. The broad phase asks it when it files a pair, and the pair search again.
/// </summary>
internal sealed class PairFilter(LayerMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not RigidBodyShape { RigidBody: { } a } || proxyB is not RigidBodyShape { RigidBody: { } b })
        {
            return true;
        }

        if (a.MotionType != MotionType.Dynamic && b.MotionType != MotionType.Dynamic)
        {
            return false;
        }

        if (a.Tag is not BodyTag ta || b.Tag is not BodyTag tb)
        {
            return true;
        }

        if (ta.Group != 0 && ta.Group == tb.Group)
        {
            return false;
        }

        return layers.Collide(ta.Owner.Layer, tb.Owner.Layer);
    }
}
