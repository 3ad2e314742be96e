using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Keeps through traffic out of the roads that lead only to a dead end (the tracks to the farm and the quarry, which
/// end at a yard's gate): an AI vehicle that picked such a road at a junction where it had a way on is sent the way
/// on instead. Turning round at a dead end is a slow, tight manoeuvre beside a yard's fence, and a stream of vehicles
/// doing it jams the very track the player's truck needs to reach the yard. Vehicles already on a dead-end road still
/// drive it to its end and turn. The check costs one look at the few lanes that offer the choice, each frame.
/// </summary>
public sealed class DeadEndRouter : Behaviour
{
    public RoadNetwork? Network;

    /// <summary>The vehicle is steered away only while at least this far from the junction, metres: never mid-commitment.</summary>
    public float DecideBefore = 25f;

    DeadEnds? _deadEnds;
    LaneOccupancy? _occupancy;

    /// <summary>How many vehicles have been sent on rather than into a dead end.</summary>
    public int Redirected { get; private set; }

    protected override void OnFrame()
    {
        if (Network is null) return;
        if (_deadEnds?.Network != Network) _deadEnds = DeadEnds.Of(Network);
        _occupancy ??= LaneOccupancy.Of(Runtime, Network);
        var choiceLanes = _deadEnds.ChoiceLanes;
        for (int c = 0; c < choiceLanes.Length; c++)
        {
            int lane = choiceLanes[c];
            var here = _occupancy.On(lane);
            for (int i = 0; i < here.Count; i++)
            {
                if (here[i].Body?.Owner is not { } owner || owner.Get<LanePathFollower>() is not { HasPath: true } path) continue;
                if (path.Lane != lane || path.NextLane < 0 || !_deadEnds.LeadsOnlyToDeadEnd(path.NextLane)) continue;
                if (owner.Get<TrafficDriver>() is { HeldConnection: >= 0 }) continue;
                if (Network.Lanes[lane].Length - path.Distance < DecideBefore) continue;
                path.TakeNext(_deadEnds.WayOn(lane, path.LanesDriven));
                Redirected++;
            }
        }
    }
}
