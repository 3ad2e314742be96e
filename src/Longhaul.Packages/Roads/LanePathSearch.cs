using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// A* over the lanes of one network. A search node is "at the start of a lane"; the cost of a node is the distance
/// driven to get there. Every buffer is the network's own and is reused, so a route recomputed as the truck moves
/// allocates nothing.
/// </summary>
internal sealed class LanePathSearch
{
    /// <summary>Points closer than this are one point of the drawn line (where a lane ends on the next's start).</summary>
    const float SamePoint = 0.01f;

    /// <summary>
    /// Metres back from a turn's corner, along each lane, where the line through a junction leaves the first lane and
    /// joins the next: about the turn a driver makes inside a junction's mouth.
    /// </summary>
    const float CornerCut = 7f;

    /// <summary>A corner further than this from both lanes' ends at the junction is not a turn of this junction.</summary>
    const float CornerReach = 12f;

    /// <summary>Lanes meeting at less than this angle (sine) run straight on through the junction.</summary>
    const float StraightOnSine = 0.17f;

    const int CornerSteps = 6;

    readonly RoadNetwork _network;
    readonly Lane[] _lanes;

    // Per lane, valid for the current search when its stamp equals _generation.
    readonly float[] _cost;
    readonly int[] _cameFrom;
    readonly int[] _seen;
    readonly int[] _closed;
    readonly float[] _goalDistance;
    readonly int[] _goalStamp;
    int _generation;

    readonly LaneHeap _open;
    readonly List<int> _joins = new(32);
    readonly LanePoint[] _starts;
    readonly LanePoint[] _goals;
    int _startCount;
    int _goalCount;

    public LanePathSearch(RoadNetwork network)
    {
        _network = network;
        _lanes = network.LaneArray;
        int count = _lanes.Length;
        _cost = new float[count];
        _cameFrom = new int[count];
        _seen = new int[count];
        _closed = new int[count];
        _goalDistance = new float[count];
        _goalStamp = new int[count];
        _open = new LaneHeap(Math.Max(16, count * 2));
        int widest = 1;
        foreach (var road in network.Roads)
        {
            widest = Math.Max(widest, network.LanesOfRoad(road.Index).Length);
        }

        _starts = new LanePoint[widest];
        _goals = new LanePoint[widest];
    }

    public bool Find(Vector3 from, Vector3 to, Vector3 heading, RoadPath into)
    {
        into.Clear();
        var startNearest = _network.NearestLanePoint(from);
        var goalNearest = _network.NearestLanePoint(to);
        if (startNearest.Lane < 0 || goalNearest.Lane < 0)
        {
            return false;
        }

        NextGeneration();
        // A start on the road keeps to the carriageway it is on (a lane change is free, a U-turn in the road is
        // not); one off it, in a yard, may join the road either way. The destination, a bay or yard beside the
        // road, may be reached from either side.
        var startLane = WayFacing(_lanes[startNearest.Lane], from, heading);
        bool onRoad = startNearest.Offset <= _network.Roads[startLane.Road].Width * 0.5f;
        _startCount = Candidates(startLane, from, sameWayOnly: onRoad, _starts);
        _goalCount = Candidates(_lanes[goalNearest.Lane], to, sameWayOnly: false, _goals);
        for (int g = 0; g < _goalCount; g++)
        {
            _goalDistance[_goals[g].Lane] = _goals[g].Distance;
            _goalStamp[_goals[g].Lane] = _generation;
        }

        float bestTotal = float.PositiveInfinity;
        int bestGoalLane = -1;
        int directStart = -1;
        _open.Clear();
        for (int s = 0; s < _startCount; s++)
        {
            var start = _starts[s];
            var lane = _lanes[start.Lane];
            // Further along the same lane: no junction needed.
            if (IsGoal(start.Lane) && _goalDistance[start.Lane] >= start.Distance)
            {
                float direct = _goalDistance[start.Lane] - start.Distance;
                if (direct < bestTotal)
                {
                    bestTotal = direct;
                    directStart = s;
                    bestGoalLane = start.Lane;
                }
            }

            float atEnd = lane.Length - start.Distance;
            Relax(lane, atEnd, -1 - s);
        }

        while (_open.TryPop(out float estimate, out int node))
        {
            if (estimate >= bestTotal)
            {
                break;
            }

            if (_closed[node] == _generation)
            {
                continue;
            }

            _closed[node] = _generation;
            float cost = _cost[node];
            if (IsGoal(node) && cost + _goalDistance[node] < bestTotal)
            {
                bestTotal = cost + _goalDistance[node];
                bestGoalLane = node;
                directStart = -1;
            }

            var lane = _lanes[node];
            Relax(lane, cost + lane.Length, node);
        }

        if (bestGoalLane < 0)
        {
            return false;
        }

        Trace(bestGoalLane, directStart, into);
        return true;
    }

    /// <summary>Offers every lane that follows <paramref name="lane"/>, reached with <paramref name="costAtEnd"/>.</summary>
    void Relax(Lane lane, float costAtEnd, int cameFrom)
    {
        var end = lane.PointArray[^1];
        foreach (int next in lane.NextArray)
        {
            if (_closed[next] == _generation)
            {
                continue;
            }

            var start = _lanes[next].PointArray[0];
            float cost = costAtEnd + Vector3.Distance(end, start);
            if (_seen[next] == _generation && cost >= _cost[next])
            {
                continue;
            }

            _seen[next] = _generation;
            _cost[next] = cost;
            _cameFrom[next] = cameFrom;
            _open.Push(cost + Heuristic(start), next);
        }
    }

    /// <summary>Straight-line distance to the nearest destination point: never more than the drive, so A* stays exact.</summary>
    float Heuristic(Vector3 point)
    {
        float best = float.PositiveInfinity;
        for (int g = 0; g < _goalCount; g++)
        {
            best = MathF.Min(best, Vector3.Distance(point, _goals[g].Position));
        }

        return best;
    }

    bool IsGoal(int lane) => _goalStamp[lane] == _generation;

    /// <summary>
    /// A lane of <paramref name="nearest"/>'s road that runs the way <paramref name="heading"/> points, when the other
    /// way's lane happens to be the nearer: a truck drifting over the centre line is still going its own way.
    /// </summary>
    Lane WayFacing(Lane nearest, Vector3 position, Vector3 heading)
    {
        var flat = new Vector2(heading.X, heading.Z);
        if (flat.LengthSquared() < 1e-6f || !float.IsFinite(flat.X) || !float.IsFinite(flat.Y))
        {
            return nearest;
        }

        var own = _network.Project(nearest.Index, position).Direction;
        if (Vector2.Dot(new Vector2(own.X, own.Z), flat) >= 0f)
        {
            return nearest;
        }

        foreach (int lane in _network.LanesOfRoad(nearest.Road))
        {
            if (_lanes[lane].Forward == nearest.Forward)
            {
                continue;
            }

            var direction = _network.Project(lane, position).Direction;
            if (Vector2.Dot(new Vector2(direction.X, direction.Z), flat) > 0f)
            {
                return _lanes[lane];
            }
        }

        return nearest;
    }

    /// <summary>The lanes of the nearest lane's road, each with its point nearest a position.</summary>
    int Candidates(Lane nearest, Vector3 position, bool sameWayOnly, LanePoint[] into)
    {
        int count = 0;
        foreach (int lane in _network.LanesOfRoad(nearest.Road))
        {
            if (!sameWayOnly || _lanes[lane].Forward == nearest.Forward)
            {
                into[count++] = _network.Project(lane, position);
            }
        }

        return count;
    }

    void Trace(int goalLane, int directStart, RoadPath into)
    {
        var lanes = into.Lanes;
        if (directStart >= 0)
        {
            var start = _starts[directStart];
            lanes.Add(goalLane);
            AddStretch(into, goalLane, start.Position, start.Distance, _goalDistance[goalLane]);
            return;
        }

        // Walk back from the destination to the start candidate the search began from.
        int node = goalLane;
        int startIndex;
        while (true)
        {
            lanes.Add(node);
            int cameFrom = _cameFrom[node];
            if (cameFrom < 0)
            {
                startIndex = -1 - cameFrom;
                break;
            }

            node = cameFrom;
        }

        var first = _starts[startIndex];
        lanes.Add(first.Lane);
        lanes.Reverse();
        _joins.Clear();
        for (int i = 0; i < lanes.Count; i++)
        {
            int lane = lanes[i];
            float from = i == 0 ? first.Distance : 0f;
            float to = i == lanes.Count - 1 ? _goalDistance[lane] : _lanes[lane].Length;
            var startPoint = i == 0 ? first.Position : _lanes[lane].PointArray[0];
            int before = into.Points.Count;
            AddStretch(into, lane, startPoint, from, to);
            // Where one lane's end and the next's start are two points, the line jumps across the junction.
            if (i > 0 && before > 0 && into.Points.Count > before && Vector3.Distance(into.Points[before - 1], startPoint) >= SamePoint)
            {
                _joins.Add(before - 1);
            }
        }

        // Back to front, so the corners put in do not move the joins still to come.
        for (int j = _joins.Count - 1; j >= 0; j--)
        {
            RoundCorner(into.Points, _joins[j]);
        }

        into.Length = 0f;
        for (int i = 1; i < into.Points.Count; i++)
        {
            into.Length += Vector3.Distance(into.Points[i - 1], into.Points[i]);
        }
    }

    /// <summary>
    /// Lanes end and start at the junction's centre, offset to their own right, so at a turn the first lane runs on
    /// past the next one's line (or stops short of it) and the next starts behind the first: drawn as they are, the
    /// line would kink into the junction and back. Where the two lanes' lines cross near their ends, the corner at
    /// the crossing takes the place of both ends, rounded over <see cref="CornerCut"/> metres each way.
    /// </summary>
    static void RoundCorner(List<Vector3> points, int join)
    {
        if (join < 1 || join + 2 >= points.Count)
        {
            return;
        }

        var a = points[join - 1];
        var end = points[join];
        var start = points[join + 1];
        var b = points[join + 2];
        var inDirection = Flat(end - a);
        var outDirection = Flat(b - start);
        float inLength = inDirection.Length();
        float outLength = outDirection.Length();
        if (inLength < SamePoint || outLength < SamePoint)
        {
            return;
        }

        inDirection /= inLength;
        outDirection /= outLength;
        float sine = Cross(inDirection, outDirection);
        if (MathF.Abs(sine) < StraightOnSine || Vector2.Dot(inDirection, outDirection) < -0.9f)
        {
            return;
        }

        // The crossing of the two lines: a + inDirection * s = start + outDirection * t.
        var gap = Flat(start - a);
        float s = Cross(gap, outDirection) / sine;
        float t = Cross(gap, inDirection) / sine;
        var corner = Flat(a) + inDirection * s;
        if (s <= 0f || t >= outLength || Vector2.Distance(corner, Flat(end)) > CornerReach || Vector2.Distance(corner, Flat(start)) > CornerReach)
        {
            return;
        }

        float back = MathF.Min(CornerCut, s * 0.9f);
        float on = MathF.Min(CornerCut, (outLength - t) * 0.9f);
        var leave = corner - inDirection * back;
        var rejoin = corner + outDirection * on;
        float leaveHeight = Lerp(a.Y, end.Y, Math.Clamp((s - back) / inLength, 0f, 1f));
        float rejoinHeight = Lerp(start.Y, b.Y, Math.Clamp((t + on) / outLength, 0f, 1f));

        points.RemoveRange(join, 2);
        for (int k = 0; k <= CornerSteps; k++)
        {
            float u = k / (float)CornerSteps;
            var q = (1 - u) * (1 - u) * leave + 2 * (1 - u) * u * corner + u * u * rejoin;
            points.Insert(join + k, new Vector3(q.X, Lerp(leaveHeight, rejoinHeight, u), q.Y));
        }
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    static float Cross(Vector2 a, Vector2 b) => a.X * b.Y - a.Y * b.X;

    static float Lerp(float a, float b, float t) => a + (b - a) * t;

    /// <summary>Appends a lane's line from one distance along it to another, and adds its length to the path's.</summary>
    void AddStretch(RoadPath into, int laneIndex, Vector3 startPoint, float from, float to)
    {
        var lane = _lanes[laneIndex];
        Append(into, startPoint);
        var distances = lane.Distances;
        for (int i = 1; i < distances.Length - 1; i++)
        {
            if (distances[i] > from && distances[i] < to)
            {
                Append(into, lane.PointArray[i]);
            }
        }

        Append(into, _network.PointAt(laneIndex, to).Position);
    }

    static void Append(RoadPath into, Vector3 point)
    {
        var points = into.Points;
        if (points.Count > 0)
        {
            float step = Vector3.Distance(points[^1], point);
            if (step < SamePoint)
            {
                return;
            }

            into.Length += step;
        }

        points.Add(point);
    }

    void NextGeneration()
    {
        _generation++;
        if (_generation == int.MaxValue)
        {
            // After two billion searches the stamps would repeat; start them afresh.
            Array.Clear(_seen);
            Array.Clear(_closed);
            Array.Clear(_goalStamp);
            _generation = 1;
        }
    }
}
