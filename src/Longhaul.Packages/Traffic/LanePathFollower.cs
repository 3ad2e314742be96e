using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Game.Platform;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Keeps an AI vehicle's place on the road network: its lane, how far along it is, and the lane it will take at the
/// junction ahead, chosen in advance (from a seeded source) so that looking ahead across the junction sees the road
/// the vehicle will really drive.
/// </summary>
public sealed class LanePathFollower : Behaviour, ITrafficPathFollower
{
    RoadNetwork? _network;
    Random? _random;

    public int Lane { get; private set; } = -1;

    public int NextLane { get; private set; } = -1;

    /// <summary>Metres from the start of <see cref="Lane"/>.</summary>
    public float Distance { get; private set; }

    /// <summary>Lanes finished so far: junctions taken.</summary>
    public int LanesDriven { get; private set; }

    public bool HasPath => _network is not null && Lane >= 0;

    public float SpeedLimit => HasPath ? _network!.Lanes[Lane].SpeedLimit : 0f;

    /// <summary>Metres to the end of a lane that leads nowhere, or infinity while the road goes on.</summary>
    public float DistanceToDeadEnd => HasPath && NextLane < 0 ? _network!.Lanes[Lane].Length - Distance : float.PositiveInfinity;

    public void PlaceOn(RoadNetwork network, int lane, float distance, int seed)
    {
        ArgumentNullException.ThrowIfNull(network);
        if ((uint)lane >= (uint)network.Lanes.Count) throw new ArgumentOutOfRangeException(nameof(lane), lane, "No such lane.");
        _network = network;
        _random = new Random(seed);
        Lane = lane;
        Distance = Math.Clamp(distance, 0f, network.Lanes[lane].Length);
        NextLane = PickAfter(lane);
    }

    /// <summary>The point on the lane centre <paramref name="metres"/> ahead of the vehicle's place.</summary>
    public Vector3 PointAhead(float metres)
    {
        var network = _network!;
        float along = Distance + metres;
        float length = network.Lanes[Lane].Length;
        if (along <= length || NextLane < 0) return network.PointAt(Lane, along).Position;
        return network.PointAt(NextLane, along - length).Position;
    }

    protected override void OnPhysicsStep()
    {
        if (!HasPath) return;
        var network = _network!;
        // One projection step a physics step: the vehicle moves well under a metre between them.
        var here = network.PointAt(Lane, Distance);
        Distance = MathF.Max(0f, Distance + Vector3.Dot(Transform.Position - here.Position, here.Direction));
        float length = network.Lanes[Lane].Length;
        if (Distance < length || NextLane < 0) return;
        Distance -= length;
        Lane = NextLane;
        NextLane = PickAfter(Lane);
        LanesDriven++;
    }

    int PickAfter(int lane)
    {
        var next = _network!.Lanes[lane].Next;
        return next.Count == 0 ? -1 : next[_random!.Next(next.Count)];
    }
}
