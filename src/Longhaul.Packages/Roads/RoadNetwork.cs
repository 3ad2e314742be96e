using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// The roads of a map with their lanes, and the queries the minimap route, the autopilot and the traffic ask of
/// them. Built by <see cref="RoadNetworkBuilder"/>; read-only afterwards. Queries reuse the network's own buffers
/// and allocate nothing once warm, so they belong on the main thread only.
/// </summary>
public sealed class RoadNetwork
{
    /// <summary>A cell of the nearest-point grid: a few lane widths, so a query looks at a handful of segments.</summary>
    const float GridCellSize = 24f;

    readonly Lane[] _lanes;
    readonly int[][] _roadLanes;
    readonly LaneGrid _grid;
    readonly LanePathSearch _search;

    internal RoadNetwork(RoadJunction[] junctions, Road[] roads, Lane[] lanes, JunctionConnection[] connections)
    {
        Connections = Array.AsReadOnly(connections);
        Junctions = Array.AsReadOnly(junctions);
        Roads = Array.AsReadOnly(roads);
        _lanes = lanes;
        Lanes = Array.AsReadOnly(lanes);
        _roadLanes = new int[roads.Length][];
        for (int r = 0; r < roads.Length; r++)
        {
            _roadLanes[r] = Array.FindAll(lanes, lane => lane.Road == r).Select(lane => lane.Index).ToArray();
        }

        _grid = new LaneGrid(lanes, GridCellSize);
        _search = new LanePathSearch(this);
    }

    public IReadOnlyList<RoadJunction> Junctions { get; }

    public IReadOnlyList<Road> Roads { get; }

    public IReadOnlyList<Lane> Lanes { get; }

    /// <summary>Every movement through every junction, from one lane into the next.</summary>
    public IReadOnlyList<JunctionConnection> Connections { get; }

    /// <summary>The movement from the end of <paramref name="inLane"/> into <paramref name="outLane"/>, or -1 when none joins them.</summary>
    public int ConnectionBetween(int inLane, int outLane)
    {
        if ((uint)inLane >= (uint)_lanes.Length) return -1;
        var lane = _lanes[inLane];
        var next = lane.NextArray;
        for (int k = 0; k < next.Length; k++)
        {
            if (next[k] == outLane) return lane.ConnectionArray[k];
        }
        return -1;
    }

    /// <summary>The lanes of one road, both directions.</summary>
    public IReadOnlyList<int> LanesOf(int road) => _roadLanes[road];

    /// <summary>The point of one given lane nearest <paramref name="position"/>, with <see cref="LanePoint.Offset"/> its distance.</summary>
    public LanePoint NearestOnLane(int lane, Vector3 position) => Project(LaneAt(lane).Index, position);

    /// <summary>
    /// The point of any lane nearest <paramref name="position"/> (in three dimensions, so a bridge and the road
    /// under it stay apart). An empty network, or a position that is not a number, gives lane -1.
    /// </summary>
    public LanePoint NearestLanePoint(Vector3 position)
    {
        return _grid.Nearest(position, out var nearest)
            ? nearest
            : new LanePoint(-1, 0f, position, Vector3.UnitZ, float.PositiveInfinity);
    }

    /// <summary>The point <paramref name="distanceAlong"/> metres along a lane, held to the lane's two ends.</summary>
    public LanePoint PointAt(int lane, float distanceAlong)
    {
        var target = LaneAt(lane);
        var distances = target.Distances;
        float distance = float.IsNaN(distanceAlong) ? 0f : Math.Clamp(distanceAlong, 0f, target.Length);
        int segment = SegmentAt(distances, distance);
        var a = target.PointArray[segment];
        var b = target.PointArray[segment + 1];
        float span = distances[segment + 1] - distances[segment];
        float fraction = span > 0f ? (distance - distances[segment]) / span : 0f;
        return new LanePoint(lane, distance, Vector3.Lerp(a, b, fraction), Vector3.Normalize(b - a), 0f);
    }

    /// <summary>
    /// Clears <paramref name="into"/> and fills it with points along a lane every <paramref name="spacing"/> metres
    /// from its start, ending with the lane's last point.
    /// </summary>
    public void SampleLane(int lane, float spacing, List<Vector3> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        var target = LaneAt(lane);
        if (!(spacing > 0f) || !float.IsFinite(spacing))
        {
            throw new ArgumentOutOfRangeException(nameof(spacing), spacing, "The spacing must be a positive number of metres.");
        }

        into.Clear();
        int steps = (int)MathF.Ceiling(target.Length / spacing);
        for (int i = 0; i < steps; i++)
        {
            into.Add(PointAt(lane, i * spacing).Position);
        }

        into.Add(target.PointArray[^1]);
    }

    /// <summary>
    /// The shortest drive along the lanes from the road point nearest <paramref name="from"/> to the road point
    /// nearest <paramref name="to"/>, keeping to each lane's direction and turning only at junctions. A start on
    /// the road keeps to its carriageway (any lane of it); a start beside the road may join it either way; the
    /// destination may be reached on either side of its road. With a <paramref name="heading"/> (the way the vehicle
    /// at <paramref name="from"/> faces), a start nearer the other carriageway still keeps to the one it is driving
    /// along. At each junction the line turns through the corner where the two lanes' lines cross. Fills
    /// <paramref name="into"/> and returns true, or clears it and returns false when no drive joins the two.
    /// </summary>
    public bool FindPath(Vector3 from, Vector3 to, RoadPath into, Vector3 heading = default)
    {
        ArgumentNullException.ThrowIfNull(into);
        return _search.Find(from, to, heading, into);
    }

    internal Lane[] LaneArray => _lanes;

    internal int[] LanesOfRoad(int road) => _roadLanes[road];

    /// <summary>The point of one given lane nearest a position, by a walk over that lane's segments.</summary>
    internal LanePoint Project(int lane, Vector3 position)
    {
        var target = _lanes[lane];
        var points = target.PointArray;
        float best = float.MaxValue;
        int bestSegment = 0;
        float bestFraction = 0f;
        for (int i = 0; i < points.Length - 1; i++)
        {
            float fraction = LaneGeometry.ClosestFraction(points[i], points[i + 1], position);
            float distance = Vector3.DistanceSquared(Vector3.Lerp(points[i], points[i + 1], fraction), position);
            if (distance < best)
            {
                best = distance;
                bestSegment = i;
                bestFraction = fraction;
            }
        }

        var a = points[bestSegment];
        var b = points[bestSegment + 1];
        var d = target.Distances;
        float along = d[bestSegment] + (d[bestSegment + 1] - d[bestSegment]) * bestFraction;
        return new LanePoint(lane, along, Vector3.Lerp(a, b, bestFraction), Vector3.Normalize(b - a), MathF.Sqrt(best));
    }

    Lane LaneAt(int lane)
    {
        if ((uint)lane >= (uint)_lanes.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(lane), lane, $"There are {_lanes.Length} lanes.");
        }

        return _lanes[lane];
    }

    /// <summary>The segment a distance falls in: the last i with distances[i] at or below it, short of the end.</summary>
    internal static int SegmentAt(float[] distances, float distance)
    {
        int low = 0, high = distances.Length - 2;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (distances[middle] <= distance)
            {
                low = middle;
            }
            else
            {
                high = middle - 1;
            }
        }

        return low;
    }
}
