using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// What a driver sees of its own way through a bend or a turn. A straight sensor from the bumper leaves the lane as
/// soon as the road curves, so a truck standing across the far side of a turn is never seen and the car drives into
/// it. This one bends with the path: short chords between points of the path ahead, each swept by three rays (the
/// middle and both sides of the vehicle's width), report the first solid thing on the path and how far along the path
/// it stands, at each of the driver's eye heights. One broad-phase query gathers what lies around the whole corridor,
/// so each ray tests only that.
/// </summary>
internal sealed class PathAheadSensor
{
    /// <summary>Chords no longer than this follow the tightest junction turn closely enough for the vehicle's width.</summary>
    const float ChordLength = 2.5f;

    const int MaxChords = 16;

    /// <summary>
    /// How far the path may stray sideways from the straight line ahead, metres, before the straight sensors no
    /// longer see what stands on it: within this the bumper's own rays cover the lane and the sweep is not needed.
    /// </summary>
    const float StraightEnough = 0.4f;

    // One ray group for every driver in a world: they look in turn, each gathering afresh, and a shared group soon has
    // room for the busiest corridor, where one each would keep growing as each met a busier one.
    static readonly ConditionalWeakTable<PhysicsWorld, RayGroup> s_groups = new();

    readonly Vector3[] _points = new Vector3[MaxChords + 1];
    RayGroup? _rays;
    int _chords;
    bool _bends;
    float[] _eyeHeights = [];
    float _halfWidth;

    /// <summary>What the last look found in the way, or null (a static obstacle has no body).</summary>
    public RigidBody? Blocker { get; private set; }

    /// <summary>
    /// Lays out the path ahead for this step, <paramref name="reach"/> metres of it, and gathers once what lies
    /// around it and along the straight line <paramref name="straightReach"/> metres ahead of the bumper, so that the
    /// bumper's own straight rays (<see cref="Ray"/>) test only that too.
    /// </summary>
    public void Prepare(PhysicsWorld physics, LanePathFollower path, Transform transform, RigidBody body,
        float reach, float straightReach, float eyeAhead, float[] eyeHeights, float halfWidth)
    {
        _eyeHeights = eyeHeights;
        _halfWidth = halfWidth;
        _bends = false;
        _chords = reach > 0.5f ? Math.Clamp((int)MathF.Ceiling(reach / ChordLength), 1, MaxChords) : 0;
        float chord = _chords == 0 ? 0f : MathF.Min(reach, ChordLength * MaxChords) / _chords;

        // The chords run at road level; each ray is lifted to its eye height.
        var eye = transform.TransformPoint(new Vector3(0f, 0f, eyeAhead));
        var forward = transform.Forward;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        _points[0] = eye;
        var ahead = eye + forward * MathF.Max(0f, MathF.Min(straightReach, 1e4f));
        var min = Vector3.Min(eye, ahead);
        var max = Vector3.Max(eye, ahead);
        float stray = 0f;
        for (int i = 1; i <= _chords; i++)
        {
            var point = path.PointAhead(path.FrontOffset + i * chord);
            _points[i] = point;
            min = Vector3.Min(min, point);
            max = Vector3.Max(max, point);
            var off = point - eye;
            float along = off.X * flatForward.X + off.Z * flatForward.Z;
            stray = MathF.Max(stray, MathF.Abs(off.X * flatForward.Z - off.Z * flatForward.X));
            // Behind the bumper (a hairpin folding back) is no straight road either.
            if (along < 0f) stray = float.PositiveInfinity;
        }
        _bends = stray >= StraightEnough;

        if (_rays is null || !_rays.IsFor(physics)) _rays = s_groups.GetValue(physics, static world => new RayGroup(world));
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (float height in eyeHeights)
        {
            low = MathF.Min(low, height);
            high = MathF.Max(high, height);
        }
        _rays.Gather(min + new Vector3(-halfWidth, low - 0.05f, -halfWidth), max + new Vector3(halfWidth, high + 0.05f, halfWidth), ignore: body);
    }

    /// <summary>A ray of the vehicle's own (its own body is never hit), tested against what <see cref="Prepare"/> gathered.</summary>
    public bool Ray(Vector3 origin, Vector3 direction, float maxDistance, out RayHit hit)
    {
        hit = default;
        return _rays is not null && _rays.RayCast(origin, direction, maxDistance, out hit);
    }

    /// <summary>
    /// Metres along the path from the bumper to the first solid thing on the path laid out by <see cref="Prepare"/>,
    /// with the speed it moves along the path there; infinity when the way is free, or when the path runs straight
    /// enough for the straight sensors.
    /// </summary>
    public float Look(out float obstacleSpeed)
    {
        obstacleSpeed = 0f;
        Blocker = null;
        if (!_bends || _rays is null) return float.PositiveInfinity;
        var eyeHeights = _eyeHeights;
        float travelled = 0f;
        float corner = _halfWidth * 0.85f;
        for (int i = 0; i < _chords; i++)
        {
            var from = _points[i];
            var step = _points[i + 1] - from;
            float length = step.Length();
            if (length < 1e-3f) continue;
            var direction = step / length;
            var across = Vector3.Normalize(new Vector3(-direction.Z, 0f, direction.X) + new Vector3(1e-6f, 0f, 0f)) * corner;
            float nearest = float.PositiveInfinity;
            for (int r = 0; r < 3 * eyeHeights.Length; r++)
            {
                var start = from + across * (r % 3 - 1) + new Vector3(0f, eyeHeights[r / 3], 0f);
                if (!_rays.RayCast(start, direction, length, out var hit)) continue;
                // The road rising ahead is not in the way.
                if (hit.Normal.Y > 0.7f || hit.Distance >= nearest) continue;
                nearest = hit.Distance;
                Blocker = hit.Body;
            }
            if (nearest < float.PositiveInfinity)
            {
                obstacleSpeed = Blocker is null ? 0f : MathF.Max(0f, Vector3.Dot(Blocker.Velocity, direction));
                return travelled + nearest;
            }
            travelled += length;
        }
        return float.PositiveInfinity;
    }
}
