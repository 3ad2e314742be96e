using Jitter2.Collision;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Keeps pairs out of Jitter2's contact solving when their layers do not meet or one side is a trigger: triggers are
/// tested by the world itself, so that they push nothing and see sleeping and kinematic bodies too.
/// </summary>
internal sealed class LayerFilter(LayerMatrix layers) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        if (proxyA is not IColliderProxy a || proxyB is not IColliderProxy b) return true;
        var colliderA = a.Collider;
        var colliderB = b.Collider;
        return !colliderA.IsTrigger && !colliderB.IsTrigger && layers.Meet(colliderA.Layer, colliderB.Layer);
    }
}
