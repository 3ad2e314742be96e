using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Who may enter a junction. A driver that commits to a movement holds it until its tail has left the junction area;
/// nobody enters a movement that crosses or merges with a held one, so the hold is what keeps vehicles apart inside.
/// Before committing, a driver also obeys the junction's lights, waits for room beyond the junction (it never stops
/// inside), and gives way to traffic with the right of way (main road over side road, the ring of a roundabout over
/// its arms, otherwise whoever comes from the right) unless that traffic is further off than its critical gap. A
/// driver kept waiting past its patience stops giving way to traffic that is itself standing still or far off, which
/// clears the four-way standoffs that right-before-left can make; the hold still keeps it from driving into anyone.
/// </summary>
public sealed class JunctionRules
{
    static readonly ConditionalWeakTable<Runtime, ConditionalWeakTable<RoadNetwork, JunctionRules>> s_all = new();

    const int HoldersAhead = 8;

    readonly RoadNetwork _network;
    readonly List<LaneOccupant>[] _holders;
    readonly int[] _outsidersInside;
    readonly TrafficSignal?[] _signals;

    JunctionRules(RoadNetwork network)
    {
        _network = network;
        _holders = new List<LaneOccupant>[network.Connections.Count];
        // Room for a whole green's worth of a queue committed through one movement at once: sized for two, a list
        // grew the first time a third car held its movement, and with hundreds of movements that went on all drive.
        for (int c = 0; c < _holders.Length; c++) _holders[c] = new List<LaneOccupant>(HoldersAhead);
        _outsidersInside = new int[network.Junctions.Count];
        _signals = new TrafficSignal?[network.Junctions.Count];
    }

    public static JunctionRules Of(Runtime runtime, RoadNetwork network)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(network);
        return s_all.GetOrCreateValue(runtime).GetValue(network, static n => new JunctionRules(n));
    }

    public RoadNetwork Network => _network;

    public TrafficSignal? SignalAt(int junction) => _signals[junction];

    internal void SetSignal(int junction, TrafficSignal signal) => _signals[junction] = signal;

    internal void ClearSignal(int junction, TrafficSignal signal)
    {
        if (_signals[junction] == signal) _signals[junction] = null;
    }

    /// <summary>Every junction's lights back to the start of their cycles.</summary>
    public void RestartSignals()
    {
        foreach (var signal in _signals) signal?.Restart();
    }

    /// <summary>What the light of the junction ahead shows the lane in; green where there is no light.</summary>
    public SignalLight LightFor(int connection)
    {
        var c = _network.Connections[connection];
        return _signals[c.Junction] is { } signal
            ? signal.LightFor(_network.Lanes[c.InLane].Road)
            : SignalLight.Green;
    }

    public void Hold(int connection, LaneOccupant who)
    {
        var list = _holders[connection];
        if (!list.Contains(who)) list.Add(who);
    }

    public void Release(int connection, LaneOccupant who) => _holders[connection].Remove(who);

    /// <summary>Vehicles holding a movement, those gone dormant or destroyed since not counted.</summary>
    public int HoldersOf(int connection)
    {
        var list = _holders[connection];
        for (int i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].Lane < 0) list.RemoveAt(i);
        }
        return list.Count;
    }

    /// <summary>A vehicle that keeps no lane path (the player's rig) came inside or left a junction area.</summary>
    public void OutsiderEntered(int junction) => _outsidersInside[junction]++;

    public void OutsiderLeft(int junction) => _outsidersInside[junction] = Math.Max(0, _outsidersInside[junction] - 1);

    public bool OutsiderInside(int junction) => _outsidersInside[junction] > 0;

    /// <summary>
    /// May the driver of <paramref name="me"/>, <paramref name="toLine"/> metres short of the junction's edge at
    /// <paramref name="speed"/>, commit to <paramref name="connection"/> now?
    /// </summary>
    public JunctionVerdict MayEnter(int connection, LaneOccupant me, float speed, float toLine, float length,
                                    in DriverTemperament temperament, float waited, LaneOccupancy occupancy)
    {
        var c = _network.Connections[connection];
        var junction = _network.Junctions[c.Junction];
        var light = LightFor(connection);
        if (light == SignalLight.Red) return JunctionVerdict.Stop;
        // Amber: go only when stopping would take more than a comfortable brake, and the vehicle is moving well.
        if (light == SignalLight.Amber && (speed < 3f || toLine > speed * speed / (2f * temperament.ComfortableBraking))) return JunctionVerdict.Stop;

        var conflicts = c.Conflicts;
        for (int i = 0; i < conflicts.Count; i++)
        {
            if (HoldersOf(conflicts[i]) > 0) return JunctionVerdict.Occupied;
        }
        if (_outsidersInside[c.Junction] > 0) return JunctionVerdict.Occupied;

        // Room beyond: the vehicle must be able to leave the junction area entirely before it may have to stop.
        if (occupancy.NearestAhead(c.OutLane, float.NegativeInfinity, me, out var beyond) &&
            beyond!.Rear < junction.Radius + length + temperament.MinimumGap && beyond.Speed < 2f)
        {
            return JunctionVerdict.NoRoom;
        }

        float myArrival = MathF.Max(0f, toLine) / MathF.Max(speed, 2f);
        bool impatient = waited > temperament.Patience;
        for (int i = 0; i < conflicts.Count; i++)
        {
            var other = _network.Connections[conflicts[i]];
            if (!HasPriority(other, c) || LightFor(other.Index) == SignalLight.Red) continue;
            var inLane = _network.Lanes[other.InLane];
            float otherLine = inLane.Length - _network.Junctions[other.Junction].Radius;
            var coming = occupancy.On(other.InLane);
            for (int k = 0; k < coming.Count; k++)
            {
                var them = coming[k];
                if (them.NextLane >= 0 && them.NextLane != other.OutLane) continue;
                if (them.Holding) continue;
                float theirGap = otherLine - them.Front;
                // Past their line without a hold is only the player, who is counted as inside.
                if (theirGap < 0f) continue;
                float theirArrival = theirGap / MathF.Max(them.Speed, 0.1f);
                if (impatient && (them.Speed < 1f || theirArrival > temperament.CriticalGap * 0.5f)) continue;
                if (theirArrival < myArrival + temperament.CriticalGap) return JunctionVerdict.GiveWay;
            }
        }
        return JunctionVerdict.Go;
    }

    /// <summary>Does traffic on <paramref name="a"/> have the right of way over traffic on <paramref name="b"/>?</summary>
    public bool HasPriority(JunctionConnection a, JunctionConnection b)
    {
        var laneA = _network.Lanes[a.InLane];
        var laneB = _network.Lanes[b.InLane];
        int priorityA = _network.Roads[laneA.Road].Priority;
        int priorityB = _network.Roads[laneB.Road].Priority;
        if (priorityA != priorityB) return priorityA > priorityB;

        var headingA = EndHeading(laneA);
        var headingB = EndHeading(laneB);
        // In (x, z), a vehicle heading (x, z) has its right at (-z, x): facing +Z, its right is -X.
        var rightOfB = new Vector2(-headingB.Y, headingB.X);
        float across = Vector2.Dot(headingA, rightOfB);
        // A travels towards B's left: it comes from B's right.
        if (across < -0.5f) return true;
        if (across > 0.5f) return false;
        if (Vector2.Dot(headingA, headingB) < 0f)
        {
            // Head on: whoever turns across the other's path gives way.
            bool aTurnsAcross = a.Turn > 0.5f;
            bool bTurnsAcross = b.Turn > 0.5f;
            if (aTurnsAcross != bTurnsAcross) return bTurnsAcross;
        }
        // Side by side or otherwise even: a fixed order, so that exactly one of the two goes first.
        return a.InLane < b.InLane;
    }

    static Vector2 EndHeading(Lane lane)
    {
        var points = lane.Points;
        var d = points[^1] - points[^2];
        var flat = new Vector2(d.X, d.Z);
        return flat.LengthSquared() > 1e-8f ? Vector2.Normalize(flat) : Vector2.UnitY;
    }
}
