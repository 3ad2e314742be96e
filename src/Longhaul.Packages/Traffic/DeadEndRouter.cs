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

    RoadNetwork? _built;
    int[] _choiceLanes = [];
    bool[] _deadEnd = [];
    LaneOccupancy? _occupancy;

    /// <summary>How many vehicles have been sent on rather than into a dead end.</summary>
    public int Redirected { get; private set; }

    /// <summary>Whether every way on from <paramref name="lane"/> ends in turning round.</summary>
    public bool LeadsOnlyToDeadEnd(int lane)
    {
        Build();
        return _deadEnd[lane];
    }

    protected override void OnFrame()
    {
        if (Network is null) return;
        Build();
        _occupancy ??= LaneOccupancy.Of(Runtime, Network);
        for (int c = 0; c < _choiceLanes.Length; c++)
        {
            int lane = _choiceLanes[c];
            var here = _occupancy.On(lane);
            for (int i = 0; i < here.Count; i++)
            {
                if (here[i].Body?.Owner is not { } owner || owner.Get<LanePathFollower>() is not { HasPath: true } path) continue;
                if (path.Lane != lane || path.NextLane < 0 || !_deadEnd[path.NextLane]) continue;
                if (owner.Get<TrafficDriver>() is { HeldConnection: >= 0 }) continue;
                if (Network.Lanes[lane].Length - path.Distance < DecideBefore) continue;
                path.TakeNext(WayOn(lane, path.LanesDriven));
                Redirected++;
            }
        }
    }

    /// <summary>One of the lanes on from <paramref name="lane"/> that does not end in a dead end, picked evenly but repeatably.</summary>
    int WayOn(int lane, int salt)
    {
        var next = Network!.Lanes[lane].Next;
        int count = 0;
        for (int i = 0; i < next.Count; i++) if (!_deadEnd[next[i]]) count++;
        int pick = (lane + salt) % count;
        for (int i = 0; i < next.Count; i++)
        {
            if (_deadEnd[next[i]] || pick-- > 0) continue;
            return next[i];
        }
        return next[0];
    }

    /// <summary>
    /// Lanes from which no way on avoids turning round: strip lanes with no way on but a U-turn, then those whose
    /// every way on was stripped, until none is left to strip. What remains can be driven for ever without one.
    /// </summary>
    void Build()
    {
        if (_built == Network || Network is null) return;
        _built = Network;
        var lanes = Network.Lanes;
        _deadEnd = new bool[lanes.Count];
        var onwards = new int[lanes.Count];
        for (int l = 0; l < lanes.Count; l++)
        {
            foreach (int n in lanes[l].Next) if (!IsUTurn(lanes[l], lanes[n])) onwards[l]++;
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            for (int l = 0; l < lanes.Count; l++)
            {
                if (_deadEnd[l] || onwards[l] > 0) continue;
                _deadEnd[l] = true;
                changed = true;
                // Every lane that led here has one way on fewer.
                for (int p = 0; p < lanes.Count; p++)
                {
                    if (_deadEnd[p]) continue;
                    foreach (int n in lanes[p].Next) if (n == l && !IsUTurn(lanes[p], lanes[n])) onwards[p]--;
                }
            }
        }
        var choices = new List<int>();
        for (int l = 0; l < lanes.Count; l++)
        {
            if (_deadEnd[l]) continue;
            foreach (int n in lanes[l].Next)
            {
                if (!_deadEnd[n]) continue;
                choices.Add(l);
                break;
            }
        }
        _choiceLanes = [.. choices];
    }

    static bool IsUTurn(Lane from, Lane to) => from.Road == to.Road && from.Forward != to.Forward;
}
