using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

// Ray casts: allocation-free queries of the broad phase, with layer masks and a body to look past.
public sealed partial class PhysicsWorld
{
    readonly DynamicTree.RayCastFilterPre _rayFilter;
    uint _rayMask;
    RigidBody? _rayIgnore;
    bool _rayHitsTriggers;
    bool _loggedBadRay;

    /// <summary>
    /// The nearest collider along a ray within <paramref name="maxDistance"/> metres, on a layer in
    /// <paramref name="layerMask"/>, skipping the colliders of <paramref name="ignore"/> and, unless asked, triggers.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit,
        uint layerMask = LayerMatrix.AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        hit = default;
        float length = direction.Length();
        if (!JitterMath.IsFinite(origin) || !float.IsFinite(length) || length < 1e-6f || !(maxDistance > 0f))
        {
            if (!_loggedBadRay)
            {
                _loggedBadRay = true;
                _log.Warn($"Physics: a ray from {origin} along {direction} over {maxDistance} m cannot be cast; it hits nothing (logged once).");
            }
            return false;
        }
        if (_world is null) return false;
        _rayMask = layerMask;
        _rayIgnore = ignore;
        _rayHitsTriggers = hitTriggers;
        Vector3 unit = direction / length;
        if (!_surfaces.IsEmpty) _surfaces.NeedAlongRay(_world, origin.ToJitter(), unit.ToJitter(), MathF.Min(maxDistance, 1e5f), StepCount);
        bool found = _world.DynamicTree.RayCast(origin.ToJitter(), unit.ToJitter(), maxDistance, _rayFilter, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        _rayIgnore = null;
        if (!found || proxy is not IColliderProxy shape) return false;
        hit = new RayHit(origin + unit * lambda, normal.ToNumerics(), lambda, shape.Collider);
        return true;
    }

    bool AcceptsRayTarget(IDynamicTreeProxy proxy) => proxy is IColliderProxy shape && IsRayTarget(shape.Collider, _rayMask, _rayIgnore, _rayHitsTriggers);

    internal static bool IsRayTarget(Collider collider, uint layerMask, RigidBody? ignore, bool hitTriggers)
    {
        if ((layerMask & (1u << collider.Layer)) == 0) return false;
        if (collider.IsTrigger && !hitTriggers) return false;
        return ignore is null || collider.AttachedBody != ignore;
    }

    /// <summary>
    /// For a <see cref="RayGroup"/>: streams in the surfaces of the region and lists every shape in it, for the group to
    /// pick its targets from. False when there is no world yet.
    /// </summary>
    internal bool QueryRayRegion(in JBoundingBox region, List<IDynamicTreeProxy> found)
    {
        found.Clear();
        if (_world is null) return false;
        if (!_surfaces.IsEmpty) _surfaces.NeedBox(_world, region, StepCount);
        _world.DynamicTree.Query(found, region);
        return true;
    }
}
