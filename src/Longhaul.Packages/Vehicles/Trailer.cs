using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// A semi-trailer on its own rigid body: ray-cast wheels at the back, its king pin held in the tractor's fifth
/// wheel by a ball-socket joint that turns freely and leans only a little. Its brakes follow the tractor's. Put
/// the tractor or the trailer somewhere new and the trailer is set back on the fifth wheel, still coupled.
/// </summary>
public sealed class Trailer : Behaviour, ICargoCarrier
{
    const float Gravity = PhysicsWorld.StandardGravityAcceleration;

    // The joint gives a few centimetres under load; a king pin this far from the fifth wheel was moved away from it.
    const float LostPinGap = 1f;

    TrailerSettings _settings = new();
    VehicleController? _truck;
    RigidBody? _body;
    WheelSet? _wheels;
    BallSocketJoint? _kingPin;
    float _fixedPayload, _loosePayload;
    float _pinLoad;


    bool _coupled;
    bool _stepped;

    public TrailerSettings Settings
    {
        get => _settings;
        set
        {
            if (value is null)
            {
                Runtime.Current?.Log.Warn("A Trailer was given no settings; it keeps the ones it has.");
                return;
            }
            _settings = value;
            if (_body is not null) Setup();
        }
    }

    /// <summary>The tractor this trailer couples to. Set it before the scene is built, or call <see cref="Couple"/> after.</summary>
    public VehicleController? Truck
    {
        get => _truck;
        set => _truck = value;
    }

    /// <summary>Couple to <see cref="Truck"/> when created.</summary>
    public bool CoupleOnStart { get; set; } = true;

    public bool IsCoupled => _coupled;

    /// <summary>Raised when the king pin locks into a fifth wheel.</summary>
    public event Action? Coupled;

    /// <summary>Raised when the king pin is released.</summary>
    public event Action? Uncoupled;

    public RigidBody Body => _body ?? throw new InvalidOperationException("The trailer has not been created yet.");

    public IReadOnlyList<RayCastWheel> Wheels => _wheels?.Wheels ?? [];

    public float PayloadKg => _fixedPayload + _loosePayload;

    /// <summary>The trailer's standing weight on the king pin, newtons, while coupled.</summary>
    internal float PinLoad => _pinLoad;

    int ICargoCarrier.Placements => Placements;

    int Placements { get; set; }

    /// <summary>
    /// The angle from the tractor's heading to the trailer's about the vertical, degrees, counter-clockwise seen
    /// from above positive; 0 when uncoupled.
    /// </summary>
    public float ArticulationAngle => _coupled && _truck is not null ? Articulation(_truck) * (180f / MathF.PI) : 0f;

    /// <summary>Sets the trailer's king pin on the truck's fifth wheel, keeping its heading, and locks it there.</summary>
    public void Couple(VehicleController truck)
    {
        if (truck is null || truck.IsDestroyed)
        {
            Log.Warn($"Trailer '{Owner.Name}' was asked to couple to no truck; it stays as it is.");
            return;
        }
        if (truck.Settings.FifthWheel is null)
        {
            Log.Warn($"Trailer '{Owner.Name}' cannot couple to '{truck.Owner.Name}', which has no fifth wheel.");
            return;
        }
        if (_coupled && _truck != truck) Uncouple();
        _truck = truck;
        var truckBody = truck.Get<RigidBody>();
        if (_body is null || truckBody is null) return;
        SeatOnFifthWheel();
        if (_kingPin is null)
        {
            _kingPin = Owner.Add<BallSocketJoint>();
            _kingPin.Enabled = false;
        }
        _kingPin.Anchor = _settings.KingPin;
        _kingPin.SwingLimit = _settings.FifthWheelLean;
        _kingPin.ConnectedBody = truckBody;
        VehicleBody.PlaceAtTransform(_body);
        _kingPin.Enabled = true;
        bool wasCoupled = _coupled;
        _coupled = true;
        truck.Trailer = this;
        Retune();
        if (!wasCoupled) Coupled?.Invoke();
    }

    public void Uncouple()
    {
        if (!_coupled) return;
        _coupled = false;
        if (_kingPin is not null) _kingPin.Enabled = false;
        if (_truck is not null)
        {
            if (_truck.Trailer == this) _truck.Trailer = null;
            _truck.SetHitchLoad(0f);
        }
        Retune();
        Uncoupled?.Invoke();
    }

    void ICargoCarrier.AddPayload(float kg, bool heldFast)
    {
        if (heldFast) _fixedPayload = MathF.Max(0f, _fixedPayload + kg);
        else _loosePayload = MathF.Max(0f, _loosePayload + kg);
        if (_body is not null) Retune();
    }

    protected override void OnCreate()
    {
        _body = VehicleBody.Find(this);
        Setup();
        if (CoupleOnStart && _truck is not null) Couple(_truck);
    }

    protected override void OnDisable()
    {
        if (_truck is not null && _truck.Trailer == this) _truck.SetHitchLoad(0f);
    }

    protected override void OnEnable()
    {
        if (_coupled && _truck is not null && _body is not null) Retune();
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || _wheels is null || !_body.IsActive) return;
        var truck = _truck;
        bool trailerPlaced = _stepped && BodyPlacement.WasPlaced(_body);
        bool truckPlaced = _stepped && truck is not null && BodyPlacement.WasPlaced(truck.Body);
        // The tractor put down alone takes its trailer straight behind it; so does one teleported alone, which leaves
        // the king pin far from its fifth wheel.
        // The king pin and the fifth wheel where they stand, worked out once for the gap check and the pin's load.
        Vector3 pin = default, fifth = default;
        bool reseated = false;
        if (_coupled && truck is not null && (trailerPlaced || truckPlaced))
        {
            Reseat(truck, straightBehind: !trailerPlaced);
            reseated = true;
        }
        else if (_coupled && truck is not null)
        {
            (pin, fifth) = PinAndFifthWheel(truck);
            if (Vector3.Distance(pin, fifth) > LostPinGap)
            {
                Reseat(truck, straightBehind: true);
                reseated = true;
            }
        }
        _stepped = true;

        if (_coupled && truck is not null && _kingPin is { IsHolding: true })
        {
            if (reseated) (pin, fifth) = PinAndFifthWheel(truck);
            CarryPinLoad(truck, pin, fifth);
            StopFolding(truck);
        }

        // Air lines from the tractor: the trailer brakes with it; uncoupled, its spring brakes hold it.
        float brake = _coupled && truck is not null ? truck.BrakePressure * truck.Settings.BrakeGrip : 0f;
        bool handbrake = !_coupled || truck is null || truck.Handbrake;
        _wheels.Step(_body, _body.Transform, Runtime.Physics, 0f, 0f, brake, handbrake, PhysicsWorld.FixedStep);
        if (truck is not null && (truck.Throttle > 0f || truck.Brake > 0f)) _body.WakeUp();
    }

    /// <summary>The tractor was teleported: the trailer goes straight behind it, still coupled.</summary>
    internal void FollowTruck()
    {
        if (_coupled && _truck is not null && _body is not null) Reseat(_truck, straightBehind: true);
    }

    void Reseat(VehicleController truck, bool straightBehind)
    {
        Placements++;
        if (straightBehind) Transform.Rotation = truck.Transform.Rotation;
        SeatOnFifthWheel();
        // Locked afresh where both stand now, so nothing the joint held before the move carries over.
        if (_kingPin is not null) _kingPin.Enabled = false;
        VehicleBody.PlaceAtTransform(_body!);
        VehicleBody.PlaceAtTransform(truck.Body);
        if (_kingPin is not null) _kingPin.Enabled = true;
    }

    void Setup()
    {
        var s = _settings;
        s.Axles = VehicleBody.AxlesOrDefault(this, s.Axles, static () => new TrailerSettings().Axles);
        _wheels = VehicleBody.Prepare(_body!, s.Axles, s.WheelRadius, s.Suspension, s.CentreOfMass, extraSupport: true);
        Retune();
    }

    void Retune()
    {
        var s = _settings;
        _body!.Mass = MathF.Max(100f, s.MassKg + _fixedPayload);
        float weight = (s.MassKg + _fixedPayload + _loosePayload) * Gravity;
        // Coupled, the king pin carries its share; standing alone, the landing legs do, and the springs are set the same.
        _pinLoad = _wheels!.Tune(weight, s.CentreOfMass.Z, supportZ: s.KingPin.Z);
        if (_coupled && _truck is not null && IsActive) _truck.SetHitchLoad(_pinLoad);
    }

    // The joint gives a little under a steady load: carrying the trailer's standing weight at the pin as a pair
    // of forces leaves it only the changes to hold, so the king pin stays seated.
    void CarryPinLoad(VehicleController truck, Vector3 pin, Vector3 fifth)
    {
        var lift = truck.Transform.Up * _pinLoad;
        _body!.AddForceAt(lift, pin);
        truck.Body.AddForceAt(-lift, fifth);
    }

    // Past the fold limit the trailer's front would swing into the cab: a stiff, damped stop between the two.
    void StopFolding(VehicleController truck)
    {
        float limit = Math.Clamp(_settings.FoldLimit, 10f, 170f) * (MathF.PI / 180f);
        float angle = Articulation(truck);
        float excess = MathF.Abs(angle) - limit;
        if (excess <= 0f) return;
        var truckBody = truck.Body;
        float turning = _body!.AngularVelocity.Y - truckBody.AngularVelocity.Y;
        float truckInertia = truckBody.Mass * (truck.Settings.LengthM * truck.Settings.LengthM + 6f) / 12f;
        float trailerInertia = _body.Mass * (_settings.LengthM * _settings.LengthM + 6f) / 12f;
        float shared = 1f / (1f / truckInertia + 1f / trailerInertia);
        // About 1.3 Hz and well damped: stiff enough to hold, slow enough for the fixed step.
        const float omega = 8f;
        float torque = -MathF.Sign(angle) * shared * omega * omega * excess - 2f * 0.8f * shared * omega * turning;
        if (MathF.Sign(torque) == MathF.Sign(angle)) torque = 0f;
        ApplyYawTorque(_body, torque);
        ApplyYawTorque(truckBody, -torque);
    }

    // About the body's own vertical, counter-clockwise seen from above positive.
    static void ApplyYawTorque(RigidBody body, float torque) => body.AddTorque(body.Transform.Up * torque);

    float Articulation(VehicleController truck)
    {
        var a = truck.Transform.Forward;
        var b = Transform.Forward;
        return MathF.Atan2(a.Z * b.X - a.X * b.Z, a.X * b.X + a.Z * b.Z);
    }

    (Vector3 Pin, Vector3 FifthWheel) PinAndFifthWheel(VehicleController truck) =>
        (Transform.TransformPoint(_settings.KingPin), truck.Transform.TransformPoint(truck.Settings.FifthWheel ?? Vector3.Zero));

    void SeatOnFifthWheel()
    {
        var truck = _truck!;
        var fifth = truck.Transform.TransformPoint(truck.Settings.FifthWheel ?? Vector3.Zero);
        // From the fifth wheel alone, not as a shift from where the trailer stood: the same seat to the bit wherever
        // the trailer came from, so a rig put somewhere new drives on as if it had always stood there.
        Transform.Position = fifth - Transform.TransformDirection(_settings.KingPin);
    }
}
