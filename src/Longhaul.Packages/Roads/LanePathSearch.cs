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

    public bool Find(Vector3 from, Vector3 to, RoadPath into)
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
        var startLane = _lanes[startNearest.Lane];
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
        for (int i = 0; i < lanes.Count; i++)
        {
            int lane = lanes[i];
            float from = i == 0 ? first.Distance : 0f;
            float to = i == lanes.Count - 1 ? _goalDistance[lane] : _lanes[lane].Length;
            var startPoint = i == 0 ? first.Position : _lanes[lane].PointArray[0];
            AddStretch(into, lane, startPoint, from, to);
        }
    }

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
