using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// An AI driver. The Intelligent Driver Model picks the acceleration from the speed it wants, the gap to whatever is
/// ahead along its own path (the nearest vehicle in the lane occupancy index, around bends and across junctions; an
/// obstacle its sensor sees in the lane; a stop line it must wait at) and how fast that is going. Junction rules say
/// when it may enter a junction, MOBIL when it changes lane on a road with several lanes each way, and pure pursuit
/// of a point on the path picks the curvature. Acceleration and curvature go to the car mover.
/// </summary>
public sealed class TrafficDriver : Behaviour, ITrafficDriver
{
    /// <summary>How far ahead the driver looks for a vehicle to follow, metres.</summary>
    public const float SightRange = 120f;

    /// <summary>How far its sensor reaches for obstacles that are not vehicles on the lanes (a dropped crate, a wreck).</summary>
    public const float SensorRange = 40f;

    /// <summary>Sideways acceleration the driver accepts in a bend, metres per second squared.</summary>
    const float ComfortableCornering = 2.5f;

    /// <summary>The hardest braking a lane change may force on the vehicle it cuts in front of.</summary>
    const float SafeBraking = 3f;

    /// <summary>How much better off a lane change must leave everyone, metres per second squared, to be worth it.</summary>
    const float ChangeThreshold = 0.1f;

    /// <summary>The pull back to the right-hand lane once there is room: traffic keeps right.</summary>
    const float KeepRightBias = 0.2f;

    public DriverTemperament Temperament = DriverTemperament.Calm;

    /// <summary>The front bumper, metres ahead of the vehicle's origin, and the height the driver looks at.</summary>
    public float FrontOffset = 2.2f;

    /// <summary>
    /// The heights, metres above the road, that every sensor of the driver looks at. One ray at the middle of the
    /// vehicle's own body misses too much: a truck's passes over a car's roof, and a car's passes between a tractor's
    /// frame and the deck of a flatbed trailer it then drives into. Low, a ray finds car bodies, frames and landing
    /// legs; high, it finds trailer decks and anything tall.
    /// </summary>
    internal static readonly float[] EyeHeights = [0.75f, 1.3f];

    /// <summary>The gap, metres, the last-resort brake keeps to anything ahead.</summary>
    const float EmergencyMargin = 1.5f;

    /// <summary>Half the vehicle's width, for what counts as in its way.</summary>
    public float HalfWidth = 0.9f;

    /// <summary>Whether the driver may change lanes at all.</summary>
    public bool ChangesLanes = true;

    /// <summary>Seconds a driver that means to go may stand pressed against something before it backs away.</summary>
    public const float BlockedPatience = 6f;

    /// <summary>
    /// How far it backs away at most, metres, and how fast: until the room ahead of its nose is enough for a truck to
    /// swing past (the player's truck waits while an AI vehicle stands within a few metres of its nose).
    /// </summary>
    const float BackOffDistance = 10f;

    const float BackOffSpeed = 1.5f;

    const float RoomToPass = 8f;

    /// <summary>A rig backs less far: straight back, its trailer stays in line only for a few metres.</summary>
    const float RigBackOffDistance = 6f;

    /// <summary>Seconds it then stands, leaving the way to whatever blocked it, before it tries again.</summary>
    const float GiveWayAfterBackingOff = 4f;

    /// <summary>How far out of line with its tractor (cosine of the angle) a trailer may be for the rig to back at all, and while it backs.</summary>
    const float TrailerInLine = 0.94f;

    const float TrailerStillInLine = 0.87f;

    /// <summary>How hard a backing rig steers its trailer straight, per radian out of line, one over metres.</summary>
    const float StraighteningGain = 0.5f;

    RigidBody? _body;
    LanePathFollower? _path;
    float _blockedFor;
    float _backedOff = -1f;
    float _givingWay;
    bool _makingRoom;
    TrafficCarMover? _mover;
    JunctionRules? _rules;
    DormantOnLanes? _dormant;
    float _laneChangeClock;
    int _held = -1;
    float _waited;
    // Waiting at the junction with its nose already over the line: it may stand in the way of one inside.
    bool _overTheLine;
    // Waiting at the junction while a vehicle that keeps no lane (the player's truck) is inside it.
    bool _outsiderInside;
    readonly PathAheadSensor _sweep = new();
    // The body of whatever set the gap this step (a vehicle on the lanes or one the sensors saw), or null.
    RigidBody? _blocker;

    /// <summary>The gap to what the driver follows, metres, or infinity with a free road.</summary>
    public float Gap { get; private set; } = float.PositiveInfinity;

    /// <summary>The movement through the next junction the driver has committed to and holds, or -1.</summary>
    public int HeldConnection => _held;

    /// <summary>Why the driver last stopped or went at a junction.</summary>
    public JunctionVerdict LastVerdict { get; private set; } = JunctionVerdict.Go;

    /// <summary>Whether the last-resort brake is on this step: something ahead is closer than the model allowed for.</summary>
    public bool IsEmergencyBraking { get; private set; }

    /// <summary>Whether the driver is backing away from something that blocked it where it stood.</summary>
    public bool IsBackingOff => _backedOff >= 0f;

    /// <summary>What the driver follows or stands for this step (a vehicle on the lanes or one its sensors see), or null for a free road, a stop line or something fixed.</summary>
    public RigidBody? Blocker => _blocker;

    /// <summary>Whether the driver is holding at a stop line.</summary>
    public bool IsWaiting { get; private set; }

    protected override void OnDisable()
    {
        ReleaseHold();
        _blockedFor = 0f;
        _backedOff = -1f;
        _givingWay = 0f;
        _blocker = null;
        if (_mover is not null) _mover.Reversing = false;
    }

    protected override void OnPhysicsStep()
    {
        _body ??= Get<RigidBody>();
        _path ??= Get<LanePathFollower>();
        _mover ??= Get<TrafficCarMover>();
        if (_body is null || _path is null || _mover is null || !_path.HasPath || _body.IsKinematic) return;
        var network = _path.Network!;
        _rules ??= JunctionRules.Of(Runtime, network);

        var position = Transform.Position;
        var rotation = Transform.Rotation;
        var forward = Transform.Forward;
        float speed = MathF.Max(0f, Vector3.Dot(_body.Velocity, forward));

        float steerCurvature = PursuitCurvature(position, rotation, Math.Clamp(2f + 0.8f * speed, 5f, 20f));
        float bendCurvature = MathF.Abs(PursuitCurvature(position, rotation, 30f));
        float desired = MathF.Max(1f, _path.SpeedLimit * Temperament.SpeedFactor);
        if (bendCurvature > 1e-4f) desired = MathF.Min(desired, MathF.Max(4f, MathF.Sqrt(ComfortableCornering / bendCurvature)));

        float front = _path.Distance + _path.FrontOffset;
        ClearDormantAhead(network, speed);
        LeaderAlongPath(network, _path.Lane, front, out float gap, out float leaderSpeed);
        var t = Temperament;
        float stopping = EmergencyMargin + t.MinimumGap + speed * t.TimeHeadway + speed * speed / (2f * t.ComfortableBraking);
        float straightReach = MathF.Min(SensorRange, gap);
        _sweep.Prepare(Runtime.Physics, _path, Transform, _body, MathF.Min(MathF.Min(SensorRange, stopping + 2f), gap + 0.5f),
                       MathF.Max(straightReach, EmergencyReach(speed)), FrontOffset, EyeHeights, HalfWidth);
        SensedObstacle(forward, straightReach, ref gap, ref leaderSpeed);
        LookRoundTheBend(ref gap, ref leaderSpeed);
        KeepJunctionRules(network, speed, front, ref gap, ref leaderSpeed);
        Gap = gap;

        if (ChangesLanes) ConsiderLaneChange(network, speed, desired, gap, leaderSpeed);

        _mover.Curvature = steerCurvature;
        float acceleration = IntelligentDriverModel(Temperament, speed, desired, gap, leaderSpeed);
        IsEmergencyBraking = AboutToHitSomething(forward, speed);
        if (IsEmergencyBraking) acceleration = -_mover.MaxDeceleration;
        if (BacksOff(Vector3.Dot(_body.Velocity, forward), gap, ref acceleration)) _mover.Curvature = BackingCurvature();
        _mover.Reversing = IsBackingOff;
        _mover.DesiredAcceleration = acceleration;
    }

    /// <summary>
    /// The driver wants to go but stands, and no queue or stop line holds it: its nose is against something the lanes
    /// know nothing of (the player's truck, a rig nose to nose with it) and its last-resort brake keeps it just short,
    /// or it has stopped short of a vehicle its sensors see standing across its way. When that vehicle waits for it in
    /// turn (the player's truck does, for a car in front of its nose) both would stand for good, so after a while it
    /// backs straight away, while its tail has room, until there is room ahead for a truck to pass, stands a moment
    /// to let it, and then tries again. A rig backs only with its trailer near enough in line, and less far: pushed
    /// back at an angle a trailer folds round into the tractor. A vehicle that one backing away comes towards makes
    /// room for it in the same way, at once, for as long as it comes.
    /// </summary>
    bool BacksOff(float signedSpeed, float gap, ref float acceleration)
    {
        var trailer = Get<TrafficTrailerAdder>()?.Trailer;
        bool makeRoom = IsBackedInto(gap);
        if (_givingWay > 0f && !makeRoom)
        {
            _givingWay -= PhysicsWorld.FixedStep;
            acceleration = MathF.Min(acceleration, -_mover!.MaxDeceleration);
            return false;
        }
        if (IsBackingOff)
        {
            _backedOff += MathF.Max(0f, -signedSpeed) * PhysicsWorld.FixedStep;
            bool done = _backedOff >= (trailer is null ? BackOffDistance : RigBackOffDistance) ||
                        (_makingRoom ? !makeRoom : gap >= RoomToPass && RoomAhead(RoomToPass));
            if (done || !RoomBehind(trailer, 1f) || (trailer is not null && !InLine(trailer, TrailerStillInLine)))
            {
                _backedOff = -1f;
                _blockedFor = 0f;
                _givingWay = _makingRoom ? 0f : GiveWayAfterBackingOff;
                acceleration = MathF.Min(acceleration, -_mover!.MaxDeceleration);
                return false;
            }
            acceleration = Math.Clamp((-BackOffSpeed - signedSpeed) * 2f, -_mover!.MaxAcceleration, _mover.MaxAcceleration);
            return true;
        }
        // The vehicle it follows backs towards it, out of a standoff of its own: it makes room, at once.
        if (makeRoom && RoomBehind(trailer, 1.5f) && (trailer is null || InLine(trailer, TrailerInLine)))
        {
            _backedOff = 0f;
            _makingRoom = true;
            _givingWay = 0f;
            acceleration = -_mover!.MaxAcceleration;
            return true;
        }
        bool pressing = _mover!.AppliedAcceleration > 0.2f || IsEmergencyBraking;
        bool standingShort = _blocker is { IsKinematic: false } && gap < Temperament.MinimumGap + 2f;
        // Waiting with its nose over the line for the junction to empty: what stands inside may well be waiting for
        // this nose to move (the player's truck, stopped short of it on its turn). Neither would ever go, so once it
        // has stood a while it backs out of the way as from any standoff. So too short of the line, with the truck
        // inside standing right in front of it, if off to one side: at a small junction a long rig turning out
        // sweeps past the line of the lane beside its way out, and stops for a car waiting there.
        bool inTheWayOfOneInside = IsWaiting && LastVerdict == JunctionVerdict.Occupied && MathF.Abs(signedSpeed) <= 0.3f &&
                                   (_overTheLine || (_outsiderInside && !RoomAhead(RoomToPass, HalfWidth + 1f)));
        if (!inTheWayOfOneInside && (IsWaiting || MathF.Abs(signedSpeed) > 0.3f))
        {
            _blockedFor = 0f;
            return false;
        }
        // Standing still, a sensor that loses what blocks it for a step (the bend sweep at the edge of a turn) does not
        // start the wait afresh: the clock only stops.
        if (!(pressing || standingShort || inTheWayOfOneInside)) return false;
        _blockedFor += PhysicsWorld.FixedStep;
        if (_blockedFor < BlockedPatience || !RoomBehind(trailer, 1.5f)) return false;
        if (!inTheWayOfOneInside && QueuedBehind(standingShort ? _blocker : null)) return false;
        if (trailer is not null && !InLine(trailer, TrailerInLine)) return false;
        _backedOff = 0f;
        _makingRoom = false;
        acceleration = -_mover.MaxAcceleration;
        return true;
    }

    /// <summary>Whether what the driver follows, close ahead, is backing towards it.</summary>
    bool IsBackedInto(float gap) =>
        _blocker is { IsKinematic: false } ahead && gap < Temperament.MinimumGap + 1f && Vector3.Dot(ahead.Velocity, Transform.Forward) < -0.3f;

    /// <summary>
    /// Whether what holds the driver is a queue: a vehicle the driver stands behind, that can drive off without going
    /// through it and that backing away would not help. One whose nose points at the driver (head on, or standing
    /// across its way with the driver in front of it) may well be waiting for the driver to make room.
    /// </summary>
    bool QueuedBehind(RigidBody? seen)
    {
        var forward = Transform.Forward;
        if (seen is not null) return IsQueue(seen, forward);
        for (int i = 0; i < 3 * EyeHeights.Length; i++)
        {
            var eye = Transform.TransformPoint(new Vector3((i % 3 - 1) * HalfWidth * 0.85f, EyeHeights[i / 3], FrontOffset));
            if (Runtime.Physics.RayCast(eye, forward, EmergencyMargin * 2f, out var hit, ignore: _body) &&
                hit.Body is { } other && IsQueue(other, forward))
                return true;
        }
        return false;
    }

    bool IsQueue(RigidBody other, Vector3 forward) =>
        Vector3.Dot(other.Transform.Forward, forward) > -0.5f &&
        Vector3.Dot(Transform.Position - other.Transform.Position, other.Transform.Forward) < 0f;

    /// <summary>Whether nothing stands within <paramref name="room"/> metres behind the vehicle's tail (its trailer's, on a rig).</summary>
    bool RoomBehind(SceneObject? trailer, float room)
    {
        var back = trailer ?? Owner;
        var body = trailer?.Get<RigidBody>() ?? _body;
        float tail = trailer is null ? _path!.RearOffset : Get<TrafficTrailerAdder>()!.TrailerTemplate.Length * 0.5f + 0.05f;
        for (int i = 0; i < EyeHeights.Length; i++)
        {
            var from = back.Transform.TransformPoint(new Vector3(0f, EyeHeights[i], -tail));
            if (Runtime.Physics.RayCast(from, -back.Transform.Forward, room, out _, ignore: body)) return false;
        }
        return true;
    }

    /// <summary>
    /// Whether nothing stands within <paramref name="room"/> metres straight ahead of the nose, across its width, or
    /// across <paramref name="reach"/> metres to each side of its middle where that is given.
    /// </summary>
    bool RoomAhead(float room, float reach = -1f)
    {
        var forward = Transform.Forward;
        float side = reach > 0f ? reach : HalfWidth * 0.85f;
        for (int i = 0; i < 3 * EyeHeights.Length; i++)
        {
            var eye = Transform.TransformPoint(new Vector3((i % 3 - 1) * side, EyeHeights[i / 3], FrontOffset));
            if (Runtime.Physics.RayCast(eye, forward, room, out var hit, ignore: _body) && hit.Normal.Y <= 0.7f) return false;
        }
        return true;
    }

    /// <summary>
    /// The curvature a backing vehicle steers: none for a car, which backs straight. A rig steers so that its trailer
    /// comes into line: backed straight, a trailer at an angle swings further out with every metre. The trailer turns
    /// by the sine of the hitch angle over its wheelbase per metre; the tractor steers that much and a little more.
    /// </summary>
    float BackingCurvature()
    {
        if (Get<TrafficTrailerAdder>() is not { Trailer: { } trailer } adder) return 0f;
        var forward = Transform.Forward;
        var theirs = trailer.Transform.Forward;
        // Positive when the tractor points to the left of its trailer, as a positive curvature turns it.
        float angle = MathF.Atan2(Vector3.Dot(forward, -trailer.Transform.Right), Vector3.Dot(forward, theirs));
        return MathF.Sin(angle) / MathF.Max(1f, adder.TrailerTemplate.Wheelbase) + StraighteningGain * angle;
    }

    /// <summary>Whether the trailer points the tractor's way to within <paramref name="cosine"/>, and is live.</summary>
    bool InLine(SceneObject trailer, float cosine) =>
        trailer.Get<RigidBody>() is { IsKinematic: false } && Vector3.Dot(trailer.Transform.Forward, Transform.Forward) > cosine;

    /// <summary>
    /// The last resort, whatever the model was told: three rays from the front bumper (middle and both corners) look
    /// for a vehicle across the whole width, and when the gap to it would be gone before the brakes at full
    /// strength could match its speed, the driver stands on them. It catches what the index missed for a moment (a
    /// vehicle cutting in, one placed or woken right ahead) and anything the single centre sensor slipped past.
    /// </summary>
    bool AboutToHitSomething(Vector3 forward, float speed)
    {
        float braking = _mover!.MaxDeceleration * 0.7f;
        float reach = EmergencyReach(speed);
        for (int i = 0; i < 3 * EyeHeights.Length; i++)
        {
            float side = (i % 3 - 1) * HalfWidth * 0.85f;
            var eye = Transform.TransformPoint(new Vector3(side, EyeHeights[i / 3], FrontOffset));
            if (!_sweep.Ray(eye, forward, reach, out var hit)) continue;
            // Vehicles only (walls and dropped loads are the centre sensor's), and only those on the path: in a bend
            // the straight rays cross the oncoming lane, and a car passing there is in nobody's way.
            if (hit.Body is not { } other || hit.Normal.Y > 0.7f) continue;
            var onPath = _path!.PointAhead(_path.FrontOffset + hit.Distance);
            if (new Vector2(hit.Point.X - onPath.X, hit.Point.Z - onPath.Z).Length() > HalfWidth + 1f) continue;
            float theirs = Vector3.Dot(other.Velocity, forward);
            float closing = speed - theirs;
            if (hit.Distance < EmergencyMargin * 0.5f && speed > 0.3f) return true;
            if (closing > 0f && hit.Distance - EmergencyMargin < closing * closing / (2f * braking)) return true;
        }
        return false;
    }

    /// <summary>How far ahead the last-resort brake looks at <paramref name="speed"/>: what full braking needs, and the margin.</summary>
    float EmergencyReach(float speed) =>
        EmergencyMargin + speed * speed / (2f * _mover!.MaxDeceleration * 0.7f) + speed * PhysicsWorld.FixedStep * 2f;

    /// <summary>The Intelligent Driver Model: free-road acceleration less the pull of the gap it wants against the gap it has.</summary>
    internal static float IntelligentDriverModel(in DriverTemperament t, float speed, float desired, float gap, float leaderSpeed)
    {
        float ratio = speed / desired;
        float free = t.Acceleration * (1f - ratio * ratio * ratio * ratio);
        if (float.IsPositiveInfinity(gap)) return free;
        float closing = speed - leaderSpeed;
        float wanted = t.MinimumGap + MathF.Max(0f, speed * t.TimeHeadway + speed * closing / (2f * MathF.Sqrt(t.Acceleration * t.ComfortableBraking)));
        float share = wanted / MathF.Max(gap, 0.1f);
        return free - t.Acceleration * share * share;
    }

    /// <summary>One over the radius of the arc from here through the path point <paramref name="lookAhead"/> metres on.</summary>
    float PursuitCurvature(Vector3 position, Quaternion rotation, float lookAhead)
    {
        var toTarget = Vector3.Transform(_path!.PointAhead(lookAhead) - position, Quaternion.Conjugate(rotation));
        float distanceSquared = toTarget.X * toTarget.X + toTarget.Z * toTarget.Z;
        return distanceSquared < 1e-4f ? 0f : 2f * toTarget.X / distanceSquared;
    }

    /// <summary>
    /// The nearest vehicle ahead along the path: on this lane, then on the lanes the driver will take. Tails still
    /// sticking back out of the junction into the other lanes it leads to count too: they stand in the way.
    /// </summary>
    void LeaderAlongPath(RoadNetwork network, int lane, float front, out float gap, out float leaderSpeed)
    {
        var occupancy = _path!.Occupancy!;
        var me = _path.Occupant;
        gap = _path.DistanceToDeadEnd - _path.FrontOffset;
        leaderSpeed = 0f;
        _blocker = null;
        if (occupancy.NearestAhead(lane, front, me, out var leader))
        {
            Take(leader!.Rear - front, leader.Speed, leader.Body, ref gap, ref leaderSpeed);
            return;
        }

        float toEnd = _path.LeaveAt(lane, _path.NextLane) - front;
        var branches = network.Lanes[lane].Next;
        for (int b = 0; b < branches.Count; b++)
        {
            if (branches[b] == _path.NextLane) continue;
            float join = _path.JoinAt(lane, branches[b]);
            var others = occupancy.On(branches[b]);
            for (int i = 0; i < others.Count; i++)
            {
                var other = others[i];
                if (other.Rear < join && other != me) Take(toEnd + other.Rear - join, other.Speed, other.Body, ref gap, ref leaderSpeed);
            }
        }

        int from = lane;
        for (int k = 0; k < LanePathFollower.LanesAhead && toEnd < SightRange; k++)
        {
            int next = _path.LaneAfter(k);
            if (next < 0) return;
            float join = _path.JoinAt(from, next);
            if (occupancy.NearestAhead(next, float.NegativeInfinity, me, out leader))
            {
                Take(toEnd + leader!.Rear - join, leader.Speed, leader.Body, ref gap, ref leaderSpeed);
                return;
            }
            toEnd += _path.LeaveAt(next, _path.LaneAfter(k + 1)) - join;
            from = next;
        }
    }

    /// <summary>
    /// A dormant vehicle stands unseen where the driver is going (neither the index nor the sensor knows it, it is not
    /// solid): once it is nearer than the driver could stop for it, it is taken off the road, or the two would be in
    /// each other when the zone woke it. The zone only wakes what it reaches, so this happens at the zone's edge, out
    /// of the player's sight.
    /// </summary>
    void ClearDormantAhead(RoadNetwork network, float speed)
    {
        var path = _path!;
        _dormant ??= DormantOnLanes.Of(Runtime, network);
        float reach = Temperament.MinimumGap + speed * Temperament.TimeHeadway + speed * speed / (2f * Temperament.ComfortableBraking) + 5f;
        float front = path.Front;
        float rear = path.Rear;
        var here = _dormant.On(path.Lane);
        for (int i = here.Count - 1; i >= 0; i--)
        {
            if (i >= here.Count) continue;
            var other = here[i];
            if (other.Front > rear && other.Rear < front + reach) other.TakeOffTheRoad();
        }

        int next = path.NextLane;
        if (next < 0) return;
        float toEnd = path.LeaveAt(path.Lane, next) - front;
        if (toEnd > reach) return;
        float join = path.JoinAt(path.Lane, next);
        var ahead = _dormant.On(next);
        for (int i = ahead.Count - 1; i >= 0; i--)
        {
            if (i >= ahead.Count) continue;
            var other = ahead[i];
            if (toEnd + other.Rear - join < reach && toEnd + other.Front - join > 0f) other.TakeOffTheRoad();
        }
    }

    /// <summary>Follows the candidate when it is nearer than what the driver follows so far, and notes what it is.</summary>
    void Take(float candidateGap, float candidateSpeed, RigidBody? body, ref float gap, ref float speed)
    {
        if (candidateGap >= gap) return;
        gap = candidateGap;
        speed = candidateSpeed;
        _blocker = body;
    }

    /// <summary>
    /// Anything solid straight ahead that stands in the lane (the sensor's hit lies on the path, within the vehicle's
    /// width of it): whatever is not on the occupancy index, from a dropped load to a barrier.
    /// </summary>
    void SensedObstacle(Vector3 forward, float range, ref float gap, ref float leaderSpeed)
    {
        if (!(range > 0.5f)) return;
        for (int i = 0; i < EyeHeights.Length; i++)
        {
            var eye = Transform.TransformPoint(new Vector3(0f, EyeHeights[i], FrontOffset));
            if (!_sweep.Ray(eye, forward, range, out var hit)) continue;
            // The road rising ahead is not an obstacle.
            if (hit.Normal.Y > 0.7f) continue;
            var onPath = _path!.PointAhead(_path.FrontOffset + hit.Distance);
            var off = new Vector2(hit.Point.X - onPath.X, hit.Point.Z - onPath.Z);
            if (off.Length() > HalfWidth + 1f) continue;
            float speed = hit.Body is { } other ? MathF.Max(0f, Vector3.Dot(other.Velocity, forward)) : 0f;
            Take(hit.Distance, speed, hit.Body, ref gap, ref leaderSpeed);
        }
    }

    /// <summary>
    /// Where the path bends or turns, what stands on it beyond where the straight sensor looks: the player's truck
    /// across the far side of a turn, a rig swung into the junction. Looked for as far as the driver would need to stop
    /// comfortably, never past what it already follows.
    /// </summary>
    void LookRoundTheBend(ref float gap, ref float leaderSpeed)
    {
        float seen = _sweep.Look(out float obstacleSpeed);
        Take(seen, obstacleSpeed, _sweep.Blocker, ref gap, ref leaderSpeed);
    }

    /// <summary>
    /// At the junction ahead: commit to the movement when the rules allow, or treat the stop line as a standing
    /// vehicle. Once committed the driver keeps its hold until its tail has left the junction area.
    /// </summary>
    void KeepJunctionRules(RoadNetwork network, float speed, float front, ref float gap, ref float leaderSpeed)
    {
        var path = _path!;
        var me = path.Occupant!;
        var rules = _rules!;
        var occupancy = path.Occupancy!;

        if (_held >= 0)
        {
            var heldMove = network.Connections[_held];
            var junction = network.Junctions[heldMove.Junction];
            bool cleared = path.Lane == heldMove.OutLane
                ? path.Distance - path.RearOffset > junction.Radius
                : path.Lane != heldMove.InLane;
            if (cleared) ReleaseHold();
        }

        IsWaiting = false;
        _overTheLine = false;
        _outsiderInside = false;
        me.Holding = false;
        int next = path.NextLane;
        if (next < 0) return;
        int connection = network.ConnectionBetween(path.Lane, next);
        if (connection < 0) return;
        var move = network.Connections[connection];
        var lane = network.Lanes[path.Lane];
        float line = lane.Length - network.Junctions[move.Junction].Radius;
        float toLine = line - front;
        if (connection == _held)
        {
            // Committed on green but not there yet: a light that changes meanwhile is obeyed while there is room to stop.
            bool canStop = toLine > speed * speed / (2f * Temperament.ComfortableBraking);
            if (toLine <= 0f || !canStop || rules.LightFor(connection) == SignalLight.Green) return;
            ReleaseHold();
        }
        // Past the line without a hold (placed there, or pushed): it must not stop in the junction, so it goes.
        if (toLine < -1.5f || line <= 0f)
        {
            Commit(connection);
            return;
        }
        float wantedGap = Temperament.MinimumGap + speed * Temperament.TimeHeadway +
                          speed * speed / (2f * MathF.Sqrt(Temperament.Acceleration * Temperament.ComfortableBraking));
        if (toLine > wantedGap + 10f) return;
        // Queued behind someone short of the line: follow; the rules are asked by whoever is first at the line.
        if (gap < toLine) return;

        var verdict = rules.MayEnter(connection, me, speed, toLine, path.FrontOffset + path.RearOffset, Temperament, _waited, occupancy);
        LastVerdict = verdict;
        if (verdict == JunctionVerdict.Go)
        {
            Commit(connection);
            return;
        }
        IsWaiting = true;
        _overTheLine = toLine < 0f;
        _outsiderInside = verdict == JunctionVerdict.Occupied && rules.OutsiderInside(move.Junction);
        me.Holding = true;
        if (speed < 0.5f) _waited += PhysicsWorld.FixedStep;
        Take(MathF.Max(0.1f, toLine), 0f, null, ref gap, ref leaderSpeed);
    }

    void Commit(int connection)
    {
        ReleaseHold();
        _held = connection;
        _waited = 0f;
        _rules!.Hold(connection, _path!.Occupant!);
        LastVerdict = JunctionVerdict.Go;
    }

    void ReleaseHold()
    {
        if (_held >= 0 && _path?.Occupant is { } me) _rules?.Release(_held, me);
        _held = -1;
    }

    /// <summary>
    /// MOBIL: move to a lane beside this one when that leaves the driver better off by more than a threshold after
    /// counting, at its politeness, what it costs the vehicles behind in both lanes; and only when the new follower
    /// need not brake harder than is safe. Asked about once a second, and never near a junction or during a change.
    /// </summary>
    void ConsiderLaneChange(RoadNetwork network, float speed, float desired, float gap, float leaderSpeed)
    {
        var path = _path!;
        _laneChangeClock -= PhysicsWorld.FixedStep;
        if (_laneChangeClock > 0f || path.IsChangingLane || speed < 3f || _held >= 0 || IsWaiting) return;
        _laneChangeClock = 1f;
        var lane = network.Lanes[path.Lane];
        var road = network.Roads[lane.Road];
        if (road.LanesEachWay < 2) return;
        float front = path.Distance + path.FrontOffset;
        // Settle into the lane well before the junction, where the turn is chosen.
        if (lane.Length - front < network.Junctions[lane.EndJunctionIndex].Radius + 60f) return;

        var occupancy = path.Occupancy!;
        var me = path.Occupant!;
        float myNow = IntelligentDriverModel(Temperament, speed, desired, gap, leaderSpeed);
        float rear = path.Distance - path.RearOffset;
        occupancy.NearestBehind(path.Lane, rear, me, out var oldFollower);
        float oldFollowerNow = 0f, oldFollowerAfter = 0f;
        if (oldFollower is not null)
        {
            oldFollowerNow = OthersAcceleration(oldFollower, rear - oldFollower.Front, speed, lane.SpeedLimit);
            oldFollowerAfter = OthersAcceleration(oldFollower, rear - oldFollower.Front + (path.FrontOffset + path.RearOffset) + gap, leaderSpeed, lane.SpeedLimit);
        }

        var lanes = network.LanesOf(lane.Road);
        int best = -1;
        float bestGain = ChangeThreshold;
        float bestDistance = 0f;
        for (int i = 0; i < lanes.Count; i++)
        {
            var candidate = network.Lanes[lanes[i]];
            if (candidate.Forward != lane.Forward || Math.Abs(candidate.Number - lane.Number) != 1) continue;
            var there = network.NearestOnLane(candidate.Index, Transform.Position);
            float theirFront = there.Distance + path.FrontOffset;
            float theirRear = there.Distance - path.RearOffset;
            if (candidate.Length - theirFront < network.Junctions[candidate.EndJunctionIndex].Radius + 60f) continue;

            float newGap = float.PositiveInfinity, newLeaderSpeed = 0f;
            if (occupancy.NearestAhead(candidate.Index, theirRear, me, out var newLeader))
            {
                newGap = newLeader!.Rear - theirFront;
                newLeaderSpeed = newLeader.Speed;
            }
            if (newGap < Temperament.MinimumGap) continue;

            float newFollowerNow = 0f, newFollowerAfter = 0f;
            if (occupancy.NearestBehind(candidate.Index, theirFront, me, out var newFollower))
            {
                float behindGap = theirRear - newFollower!.Front;
                // Never into a vehicle, and never so close behind or in front that anyone must brake hard.
                if (behindGap < 2f) continue;
                newFollowerAfter = OthersAcceleration(newFollower, behindGap, speed, candidate.SpeedLimit);
                if (newFollowerAfter < -SafeBraking) continue;
                float theirGapNow = newLeader is null ? float.PositiveInfinity : newLeader.Rear - newFollower.Front;
                newFollowerNow = OthersAcceleration(newFollower, theirGapNow, newLeader?.Speed ?? 0f, candidate.SpeedLimit);
            }

            float myAfter = IntelligentDriverModel(Temperament, speed, desired, newGap, newLeaderSpeed);
            float others = (newFollowerAfter - newFollowerNow) + (oldFollowerAfter - oldFollowerNow);
            float bias = candidate.Number > lane.Number ? KeepRightBias : -KeepRightBias;
            float gain = myAfter - myNow + Temperament.Politeness * others + bias;
            if (gain > bestGain)
            {
                bestGain = gain;
                best = candidate.Index;
                bestDistance = there.Distance;
            }
        }
        if (best >= 0) path.ChangeLane(best, bestDistance, MathF.Max(25f, speed * 3.5f));
    }

    /// <summary>Another vehicle's acceleration by the model, with a typical driver's habits (its own are its own business).</summary>
    static float OthersAcceleration(LaneOccupant other, float gapAhead, float speedAhead, float limit) =>
        IntelligentDriverModel(DriverTemperament.Calm, other.Speed, MathF.Max(1f, limit), gapAhead, speedAhead);
}
