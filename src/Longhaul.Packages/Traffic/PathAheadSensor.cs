using System.Numerics;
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

    readonly Vector3[] _points = new Vector3[MaxChords + 1];
    RayGroup? _rays;

    /// <summary>What the last look found in the way, or null (a static obstacle has no body).</summary>
    public RigidBody? Blocker { get; private set; }

    /// <summary>Whether the last look found anything in the way.</summary>
    public bool Found { get; private set; }

    /// <summary>
    /// Metres along the path from the bumper to the first solid thing on the path within <paramref name="reach"/>,
    /// with the speed it moves along the path there; infinity when the way is free, or when the path runs straight
    /// enough for the straight sensors.
    /// </summary>
    public float Look(PhysicsWorld physics, LanePathFollower path, Transform transform, RigidBody body,
        float reach, float eyeAhead, float[] eyeHeights, float halfWidth, out float obstacleSpeed)
    {
        obstacleSpeed = 0f;
        Blocker = null;
        Found = false;
        if (!(reach > 0.5f)) return float.PositiveInfinity;
        int chords = Math.Clamp((int)MathF.Ceiling(reach / ChordLength), 1, MaxChords);
        float chord = MathF.Min(reach, ChordLength * MaxChords) / chords;

        // The chords run at road level; each ray is lifted to its eye height.
        var eye = transform.TransformPoint(new Vector3(0f, 0f, eyeAhead));
        var forward = transform.Forward;
        var flatForward = Vector3.Normalize(new Vector3(forward.X, 0f, forward.Z) + new Vector3(0f, 0f, 1e-6f));
        _points[0] = eye;
        var min = eye;
        var max = eye;
        float stray = 0f;
        for (int i = 1; i <= chords; i++)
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
        if (stray < StraightEnough) return float.PositiveInfinity;

        if (_rays is null || !_rays.IsFor(physics)) _rays = new RayGroup(physics);
        float low = float.PositiveInfinity, high = float.NegativeInfinity;
        foreach (float height in eyeHeights)
        {
            low = MathF.Min(low, height);
            high = MathF.Max(high, height);
        }
        _rays.Gather(min + new Vector3(-halfWidth, low - 0.05f, -halfWidth), max + new Vector3(halfWidth, high + 0.05f, halfWidth), ignore: body);

        float travelled = 0f;
        float corner = halfWidth * 0.85f;
        for (int i = 0; i < chords; i++)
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
                Found = true;
            }
            if (Found)
            {
                obstacleSpeed = Blocker is null ? 0f : MathF.Max(0f, Vector3.Dot(Blocker.Velocity, direction));
                return travelled + nearest;
            }
            travelled += length;
        }
        return float.PositiveInfinity;
    }
}
