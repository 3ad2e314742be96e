using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// A person walking the round of one street, either way round: along its pavements, waiting at the kerb of each
/// crossing for a gap in the traffic, over the crossing, and back off it by the nearer kerb when a vehicle comes on
/// that could not stop. Behind someone going the same way it keeps a gap and their pace; meeting someone it keeps to
/// its right and passes side by side; it never steps closer than <see cref="Separation"/> to another walker. A
/// vehicle standing in its way or moving in across it stops it short until the way is clear; one that stays there
/// long turns it back. It walks on the physics step, so the same steps give the same walk at any frame rate. Moved by
/// hand along the walk rather than by physics: nothing about a walker needs a body. Disabled (or hidden with its
/// object) it does nothing at all and is nobody's neighbour.
/// </summary>
public sealed class Pedestrian : Behaviour
{
    /// <summary>Half the room a walker takes up, metres.</summary>
    public const float Radius = 0.3f;

    /// <summary>Two walkers' centres never come nearer than this.</summary>
    public const float Separation = 2f * Radius;

    /// <summary>How much faster than walking a pedestrian hurries off a crossing.</summary>
    const float HurryFactor = 2.2f;

    /// <summary>Steps a second at a walk, for the bob of the figure.</summary>
    const float StepsPerMetre = 1.4f;

    const float BobHeight = 0.05f;

    /// <summary>Centre to centre behind someone going the same way, metres: a comfortable step and a half.</summary>
    const float FollowGap = 1.2f;

    /// <summary>How briskly a follower takes up a gap that is too short or too long, per second.</summary>
    const float FollowStiffness = 1.5f;

    /// <summary>Walkers farther round the way ahead than this do not matter yet.</summary>
    const float LookAhead = 8f;

    /// <summary>Someone coming the other way within this makes a walker move over to its right.</summary>
    const float PassRange = 6f;

    /// <summary>Centre to centre across the way when two pass each other.</summary>
    const float PassApart = 0.8f;

    /// <summary>How fast a walker moves over across the way, metres a second.</summary>
    const float SideSpeed = 0.7f;

    /// <summary>Room to move over from the walking line towards the kerb (short of the lamp posts), to the outer edge, and either way on the stripes.</summary>
    const float KerbRoom = 0.9f;

    const float OuterRoom = 0.2f;

    const float StripeRoom = 1.1f;

    /// <summary>A walker looks for vehicles every this many physics steps (a tenth of a second), the crowd staggered over them.</summary>
    const int LookEvery = 5;

    /// <summary>How far ahead a walker looks for a vehicle in its way, metres; and how short of one it stops.</summary>
    const float VehicleReach = 3f;

    const float StopShort = 0.5f;

    /// <summary>The lines across the pavement a walker tries, this far apart, for a way round a vehicle.</summary>
    const float StepRoundSpacing = 0.3f;

    /// <summary>On a crossing only a vehicle slower than this stands in the way; the moving traffic is the gap rule's.</summary>
    const float StandingOnCrossing = 2f;

    /// <summary>How far to either side a walker on a pavement looks for a vehicle moving in across its way, and how soon it must arrive to count.</summary>
    const float SideReach = 10f;

    const float ComingWithin = 2.5f;

    /// <summary>Held up by a vehicle this long, seconds, a walker gives up and goes back the way it came.</summary>
    public const float TurnBackAfter = 15f;

    public PedestrianCrossings? Crossings;

    /// <summary>The figure (body and head) that bobs with each step; the pedestrian's first child.</summary>
    public Transform? Figure;

    public float WalkSpeed = 1.3f;

    PavementLoop? _loop;
    PedestrianCrossing? _onCrossing;
    PedestrianCrowd? _crowd;
    int _order;
    int _heading = 1;
    bool _hurryBack;
    float _sideways;
    float _speed;
    float _stepPhase;
    float _clearAhead = float.PositiveInfinity;
    bool _vehicleComing;
    float _stepRound = float.NaN;
    int _lookIn;
    float _heldFor;

    public PavementLoop? Loop => _loop;

    public int Leg { get; private set; }

    /// <summary>Metres along the current leg, from the leg's own start whichever way the walker goes.</summary>
    public float Along { get; private set; }

    public PedestrianState State { get; private set; }

    /// <summary>Whether this walker goes round its loop against the legs' order.</summary>
    public bool Reversed => _heading < 0;

    /// <summary>Metres a second along the way it faces (negative while hurrying back off a crossing).</summary>
    public float Speed => _speed;

    /// <summary>Metres to the right of the walking line, as the walker faces.</summary>
    public float Sideways => _sideways;

    /// <summary>Whether it is stepping round a vehicle that stands over part of the pavement.</summary>
    public bool IsSteppingRound => !float.IsNaN(_stepRound);

    /// <summary>Whether a vehicle in or coming across its way holds it up now.</summary>
    public bool IsHeldByVehicle { get; private set; }

    /// <summary>The crossing this pedestrian is on, or null.</summary>
    public PedestrianCrossing? OnCrossing => _onCrossing;

    /// <summary>How often this pedestrian has stepped back off a crossing.</summary>
    public int StepsBack { get; private set; }

    /// <summary>
    /// Puts the pedestrian on a pavement leg of <paramref name="loop"/> (0 or 2), walking on the loop's way round, or
    /// the other way when <paramref name="reversed"/>.
    /// </summary>
    public void PlaceOn(PavementLoop loop, int leg, float along, bool reversed = false)
    {
        ArgumentNullException.ThrowIfNull(loop);
        if (leg < 0 || leg >= loop.Legs.Count || loop.Crossings[leg] is not null) throw new ArgumentOutOfRangeException(nameof(leg), leg, "Pedestrians start on a pavement.");
        LeaveCrossing();
        _loop = loop;
        Leg = leg;
        Along = Math.Clamp(along, 0f, loop.Legs[leg].Length);
        State = PedestrianState.Walking;
        _heading = reversed ? -1 : 1;
        _hurryBack = false;
        _sideways = _speed = _heldFor = 0f;
        _clearAhead = float.PositiveInfinity;
        _vehicleComing = IsHeldByVehicle = false;
        _stepRound = float.NaN;
        StepAsideFromOthers();
        if (IsActive) JoinCrowd();
        Pose();
    }

    /// <summary>Put down where someone already stands, a walker takes the nearest free spot along the pavement instead.</summary>
    void StepAsideFromOthers()
    {
        if (Crossings?.Crowd is not { } crowd) return;
        float wanted = Along, length = _loop!.Legs[Leg].Length;
        for (int attempt = 0; attempt < 16; attempt++)
        {
            float shift = (attempt + 1) / 2 * Separation * (attempt % 2 == 0 ? 1f : -1f);
            float along = Math.Clamp(wanted + shift, 0f, length);
            var at = PositionAt(Leg, along, 0f, out _);
            bool free = true;
            for (int i = 0; i < crowd.Count && free; i++)
            {
                var other = crowd[i];
                free = other == this || other._loop != _loop || FlatDistance(at, other.Transform.Position) >= Separation;
            }
            if (!free) continue;
            Along = along;
            return;
        }
    }

    protected override void OnEnable()
    {
        if (_loop is not null) JoinCrowd();
    }

    protected override void OnDisable()
    {
        LeaveCrossing();
        _crowd?.Leave(this);
        _crowd = null;
    }

    protected override void OnPhysicsStep()
    {
        if (_loop is null || Crossings is null) return;
        if (_crowd is null) JoinCrowd();
        const float dt = PhysicsWorld.FixedStep;
        if (State == PedestrianState.Crossing && IsThreatened())
        {
            // Off by the nearer kerb: back the way they came, or on if they are past the middle.
            _hurryBack = Progress() < _onCrossing!.Walk.Length * 0.5f;
            State = PedestrianState.SteppingBack;
            StepsBack++;
        }
        LookForVehicles();
        if (State == PedestrianState.Waiting) TryStepOn();
        float speed = WantedSpeed(out float sideways);
        KeepHeldTime(dt);
        Move(speed, sideways, dt);
        Pose();
    }

    void JoinCrowd()
    {
        if (Crossings is null) return;
        _crowd = Crossings.Crowd;
        _order = _crowd.Join(this);
        _lookIn = _order % LookEvery;
    }

    /// <summary>+1 while moving the loop's way round, -1 the other: the heading, or against it while hurrying back.</summary>
    int MovingWay => State == PedestrianState.SteppingBack && _hurryBack ? -_heading : _heading;

    bool IsThreatened() => CrossingGapRule.IsThreatened(Crossings!, _onCrossing!, Across(), WalkSpeed, _heading > 0);

    void TryStepOn()
    {
        var crossing = _loop!.Crossings[Leg]!;
        float now = Crossings!.Now;
        if (!float.IsPositiveInfinity(_clearAhead)) return;
        if (!CrossingGapRule.IsPeoplesTurn(Crossings, crossing, now) || !CrossingGapRule.IsClear(Crossings, crossing, 0f, WalkSpeed, _heading > 0)) return;
        _onCrossing = crossing;
        Crossings.StepOn(crossing, now);
        State = PedestrianState.Crossing;
    }

    /// <summary>Every few steps: what vehicle stands in the way ahead, and whether one is coming in across it.</summary>
    void LookForVehicles()
    {
        if (_lookIn-- > 0) return;
        _lookIn = LookEvery - 1;
        _clearAhead = float.PositiveInfinity;
        _vehicleComing = false;
        if (State == PedestrianState.SteppingBack || _crowd is null) return;
        var leg = _loop!.Legs[Leg];
        leg.PointAt(Along, out var direction);
        var forward = (direction * _heading) with { Y = 0f };
        if (forward.LengthSquared() < 1e-6f) return;
        // Only this leg's way: past a pavement's end the walker turns onto the crossing, and looks along that instead.
        // At the kerb it looks over the whole crossing: nobody steps out to stop halfway in front of a parked truck.
        float toEnd = _heading > 0 ? leg.Length - Along : Along;
        float reach = State == PedestrianState.Waiting ? toEnd : MathF.Min(VehicleReach, toEnd + Radius + StopShort);
        bool onCrossingLeg = _loop.Crossings[Leg] is not null;
        var physics = Runtime.Physics;
        var feet = Transform.Position;
        if (reach > 0.05f)
        {
            float clearance = _crowd.WayAhead.Clearance(physics, feet, forward, reach, Radius, onCrossingLeg ? StandingOnCrossing : float.PositiveInfinity);
            _clearAhead = clearance - Radius - StopShort;
            if (!onCrossingLeg && State == PedestrianState.Walking) StepRound(physics, feet, forward, reach, float.IsFinite(clearance));
        }
        if (!onCrossingLeg) _vehicleComing = _crowd.WayAhead.IsComingAcross(physics, feet, forward, MathF.Min(VehicleReach, toEnd), SideReach, ComingWithin);
    }

    /// <summary>
    /// A vehicle standing over part of the pavement: the walker moves over to the nearest line past it where there is
    /// room, and back onto the walking line once that is clear again.
    /// </summary>
    void StepRound(PhysicsWorld physics, Vector3 feet, Vector3 forward, float reach, bool blocked)
    {
        var right = PavementNetwork.RightOf(forward);
        var line = feet - right * _sideways;
        var wayAhead = _crowd!.WayAhead;
        if (IsSteppingRound && float.IsPositiveInfinity(wayAhead.Clearance(physics, line, forward, reach, Radius, float.PositiveInfinity))) _stepRound = float.NaN;
        if (!blocked) return;
        Room(out float toRight, out float toLeft);
        for (int k = 1; k <= 4; k++)
        {
            for (int sign = 1; sign >= -1; sign -= 2)
            {
                float side = Math.Clamp(_sideways + sign * k * StepRoundSpacing, -toLeft, toRight);
                if (MathF.Abs(side - _sideways) < StepRoundSpacing * 0.5f) continue;
                if (!float.IsPositiveInfinity(wayAhead.Clearance(physics, line + right * side, forward, reach, Radius, float.PositiveInfinity))) continue;
                _stepRound = side;
                return;
            }
        }
    }

    float WantedSpeed(out float sideways)
    {
        sideways = 0f;
        IsHeldByVehicle = false;
        switch (State)
        {
            case PedestrianState.SteppingBack:
                return WalkSpeed * HurryFactor;
            case PedestrianState.Waiting:
                LookAround(out _, out _, out bool oncomingHere);
                if (oncomingHere) sideways = PassOffset();
                IsHeldByVehicle = !float.IsPositiveInfinity(_clearAhead);
                return 0f;
        }
        float speed = WalkSpeed;
        LookAround(out float leaderGap, out float leaderSpeed, out bool oncoming);
        if (!float.IsPositiveInfinity(leaderGap)) speed = MathF.Min(speed, MathF.Max(0f, leaderSpeed + (leaderGap - FollowGap) * FollowStiffness));
        float forVehicles = _vehicleComing ? 0f : MathF.Max(0f, _clearAhead) * 2f;
        IsHeldByVehicle = forVehicles < 0.05f;
        speed = MathF.Min(speed, forVehicles);
        // Over to the right to pass someone coming, or round a vehicle; back onto the walking line after.
        if (IsSteppingRound) sideways = _stepRound;
        else if (oncoming) sideways = PassOffset();
        return speed;
    }

    /// <summary>
    /// The nearest walker ahead going the same way (its distance round the way and its pace), and whether anyone is
    /// coming the other way near enough to pass. Two at one spot: the one out later counts the other as ahead.
    /// </summary>
    void LookAround(out float leaderGap, out float leaderSpeed, out bool oncoming)
    {
        leaderGap = float.PositiveInfinity;
        leaderSpeed = 0f;
        oncoming = false;
        if (_crowd is not { } crowd) return;
        var loop = _loop!;
        float me = loop.RoundAt(Leg, Along);
        for (int i = 0; i < crowd.Count; i++)
        {
            var other = crowd[i];
            if (other == this || other._loop != loop) continue;
            float ahead = loop.AheadOf(me, loop.RoundAt(other.Leg, other.Along), _heading);
            if (ahead > LookAhead || (ahead < 1e-3f && other._order > _order)) continue;
            if (other._heading == _heading)
            {
                if (ahead < leaderGap)
                {
                    leaderGap = ahead;
                    leaderSpeed = other._speed;
                }
            }
            else if (ahead < PassRange)
            {
                oncoming = true;
            }
        }
    }

    /// <summary>
    /// How far to its right a walker moves to pass someone coming: half the passing room, or more where the other
    /// has little room on its own right (the outer edge of the pavement), as far as there is room.
    /// </summary>
    float PassOffset()
    {
        Room(out float right, out float left);
        return MathF.Min(right, MathF.Max(PassApart * 0.5f, PassApart - left));
    }

    /// <summary>Room to the walker's right and left of the walking line. On both pavements the kerb is on the legs' right.</summary>
    void Room(out float right, out float left)
    {
        if (_loop!.Crossings[Leg] is not null)
        {
            right = left = StripeRoom;
            return;
        }
        (right, left) = _heading > 0 ? (KerbRoom, OuterRoom) : (OuterRoom, KerbRoom);
    }

    void KeepHeldTime(float dt)
    {
        bool heldWalking = IsHeldByVehicle && State is not PedestrianState.SteppingBack;
        _heldFor = heldWalking ? _heldFor + dt : 0f;
        if (_heldFor < TurnBackAfter) return;
        // Someone's parked across the pavement for good: go round the other way.
        _heading = -_heading;
        _sideways = -_sideways;
        if (State == PedestrianState.Waiting && !EnterLeg(Wrap(Leg + _heading)))
        {
            // Someone stands right behind at the kerb: turn round once they have moved.
            _heading = -_heading;
            _sideways = -_sideways;
            return;
        }
        _heldFor = 0f;
        _clearAhead = float.PositiveInfinity;
        _stepRound = float.NaN;
        _lookIn = 0;
    }

    void Move(float speed, float sidewaysTarget, float dt)
    {
        var leg = _loop!.Legs[Leg];
        int way = MovingWay;
        Room(out float right, out float left);
        float side = MoveTowards(_sideways, Math.Clamp(sidewaysTarget, -left, right), SideSpeed * dt);
        side = Math.Clamp(side, -left, right);
        float along = Math.Clamp(Along + way * speed * dt, 0f, leg.Length);
        if (!TryMoveTo(along, side, dt) && !TryMoveTo(Along, side, dt) && !TryMoveTo(along, _sideways, dt)) _speed = 0f;
        if (State == PedestrianState.Waiting || speed <= 0f) return;
        if (way > 0 ? Along >= leg.Length : Along <= 0f) ReachedEnd(way);
    }

    /// <summary>Moves there unless that brings it nearer than <see cref="Separation"/> to another walker it is not already moving away from.</summary>
    bool TryMoveTo(float along, float side, float dt)
    {
        if (!IsRoomAt(PositionAt(Leg, along, side, out _), Transform.Position)) return false;
        float moved = MathF.Abs(along - Along);
        if ((along - Along) * _heading > 0f) _clearAhead -= moved;
        _speed = (along - Along) * _heading / dt;
        _stepPhase += (moved + MathF.Abs(side - _sideways)) * StepsPerMetre;
        Along = along;
        _sideways = side;
        return true;
    }

    /// <summary>Whether a walker at <paramref name="from"/> may step to <paramref name="to"/>: not nearer than <see cref="Separation"/> to anyone it is not already moving away from.</summary>
    bool IsRoomAt(Vector3 to, Vector3 from)
    {
        if (_crowd is not { } crowd) return true;
        for (int i = 0; i < crowd.Count; i++)
        {
            var other = crowd[i];
            if (other == this || other._loop != _loop) continue;
            var them = other.Transform.Position;
            float after = FlatDistance(to, them);
            if (after < Separation && after < FlatDistance(from, them) - 1e-4f) return false;
        }
        return true;
    }

    void ReachedEnd(int way)
    {
        switch (State)
        {
            case PedestrianState.Walking:
                EnterLeg(Wrap(Leg + _heading));
                break;
            case PedestrianState.SteppingBack when way != _heading:
                // Back at the kerb they set out from: wait there for the next gap.
                _hurryBack = false;
                LeaveCrossing();
                State = PedestrianState.Waiting;
                break;
            default:
                if (EnterLeg(Wrap(Leg + _heading))) LeaveCrossing();
                break;
        }
    }

    /// <summary>
    /// Onto a leg at its start for the walker's heading: walking a pavement, or waiting at a crossing's kerb. The walker
    /// stays where it stands round the corner (an offset towards the kerb becomes a step onto the crossing), so the
    /// turn is no jump; false, and nothing changes, when someone stands where that would put it.
    /// </summary>
    bool EnterLeg(int leg)
    {
        var here = PositionAt(Leg, Along, _sideways, out _);
        var path = _loop!.Legs[leg];
        float start = _heading > 0 ? 0f : path.Length;
        var corner = PositionAt(leg, start, 0f, out var facing);
        var offset = (here - corner) with { Y = 0f };
        float onward = Math.Clamp(Vector3.Dot(offset, Vector3.Normalize(facing with { Y = 0f })), 0f, MathF.Min(1f, path.Length));
        int oldLeg = Leg;
        var oldState = State;
        Leg = leg;
        State = _loop.Crossings[leg] is null ? PedestrianState.Walking : PedestrianState.Waiting;
        Room(out float right, out float left);
        float side = Math.Clamp(Vector3.Dot(offset, PavementNetwork.RightOf(facing)), -left, right);
        float along = start + _heading * onward;
        if (!IsRoomAt(PositionAt(leg, along, side, out _), here))
        {
            Leg = oldLeg;
            State = oldState;
            return false;
        }
        Along = along;
        _sideways = side;
        _clearAhead = float.PositiveInfinity;
        _stepRound = float.NaN;
        _lookIn = 0;
        return true;
    }

    int Wrap(int leg)
    {
        int count = _loop!.Legs.Count;
        return (leg % count + count) % count;
    }

    /// <summary>Metres over the crossing from the kerb set out from.</summary>
    float Progress() => _heading > 0 ? Along : _onCrossing!.Walk.Length - Along;

    /// <summary>Metres from the kerb set out from, on the flat, measured as the crossing's lanes are.</summary>
    float Across()
    {
        var walk = _onCrossing!.Walk;
        var here = walk.PointAt(Along, out _);
        var over = Vector3.Normalize((walk.End - walk.Start) with { Y = 0f });
        float fromFirst = Vector3.Dot((here - walk.Start) with { Y = 0f }, over);
        return _heading > 0 ? fromFirst : _onCrossing.Span - fromFirst;
    }

    void LeaveCrossing()
    {
        if (_onCrossing is null) return;
        Crossings?.StepOff(_onCrossing, Crossings.Now);
        _onCrossing = null;
        if (State is PedestrianState.Crossing or PedestrianState.SteppingBack) State = PedestrianState.Waiting;
    }

    /// <summary>The point <paramref name="along"/> a leg, <paramref name="side"/> to the right of the way the walker faces, and that way.</summary>
    Vector3 PositionAt(int leg, float along, float side, out Vector3 facing)
    {
        var at = _loop!.Legs[leg].PointAt(along, out var direction);
        facing = direction * _heading;
        return at + PavementNetwork.RightOf(facing) * side;
    }

    void Pose()
    {
        var at = PositionAt(Leg, Along, _sideways, out var facing);
        if (MovingWay != _heading) facing = -facing;
        var flat = facing with { Y = 0f };
        float yaw = flat.LengthSquared() > 1e-6f ? MathF.Atan2(flat.X, flat.Z) : 0f;
        Transform.SetPose(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        if (Figure is not null) Figure.LocalPosition = new Vector3(0f, BobHeight * MathF.Abs(MathF.Sin(_stepPhase * MathF.PI)), 0f);
    }

    static float MoveTowards(float value, float target, float step) =>
        value < target ? MathF.Min(target, value + step) : MathF.Max(target, value - step);

    static float FlatDistance(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
