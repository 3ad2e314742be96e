using System.Runtime.CompilerServices;
using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Where the dormant vehicles stand, lane by lane. A dormant vehicle stands for traffic out of sight: it is not
/// simulated, not solid and not drawn, and the lane occupancy index does not hold it, so a live driver would drive
/// into it unseen and both would be inside each other the moment it woke. Live drivers look here instead for a
/// dormant vehicle in their way and take it off the road first (see <see cref="TrafficDriver"/>). One list per lane,
/// made up front; entries come and go only when a vehicle falls dormant, wakes or is destroyed.
/// </summary>
public sealed class DormantOnLanes
{
    static readonly ConditionalWeakTable<Runtime, ConditionalWeakTable<RoadNetwork, DormantOnLanes>> s_all = new();

    readonly List<LanePathFollower>[] _byLane;

    DormantOnLanes(RoadNetwork network)
    {
        _byLane = new List<LanePathFollower>[network.Lanes.Count];
        for (int lane = 0; lane < _byLane.Length; lane++) _byLane[lane] = new List<LanePathFollower>(4);
    }

    /// <summary>The list of <paramref name="network"/> in this game run.</summary>
    public static DormantOnLanes Of(Runtime runtime, RoadNetwork network)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(network);
        return s_all.GetOrCreateValue(runtime).GetValue(network, static n => new DormantOnLanes(n));
    }

    /// <summary>The dormant vehicles standing on a lane, in no particular order.</summary>
    public IReadOnlyList<LanePathFollower> On(int lane) => _byLane[lane];

    internal void Add(LanePathFollower vehicle, int lane)
    {
        var list = _byLane[lane];
        if (!list.Contains(vehicle)) list.Add(vehicle);
    }

    internal void Remove(LanePathFollower vehicle, int lane)
    {
        if ((uint)lane < (uint)_byLane.Length) _byLane[lane].Remove(vehicle);
    }
}
