using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Puts a vehicle that keeps no lane path (the player's truck, its trailer) on the lane occupancy index, on every
/// lane of the road it stands on that it overlaps, so that AI drivers keep their distance from it and stop behind
/// it; and tells the junction rules while it stands inside a junction, so that nobody drives into it there.
/// </summary>
public sealed class LaneOccupantTracker : Behaviour
{
    /// <summary>The most lanes one road has (three each way).</summary>
    const int MaxLanes = 6;

    public RoadNetwork? Network;

    public float HalfLength = 4f;

    public float HalfWidth = 1.3f;

    /// <summary>The vehicle's centre, metres along its own forward from its origin.</summary>
    public float CentreOffset;

    readonly LaneOccupant?[] _entries = new LaneOccupant?[MaxLanes];
    LaneOccupancy? _occupancy;
    JunctionRules? _rules;
    RigidBody? _body;
    int _inside = -1;

    /// <summary>The junction whose area the vehicle is in, or -1.</summary>
    public int InsideJunction => _inside;

    protected override void OnDisable()
    {
        for (int i = 0; i < MaxLanes; i++)
        {
            if (_entries[i] is { } entry) _occupancy?.Remove(entry);
        }
        SetInside(-1);
    }

    protected override void OnPhysicsStep()
    {
        if (Network is null) return;
        _occupancy ??= LaneOccupancy.Of(Runtime, Network);
        _rules ??= JunctionRules.Of(Runtime, Network);
        _body ??= Get<RigidBody>();
        var centre = Transform.TransformPoint(new Vector3(0f, 0f, CentreOffset));
        var velocity = _body?.Velocity ?? Vector3.Zero;
        var nearest = Network.NearestLanePoint(centre);
        var lanes = nearest.Lane >= 0 ? Network.LanesOf(Network.Lanes[nearest.Lane].Road) : Array.Empty<int>();
        var road = nearest.Lane >= 0 ? Network.Roads[Network.Lanes[nearest.Lane].Road] : null;
        float laneHalfWidth = road is null ? 0f : road.Width / (road.LanesEachWay * (road.OneWay ? 1 : 2)) * 0.5f;
        var forward = Transform.Forward;
        for (int i = 0; i < MaxLanes; i++)
        {
            var entry = _entries[i] ??= LaneOccupancy.NewOccupant(_body);
            if (i >= lanes.Count)
            {
                _occupancy.Remove(entry);
                continue;
            }
            var point = Network.NearestOnLane(lanes[i], centre);
            if (point.Offset > laneHalfWidth + HalfWidth)
            {
                _occupancy.Remove(entry);
                continue;
            }
            // Its length along the lane: a rig across the lane blocks less of it than one along it, but all its width.
            float along = MathF.Abs(Vector3.Dot(forward, point.Direction)) * HalfLength + HalfWidth;
            _occupancy.Place(entry, lanes[i], point.Distance + along, point.Distance - along, MathF.Max(0f, Vector3.Dot(velocity, point.Direction)));
        }

        int inside = -1;
        if (nearest.Lane >= 0)
        {
            var lane = Network.Lanes[nearest.Lane];
            inside = Within(lane.EndJunctionIndex, centre) ? lane.EndJunctionIndex : Within(lane.StartJunctionIndex, centre) ? lane.StartJunctionIndex : -1;
        }
        SetInside(inside);
    }

    bool Within(int junction, Vector3 centre)
    {
        var j = Network!.Junctions[junction];
        float reach = j.Radius;
        return Vector2.DistanceSquared(new Vector2(centre.X, centre.Z), new Vector2(j.Position.X, j.Position.Z)) < reach * reach;
    }

    void SetInside(int junction)
    {
        if (junction == _inside) return;
        if (_inside >= 0) _rules?.OutsiderLeft(_inside);
        _inside = junction;
        if (_inside >= 0) _rules?.OutsiderEntered(_inside);
    }
}
