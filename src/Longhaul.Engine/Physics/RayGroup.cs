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
    // What each ray of the group tests, side by side in one array read straight through (the shapes stand still until
    // the next step).
    Target[] _targets = new Target[8];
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
        Array.Clear(_targets, 0, _count);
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
        if (_targets.Length < found.Count) _targets = new Target[Math.Max(found.Count, _targets.Length * 2)];
        // A vehicle's rays always find its own shapes: told by the Jitter2 body they hang on, at hand in the shape,
        // rather than through each collider and its entries, which lie elsewhere in memory.
        var ignoreHandle = ignore?.Handle;
        int count = 0;
        for (int i = 0; i < found.Count; i++)
        {
            if (ignoreHandle is not null && found[i] is RigidBodyShape own && own.RigidBody == ignoreHandle) continue;
            // Both kinds of shape that stand for a collider are sealed: telling them apart costs less than asking for the interface.
            var (shape, collider) = found[i] switch
            {
                ColliderShape placed => ((RigidBodyShape)placed, placed.Collider),
                SurfaceTriangle triangle => (triangle, triangle.Collider),
                RigidBodyShape other when other is IColliderProxy proxy => (other, proxy.Collider),
                _ => ((RigidBodyShape?)null, (Collider?)null),
            };
            if (shape is null || collider is null || !PhysicsWorld.IsRayTarget(collider, layerMask, ignore, hitTriggers)) continue;
            Target.Fill(ref _targets[count], shape, collider);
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
        var targets = _targets;
        for (int i = 0; i < _count; i++)
        {
            ref readonly var target = ref targets[i];
            ref readonly var box = ref target.Box;
            if (box.Max.X < lower.X || box.Min.X > upper.X || box.Max.Y < lower.Y || box.Min.Y > upper.Y || box.Max.Z < lower.Z || box.Min.Z > upper.Z) continue;
            // Taken out of the world since it was gathered.
            if (target.Shape.RigidBody is null) continue;
            if (!target.RayCast(from, along, out var normal, out float lambda) || lambda >= nearest) continue;
            nearest = lambda;
            best = i;
            bestNormal = normal;
        }
        if (best < 0)
        {
            hit = default;
            return false;
        }
        hit = new RayHit(origin + unit * nearest, bestNormal.ToNumerics(), nearest, targets[best].Collider);
        return true;
    }

    /// <summary>
    /// One gathered shape with its collider and world box. A collider's box or capsule also keeps its whole placement
    /// in the world (the body's pose times the collider's place in the body) as one turn and one origin, worked out once
    /// for every ray of the group: each ray then goes into the bare shape's own space in one transform rather than two.
    /// </summary>
    struct Target
    {
        public RigidBodyShape Shape;
        public Collider Collider;
        public JBoundingBox Box;
        // Null for any other kind of shape, which casts through Jitter2's own ray cast.
        RigidBodyShape? _bare;
        JMatrix _turn;
        JVector _origin;

        public static void Fill(ref Target target, RigidBodyShape shape, Collider collider)
        {
            target.Shape = shape;
            target.Collider = collider;
            target.Box = shape.WorldBoundingBox;
            target._bare = null;
            if (shape is ColliderShape placed && placed.OriginalShape is not TransformedShape && shape.RigidBody is { } body)
            {
                var bodyTurn = JMatrix.CreateFromQuaternion(body.Orientation);
                target._turn = JMatrix.Multiply(bodyTurn, placed.Transformation);
                target._origin = body.Position + JVector.Transform(placed.Translation, bodyTurn);
                target._bare = placed.OriginalShape;
            }
        }

        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        public readonly bool RayCast(in JVector origin, in JVector direction, out JVector normal, out float lambda)
        {
            if (_bare is null) return Shape.RayCast(origin, direction, out normal, out lambda);
            var innerOrigin = JVector.TransposedTransform(origin - _origin, _turn);
            var innerDirection = JVector.TransposedTransform(direction, _turn);
            bool hit = _bare.LocalRayCast(innerOrigin, innerDirection, out var innerNormal, out lambda);
            normal = hit ? JVector.Transform(innerNormal, _turn) : JVector.Zero;
            return hit;
        }
    }

    // Kept out of the loop above, which every wheel runs every step, so that it stays small.
    [MethodImpl(MethodImplOptions.NoInlining)]
    bool CastAlone(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit) =>
        _physics.RayCast(origin, direction, maxDistance, out hit, _layerMask, _ignore, _hitTriggers);
}
