using System.Runtime.CompilerServices;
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
    // What each ray of the group tests, in plain arrays read straight through: the shapes, their colliders and their
    // world boxes as gathered (the shapes stand still until the next step).
    RigidBodyShape[] _shapes = new RigidBodyShape[8];
    Collider[] _colliders = new Collider[8];
    JBoundingBox[] _boxes = new JBoundingBox[8];
    int _count;
    Vector3 _regionMin, _regionMax;
    bool _gathered;
    uint _layerMask;
    RigidBody? _ignore;
    bool _hitTriggers;

    public RayGroup(PhysicsWorld physics) => _physics = physics ?? throw new ArgumentNullException(nameof(physics));

    /// <summary>Whether this group casts in <paramref name="physics"/>: a vehicle moved to another world needs a new group.</summary>
    public bool IsFor(PhysicsWorld physics) => physics == _physics;

    /// <summary>Colliders gathered by the last <see cref="Gather"/> (for tests and the debug overlay).</summary>
    public int CandidateCount => _count;

    /// <summary>
    /// Gathers the colliders between the corners <paramref name="min"/> and <paramref name="max"/> that rays of this
    /// group may hit: on a layer in <paramref name="layerMask"/>, not those of <paramref name="ignore"/>, and triggers
    /// only when asked.
    /// </summary>
    public void Gather(Vector3 min, Vector3 max, uint layerMask = LayerMatrix.AllLayers, RigidBody? ignore = null, bool hitTriggers = false)
    {
        // Last step's shapes are let go, so a group never holds on to what has left the world.
        Array.Clear(_shapes, 0, _count);
        Array.Clear(_colliders, 0, _count);
        _count = 0;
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
        _regionMin = lower;
        _regionMax = upper;
        var found = _found;
        _gathered = _physics.QueryRayRegion(new JBoundingBox(lower.ToJitter(), upper.ToJitter()), found);
        if (_shapes.Length < found.Count)
        {
            int length = Math.Max(found.Count, _shapes.Length * 2);
            _shapes = new RigidBodyShape[length];
            _colliders = new Collider[length];
            _boxes = new JBoundingBox[length];
        }
        int count = 0;
        for (int i = 0; i < found.Count; i++)
        {
            // Both kinds of shape that stand for a collider are sealed: telling them apart costs less than asking for the interface.
            var (shape, collider) = found[i] switch
            {
                ColliderShape placed => ((RigidBodyShape)placed, placed.Collider),
                SurfaceTriangle triangle => (triangle, triangle.Collider),
                RigidBodyShape other when other is IColliderProxy proxy => (other, proxy.Collider),
                _ => ((RigidBodyShape?)null, (Collider?)null),
            };
            if (shape is null || collider is null || !PhysicsWorld.IsRayTarget(collider, layerMask, ignore, hitTriggers)) continue;
            _shapes[count] = shape;
            _colliders[count] = collider;
            _boxes[count] = shape.WorldBoundingBox;
            count++;
        }
        _count = count;
        found.Clear();
    }

    /// <summary>
    /// The nearest gathered collider along the ray within <paramref name="maxDistance"/> metres; a ray that leaves the
    /// gathered region is cast as <see cref="PhysicsWorld.RayCast"/> would.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        float length = direction.Length();
        if (!_gathered || !(length >= 1e-6f) || !float.IsFinite(length)) return CastAlone(origin, direction, maxDistance, out hit);
        return CastAlong(origin, direction, direction / length, maxDistance, out hit);
    }

    /// <summary>One ray of a gathered group along <paramref name="unit"/>, the normalised <paramref name="direction"/>.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    bool CastAlong(Vector3 origin, Vector3 direction, Vector3 unit, float maxDistance, out RayHit hit)
    {
        var end = origin + unit * maxDistance;
        var lower = Vector3.Min(origin, end);
        var upper = Vector3.Max(origin, end);
        bool inside = maxDistance > 0f && float.IsFinite(maxDistance) && JitterMath.IsFinite(origin)
            && lower.X >= _regionMin.X && lower.Y >= _regionMin.Y && lower.Z >= _regionMin.Z
            && upper.X <= _regionMax.X && upper.Y <= _regionMax.Y && upper.Z <= _regionMax.Z;
        if (!inside) return CastAlone(origin, direction, maxDistance, out hit);

        var from = origin.ToJitter();
        var along = unit.ToJitter();
        float nearest = maxDistance;
        int best = -1;
        var bestNormal = JVector.Zero;
        var boxes = _boxes;
        var shapes = _shapes;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var box = ref boxes[i];
            if (box.Max.X < lower.X || box.Min.X > upper.X || box.Max.Y < lower.Y || box.Min.Y > upper.Y || box.Max.Z < lower.Z || box.Min.Z > upper.Z) continue;
            var shape = shapes[i];
            // Taken out of the world since it was gathered.
            if (shape.RigidBody is null) continue;
            if (!shape.RayCast(from, along, out var normal, out float lambda) || lambda >= nearest) continue;
            nearest = lambda;
            best = i;
            bestNormal = normal;
        }
        if (best < 0)
        {
            hit = default;
            return false;
        }
        hit = new RayHit(origin + unit * nearest, bestNormal.ToNumerics(), nearest, _colliders[best]);
        return true;
    }

    // Kept out of the loop above, which every wheel runs every step, so that it stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    bool CastAlone(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        _physics.RayCast(origin, direction, maxDistance, out hit, _layerMask, _ignore, _hitTriggers);
}
