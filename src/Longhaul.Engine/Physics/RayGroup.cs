using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Many short rays in one small region, such as a vehicle's wheels. <see cref="Gather"/> asks the broad phase once
/// which colliders lie in the region, and each <see cref="RayCast"/> then tests only those, rather than every ray
/// walking the whole world's tree. Gather again whenever the region or the world may have changed (each physics step).
/// A ray that leaves the gathered region is cast against the whole world, so a group hits exactly what a plain ray would.
/// </summary>
public sealed class RayGroup
{
    // Room around the region, so a ray along its edge still counts as inside after rounding.
    const float Margin = 0.05f;

    // A region wider than this is no small group: its rays are cast one by one against the whole world.
    const float MaxRegionSize = 200f;

    readonly PhysicsWorld _physics;
    readonly List<IDynamicTreeProxy> _found = [];
    readonly List<RigidBodyShape> _candidates = [];
    JBoundingBox _region;
    bool _gathered;
    uint _layerMask;
    RigidBody? _ignore;
    bool _hitTriggers;

    public RayGroup(PhysicsWorld physics) => _physics = physics ?? throw new ArgumentNullException(nameof(physics));

    /// <summary>Whether this group casts in <paramref name="physics"/>: a vehicle moved to another world needs a new group.</summary>
    public bool IsFor(PhysicsWorld physics) => physics == _physics;

    /// <summary>Colliders gathered by the last <see cref="Gather"/> (for tests and the debug overlay).</summary>
    public int CandidateCount => _candidates.Count;

    /// <summary>
    /// Gathers the colliders between the corners <paramref name="min"/> and <paramref name="max"/> that rays of this
    /// group may hit: on a layer in <paramref name="layerMask"/>, not those of <paramref name="ignore"/>, and triggers
    /// only when asked.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, uint layerMask = LayerMatrix.AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        _candidates.Clear();
        _ignore = null;
        _gathered = false;
        if (!JitterMath.IsFinite(min) || !JitterMath.IsFinite(max)) return;
        _layerMask = layerMask;
        _ignore = ignore;
        _hitTriggers = hitTriggers;
        var lower = Vector3.Min(min, max) - new Vector3(Margin);
        var upper = Vector3.Max(min, max) + new Vector3(Margin);
        var size = upper - lower;
        if (MathF.Max(size.X, MathF.Max(size.Y, size.Z)) > MaxRegionSize) return;
        _region = new JBoundingBox(lower.ToJitter(), upper.ToJitter());
        _gathered = _physics.GatherRayTargets(_region, _found, _candidates, layerMask, ignore, hitTriggers);
    }

    /// <summary>
    /// The nearest gathered collider along the ray within <paramref name="maxDistance"/> metres; a ray that leaves the
    /// gathered region is cast as <see cref="PhysicsWorld.RayCast"/> would.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        float length = direction.Length();
        bool castable = JitterMath.IsFinite(origin) && float.IsFinite(length) && length >= 1e-6f && maxDistance > 0f && float.IsFinite(maxDistance);
        if (!castable || !_gathered) return _physics.RayCast(origin, direction, maxDistance, out hit, _layerMask, _ignore, _hitTriggers);
        var unit = direction / length;
        var end = origin + unit * maxDistance;
        var lower = Vector3.Min(origin, end).ToJitter();
        var upper = Vector3.Max(origin, end).ToJitter();
        if (!Contains(_region, lower, upper)) return _physics.RayCast(origin, direction, maxDistance, out hit, _layerMask, _ignore, _hitTriggers);

        hit = default;
        var from = origin.ToJitter();
        var along = unit.ToJitter();
        float nearest = maxDistance;
        RigidBodyShape? best = null;
        var bestNormal = JVector.Zero;
        for (int i = 0; i < _candidates.Count; i++)
        {
            var shape = _candidates[i];
            // Taken out of the world since it was gathered.
            if (shape.RigidBody is null) continue;
            var box = shape.WorldBoundingBox;
            if (box.Max.X < lower.X || box.Min.X > upper.X || box.Max.Y < lower.Y || box.Min.Y > upper.Y || box.Max.Z < lower.Z || box.Min.Z > upper.Z) continue;
            if (!shape.RayCast(from, along, out var normal, out float lambda) || lambda >= nearest) continue;
            nearest = lambda;
            best = shape;
            bestNormal = normal;
        }
        if (best is not IColliderProxy proxy) return false;
        hit = new RayHit(origin + unit * nearest, bestNormal.ToNumerics(), nearest, proxy.Collider);
        return true;
    }

    static bool Contains(in JBoundingBox region, in JVector lower, in JVector upper) =>
        lower.X >= region.Min.X && lower.Y >= region.Min.Y && lower.Z >= region.Min.Z &&
        upper.X <= region.Max.X && upper.Y <= region.Max.Y && upper.Z <= region.Max.Z;
}
