using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// Keeps an AI vehicle's place on the road network: its lane, how far along it is, and the lanes it will take at the
/// next junctions, chosen in advance (from a seeded source) so that looking ahead across a junction sees the road the
/// vehicle will really drive. It also keeps the vehicle's entry in the lane occupancy index, and carries a lane
/// change as a sideways offset that fades out over the manoeuvre, so the vehicle drifts across instead of jumping.
/// </summary>
public sealed class LanePathFollower : Behaviour, ITrafficPathFollower
{
    /// <summary>How many junctions ahead the turns are chosen.</summary>
    public const int LanesAhead = 3;

    /// <summary>How far short of the turn's start a vehicle may already have swung onto the next lane, metres.</summary>
    const float HairpinReach = 15f;

    /// <summary>Metres from the vehicle's origin to its nose, and to the tail of its trailer or itself.</summary>
    public float FrontOffset = 2.2f;

    public float RearOffset = 2.2f;

    RoadNetwork? _network;
    DeadEnds? _deadEnds;
    // The turns' own little generator: re-placing a vehicle reseeds it without making a new object.
    uint _turns;
    LaneOccupancy? _occupancy;
    LaneOccupant? _occupant;
    LaneOccupant? _leftBehind;
    RigidBody? _body;
    readonly int[] _ahead = new int[LanesAhead];

    // The lane change under way: the offset (to the right, metres) from the new lane's centre at its start, and the
    // distance along the new lane over which it fades to nothing.
    float _changeOffset;
    float _changeStart;
    float _changeLength;
    int _changedFrom = -1;

    // A route given from outside (a bus's line): the lanes in order, and the index in it of the lane the vehicle is
    // on, or -1 once it has left the route or driven past its end.
    IReadOnlyList<int>? _route;
    int _routeAt = -1;

    // The lane this vehicle stands on in the list of dormant vehicles, or -1 while it is live or on none.
    DormantOnLanes? _dormant;
    int _dormantLane = -1;

    public int Lane { get; private set; } = -1;

    public int NextLane => _ahead[0];

    /// <summary>Metres from the start of <see cref="Lane"/>.</summary>
    public float Distance { get; private set; }

    /// <summary>Lanes finished so far: junctions taken.</summary>
    public int LanesDriven { get; private set; }

    /// <summary>Lane changes made so far.</summary>
    public int LaneChanges { get; private set; }

    public bool HasPath => _network is not null && Lane >= 0;

    public RoadNetwork? Network => _network;

    /// <summary>This vehicle's entry in the lane occupancy index (null before it is placed).</summary>
    public LaneOccupant? Occupant => _occupant;

    public LaneOccupancy? Occupancy => _occupancy;

    public bool IsChangingLane => _changedFrom >= 0;

    /// <summary>Whether the vehicle is on the route it was given and the route has lanes after this one, or ends on it.</summary>
    public bool HasRoute => _route is not null && _routeAt >= 0;

    /// <summary>Times the vehicle was put on a lane: a new placement forgets any route.</summary>
    public int Placements { get; private set; }

    public float SpeedLimit => HasPath ? _network!.Lanes[Lane].SpeedLimit : 0f;

    /// <summary>Metres to the end of a lane that leads nowhere, or infinity while the road goes on.</summary>
    public float DistanceToDeadEnd => HasPath && NextLane < 0 ? _network!.Lanes[Lane].Length - Distance : float.PositiveInfinity;

    /// <summary>The lane taken at the <paramref name="junctions"/>-th junction ahead (0 is the next), or -1.</summary>
    public int LaneAfter(int junctions) => (uint)junctions < LanesAhead ? _ahead[junctions] : -1;

    public void PlaceOn(RoadNetwork network, int lane, float distance, int seed)
    {
        ArgumentNullException.ThrowIfNull(network);
        if ((uint)lane >= (uint)network.Lanes.Count) throw new ArgumentOutOfRangeException(nameof(lane), lane, "No such lane.");
        if (_occupant is not null) _occupancy?.Remove(_occupant);
        LeaveDormantList();
        EndChange();
        _network = network;
        _deadEnds = DeadEnds.Of(network);
        _turns = (uint)seed * 2654435761u ^ 0x9E3779B9u;
        _occupancy = LaneOccupancy.Of(Runtime, network);
        _body ??= Get<RigidBody>();
        _occupant ??= LaneOccupancy.NewOccupant(_body);
        // Made with the vehicle rather than at its first lane change, which falls in the middle of a drive.
        _leftBehind ??= LaneOccupancy.NewOccupant(_body);
        Lane = lane;
        Distance = Math.Clamp(distance, 0f, network.Lanes[lane].Length);
        _route = null;
        _routeAt = -1;
        Placements++;
        PickAhead();
        if (Enabled) Publish();
        else if (IsDormant) JoinDormantList();
    }

    /// <summary>
    /// Has the vehicle drive <paramref name="lanes"/>, a route that starts on its own lane (or another lane the same way
    /// on its road), instead of turning at random; after the route's last lane it turns at random again. Any lane of
    /// the route's road in the route's direction will do, so a lane change on the way does not throw it off. The list
    /// is read, not copied: the caller keeps it unchanged until it gives another. Null drops the route.
    /// </summary>
    public void FollowRoute(IReadOnlyList<int>? lanes)
    {
        if (!HasPath) throw new InvalidOperationException("The vehicle is on no lane.");
        _route = lanes;
        _routeAt = lanes is not null && lanes.Count > 0 && SameWay(lanes[0], Lane) ? 0 : -1;
        PickAhead();
        if (Enabled) Publish();
    }

    /// <summary>
    /// Moves the vehicle's place onto <paramref name="lane"/>, a lane beside its own, <paramref name="distance"/> metres
    /// along it; the path eases across over <paramref name="overMetres"/> metres. The turns ahead are chosen afresh.
    /// </summary>
    public void ChangeLane(int lane, float distance, float overMetres)
    {
        if (!HasPath || lane == Lane) return;
        var network = _network!;
        var here = Transform.Position;
        var point = network.PointAt(lane, distance);
        var right = RightOf(point.Direction);
        EndChange();
        _changeOffset = Vector3.Dot(here - point.Position, right);
        _changeStart = point.Distance;
        _changeLength = MathF.Max(10f, overMetres);
        _changedFrom = Lane;
        // Until the vehicle is half way across it still stands in the old lane too: followers there must see it.
        Lane = lane;
        Distance = point.Distance;
        PickAhead();
        LaneChanges++;
        Publish();
    }

    /// <summary>
    /// Sends the vehicle into <paramref name="lane"/> at the junction ahead instead of the lane it chose (a route a
    /// bus or a scene wants); the turns after it are chosen afresh.
    /// </summary>
    public void TakeNext(int lane)
    {
        if (!HasPath) throw new InvalidOperationException("The vehicle is on no lane.");
        var next = _network!.Lanes[Lane].Next;
        bool allowed = false;
        for (int i = 0; i < next.Count; i++) allowed |= next[i] == lane;
        if (!allowed) throw new ArgumentException($"Lane {lane} does not follow lane {Lane}.", nameof(lane));
        _ahead[0] = lane;
        _route = null;
        _routeAt = -1;
        for (int k = 1; k < LanesAhead; k++) _ahead[k] = _ahead[k - 1] < 0 ? -1 : PickAfter(_ahead[k - 1], k);
        if (Enabled) Publish();
    }

    /// <summary>The point on the path <paramref name="metres"/> ahead of the vehicle's place (lane centre, or the eased line of a lane change).</summary>
    public Vector3 PointAhead(float metres)
    {
        var network = _network!;
        float along = Distance + metres;
        int lane = Lane;
        for (int k = 0; k <= LanesAhead; k++)
        {
            int next = k < LanesAhead ? _ahead[k] : -1;
            float end = LeaveAt(lane, next);
            if (along <= end || next < 0)
            {
                var point = network.PointAt(lane, along);
                if (k == 0 && _changedFrom >= 0) return point.Position + RightOf(point.Direction) * ChangeOffsetAt(along);
                return point.Position;
            }
            along = along - end + JoinAt(lane, next);
            lane = next;
        }
        return network.PointAt(lane, along).Position;
    }

    /// <summary>Metres along <paramref name="lane"/> where a vehicle bound for <paramref name="next"/> leaves it (a turn cuts the corner).</summary>
    public float LeaveAt(int lane, int next)
    {
        var network = _network!;
        int connection = next < 0 ? -1 : network.ConnectionBetween(lane, next);
        return network.Lanes[lane].Length - (connection < 0 ? 0f : network.Connections[connection].CutIn);
    }

    /// <summary>Metres along <paramref name="next"/> where a vehicle coming from <paramref name="lane"/> joins it.</summary>
    public float JoinAt(int lane, int next)
    {
        var network = _network!;
        int connection = network.ConnectionBetween(lane, next);
        return connection < 0 ? 0f : network.Connections[connection].CutOut;
    }

    /// <summary>The front and the tail of the vehicle, metres along <see cref="Lane"/>.</summary>
    public float Front => Distance + FrontOffset;

    public float Rear => Distance - RearOffset;

    bool IsDormant => _body is { IsKinematic: true } && !Owner.IsDestroyed;

    protected override void OnEnable()
    {
        LeaveDormantList();
        if (HasPath) Publish();
    }

    protected override void OnDisable()
    {
        if (_occupant is not null) _occupancy?.Remove(_occupant);
        if (_leftBehind is not null) _occupancy?.Remove(_leftBehind);
        // Switched off as the vehicle falls dormant (its body already kinematic): it still stands in the road.
        if (HasPath && IsDormant) JoinDormantList();
    }

    protected override void OnDestroy() => LeaveDormantList();

    /// <summary>
    /// Takes a dormant vehicle off the road for good, with its trailer: a live one is about to drive where it stands.
    /// It is out of sight, so nobody sees it go, and the spawner puts traffic back where it is wanted.
    /// </summary>
    internal void TakeOffTheRoad()
    {
        if (!IsDormant) return;
        LeaveDormantList();
        Owner.Destroy();
    }

    void JoinDormantList()
    {
        LeaveDormantList();
        _dormant ??= DormantOnLanes.Of(Runtime, _network!);
        _dormant.Add(this, Lane);
        _dormantLane = Lane;
    }

    void LeaveDormantList()
    {
        if (_dormantLane < 0) return;
        _dormant?.Remove(this, _dormantLane);
        _dormantLane = -1;
    }

    protected override void OnPhysicsStep()
    {
        if (!HasPath) return;
        var network = _network!;
        // One projection step a physics step: the vehicle moves well under a metre between them.
        var here = network.PointAt(Lane, Distance);
        Distance = MathF.Max(0f, Distance + Vector3.Dot(Transform.Position - here.Position, here.Direction));
        if (NextLane >= 0 && TurnedOntoNext(network, out float onNext))
        {
            Distance = onNext;
            Lane = NextLane;
            if (_routeAt >= 0) _routeAt = _routeAt + 1 < _route!.Count && SameWay(_route[_routeAt + 1], Lane) ? _routeAt + 1 : -1;
            _ahead[0] = _ahead[1];
            _ahead[1] = _ahead[2];
            _ahead[2] = _ahead[1] < 0 ? -1 : PickAfter(_ahead[1], 2);
            LanesDriven++;
            EndChange();
        }
        if (_changedFrom >= 0 && Distance - _changeStart > _changeLength) EndChange();
        Publish();
    }

    /// <summary>
    /// Whether the vehicle has left its lane for the next one, and how far along that one it is. Normally when it
    /// passes the point where the turn leaves the lane; but in a hairpin it turns in before its place along the old
    /// lane ever gets there (measured along the old lane it even goes back), so near the end of the lane it also
    /// counts as across once it is nearer the next lane than its own and past where the turn joins it.
    /// </summary>
    bool TurnedOntoNext(RoadNetwork network, out float onNext)
    {
        float leave = LeaveAt(Lane, NextLane);
        float join = JoinAt(Lane, NextLane);
        onNext = Distance - leave + join;
        if (Distance >= leave) return true;
        if (Distance < leave - HairpinReach) return false;
        var position = Transform.Position;
        var there = network.NearestOnLane(NextLane, position);
        if (there.Distance <= join) return false;
        var own = network.PointAt(Lane, Distance).Position;
        if (there.Offset >= Vector2.Distance(new Vector2(own.X, own.Z), new Vector2(position.X, position.Z))) return false;
        onNext = there.Distance;
        return true;
    }

    /// <summary>Writes where the vehicle is into the occupancy index.</summary>
    void Publish()
    {
        if (_occupancy is null || _occupant is null) return;
        var network = _network!;
        float speed = _body is null ? 0f : MathF.Max(0f, Vector3.Dot(_body.Velocity, network.PointAt(Lane, Distance).Direction));
        _occupant.NextLane = NextLane;
        _occupancy.Place(_occupant, Lane, Distance + FrontOffset, Distance - RearOffset, speed);
        if (_changedFrom < 0) return;
        if (Distance - _changeStart < _changeLength * 0.5f)
        {
            // Roughly level with where it is on the new lane: the two lanes run side by side.
            float onOld = network.NearestOnLane(_changedFrom, Transform.Position).Distance;
            _leftBehind!.NextLane = -1;
            _occupancy.Place(_leftBehind, _changedFrom, onOld + FrontOffset, onOld - RearOffset, speed);
        }
        else
        {
            _occupancy.Remove(_leftBehind!);
        }
    }

    float ChangeOffsetAt(float along)
    {
        float progress = Math.Clamp((along - _changeStart) / _changeLength, 0f, 1f);
        // Smooth at both ends: no kink as the change starts or as it settles into the new lane.
        float eased = progress * progress * (3f - 2f * progress);
        return _changeOffset * (1f - eased);
    }

    void EndChange()
    {
        _changedFrom = -1;
        _changeOffset = 0f;
        if (_leftBehind is not null) _occupancy?.Remove(_leftBehind);
    }

    static Vector3 RightOf(Vector3 direction)
    {
        var flat = new Vector3(direction.X, 0f, direction.Z);
        float length = flat.Length();
        return length < 1e-6f ? Vector3.Zero : Vector3.Cross(flat / length, Vector3.UnitY);
    }

    void PickAhead()
    {
        int from = Lane;
        for (int k = 0; k < LanesAhead; k++) from = _ahead[k] = from < 0 ? -1 : PickAfter(from, k);
    }

    /// <summary>The lane after <paramref name="lane"/>, which is the <paramref name="k"/>-th junction ahead: the route's, or a seeded pick.</summary>
    int PickAfter(int lane, int k)
    {
        var next = _network!.Lanes[lane].Next;
        if (next.Count == 0) return -1;
        if (_routeAt >= 0 && _routeAt + 1 + k < _route!.Count)
        {
            int wanted = _route[_routeAt + 1 + k];
            int sameWay = -1;
            for (int i = 0; i < next.Count; i++)
            {
                if (next[i] == wanted) return wanted;
                if (sameWay < 0 && SameWay(next[i], wanted)) sameWay = next[i];
            }
            if (sameWay >= 0) return sameWay;
        }
        // A road that only ends in turning round (the tracks to the yard gates) is nobody's through route: traffic keeps
        // out of it while there is another way on, rather than queueing to turn round in a gateway.
        int throughWays = 0;
        for (int i = 0; i < next.Count; i++) if (!LeadsOnlyBack(next[i])) throughWays++;
        if (throughWays == 0 || throughWays == next.Count) return next[NextTurn(next.Count)];
        int pick = NextTurn(throughWays);
        for (int i = 0; i < next.Count; i++)
        {
            if (LeadsOnlyBack(next[i])) continue;
            if (pick-- == 0) return next[i];
        }
        return next[0];
    }

    /// <summary>Whether every way on from a lane ends in turning round: the track to a yard gate and the roads leading only to it.</summary>
    bool LeadsOnlyBack(int lane) => _deadEnds!.LeadsOnlyToDeadEnd(lane);

    bool SameWay(int a, int b)
    {
        var lanes = _network!.Lanes;
        return lanes[a].Road == lanes[b].Road && lanes[a].Forward == lanes[b].Forward;
    }

    /// <summary>A number from 0 to below <paramref name="count"/>, by a 32-bit xorshift of the seeded state.</summary>
    int NextTurn(int count)
    {
        uint x = _turns == 0 ? 0x6D2B79F5u : _turns;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _turns = x;
        return (int)((ulong)x * (uint)count >> 32);
    }
}
