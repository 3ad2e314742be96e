using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Autopilot;

/// <summary>
/// Drives a running job from the truck's start to its bay the way a careful player would: along the road
/// network's way through the route's via points, steering by pure pursuit, at a speed planned for the bends, the
/// trailer, the barriers and every stop; it halts at each toll plaza, pays through the toll pop-up's own button
/// and waits for the gate, then parks straight at the head of the bay and holds there until the job ends.
/// Frames run at 50 fps, one physics step each, so nothing the physics sees is skipped.
/// </summary>
public sealed class JobAutopilot
{
    public const float Fps = 50f;

    /// <summary>Metres the bay's approach runs straight along the bay's heading before its mouth.</summary>
    const float StraightIn = 14f;

    readonly HeadlessHost _host;
    readonly PlayHandler _play;
    readonly VehicleController _truck;
    readonly MapRoute _route;
    readonly GamepadPedals _pedals;
    readonly float _wheelbase;
    readonly List<float> _tollStops = [];
    readonly List<Vector3> _tollPlazas = [];
    int _frame;

    public JobAutopilot(HeadlessHost host, PlayHandler play, VehicleController truck, MapRoute route, RoadNetwork network)
    {
        _host = host;
        _play = play;
        _truck = truck;
        _route = route;
        _pedals = new GamepadPedals(host.Input);
        var axles = truck.Settings.Axles;
        _wheelbase = MathF.Max(2.5f, axles.Max(a => a.Z) - axles.Min(a => a.Z));
        bool pulling = truck.Trailer is { IsCoupled: true };

        Path = new DrivePath(WithStraightBayApproach(route));
        Plan = new SpeedPlan(Path, i => network.NearestLanePoint(Path[i]) is { Lane: >= 0, Offset: < 12f } p ? network.Lanes[p.Lane].SpeedLimit : 30f / 3.6f, pulling);

        float halfTruck = truck.Settings.LengthM / 2f;
        foreach (var plaza in route.TollPlazas)
        {
            float arm = Path.DistanceOf(plaza.Position);
            _tollStops.Add(arm - halfTruck - 3f);
            _tollPlazas.Add(plaza.Position);
            Plan.Limit(arm - 45f, arm + 10f, 30f);
        }
        foreach (var barrier in route.Barriers)
        {
            float at = Path.DistanceOf(barrier.Position);
            if (DrivePath.Flat(Path.At(at) - barrier.Position).Length() < 10f) Plan.Limit(at - 30f, at + 30f, 25f);
        }
        // The rig stops centred in the bay: the truck's centre ahead of the bay's by half of what the trailer adds behind.
        var bay = route.Bay;
        float rear = truck.Trailer is { IsCoupled: true } coupled
            ? (truck.Settings.FifthWheel ?? Vector3.Zero).Z - coupled.Settings.KingPin.Z - coupled.Settings.LengthM / 2f
            : -halfTruck;
        float middle = (halfTruck + rear) / 2f;
        BayStop = Path.DistanceOf(bay.Position - ParkingDirection(route) * middle);
        Plan.Limit(BayStop - StraightIn - bay.Length, BayStop + 5f, 16f);
    }

    public DrivePath Path { get; }

    public SpeedPlan Plan { get; }

    /// <summary>Where along the path the truck's centre comes to rest in the bay.</summary>
    public float BayStop { get; set; }

    /// <summary>Game seconds from the drive's start until the truck stood still in the bay.</summary>
    public float DrivingSeconds { get; private set; }

    /// <summary>What stopped the drive short, or null when the truck was parked and held until the job ended.</summary>
    public string? Fault { get; private set; }

    public int TollsPaid { get; private set; }

    /// <summary>The gate each payment opened, in the order paid.</summary>
    public List<SceneObject> OpenedGates { get; } = [];

    /// <summary>Whether the drive halts and pays at each toll plaza; a test that has opened the gates itself drives on through.</summary>
    public bool StopAtTolls { get; set; } = true;

    /// <summary>True once the truck has come to rest at its place in the bay.</summary>
    public bool IsParked { get; private set; }

    /// <summary>The controls the autopilot works, for a test that takes the wheel itself.</summary>
    public GamepadPedals Pedals => _pedals;

    /// <summary>Called once a frame before it runs, with the autopilot's progress, for tests that interfere with the drive.</summary>
    public Func<JobAutopilot, bool>? StopWhen { get; set; }

    /// <summary>
    /// Drives until the job ends, <see cref="StopWhen"/> says stop, or a fault stops it (then false, with the fault
    /// in <see cref="Fault"/>). A job that completes is true; where the rig stands is for the caller to judge.
    /// </summary>
    public bool Drive(float maxSeconds = 0f)
    {
        if (maxSeconds <= 0f) maxSeconds = Path.Length / 4f + 90f;
        _pedals.Connect();
        int toll = StopAtTolls ? 0 : _tollStops.Count;
        float started = _host.Runtime.Time.SinceStart, stuckSince = started, bestProgress = 0f;
        try
        {
            while (!_play.HasJobEnded)
            {
                float now = _host.Runtime.Time.SinceStart;
                if (now - started > maxSeconds) return Stop($"ran out of time at {Describe()}; {WhatIsAhead()}");
                if (StopWhen?.Invoke(this) == true) return Stop(null);
                Path.Track(_truck.Transform.Position);
                if (Path.OffPath > 20f) return Stop($"left the way at {Describe()}");
                if (Path.Progress > bestProgress + 2f)
                {
                    bestProgress = Path.Progress;
                    stuckSince = now;
                }
                // Standing in a queue is not being snagged: a player waits for the traffic ahead, for a while. Alone,
                // longer than the longest red of the town's lights (two other phases and an all-red, about 40 s), so
                // that waiting at a red is not taken for a snag either. Only the approach to a toll still to be paid
                // is the toll's business (its queue, its pop-up); a jam on the way there is a snag like any other.
                else if (!IsParked && !NearToll(toll) && now - stuckSince > (IsHeldByTraffic ? QueuePatience : 60f))
                    return Stop($"snagged at {Describe()}; {WhatIsAhead()}");

                if (toll < _tollStops.Count && _truck.SpeedKmh < 1f && (Path.Progress >= _tollStops[toll] - 1.5f || QueuedAtToll(_tollStops[toll])))
                {
                    if (!PayAndWait(_tollPlazas[toll])) return false;
                    toll++;
                    TollsPaid++;
                    stuckSince = _host.Runtime.Time.SinceStart;
                    continue;
                }
                if (!IsParked && toll == _tollStops.Count && Path.Progress >= BayStop - 1.2f && _truck.SpeedKmh < 0.8f)
                {
                    IsParked = true;
                    DrivingSeconds = now - started;
                }

                if (IsParked) Hold();
                else Steer(toll < _tollStops.Count ? _tollStops[toll] : BayStop);
                _host.RunFrame(1f / Fps);
                _frame++;
            }
            if (_play.OverPanel.IsShownInHierarchy) return Stop($"the job failed at {Describe()}");
            // A gauge can fill while the rig is still settling into its place; it is judged where it came to rest.
            if (!IsParked) DrivingSeconds = _host.Runtime.Time.SinceStart - started;
            return Stop(null);
        }
        finally
        {
            _pedals.Release();
        }
    }

    /// <summary>Keeps the rig standing where it is for <paramref name="seconds"/> of real time.</summary>
    public void HoldFor(float seconds)
    {
        _pedals.Connect();
        int frames = (int)MathF.Round(seconds * Fps);
        for (int i = 0; i < frames; i++)
        {
            Hold();
            _host.RunFrame(1f / Fps);
        }
    }

    bool Stop(string? fault)
    {
        Fault = fault;
        return fault is null;
    }

    /// <summary>At the toll's stop line: pay through the pop-up's button by the pointer, then wait for the gate to rise.</summary>
    bool PayAndWait(Vector3 plaza)
    {
        float waited = 0f;
        while (_host.FindButton("PayToolTax") is null)
        {
            if (waited > 3f) return Stop($"stood at the toll near {plaza} but its pop-up did not show; truck at {Describe()}");
            Hold();
            _host.RunFrame(1f / Fps);
            waited += 1f / Fps;
        }
        var gate = _truck.Owner.Get<Player>();
        _host.ClickButton("PayToolTax");
        Hold();
        _host.RunFrame(1f / Fps);
        var box = gate?.ParkingGate?.Get<BoxCollider>();
        if (gate?.ParkingGate is { } opened) OpenedGates.Add(opened);
        if (_host.FindButton("PayToolTax") is not null || box is { Enabled: true })
            return Stop($"paid at the toll near {plaza} but the gate stayed shut");
        // The arms take a little over a second to swing clear.
        for (int i = 0; i < (int)(1.6f * Fps); i++)
        {
            Hold();
            _host.RunFrame(1f / Fps);
        }
        return true;
    }

    void Hold() => _pedals.Set(0f, 0f, 0f, handbrake: true);

    /// <summary>
    /// Standing in the queue for a toll with its pop-up on screen: a player pays from there rather than wait for the
    /// vehicles ahead, whose booth will not let them through on the truck's account while it stands right behind.
    /// </summary>
    bool QueuedAtToll(float tollStop)
    {
        const float Patience = 3f;
        bool held = _holdFrame >= _frame - 1 && _holdSeconds > Patience;
        return held && Path.Progress >= tollStop - TollApproach && _host.FindButton("PayToolTax") is not null;
    }

    /// <summary>Metres before a toll's stop line where its queue and its pop-up begin.</summary>
    const float TollApproach = 45f;

    /// <summary>Whether the truck is in the approach to toll <paramref name="toll"/>, one still to be paid.</summary>
    bool NearToll(int toll) => toll < _tollStops.Count && Path.Progress >= _tollStops[toll] - TollApproach;

    void Steer(float stopAt)
    {
        var position = _truck.Transform.Position;
        float kmh = _truck.SpeedKmh;
        float speed = kmh / 3.6f;

        // Pure pursuit: the arc through a point a speed-dependent distance ahead, measured from the rear axle.
        float lookAhead = Math.Clamp(4f + 0.9f * speed, 5f, 26f);
        var target = Path.At(Path.Progress + lookAhead);
        Vector2 forward = Vector2.Normalize(DrivePath.Flat(_truck.Transform.Forward));
        Vector2 rear = DrivePath.Flat(position) - forward * (_wheelbase / 2f);
        Vector2 toTarget = DrivePath.Flat(target) - rear;
        float distance = MathF.Max(1f, toTarget.Length());
        toTarget /= distance;
        // Positive steering turns right, away from +X when facing +Z.
        float alpha = MathF.Atan2(forward.X * toTarget.Y - forward.Y * toTarget.X, Vector2.Dot(forward, toTarget));
        float wheelAngle = MathF.Atan(2f * _wheelbase * MathF.Sin(alpha) / distance);
        float max = MathF.Max(_truck.MaxSteerAngleAt(kmh), 1f) * MathF.PI / 180f;

        float wanted = MathF.Min(Plan.At(Path.Progress, stopAt), TrafficAllows(speed));
        float error = wanted - speed;
        float gas = error > 0f ? Math.Clamp(0.25f + 0.35f * error, 0f, 1f) : 0f;
        float brake = error < -0.4f ? Math.Clamp(-0.25f * error, 0.05f, 1f) : 0f;
        bool handbrake = false;
        // Within a metre of a stop: the handbrake holds it (the brake pedal at a standstill would reverse).
        if (stopAt - Path.Progress < 1.2f)
        {
            gas = 0f;
            brake = kmh > 1.5f ? 0.6f : 0f;
            handbrake = kmh <= 1.5f;
        }
        else if (kmh < 1f && gas == 0f) brake = 0f;
        KeepOutOfReverse(ref gas, ref brake, ref handbrake);
        _pedals.Set(wheelAngle / max, gas, brake, handbrake);
    }

    /// <summary>
    /// The brake pedal is also the reverse pedal: held with the truck not rolling forwards, the gearbox goes into reverse
    /// and the pedal then drives the truck backwards, harder the more it is pressed "to stop". A truck nudged back by
    /// traffic while the autopilot wants to stand would run away backwards, so at or below a standstill the handbrake
    /// holds it instead, and a gearbox found in reverse is put back into drive by the accelerator, which brakes it first.
    /// </summary>
    void KeepOutOfReverse(ref float gas, ref float brake, ref bool handbrake)
    {
        if (_truck.Gear < 0)
        {
            gas = MathF.Max(gas, 0.5f);
            brake = 0f;
            handbrake = false;
        }
        else if (brake > 0f && _truck.ForwardSpeed < ForwardsAtLeast)
        {
            brake = 0f;
            handbrake = true;
        }
    }

    /// <summary>Metres a second forwards below which the brake pedal counts towards a change into reverse.</summary>
    const float ForwardsAtLeast = 0.3f;

    /// <summary>
    /// The speed that still stops the truck a safe gap behind an AI vehicle ahead in its way, braking gently: the
    /// autopilot follows slower traffic as a careful driver does. Anything but traffic is the plan's business.
    /// </summary>
    float TrafficAllows(float speed)
    {
        const float Sight = 50f, SafeGap = 7f, Braking = 1.5f;
        var forward = _truck.Transform.Forward;
        var nose = _truck.Transform.TransformPoint(new Vector3(0f, 1.2f, _truck.Settings.LengthM / 2f + 0.2f));
        if (!_host.Runtime.Physics.RayCast(nose, forward, Sight, out var hit, ignore: _truck.Body)) return float.MaxValue;
        if (hit.Body is not { } other || other.Owner.Get<TrafficToggle>() is null) return float.MaxValue;
        float leader = MathF.Max(0f, Vector3.Dot(other.Velocity, forward));
        float room = hit.Distance - SafeGap;
        // Standing at about the gap it keeps counts: a queue that does not move holds the truck just as well.
        if (room < 0.5f && speed < 0.5f) NoteHold(other);
        return room <= 0f ? 0f : MathF.Sqrt(leader * leader + 2f * Braking * room);
    }

    /// <summary>Frames the truck stood held up behind traffic.</summary>
    public int TrafficHolds { get; private set; }

    /// <summary>The longest unbroken hold behind traffic in this drive: how long, where the truck stood and behind what.</summary>
    public TrafficHold LongestHold { get; private set; }

    int _holdFrame = -2;
    float _holdSeconds;

    // A hold is unbroken while it is counted on consecutive frames; the soak prints the longest to show what jams.
    void NoteHold(RigidBody other)
    {
        TrafficHolds++;
        _holdSeconds = _holdFrame == _frame - 1 ? _holdSeconds + 1f / Fps : 1f / Fps;
        _holdFrame = _frame;
        if (_holdSeconds <= LongestHold.Seconds) return;
        var driver = other.Owner.Get<Longhaul.Packages.Traffic.TrafficDriver>();
        string state = driver is null ? "" : $", waiting {driver.IsWaiting} ({driver.LastVerdict}), its gap {driver.Gap:0.0} m";
        LongestHold = new TrafficHold(_holdSeconds, _truck.Transform.Position, Path.Progress,
            $"'{other.Owner.Name}' at {other.Owner.Transform.Position:0}, {other.Velocity.Length():0.0} m/s{state}");
    }

    /// <summary>Seconds the drive waits without progress behind traffic before it calls itself snagged.</summary>
    const float QueuePatience = 120f;

    bool IsHeldByTraffic => _holdFrame >= _frame - 1;

    /// <summary>What stands straight ahead of the truck's nose, for a fault's description.</summary>
    string WhatIsAhead()
    {
        var nose = _truck.Transform.TransformPoint(new Vector3(0f, 1.2f, _truck.Settings.LengthM / 2f + 0.2f));
        if (!_host.Runtime.Physics.RayCast(nose, _truck.Transform.Forward, 30f, out var hit, ignore: _truck.Body)) return "nothing ahead within 30 m";
        return $"ahead, {hit.Distance:0.0} m: '{hit.Collider.Owner.Name}'{(hit.Body is null ? "" : $" moving at {hit.Body.Velocity.Length():0.0} m/s")}; longest hold {LongestHold}";
    }

    string Describe() =>
        $"{_truck.Transform.Position} ({Path.Progress:0} of {Path.Length:0} m, {Path.OffPath:0.0} m off the way, {_truck.SpeedKmh:0} km/h)";

    /// <summary>
    /// The way the truck faces in the bay: the bay's heading, unless the road leads in at its head, when the truck
    /// parks the other way round rather than turning in the yard (the zone takes a truck facing either way).
    /// </summary>
    static Vector3 ParkingDirection(MapRoute route)
    {
        var bay = route.Bay;
        var forward = MapMath.Direction(bay.HeadingDegrees);
        var path = route.Path;
        var before = path[0];
        for (int i = path.Count - 1; i >= 0; i--)
        {
            before = path[i];
            if (DrivePath.Flat(before - bay.Position).Length() > bay.Length) break;
        }
        var arriving = bay.Position - before;
        return Vector3.Dot(arriving with { Y = 0f }, forward) < 0f ? -forward : forward;
    }

    /// <summary>
    /// The route's way, with its last stretch replaced by a run straight along the bay's heading, from a little
    /// before the bay's mouth to its head, so the truck arrives lined up rather than cutting in from the road.
    /// </summary>
    static List<Vector3> WithStraightBayApproach(MapRoute route)
    {
        var bay = route.Bay;
        var forward = ParkingDirection(route);
        var mouth = bay.Position - forward * (bay.Length / 2f);
        var line = new List<Vector3>(route.Path);
        // Drop the tail that lies in or beside the bay's approach; keep what leads up to it.
        float clear = StraightIn + bay.Length / 2f + 6f;
        while (line.Count > 2 && DrivePath.Flat(line[^1] - bay.Position).Length() < clear) line.RemoveAt(line.Count - 1);
        line.Add(mouth - forward * StraightIn);
        line.Add(mouth);
        line.Add(bay.Position + forward * (bay.Length / 2f + 4f));
        return line;
    }
}
