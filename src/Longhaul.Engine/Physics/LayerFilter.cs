using Jitter2.Collision;
using Jitter2.Collision.Shapes;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Keeps pairs out of Jitter2's contact solving when their layers do not meet or one side is a trigger: triggers are
/// tested by the world itself, so that they push nothing and see sleeping and kinematic bodies too; and when the
/// two bodies are on a joint that keeps them apart.
/// </summary>
internal sealed class LayerFilter(LayerMatrix layers, JoinedBodies joined) : IBroadPhaseFilter
{
    public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        // Nearly every proxy is a collider's own shape, a sealed class: told by its type at once, before asking for the interface.
        var colliderA = proxyA is ColliderShape placedA ? placedA.Collider : (proxyA as IColliderProxy)?.Collider;
        var colliderB = proxyB is ColliderShape placedB ? placedB.Collider : (proxyB as IColliderProxy)?.Collider;
        if (colliderA is null || colliderB is null) return true;
        if (colliderA.IsTrigger || colliderB.IsTrigger || !layers.Meet(colliderA.Layer, colliderB.Layer)) return false;
        // Bodies on a joint that keeps them apart (a truck and its own trailer) never touch each other.
        if (joined.IsEmpty) return true;
        if (proxyA is not RigidBodyShape { RigidBody: { } bodyA } || proxyB is not RigidBodyShape { RigidBody: { } bodyB }) return true;
        return !joined.Contains(bodyA, bodyB);
    }
}
