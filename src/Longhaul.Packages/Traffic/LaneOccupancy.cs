using System.Runtime.CompilerServices;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Which vehicles are on which lane, kept up to date by the vehicles themselves every physics step, so that a driver
/// finds what is ahead of it along its own path (around a bend, through a junction) without casting a ray, and
/// junction rules find who is coming. One index per road network and game run; its lists grow once and are reused.
/// </summary>
public sealed class LaneOccupancy
{
    static readonly ConditionalWeakTable<Runtime, ConditionalWeakTable<RoadNetwork, LaneOccupancy>> s_all = new();

    readonly List<LaneOccupant>[] _byLane;

    /// <summary>Metres a lane gives each vehicle of a standing queue, at the least: a small car and its standstill gap.</summary>
    const float QueuedSpacing = 5f;

    LaneOccupancy(RoadNetwork network)
    {
        Network = network;
        // Every lane's list made up front, with room for a queue standing nose to tail along the whole lane: neither the
        // first vehicle on a lane nor a jam growing on it allocates in the middle of a drive.
        _byLane = new List<LaneOccupant>[network.Lanes.Count];
        for (int lane = 0; lane < _byLane.Length; lane++)
            _byLane[lane] = new List<LaneOccupant>(Math.Max(8, (int)(network.Lanes[lane].Length / QueuedSpacing) + 1));
    }

    public RoadNetwork Network { get; }

    /// <summary>The index of <paramref name="network"/> in this game run (each run keeps its own vehicles).</summary>
    public static LaneOccupancy Of(Runtime runtime, RoadNetwork network)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(network);
        var perRun = s_all.GetOrCreateValue(runtime);
        return perRun.GetValue(network, static n => new LaneOccupancy(n));
    }

    /// <summary>A new entry for a vehicle, on no lane yet.</summary>
    public static LaneOccupant NewOccupant(RigidBody? body) => new(body);

    /// <summary>The vehicles on a lane, in no particular order.</summary>
    public IReadOnlyList<LaneOccupant> On(int lane) => _byLane[lane];

    /// <summary>Puts <paramref name="occupant"/> on <paramref name="lane"/> (moving it off its old lane) with its nose and tail.</summary>
    public void Place(LaneOccupant occupant, int lane, float front, float rear, float speed)
    {
        if (occupant.Lane != lane)
        {
            Remove(occupant);
            var list = _byLane[lane];
            occupant.Slot = list.Count;
            list.Add(occupant);
            occupant.Lane = lane;
        }
        occupant.Front = front;
        occupant.Rear = rear;
        occupant.Speed = speed;
    }

    /// <summary>Takes the entry off its lane: the vehicle went dormant, left or was destroyed.</summary>
    public void Remove(LaneOccupant occupant)
    {
        if (occupant.Lane < 0) return;
        var list = _byLane[occupant.Lane];
        int slot = occupant.Slot;
        int last = list.Count - 1;
        if (slot != last)
        {
            list[slot] = list[last];
            list[slot].Slot = slot;
        }
        list.RemoveAt(last);
        occupant.Lane = -1;
        occupant.Slot = -1;
        occupant.Holding = false;
    }

    /// <summary>
    /// The vehicle on <paramref name="lane"/> whose tail is nearest beyond <paramref name="from"/> metres, other than
    /// <paramref name="self"/>; false when there is none.
    /// </summary>
    public bool NearestAhead(int lane, float from, LaneOccupant? self, out LaneOccupant? found)
    {
        found = null;
        var list = _byLane[lane];
        float best = float.PositiveInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == self || (self?.Body is { } mine && other.Body == mine)) continue;
            // Anything whose nose is past us and whose tail is not behind us is ahead; a tail level with us counts.
            if (other.Front <= from) continue;
            if (other.Rear < best)
            {
                best = other.Rear;
                found = other;
            }
        }
        return found is not null;
    }

    /// <summary>
    /// The vehicle on <paramref name="lane"/> whose nose is nearest behind <paramref name="from"/> metres (the one that
    /// would follow a vehicle that moves in there), other than <paramref name="self"/>.
    /// </summary>
    public bool NearestBehind(int lane, float from, LaneOccupant? self, out LaneOccupant? found)
    {
        found = null;
        var list = _byLane[lane];
        float best = float.NegativeInfinity;
        for (int i = 0; i < list.Count; i++)
        {
            var other = list[i];
            if (other == self || (self?.Body is { } mine && other.Body == mine)) continue;
            if (other.Front > from) continue;
            if (other.Front > best)
            {
                best = other.Front;
                found = other;
            }
        }
        return found is not null;
    }
}
