using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// On a bus: runs a line, a fixed round through <see cref="Stops"/> in their order and back to the first, driving the
/// road network's shortest way from each stop to the next; brakes to a halt at each stop, holds it there for
/// <see cref="DwellSeconds"/>, and lets it go on. A bus that comes alive somewhere on the map first drives to the
/// stop of the line it can reach soonest. It works through the car mover's limit, so the driver's own caution (a car
/// ahead) still holds. With fewer than two stops, or stops it cannot reach, there is no line: it turns at random and
/// stops at whatever stop it passes.
/// </summary>
public sealed class BusStopper : Behaviour, ITrafficSpeedRule
{
    /// <summary>The stops of the line in the order the bus serves them; the spawner hands every bus the map's list.</summary>
    public IReadOnlyList<BusStop> Stops = [];

    public RoadNetwork? Network;

    public float DwellSeconds = 5f;

    /// <summary>The deceleration the bus plans its stop with, metres per second squared: gentle, for standing passengers.</summary>
    public float Braking = 1.4f;

    /// <summary>Within this many metres of the stop point the bus counts as at the stop.</summary>
    public float StopTolerance = 1.5f;

    LanePathFollower? _path;
    int _servedStop = -1;
    int _servedAtLanes = -1;
    float _dwellLeft;

    // The line: the lanes to the next stop (the follower reads the list given it, so a new leg goes into the spare one
    // and the two swap), the search's buffer, and where planning last failed, so that it is not tried every step.
    List<int> _leg = new(32);
    List<int> _spareLeg = new(32);
    RoadPath? _search;
    int _placement = -1;
    int _failedAtLanes = int.MinValue;

    /// <summary>The stop the bus is standing at now, or -1.</summary>
    public int DwellingAt { get; private set; } = -1;

    /// <summary>How many stops this bus has served.</summary>
    public int StopsServed { get; private set; }

    /// <summary>The stop of the line the bus is driving to, or -1 while it runs no line.</summary>
    public int NextOnLine { get; private set; } = -1;

    bool RunsALine => Network is not null && Stops.Count >= 2;

    public float AccelerationLimit(float forwardSpeed)
    {
        _path ??= Get<LanePathFollower>();
        if (_path is null || !_path.HasPath) return float.PositiveInfinity;
        if (_path.Placements != _placement)
        {
            // Put somewhere new: whatever it was doing there is over, and it joins the line afresh.
            _placement = _path.Placements;
            DwellingAt = -1;
            _servedStop = -1;
            NextOnLine = -1;
            _failedAtLanes = int.MinValue;
        }

        if (DwellingAt >= 0)
        {
            _dwellLeft -= PhysicsWorld.FixedStep;
            if (_dwellLeft > 0f) return -8f;
            _servedStop = DwellingAt;
            _servedAtLanes = _path.LanesDriven;
            DwellingAt = -1;
            StopsServed++;
            return float.PositiveInfinity;
        }

        if (RunsALine && !_path.HasRoute && _failedAtLanes != _path.LanesDriven) PlanLeg();

        int stop = NextStop(out float gap);
        if (stop < 0) return float.PositiveInfinity;
        if (gap < StopTolerance && forwardSpeed < 0.8f)
        {
            DwellingAt = stop;
            _dwellLeft = DwellSeconds;
            // The way on to the next stop is known while the doors are open, so the driver looks down the right road.
            if (NextOnLine >= 0)
            {
                NextOnLine = (stop + 1) % Stops.Count;
                PlanLeg();
            }
            return -8f;
        }
        // Follow the braking curve down to the stop, creeping the last metres rather than stopping short of it.
        float target = MathF.Max(MathF.Sqrt(2f * Braking * MathF.Max(0f, gap - StopTolerance * 0.5f)), gap > StopTolerance ? 1.2f : 0f);
        return 1.5f * (target - forwardSpeed);
    }

    /// <summary>
    /// Gives the follower the lanes from here to the line's next stop, first choosing the stop it reaches soonest when
    /// it has none yet. When no stop can be reached from here the bus drives on at random and tries again at the next
    /// junction.
    /// </summary>
    void PlanLeg()
    {
        var path = _path!;
        _search ??= new RoadPath();
        bool found;
        if (NextOnLine >= 0)
        {
            found = PlanTo(NextOnLine, _spareLeg, out _);
        }
        else
        {
            found = false;
            float shortest = float.PositiveInfinity;
            for (int i = 0; i < Stops.Count; i++)
            {
                if (!PlanTo(i, _leg, out float length) || length >= shortest) continue;
                shortest = length;
                NextOnLine = i;
                (_leg, _spareLeg) = (_spareLeg, _leg);
                found = true;
            }
        }
        if (!found)
        {
            _failedAtLanes = path.LanesDriven;
            path.FollowRoute(null);
            return;
        }
        (_leg, _spareLeg) = (_spareLeg, _leg);
        path.FollowRoute(_leg);
    }

    /// <summary>
    /// The lanes from the bus to stop <paramref name="stop"/>, ending on the stop's own lane (the search may reach the
    /// stop's road on the far carriageway; then the way in over a lane that leads into the stop's lane is taken).
    /// </summary>
    bool PlanTo(int stop, List<int> into, out float length)
    {
        var network = Network!;
        var search = _search!;
        var target = Stops[stop];
        var here = Transform.Position;
        var heading = Transform.Forward;
        length = float.PositiveInfinity;
        if ((uint)target.Lane >= (uint)network.Lanes.Count) return false;
        var goal = network.PointAt(target.Lane, target.Distance).Position;
        if (network.FindPath(here, goal, search, heading) && EndsOn(search, target.Lane))
        {
            CopyLanes(search, into);
            length = search.Length;
            return true;
        }

        var lanes = network.Lanes;
        for (int p = 0; p < lanes.Count; p++)
        {
            var before = lanes[p];
            if (!Leads(before, target.Lane)) continue;
            var middle = network.PointAt(p, before.Length * 0.5f).Position;
            if (!network.FindPath(here, middle, search, heading) || !EndsOn(search, p)) continue;
            float total = search.Length + before.Length * 0.5f + target.Distance;
            if (total >= length) continue;
            CopyLanes(search, into);
            into.Add(target.Lane);
            length = total;
        }
        return length < float.PositiveInfinity;
    }

    bool EndsOn(RoadPath path, int lane)
    {
        if (path.Lanes.Count == 0) return false;
        var lanes = Network!.Lanes;
        var last = lanes[path.Lanes[^1]];
        return last.Road == lanes[lane].Road && last.Forward == lanes[lane].Forward;
    }

    static bool Leads(Lane before, int lane)
    {
        var next = before.Next;
        for (int i = 0; i < next.Count; i++) if (next[i] == lane) return true;
        return false;
    }

    static void CopyLanes(RoadPath path, List<int> into)
    {
        into.Clear();
        for (int i = 0; i < path.Lanes.Count; i++) into.Add(path.Lanes[i]);
    }

    /// <summary>
    /// The stop to pull in at and the metres to it: on a line only the line's next stop counts; without one, the
    /// nearest not just served ahead on this lane or the next.
    /// </summary>
    int NextStop(out float gap)
    {
        var path = _path!;
        int best = -1;
        gap = float.PositiveInfinity;
        float laneLeft = Network is { } network ? network.Lanes[path.Lane].Length - path.Distance : float.PositiveInfinity;
        for (int i = 0; i < Stops.Count; i++)
        {
            if (NextOnLine >= 0 && i != NextOnLine) continue;
            var stop = Stops[i];
            if (i == _servedStop && _servedAtLanes == path.LanesDriven) continue;
            float ahead;
            if (stop.Lane == path.Lane) ahead = stop.Distance - path.Distance;
            else if (stop.Lane == path.NextLane) ahead = laneLeft + stop.Distance;
            else continue;
            if (ahead < -StopTolerance || ahead >= gap) continue;
            best = i;
            gap = ahead;
        }
        return best;
    }
}
