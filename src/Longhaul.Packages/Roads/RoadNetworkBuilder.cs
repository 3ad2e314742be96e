/*
 * Gathers raw junctions and roads and turns them into a finished RoadNetwork. AddJunction and
 * AddRoad only append to two lists and hand back the list position, which becomes the index that
 * roads, lanes and junctions use for each other. Build checks the junctions first, because a
 * road's ends are compared with their positions, then cleans each road's centre line. From the
 * cleaned roads it offsets lanes, links each lane to those that leave its end junction, and only
 * then creates the network. Build reads the two lists without changing them, and a bad entry stops
 * it with an exception before a network exists.
 */
using System.Globalization;
using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// Collects junctions and roads, then checks them and builds the lanes. Nothing is checked until
/// <see cref="Build"/>, so a loader can add a whole file and get one error that names the bad entry.
/// </summary>
public sealed class RoadNetworkBuilder
{
    /// <summary>How far a centre line's end may sit from its junction: survey slop, not a gap a wheel notices.</summary>
    public const float JunctionTolerance = 0.05f;

    /// <summary>Centre-line points closer than this horizontally are one point; a road cannot climb straight up.</summary>
    const float MinimumSegment = 0.01f;

    /// <summary>The junction area's radius when the caller gives none: room for two lanes to cross.</summary>
    public const float DefaultJunctionRadius = 8f;

    readonly List<(string Name, Vector3 Position, float Radius)> _junctions = [];
    readonly List<RoadEntry> _roads = [];

    /// <summary>
    /// Returns the index that AddRoad takes for its ends: 0 for the first junction, then 1, and so
    /// on. A null name is stored as empty, which Build rejects as having no name.
    /// </summary>
    public int AddJunction(string name, Vector3 position, float radius = DefaultJunctionRadius)
    {
        _junctions.Add((name ?? "", position, radius));
        return _junctions.Count - 1;
    }

    /// <summary>
    /// The junction indexes are range-checked only in Build, so a road may be added before its
    /// junctions. A null centre line is stored as no points and fails there on the point count. A
    /// negative priority asks for one derived from lanes and speed limit.
    /// </summary>
    public int AddRoad(string name, int fromJunction, int toJunction, IReadOnlyList<Vector3> centreLine,
                       RoadKind kind, float width, int lanesEachWay, float speedLimitKmh, bool oneWay = false,
                       int priority = -1)
    {
        // A copy: a loader may reuse its list for the next road.
        Vector3[] points = centreLine is null ? [] : [.. centreLine];
        _roads.Add(new RoadEntry(name ?? "", fromJunction, toJunction, points, kind, width, lanesEachWay,
                                 speedLimitKmh, oneWay, priority));
        return _roads.Count - 1;
    }

    /// <summary>The checked network. Throws <see cref="RoadNetworkException"/> on the first bad entry.</summary>
    public RoadNetwork Build()
    {
        CheckJunctions();
        var roads = new Road[_roads.Count];
        var junctionRoads = new List<int>[_junctions.Count];
        for (int j = 0; j < junctionRoads.Length; j++)
        {
            junctionRoads[j] = [];
        }

        // Ordinal comparison makes names that differ only in case two different names.
        var roadNames = new HashSet<string>(StringComparer.Ordinal);
        for (int r = 0; r < _roads.Count; r++)
        {
            var entry = _roads[r];
            string label = RoadLabel(r, entry.Name);
            if (!roadNames.Add(entry.Name))
            {
                throw new RoadNetworkException($"{label}: the name is used by another road");
            }

            // Has to come before the junction lists are touched below: it proves that From and To
            // are valid indexes.
            var centre = CheckRoad(entry, label);
            // Measured on the cleaned line, after its ends were moved on to the junctions, so it
            // can differ slightly from the length of the points as entered.
            float length = LaneGeometry.Distances(centre)[^1];
            // A given priority of 0 is kept; only a negative one is replaced. Two lanes each way
            // at 80 km/h derive 200 + 80 = 280, one lane at 100 km/h derives 100.
            roads[r] = new Road(r, entry.Name, entry.Kind, entry.Width, entry.LanesEachWay, entry.SpeedLimitKmh,
                                entry.From, entry.To, Array.AsReadOnly(centre), length, entry.OneWay,
                                entry.Priority >= 0 ? entry.Priority : DerivedPriority(entry));
            // A loop road, with From equal to To, is listed once at its junction.
            AddOnce(junctionRoads[entry.From], r);
            AddOnce(junctionRoads[entry.To], r);
        }

        var junctions = new RoadJunction[_junctions.Count];
        for (int j = 0; j < junctions.Length; j++)
        {
            junctions[j] = new RoadJunction(j, _junctions[j].Name, _junctions[j].Position,
                                            junctionRoads[j].AsReadOnly(), _junctions[j].Radius);
        }

        var lanes = BuildLanes(roads);
        // Fills each lane's NextArray, which the path search follows and ConnectionBetween reads
        // in step with ConnectionArray, so it must be done before the network is handed out.
        ConnectLanes(lanes, junctions.Length);
        return new RoadNetwork(junctions, roads, lanes, JunctionConflicts.Build(lanes, junctions));
    }

    void CheckJunctions()
    {
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int j = 0; j < _junctions.Count; j++)
        {
            var (name, position, radius) = _junctions[j];
            string label = $"Junction {j} \"{name}\"";
            if (name.Length == 0)
            {
                throw new RoadNetworkException($"Junction {j}: it has no name");
            }

            if (!names.Add(name))
            {
                throw new RoadNetworkException($"{label}: the name is used by another junction");
            }

            if (!IsFinite(position))
            {
                throw new RoadNetworkException($"{label}: its position {Format(position)} is not a number");
            }

            // Written as a negation so that NaN fails too, since a comparison with NaN is false;
            // the second test stops positive infinity.
            if (!(radius > 0f) || !float.IsFinite(radius))
            {
                throw new RoadNetworkException($"{label}: its radius {Format(radius)} m must be above 0");
            }
        }
    }

    /// <summary>
    /// Checks one road and returns its centre line without near-duplicate points. The order
    /// matters: CheckEnd indexes the junction list and compares a distance, so the indexes, the
    /// point count and the finiteness of the points are settled before it runs. A NaN distance
    /// would otherwise pass its test.
    /// </summary>
    Vector3[] CheckRoad(RoadEntry entry, string label)
    {
        if (entry.Name.Length == 0)
        {
            throw new RoadNetworkException($"{label}: it has no name");
        }

        CheckJunctionIndex(entry.From, label, "starts at");
        CheckJunctionIndex(entry.To, label, "ends at");
        // An enum variable can hold any integer, so a number cast by a loader, such as 2, is
        // caught here.
        if (!Enum.IsDefined(entry.Kind))
        {
            throw new RoadNetworkException($"{label}: {(int)entry.Kind} is not a road kind");
        }

        if (!(entry.Width > 0f) || !float.IsFinite(entry.Width))
        {
            throw new RoadNetworkException($"{label}: its width {Format(entry.Width)} m must be above 0");
        }

        if (entry.LanesEachWay < 1)
        {
            throw new RoadNetworkException($"{label}: it needs at least one lane each way, not {entry.LanesEachWay}");
        }

        if (!(entry.SpeedLimitKmh > 0f) || !float.IsFinite(entry.SpeedLimitKmh))
        {
            throw new RoadNetworkException($"{label}: its speed limit {Format(entry.SpeedLimitKmh)} km/h must be above 0");
        }

        var points = entry.CentreLine;
        if (points.Length < 2)
        {
            throw new RoadNetworkException($"{label}: its centre line needs at least two points, it has {points.Length}");
        }

        for (int i = 0; i < points.Length; i++)
        {
            if (!IsFinite(points[i]))
            {
                throw new RoadNetworkException($"{label}: centre-line point {i} {Format(points[i])} is not a number");
            }
        }

        CheckEnd(points[0], entry.From, label, "starts");
        CheckEnd(points[^1], entry.To, label, "ends");

        // Repeated points carry no direction; drop them, keeping the junction ends exact.
        var kept = new List<Vector3>(points.Length) { points[0] };
        // Each point is measured against the last one kept, not the one before it, so a run of
        // tiny steps still yields a point once it adds up to MinimumSegment. With x at 0, 5, 5.004
        // and 10, the third is dropped.
        for (int i = 1; i < points.Length; i++)
        {
            if (HorizontalDistance(points[i], kept[^1]) >= MinimumSegment)
            {
                kept.Add(points[i]);
            }
            else if (i == points.Length - 1)
            {
                // The last point wins over a kept neighbour: x at 0, 5, 9.995 and 10 becomes 0, 5,
                // 10. If only the start had been kept, it is overwritten, one point remains and
                // the count check below throws.
                kept[^1] = points[i];
            }
        }

        if (kept.Count < 2)
        {
            throw new RoadNetworkException($"{label}: its centre line has no length");
        }

        // Ends may be up to JunctionTolerance off; taking the junctions' own positions makes the
        // roads that meet there share exactly one point.
        kept[0] = _junctions[entry.From].Position;
        kept[^1] = _junctions[entry.To].Position;
        return kept.ToArray();
    }

    void CheckJunctionIndex(int junction, string label, string verb)
    {
        if (junction < 0 || junction >= _junctions.Count)
        {
            throw new RoadNetworkException($"{label}: it {verb} junction {junction}, and there is no such junction");
        }
    }

    /// <summary>
    /// The distance includes height, so an end directly above its junction is refused as well.
    /// </summary>
    void CheckEnd(Vector3 point, int junction, string label, string verb)
    {
        var (name, position, _) = _junctions[junction];
        if (Vector3.Distance(point, position) > JunctionTolerance)
        {
            throw new RoadNetworkException(
                $"{label}: its centre line {verb} at {Format(point)}, but its junction \"{name}\" is at {Format(position)}");
        }
    }

    /// <summary>
    /// Lanes are numbered in road order, forward before backward, so a lane's Index is its place in
    /// the array. ConnectLanes and the network look lanes up by that index.
    /// </summary>
    static Lane[] BuildLanes(Road[] roads)
    {
        var lanes = new List<Lane>();
        foreach (var road in roads)
        {
            int perDirection = road.LanesEachWay;
            // A two-way road 14 m wide with two lanes each way has 3.5 m lanes, offset 1.75 and
            // 5.25 m. A one-way road 7 m wide with two lanes also has 3.5 m lanes, offset -1.75
            // and 1.75 m.
            float laneWidth = road.OneWay ? road.Width / perDirection : road.Width / (2 * perDirection);
            // Kilometres per hour to metres per second: 90 becomes 25.
            float speed = road.SpeedLimitKmh / 3.6f;
            for (int direction = 0; direction < (road.OneWay ? 1 : 2); direction++)
            {
                bool forward = direction == 0;
                for (int number = 0; number < perDirection; number++)
                {
                    // Two-way: lanes fill the right half of the road for their direction. One-way: the whole width.
                    float offset = road.OneWay
                        ? -road.Width / 2f + (number + 0.5f) * laneWidth
                        : (number + 0.5f) * laneWidth;
                    // Backward lanes use the same offsets as forward ones, but run the other way
                    // and so swap start and end junctions.
                    var points = LaneGeometry.OffsetLine(road.CentreLine, !forward, offset);
                    var lane = new Lane(lanes.Count, road.Index, forward, number, points,
                                        LaneGeometry.Distances(points), speed)
                    {
                        StartJunction = forward ? road.From : road.To,
                        EndJunction = forward ? road.To : road.From,
                    };
                    lanes.Add(lane);
                }
            }
        }

        return lanes.ToArray();
    }

    /// <summary>
    /// Sorts lanes by the junction they start at, then gives each lane the ones leaving its end
    /// junction, minus its own road's opposite lanes. Where three two-way roads with one lane each
    /// way meet, every arriving lane gets two successors.
    /// </summary>
    static void ConnectLanes(Lane[] lanes, int junctionCount)
    {
        var leaving = new List<int>[junctionCount];
        for (int j = 0; j < junctionCount; j++)
        {
            leaving[j] = [];
        }

        foreach (var lane in lanes)
        {
            leaving[lane.StartJunction].Add(lane.Index);
        }

        var next = new List<int>();
        foreach (var lane in lanes)
        {
            next.Clear();
            foreach (int candidate in leaving[lane.EndJunction])
            {
                if (!IsUTurn(lane, lanes[candidate]))
                {
                    next.Add(candidate);
                }
            }

            // A dead end: turning round is the only way on.
            if (next.Count == 0)
            {
                // Also reached where the other roads only lead in. If no lane leaves the junction
                // at all, NextArray stays empty and a route cannot continue past this lane.
                next.AddRange(leaving[lane.EndJunction]);
            }

            lane.NextArray = next.ToArray();
        }
    }

    /// <summary>Faster and wider roads are the main roads: a lane more counts for more than any speed limit.</summary>
    static int DerivedPriority(RoadEntry entry) => (entry.LanesEachWay - 1) * 200 + (int)MathF.Round(entry.SpeedLimitKmh);

    static bool IsUTurn(Lane from, Lane to) => from.Road == to.Road && from.Forward != to.Forward;

    static void AddOnce(List<int> list, int value)
    {
        if (!list.Contains(value))
        {
            list.Add(value);
        }
    }

    static string RoadLabel(int index, string name) => name.Length == 0 ? $"Road {index}" : $"Road {index} \"{name}\"";

    static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    /// <summary>
    /// Leaves height out, so two points one above the other count as the same point.
    /// </summary>
    static float HorizontalDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    /// <summary>
    /// The invariant culture keeps the decimal point in error messages on every machine.
    /// </summary>
    static string Format(float value) => value.ToString("0.###", CultureInfo.InvariantCulture);

    static string Format(Vector3 v) => $"({Format(v.X)}, {Format(v.Y)}, {Format(v.Z)})";

    /// <summary>
    /// A road as it was handed to AddRoad, still unchecked; From and To are junction indexes.
    /// </summary>
    readonly record struct RoadEntry(string Name, int From, int To, Vector3[] CentreLine, RoadKind Kind, float Width,
                                     int LanesEachWay, float SpeedLimitKmh, bool OneWay, int Priority);
}
