using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// The town's pavements, worked out from the road network: a walking line on each side of every pavement road, an
/// offset beyond the carriageway's edge, ending short of the junctions, and a crossing over the road at each end
/// joining the two sides. Built once; afterwards only the crossings' count of the people on them changes.
/// </summary>
public sealed class PavementNetwork
{
    /// <summary>How far beyond the carriageway's edge people walk, metres: the outer half of the pavement, clear of the lamp posts.</summary>
    public const float WalkOffset = 1.9f;

    /// <summary>The pavement stands this much above the road: the kerb.</summary>
    public const float KerbHeight = 0.12f;

    /// <summary>The pavement's width, from the kerb outwards.</summary>
    public const float PavementWidth = 2.4f;

    /// <summary>Pavements on roads shorter than this, once trimmed, are not worth a walk.</summary>
    const float ShortestPavement = 10f;

    /// <summary>How far a pavement's end moves back at a time from a road that cuts across it.</summary>
    const float TrimStep = 2f;

    readonly PedestrianCrossing[] _crossings;
    readonly PavementLoop[] _loops;
    readonly (PedestrianCrossing Crossing, int Entry)[][] _crossingsByLane;

    PavementNetwork(RoadNetwork roads, List<PedestrianCrossing> crossings, List<PavementLoop> loops)
    {
        Roads = roads;
        _crossings = [.. crossings];
        _loops = [.. loops];
        var byLane = new List<(PedestrianCrossing, int)>[roads.Lanes.Count];
        foreach (var crossing in _crossings)
        {
            for (int e = 0; e < crossing.LaneArray.Length; e++) (byLane[crossing.LaneArray[e].Lane] ??= []).Add((crossing, e));
        }
        _crossingsByLane = new (PedestrianCrossing, int)[byLane.Length][];
        for (int l = 0; l < byLane.Length; l++) _crossingsByLane[l] = byLane[l] is { } list ? [.. list] : [];
    }

    public RoadNetwork Roads { get; }

    public IReadOnlyList<PedestrianCrossing> Crossings => _crossings;

    public IReadOnlyList<PavementLoop> Loops => _loops;

    /// <summary>The crossings over a lane, each with its entry in the crossing's lane list.</summary>
    internal (PedestrianCrossing Crossing, int Entry)[] CrossingsOn(int lane) => _crossingsByLane[lane];

    /// <summary>
    /// The pavements of <paramref name="pavementRoads"/>. Where the ground beside a road stands higher than the
    /// pavement would (a yard's paving runs up to the kerb), <paramref name="raisedGround"/> gives its height at a
    /// point, or negative infinity, and people walk on it rather than sunk into it.
    /// </summary>
    public static PavementNetwork Build(RoadNetwork roads, IReadOnlyList<PavementRoad> pavementRoads, Func<Vector3, float>? raisedGround = null)
    {
        ArgumentNullException.ThrowIfNull(roads);
        ArgumentNullException.ThrowIfNull(pavementRoads);
        var crossings = new List<PedestrianCrossing>();
        var loops = new List<PavementLoop>();
        foreach (var p in pavementRoads)
        {
            if ((uint)p.Road >= (uint)roads.Roads.Count) throw new ArgumentOutOfRangeException(nameof(pavementRoads), p.Road, "No such road.");
            var road = roads.Roads[p.Road];
            var centre = new WalkPath([.. road.CentreLine]);
            float offset = road.Width * 0.5f + WalkOffset;
            float start = MathF.Max(0f, p.TrimAtStart), end = road.Length - MathF.Max(0f, p.TrimAtEnd);
            // Another road may come into the junction at a shallow angle, over where the pavement would end: the
            // pavement and its crossing stop short of it instead.
            while (end - start >= ShortestPavement && !IsClearOfOtherRoads(roads, road, centre, start, offset)) start += TrimStep;
            while (end - start >= ShortestPavement && !IsClearOfOtherRoads(roads, road, centre, end, offset)) end -= TrimStep;
            if (end - start < ShortestPavement) continue;
            var left = Offset(centre, start, end, -offset, KerbHeight, raisedGround);
            var right = Offset(centre, start, end, offset, KerbHeight, raisedGround);
            Array.Reverse(right);
            var farCrossing = Crossing(roads, road, crossings.Count, left[^1], right[0]);
            crossings.Add(farCrossing);
            var nearCrossing = Crossing(roads, road, crossings.Count, right[^1], left[0]);
            crossings.Add(nearCrossing);
            loops.Add(new PavementLoop(p.Road, start, end,
                [new WalkPath(left), farCrossing.Walk, new WalkPath(right), nearCrossing.Walk],
                [null, farCrossing, null, nearCrossing]));
        }
        return new PavementNetwork(roads, crossings, loops);
    }

    /// <summary>Whether the way across the road at <paramref name="distance"/> along it, kerb to kerb and the pavements
    /// either side, keeps off every other road's carriageway.</summary>
    static bool IsClearOfOtherRoads(RoadNetwork roads, Road road, WalkPath centre, float distance, float offset)
    {
        var at = centre.PointAt(distance, out var along);
        var right = RightOf(along);
        float reach = offset + PavementWidth - WalkOffset;
        foreach (var other in roads.Roads)
        {
            if (other.Index == road.Index) continue;
            var line = other.CentreLine;
            float keepOff = other.Width * 0.5f + 0.5f;
            for (float s = -reach; s <= reach; s += 1f)
            {
                var q = at + right * s;
                for (int i = 1; i < line.Count; i++)
                {
                    if (FlatDistance(line[i - 1], line[i], q) < keepOff) return false;
                }
            }
        }
        return true;
    }

    static float FlatDistance(Vector3 a, Vector3 b, Vector3 q)
    {
        var a2 = new Vector2(a.X, a.Z);
        var ab = new Vector2(b.X, b.Z) - a2;
        var q2 = new Vector2(q.X, q.Z);
        float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(q2 - a2, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector2.Distance(q2, a2 + ab * t);
    }

    /// <summary>The centre line from <paramref name="from"/> to <paramref name="to"/> metres, moved sideways (positive: right).</summary>
    static Vector3[] Offset(WalkPath centre, float from, float to, float sideways, float lift, Func<Vector3, float>? raisedGround)
    {
        const float step = 4f;
        int count = Math.Max(1, (int)MathF.Ceiling((to - from) / step));
        var points = new Vector3[count + 1];
        for (int i = 0; i <= count; i++)
        {
            float d = from + (to - from) * i / count;
            var at = centre.PointAt(d, out var along);
            points[i] = at + RightOf(along) * sideways + Vector3.UnitY * lift;
            if (raisedGround is not null) points[i].Y = MathF.Max(points[i].Y, raisedGround(points[i]));
        }
        return points;
    }

    static PedestrianCrossing Crossing(RoadNetwork roads, Road road, int index, Vector3 fromKerb, Vector3 toKerb)
    {
        // Walked at road level between the two kerbs; the pavements either side are a step up.
        var a = fromKerb - Vector3.UnitY * KerbHeight;
        var b = toKerb - Vector3.UnitY * KerbHeight;
        var walk = new WalkPath([fromKerb, a + (b - a) * 0.08f, a + (b - a) * 0.92f, toKerb]);
        var across = Vector3.Normalize((b - a) with { Y = 0f });
        var middle = (a + b) * 0.5f;
        var lanes = new List<CrossingLane>();
        for (int l = 0; l < roads.Lanes.Count; l++)
        {
            var lane = roads.Lanes[l];
            if (lane.Road != road.Index) continue;
            var line = new WalkPath([.. lane.Points]);
            float along = Project(line, middle, out var point, out var direction);
            float fromStart = Vector3.Dot((point - fromKerb) with { Y = 0f }, across);
            lanes.Add(new CrossingLane(l, along, fromStart, point, direction));
        }
        int lanesAcross = road.OneWay ? road.LanesEachWay : road.LanesEachWay * 2;
        return new PedestrianCrossing(index, road.Index, walk, [.. lanes], road.Width / Math.Max(1, lanesAcross));
    }

    /// <summary>Distance along <paramref name="line"/> of the point nearest <paramref name="query"/>.</summary>
    static float Project(WalkPath line, Vector3 query, out Vector3 point, out Vector3 direction)
    {
        float best = float.PositiveInfinity, bestAlong = 0f, run = 0f;
        point = line.Start;
        direction = Vector3.UnitZ;
        var points = line.Points;
        for (int i = 1; i < points.Count; i++)
        {
            var a = points[i - 1];
            var ab = points[i] - a;
            float length = ab.Length();
            float t = length > 1e-6f ? Math.Clamp(Vector3.Dot(query - a, ab) / (length * length), 0f, 1f) : 0f;
            var p = a + ab * t;
            float distance = Vector3.DistanceSquared(p, query);
            if (distance < best)
            {
                best = distance;
                bestAlong = run + length * t;
                point = p;
                direction = length > 1e-6f ? ab / length : direction;
            }
            run += length;
        }
        return bestAlong;
    }

    /// <summary>The horizontal right of travelling along <paramref name="along"/>: with forward +Z, that is -X here.</summary>
    internal static Vector3 RightOf(Vector3 along)
    {
        var flat = new Vector3(along.X, 0f, along.Z);
        float length = flat.Length();
        return length < 1e-6f ? Vector3.Zero : Vector3.Cross(flat / length, Vector3.UnitY);
    }
}
