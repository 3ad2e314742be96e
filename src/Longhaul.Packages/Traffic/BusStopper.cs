using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// On a bus: brakes it to a halt at each bus stop its lane passes, holds it there for <see cref="DwellSeconds"/>, and
/// lets it go on. It works through the car mover's limit, so the driver's own caution (a car ahead) still holds.
/// </summary>
public sealed class BusStopper : Behaviour, ITrafficSpeedRule
{
    /// <summary>The stops of the map on the bus's road network; the spawner hands every bus the same list.</summary>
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

    /// <summary>The stop the bus is standing at now, or -1.</summary>
    public int DwellingAt { get; private set; } = -1;

    /// <summary>How many stops this bus has served.</summary>
    public int StopsServed { get; private set; }

    public float AccelerationLimit(float forwardSpeed)
    {
        _path ??= Get<LanePathFollower>();
        if (_path is null || !_path.HasPath) return float.PositiveInfinity;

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

        int stop = NextStop(out float gap);
        if (stop < 0) return float.PositiveInfinity;
        if (gap < StopTolerance && forwardSpeed < 0.8f)
        {
            DwellingAt = stop;
            _dwellLeft = DwellSeconds;
            return -8f;
        }
        // Follow the braking curve down to the stop, creeping the last metres rather than stopping short of it.
        float target = MathF.Max(MathF.Sqrt(2f * Braking * MathF.Max(0f, gap - StopTolerance * 0.5f)), gap > StopTolerance ? 1.2f : 0f);
        return 1.5f * (target - forwardSpeed);
    }

    /// <summary>The nearest stop not yet served ahead on this lane or the next, and the metres to it.</summary>
    int NextStop(out float gap)
    {
        var path = _path!;
        int best = -1;
        gap = float.PositiveInfinity;
        float laneLeft = Network is { } network ? network.Lanes[path.Lane].Length - path.Distance : float.PositiveInfinity;
        for (int i = 0; i < Stops.Count; i++)
        {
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
