using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;

namespace Longhaul.Packages.Traffic;

/// <summary>
/// One carriageway's gate at a toll plaza as the AI traffic meets it. AI drivers stop at the closed arms as at any
/// obstacle; each pays at the booth, and once one has stood there for <see cref="DwellSeconds"/> the arms rise for it
/// and fall again behind it, so a queue at a plaza always moves. The player's truck is not let through on an AI's
/// payment: the arms do not rise for a vehicle the truck stands right behind, nor for any while the truck is in the
/// approach and its driver could not pay; otherwise they rise for the vehicle at the line alone and fall the moment
/// its tail is past them. They never come down on anything under them, so a truck that was already under them when
/// that vehicle cleared (pushing it, or bumper to bumper) is charged the toll as its nose crosses their line. On the
/// player's own carriageway the gate is also the one the toll opens: once <see cref="PaidWhenOff"/> (the plaza's
/// pop-up trigger, which the payment switches off) is off, the arms stay up.
/// </summary>
public sealed class TrafficTollGate : Behaviour
{
    /// <summary>How long an AI vehicle stands at the closed arms paying before they rise, seconds.</summary>
    public float DwellSeconds = 1.5f;

    /// <summary>Metres before the arm line where a vehicle counts as at the booth.</summary>
    public float AtBoothReach = 9f;

    /// <summary>Metres before the arm line where the player's truck counts as coming up to the booth.</summary>
    public float ApproachReach = 40f;

    /// <summary>Metres either side of the arm line an AI vehicle's place on its lane must be clear of before the arms may fall.</summary>
    public float ClearMargin = 1.5f;

    /// <summary>Metres either side of the arm line that the arms sweep as they swing: nothing may be there when they fall.</summary>
    public float SweepMargin = 0.5f;

    /// <summary>The arms do not rise for a vehicle whose tail the player's truck is nearer than this, metres: it would slip through too.</summary>
    public float TailgateGap = 3f;

    /// <summary>Seconds into the swing up before the arms stop being solid: the traffic waits until they are nearly clear.</summary>
    public float SolidWhileRising = 0.8f;

    public RoadNetwork? Network;

    /// <summary>The lanes that run through this carriageway's arms, in its direction of travel.</summary>
    public int[] Lanes = [];

    /// <summary>For each of <see cref="Lanes"/>, the metres along it where it crosses the arm line.</summary>
    public float[] ArmAt = [];

    /// <summary>The plaza's animator and the parameter that swings this carriageway's arms.</summary>
    public Animator? Animator;

    public string Parameter = "IsOpen";

    /// <summary>The arms' solid boxes: they stop a vehicle while down and are switched off while up.</summary>
    public Collider[] Arms = [];

    /// <summary>A collider that the toll's payment switches off; null on a carriageway no toll opens.</summary>
    public Collider? PaidWhenOff;

    /// <summary>The carriageway's width, metres, across which the arm line is checked for anything still under it.</summary>
    public float Width = 8f;

    /// <summary>Whether the player could pay the toll just now; null where no toll is paid (the arms then rise for traffic regardless).</summary>
    public Func<bool>? TruckCanPay;

    /// <summary>Takes the toll from the player whose truck crosses the arms' line while they are up for traffic; null where no toll is paid.</summary>
    public Action? ChargeTruck;

    LaneOccupancy? _occupancy;
    float _paying;
    float _rising;
    bool _paid;
    LaneOccupant? _raisedFor;
    LaneOccupant? _firstPaying;
    bool _truckWasOver;

    /// <summary>Whether the arms are up for AI traffic just now.</summary>
    public bool IsOpenForTraffic { get; private set; }

    /// <summary>How many times the arms have risen for AI traffic.</summary>
    public int TimesOpened { get; private set; }

    /// <summary>
    /// Counted and decided on the physics step, as the drivers it holds are: counted per rendered frame, the arms rose
    /// a step or two apart at different frame rates and the queue behind them went its own way each time.
    /// </summary>
    protected override void OnPhysicsStep()
    {
        if (_paid)
        {
            // Swinging up for the player as they do for traffic: solid until they are nearly clear, never again after.
            if (_rising < SolidWhileRising && (_rising += PhysicsWorld.FixedStep) >= SolidWhileRising) SetArmsSolid(false);
            return;
        }
        if (PaidWhenOff is { Enabled: false })
        {
            // The toll is paid: the plaza's own code swings the arms up; they must not stand in the way raised. Arms
            // already up for traffic go on as they were; shut ones start their swing now.
            _paid = true;
            if (!IsOpenForTraffic) _rising = 0f;
            IsOpenForTraffic = false;
            return;
        }
        if (Network is null || Lanes.Length == 0) return;
        _occupancy ??= LaneOccupancy.Of(Runtime, Network);

        Look(out bool trafficPaying, out bool trafficComing, out bool underArms, out bool truckComing, out bool truckClose, out bool truckOver);
        // The truck's nose over the line of raised arms is a truck going through on another's payment: the toll is its own.
        if (truckOver && !_truckWasOver && IsOpenForTraffic) ChargeTruck?.Invoke();
        _truckWasOver = truckOver;
        if (!IsOpenForTraffic)
        {
            bool truckWouldSlipThrough = truckClose || (truckComing && TruckCanPay?.Invoke() == false);
            _paying = trafficPaying && !truckWouldSlipThrough ? _paying + PhysicsWorld.FixedStep : 0f;
            if (_paying >= DwellSeconds) Raise();
            return;
        }
        bool wasSolid = _rising < SolidWhileRising;
        _rising += PhysicsWorld.FixedStep;
        if (wasSolid && _rising >= SolidWhileRising) SetArmsSolid(false);
        // Up for traffic: it stays up until the vehicle it rose for is through, and then for the next AI vehicle in line
        // unless the player's truck is coming up behind (one that never goes, taken away or turned dormant, is let go of
        // once it is off the lanes or has stood a while). With the truck behind, "through" is the tail just past the
        // arms' sweep: every metre more they wait is a metre for a tailgater to close up under them.
        float clear = truckComing ? SweepMargin : ClearMargin;
        if (_raisedFor is not null && (IsThrough(_raisedFor, clear) || _rising > RaisedForAtMost)) _raisedFor = null;
        bool keep = _raisedFor is not null || underArms || IsAnythingUnderArms() || (trafficComing && !truckComing);
        if (!keep) Lower();
    }

    /// <summary>Seconds the arms wait up for the vehicle they rose for before they take it that it is not coming.</summary>
    const float RaisedForAtMost = 12f;

    bool IsThrough(LaneOccupant occupant, float clear)
    {
        int through = Array.IndexOf(Lanes, occupant.Lane);
        return through < 0 || occupant.Rear > ArmAt[through] + clear;
    }

    void Look(out bool trafficPaying, out bool trafficComing, out bool underArms, out bool truckComing, out bool truckClose, out bool truckOver)
    {
        trafficPaying = trafficComing = underArms = truckComing = truckClose = truckOver = false;
        bool nearArms = false, inSweep = false;
        _firstPaying = null;
        float firstFront = float.NegativeInfinity;
        float nearestTail = float.PositiveInfinity;
        float truckNose = float.NegativeInfinity;
        var occupancy = _occupancy!;
        for (int l = 0; l < Lanes.Length; l++)
        {
            var here = occupancy.On(Lanes[l]);
            float arm = ArmAt[l];
            for (int i = 0; i < here.Count; i++)
            {
                var occupant = here[i];
                if (occupant.Body?.Owner is not { } owner) continue;
                if (owner.Get<TrafficDriver>() is null)
                {
                    // Anything else on the lanes with a body is the player's rig: measured from the arm line back.
                    if (occupant.Front > arm - ApproachReach && occupant.Rear < arm + SweepMargin)
                    {
                        truckComing = true;
                        truckNose = MathF.Max(truckNose, occupant.Front - arm);
                    }
                    if (occupant.Front > arm && occupant.Rear < arm) truckOver = true;
                    continue;
                }
                if (occupant.Front > arm - ClearMargin && occupant.Rear < arm + ClearMargin) nearArms = true;
                if (occupant.Front > arm - SweepMargin && occupant.Rear < arm + SweepMargin) inSweep = true;
                if (occupant.Front > arm - AtBoothReach && occupant.Front <= arm + ClearMargin)
                {
                    trafficComing = true;
                    if (occupant.Speed < 0.5f)
                    {
                        trafficPaying = true;
                        nearestTail = MathF.Min(nearestTail, occupant.Rear - arm);
                        if (occupant.Front - arm > firstFront)
                        {
                            firstFront = occupant.Front - arm;
                            _firstPaying = occupant;
                        }
                    }
                }
            }
        }
        truckClose = truckComing && truckNose > nearestTail - TailgateGap;
        // With the player's truck about, only what the arms would really sweep counts as under them.
        underArms = truckComing ? inSweep : nearArms;
    }

    /// <summary>
    /// Two rays across the carriageway, just before and just after the arm line, at bumper height: anything with a
    /// body there (a trailer the index does not list, the player's truck) keeps the arms up rather than have them fall on it.
    /// </summary>
    bool IsAnythingUnderArms()
    {
        var across = Transform.TransformDirection(-Vector3.UnitX);
        for (int side = -1; side <= 1; side += 2)
        {
            var from = Transform.TransformPoint(new Vector3(Width / 2f, 0.7f, side * SweepMargin));
            if (Runtime.Physics.RayCast(from, across, Width, out var hit) && hit.Body is not null) return true;
        }
        return false;
    }

    void Raise()
    {
        IsOpenForTraffic = true;
        TimesOpened++;
        _paying = 0f;
        _rising = 0f;
        _raisedFor = _firstPaying;
        Animator?.SetBool(Parameter, true);
    }

    void Lower()
    {
        IsOpenForTraffic = false;
        _raisedFor = null;
        SetArmsSolid(true);
        Animator?.SetBool(Parameter, false);
    }

    void SetArmsSolid(bool solid)
    {
        for (int i = 0; i < Arms.Length; i++) Arms[i].Enabled = solid;
    }
}
