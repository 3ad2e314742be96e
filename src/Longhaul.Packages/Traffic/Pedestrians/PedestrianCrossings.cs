using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// The town's crossings as the traffic sees them. While someone is on a crossing it stands in the lane index as a
/// stopped vehicle at the stop line of each lane it spans, so every AI driver stops for it as it would behind a
/// queue, and keeps out of a junction whose exit it blocks; drivers may also ask directly
/// (<see cref="DistanceToOccupiedCrossing"/>, <see cref="IsOccupied"/>). Pedestrians ask it what is coming: per lane, the nearest vehicle approaching the crossing, found by a
/// ray back along the lane, looked up at most once a physics step per crossing however many people wait there. It also
/// keeps the scene's walkers in one crowd, so that each sees who is near it, and the clock they all walk by.
/// </summary>
public sealed class PedestrianCrossings : Behaviour
{
    /// <summary>How far up a lane the crossing looks for vehicles coming, metres: a slow walker takes ten seconds over a
    /// two-lane street, and a vehicle at town speed covers well over a hundred metres meanwhile.</summary>
    public const float LookRange = 160f;

    /// <summary>A vehicle stops this far before the stripes.</summary>
    public const float StopLineGap = 1f;

    /// <summary>The rays look back from this far past the stripes' middle, so that a vehicle already on them is seen too.</summary>
    const float LookFromBeyond = 3f;

    const float EyeHeight = 1f;

    PavementNetwork? _pavements;
    LaneOccupancy? _occupancy;
    LaneOccupant[][] _standIns = [];
    bool[] _standing = [];
    int[] _occupants = [];
    float[] _occupiedSince = [];
    float[] _clearedAt = [];
    float[][] _gaps = [];
    float[][] _speeds = [];
    long[] _sampledAt = [];

    /// <summary>The pavements and crossings of the town; set by the scene before the first frame.</summary>
    /// <summary>The walkers awake in this scene.</summary>
    internal PedestrianCrowd Crowd { get; } = new();

    /// <summary>
    /// Game time counted in physics steps, seconds: the walkers and the crossings' turns go by it, so that what they
    /// do depends on the steps taken and never on how those steps fell into rendered frames.
    /// </summary>
    public float Now => (float)(Runtime.Physics.StepCount * (double)PhysicsWorld.FixedStep);

    public PavementNetwork? Pavements
    {
        get => _pavements;
        set
        {
            RemoveStandIns();
            _pavements = value;
            _occupancy = null;
            int count = value?.Crossings.Count ?? 0;
            _standIns = new LaneOccupant[count][];
            _standing = new bool[count];
            // A new scene starts with nobody on the crossings, whatever another scene (or another host) left.
            _occupants = new int[count];
            _occupiedSince = new float[count];
            _clearedAt = new float[count];
            Array.Fill(_occupiedSince, float.NegativeInfinity);
            Array.Fill(_clearedAt, float.NegativeInfinity);
            _gaps = new float[count][];
            _speeds = new float[count][];
            _sampledAt = new long[count];
            for (int c = 0; c < count; c++)
            {
                int lanes = value!.Crossings[c].Lanes.Count;
                _standIns[c] = new LaneOccupant[lanes];
                for (int e = 0; e < lanes; e++) _standIns[c][e] = LaneOccupancy.NewOccupant(null);
                _gaps[c] = new float[lanes];
                _speeds[c] = new float[lanes];
                _sampledAt[c] = -1;
            }
        }
    }

    protected override void OnPhysicsStep()
    {
        if (_pavements is not { } pavements) return;
        _occupancy ??= LaneOccupancy.Of(Runtime, pavements.Roads);
        var crossings = pavements.Crossings;
        for (int c = 0; c < crossings.Count; c++)
        {
            var crossing = crossings[c];
            bool occupied = _occupants[c] > 0;
            if (occupied == _standing[c]) continue;
            _standing[c] = occupied;
            var lanes = crossing.LaneArray;
            for (int e = 0; e < lanes.Length; e++)
            {
                var standIn = _standIns[c][e];
                if (!_standing[c])
                {
                    _occupancy.Remove(standIn);
                    continue;
                }
                float stopLine = StopLineOf(crossing, e);
                _occupancy.Place(standIn, lanes[e].Lane, stopLine + crossing.StripeWidth + 2f * StopLineGap, stopLine, 0f);
            }
        }
    }

    protected override void OnDisable() => RemoveStandIns();

    /// <summary>Whether anyone is on crossing number <paramref name="crossing"/> now.</summary>
    public bool IsOccupied(int crossing) => Occupants(crossing) > 0;

    /// <summary>How many pedestrians are on crossing number <paramref name="crossing"/> now, from the step off the kerb to the step onto the other.</summary>
    public int Occupants(int crossing) => (uint)crossing < (uint)_occupants.Length ? _occupants[crossing] : 0;

    /// <summary>When the first of the people now on a crossing stepped on (<see cref="Now"/>), or minus infinity.</summary>
    public float OccupiedSince(int crossing) => (uint)crossing < (uint)_occupiedSince.Length ? _occupiedSince[crossing] : float.NegativeInfinity;

    /// <summary>When the last one stepped off a crossing (<see cref="Now"/>), or minus infinity.</summary>
    public float ClearedAt(int crossing) => (uint)crossing < (uint)_clearedAt.Length ? _clearedAt[crossing] : float.NegativeInfinity;

    /// <summary>A pedestrian steps onto <paramref name="crossing"/>.</summary>
    internal void StepOn(PedestrianCrossing crossing, float now)
    {
        if (!IsOurs(crossing)) return;
        int c = crossing.Index;
        if (_occupants[c] == 0) _occupiedSince[c] = now;
        _occupants[c]++;
    }

    /// <summary>A pedestrian steps off <paramref name="crossing"/> at either kerb.</summary>
    internal void StepOff(PedestrianCrossing crossing, float now)
    {
        if (!IsOurs(crossing) || _occupants[crossing.Index] == 0) return;
        int c = crossing.Index;
        _occupants[c]--;
        if (_occupants[c] == 0) _clearedAt[c] = now;
    }

    bool IsOurs(PedestrianCrossing crossing) =>
        _pavements is { } p && (uint)crossing.Index < (uint)p.Crossings.Count && p.Crossings[crossing.Index] == crossing;

    /// <summary>
    /// For a driver <paramref name="distance"/> metres along <paramref name="lane"/>, whose road goes on along
    /// <paramref name="nextLane"/> (or -1): the metres to the stop line of the nearest crossing ahead with someone on
    /// it, within <paramref name="range"/>, or infinity when there is none. A crossing whose stop line the driver has
    /// already passed is not ahead: it cannot stop for it any more. Allocates nothing.
    /// </summary>
    public float DistanceToOccupiedCrossing(int lane, float distance, int nextLane, float range)
    {
        if (_pavements is not { } pavements || (uint)lane >= (uint)pavements.Roads.Lanes.Count) return float.PositiveInfinity;
        float best = Nearest(pavements, lane, distance, float.PositiveInfinity);
        if (best > range && (uint)nextLane < (uint)pavements.Roads.Lanes.Count)
        {
            float rest = pavements.Roads.Lanes[lane].Length - distance;
            best = MathF.Min(best, rest + Nearest(pavements, nextLane, 0f, float.PositiveInfinity));
        }
        return best <= range ? best : float.PositiveInfinity;
    }

    /// <summary>
    /// The nearest vehicle coming towards the crossing in one of its lanes: metres from its front to the stripes'
    /// near edge (negative once it is on them; infinity with none in sight) and its speed towards them.
    /// </summary>
    public void Approaching(PedestrianCrossing crossing, int entry, out float gap, out float speed)
    {
        ArgumentNullException.ThrowIfNull(crossing);
        int c = crossing.Index;
        if (_sampledAt[c] != Runtime.Physics.StepCount) Sample(crossing);
        gap = _gaps[c][entry];
        speed = _speeds[c][entry];
    }

    float Nearest(PavementNetwork pavements, int lane, float from, float best)
    {
        var crossings = pavements.CrossingsOn(lane);
        for (int i = 0; i < crossings.Length; i++)
        {
            var (crossing, entry) = crossings[i];
            if (_occupants[crossing.Index] == 0) continue;
            float ahead = StopLineOf(crossing, entry) - from;
            if (ahead >= 0f && ahead < best) best = ahead;
        }
        return best;
    }

    /// <summary>Metres along the lane of entry <paramref name="entry"/> where its traffic stops for the crossing.</summary>
    static float StopLineOf(PedestrianCrossing crossing, int entry) =>
        crossing.LaneArray[entry].Distance - crossing.StripeWidth * 0.5f - StopLineGap;

    void RemoveStandIns()
    {
        if (_occupancy is null) return;
        for (int c = 0; c < _standIns.Length; c++)
        {
            _standing[c] = false;
            foreach (var standIn in _standIns[c]) _occupancy.Remove(standIn);
        }
    }

    void Sample(PedestrianCrossing crossing)
    {
        int c = crossing.Index;
        _sampledAt[c] = Runtime.Physics.StepCount;
        var lanes = crossing.LaneArray;
        for (int e = 0; e < lanes.Length; e++)
        {
            var entry = lanes[e];
            var along = Vector3.Normalize(entry.Direction with { Y = 0f });
            var eye = entry.Point + along * LookFromBeyond + Vector3.UnitY * EyeHeight;
            _gaps[c][e] = float.PositiveInfinity;
            _speeds[c][e] = 0f;
            if (!Runtime.Physics.RayCast(eye, -along, LookRange, out var hit)) continue;
            // The road rising up the hill, a wall: nothing that drives.
            if (hit.Body is not { IsKinematic: false } body || hit.Normal.Y > 0.7f) continue;
            _gaps[c][e] = hit.Distance - LookFromBeyond - crossing.StripeWidth * 0.5f;
            _speeds[c][e] = Vector3.Dot(body.Velocity, along);
        }
    }
}
