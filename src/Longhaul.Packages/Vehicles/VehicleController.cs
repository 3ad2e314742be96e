using System.Numerics;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.Platform;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// Drives the rigid body on its object as a truck: ray-cast wheels on springs, a diesel's torque through an
/// automatic gearbox to the driven wheels, air brakes on every wheel, a handbrake on the rear, and steering that
/// tightens its lock as speed rises. Forces go on in the physics step, from the inputs the driver last set.
/// </summary>
public sealed class VehicleController : Behaviour, IVehicleController, ICargoCarrier
{
    const float Gravity = PhysicsWorld.StandardGravityAcceleration;
    const float AirDensity = 1.2f;

    // Pedal held this long at a standstill before the box changes direction, so a stop does not roll straight on backwards.
    const float DirectionChangeSeconds = 0.25f;

    VehicleSettings _settings = new();
    WheelSet? _wheels;
    Gearbox? _gearbox;
    RigidBody? _body;
    // The object's transform and the world, kept from creation: each step otherwise goes through the scene object for
    // them, one more fetch from memory per truck that a thousand trucks feel.
    Transform? _transform;
    PhysicsWorld? _physics;
    float _throttle, _brake, _steer;
    float _steerPosition;
    float _brakePressure;
    float _directionHold;
    float _fixedPayload, _loosePayload;
    float _hitchLoad;
    bool _stepped;
    int _placements;

    /// <summary>The truck's figures; setting them rebuilds the wheels and gearbox.</summary>
    public VehicleSettings Settings
    {
        get => _settings;
        set
        {
            if (value is null)
            {
                Runtime.Current?.Log.Warn("A VehicleController was given no settings; it keeps the ones it has.");
                return;
            }
            _settings = value;
            if (_body is not null) Setup();
        }
    }

    /// <summary>The engine's hum, looped; its pitch and volume follow the engine.</summary>
    public AudioSource? EngineSound { get; set; }

    /// <summary>The trailer in the fifth wheel, while one is coupled.</summary>
    public Trailer? Trailer { get; internal set; }

    public RigidBody Body => _body ?? throw new InvalidOperationException("The vehicle controller has not been created yet.");

    public IReadOnlyList<RayCastWheel> Wheels => _wheels?.Wheels ?? [];

    public Gearbox? Gearbox => _gearbox;

    public float Throttle { get => _throttle; set => _throttle = Pedal(value); }

    public float Brake { get => _brake; set => _brake = Pedal(value); }

    public float Steer { get => _steer; set => _steer = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f; }

    public bool Handbrake { get; set; }

    /// <summary>Signed speed along the vehicle's forward, metres per second.</summary>
    public float ForwardSpeed { get; private set; }

    public float SpeedKmh => MathF.Abs(ForwardSpeed) * 3.6f;

    public float Rpm { get; private set; }

    public int Gear => _gearbox?.Gear ?? 0;

    /// <summary>The steered wheels' angle now, degrees, right positive.</summary>
    public float SteerAngle { get; private set; }

    /// <summary>Brake pressure now, 0 to 1, which lags the pedal.</summary>
    public float BrakePressure => _brakePressure;

    /// <summary>Cargo aboard, kilograms, loose or held fast.</summary>
    public float PayloadKg => _fixedPayload + _loosePayload;

    /// <summary>The largest road-wheel angle at a speed, degrees: full lock when parking, a few degrees on the highway.</summary>
    public float MaxSteerAngleAt(float kmh)
    {
        float t = Math.Clamp(MathF.Abs(kmh) / MathF.Max(1f, _settings.SteerFadeKmh), 0f, 1f);
        return _settings.MaxSteerAngle + (_settings.HighSpeedSteerAngle - _settings.MaxSteerAngle) * t;
    }

    int ICargoCarrier.Placements => _placements;

    void ICargoCarrier.AddPayload(float kg, bool heldFast)
    {
        if (heldFast) _fixedPayload = MathF.Max(0f, _fixedPayload + kg);
        else _loosePayload = MathF.Max(0f, _loosePayload + kg);
        if (_body is not null) Retune();
    }

    /// <summary>The weight a coupled trailer puts on the fifth wheel, newtons.</summary>
    internal void SetHitchLoad(float newtons)
    {
        _hitchLoad = MathF.Max(0f, newtons);
        if (_body is not null) Retune();
    }

    protected override void OnCreate()
    {
        _transform = Transform;
        _physics = Runtime.Physics;
        _body = VehicleBody.Find(this);
        Setup();
    }

    protected override void OnPhysicsStep()
    {
        if (_body is null || _wheels is null || _gearbox is null || _transform is null || _physics is null || !_body.IsActive) return;
        var transform = _transform;
        const float dt = PhysicsWorld.FixedStep;
        var body = _body;
        var s = _settings;

        if (_stepped && BodyPlacement.WasPlaced(body, transform))
        {
            Stop();
            _placements++;
        }
        _stepped = true;

        var forward = transform.Forward;
        // Forces wait for the step, so the velocity read here still holds for the drag below.
        var velocity = body.Velocity;
        ForwardSpeed = Vector3.Dot(velocity, forward);
        float kmh = MathF.Abs(ForwardSpeed) * 3.6f;

        // Steering turns toward the asked lock at a steady rate, and faster back to the centre.
        float rate = s.SteerSpeed * dt * (MathF.Abs(_steer) < MathF.Abs(_steerPosition) ? 1.5f : 1f);
        _steerPosition += Math.Clamp(_steer - _steerPosition, -rate, rate);
        SteerAngle = _steerPosition * MaxSteerAngleAt(kmh);

        // The pedals swap roles in reverse: the brake pedal drives backwards, the accelerator brakes.
        bool reverse = _gearbox.Gear < 0;
        float drivePedal = reverse ? _brake : _throttle;
        float brakePedal = reverse ? _throttle : _brake;
        bool wantsOtherWay = reverse
            ? _throttle > 0.1f && _brake < 0.1f && ForwardSpeed > -0.3f
            : _brake > 0.1f && _throttle < 0.1f && ForwardSpeed < 0.3f;
        _directionHold = wantsOtherWay ? _directionHold + dt : 0f;
        if (_directionHold >= DirectionChangeSeconds)
        {
            _directionHold = 0f;
            if (reverse) _gearbox.SelectDrive();
            else _gearbox.SelectReverse();
        }
        // Standing still with no pedal, the driver's foot rests on the brake.
        if (drivePedal < 0.05f && kmh < 2f) brakePedal = MathF.Max(brakePedal, 0.3f);
        float build = dt / MathF.Max(0.01f, s.BrakeBuildSeconds);
        _brakePressure += Math.Clamp(brakePedal - _brakePressure, -2f * build, build);

        // Engine and gearbox.
        float wheelSpeed = _wheels.DrivenSpeed;
        _gearbox.Update(wheelSpeed, drivePedal, dt);
        float ratio = _gearbox.OverallRatio;
        float wheelRpm = _gearbox.RpmAt(_gearbox.Gear, wheelSpeed);
        bool engaged = ratio > 0f && !_gearbox.IsShifting;
        // Pulling away, the clutch slips and the engine runs above idle with the pedal.
        float slipRpm = s.IdleRpm + drivePedal * (s.PowerRpm * 0.55f - s.IdleRpm * 0.55f);
        float freeRpm = s.IdleRpm + drivePedal * (s.RedlineRpm - s.IdleRpm);
        float targetRpm = engaged ? MathF.Max(wheelRpm, slipRpm) : MathF.Max(wheelRpm, freeRpm);
        Rpm += (MathF.Min(targetRpm, s.RedlineRpm * 1.05f) - Rpm) * MathF.Min(1f, 8f * dt);
        if (!float.IsFinite(Rpm) || Rpm < s.IdleRpm) Rpm = s.IdleRpm;

        float wheelForce = 0f;
        if (engaged && drivePedal >= 0.05f)
        {
            float torque = drivePedal * s.PeakTorque * TorqueCurve.Factor(MathF.Max(wheelRpm, s.IdleRpm), s.IdleRpm, s.PowerRpm, s.RedlineRpm);
            wheelForce = torque * ratio * s.DrivelineEfficiency / s.WheelRadius * (reverse ? -1f : 1f);
        }
        else if (engaged)
        {
            // Off the pedal the engine holds the truck back a little.
            float drag = 0.08f * s.PeakTorque * MathF.Min(1f, wheelRpm / s.PowerRpm);
            wheelForce = -MathF.Sign(wheelSpeed) * drag * ratio * s.DrivelineEfficiency / s.WheelRadius;
        }
        int driven = _wheels.DrivenCount;
        float perWheel = driven > 0 ? wheelForce / driven : 0f;

        _wheels.Step(body, transform, _physics, SteerAngle, perWheel, _brakePressure * s.BrakeGrip, Handbrake, dt);

        float speed = velocity.Length();
        if (speed > 0.5f) body.AddForce(-0.5f * AirDensity * s.DragArea * speed * velocity);
        if (_throttle > 0f || _brake > 0f || _steer != 0f) body.WakeUp();
    }

    protected override void OnFrame()
    {
        var sound = EngineSound;
        if (sound is null || sound.IsDestroyed) return;
        var s = _settings;
        // The hum was tuned across a car's rev range; a diesel's narrower one is spread across it.
        float share = Math.Clamp((Rpm - s.IdleRpm) / MathF.Max(1f, s.RedlineRpm - s.IdleRpm), 0f, 1f);
        sound.Pitch = ClipSynth.EnginePitch(ClipSynth.IdleRpm + share * (ClipSynth.MaxRpm - ClipSynth.IdleRpm));
        sound.Volume = 0.45f + 0.55f * MathF.Max(_throttle, Gear < 0 ? _brake : 0f);
    }

    /// <summary>
    /// Puts the truck somewhere new, at rest in first gear, with its coupled trailer straight behind it on the fifth
    /// wheel, still coupled, and the loose cargo of both back in its place. The way to move a whole rig.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (_body is null) return;
        _body.Teleport(position, rotation);
        Stop();
        _placements++;
        if (Trailer is { IsCoupled: true } trailer) trailer.FollowTruck();
    }

    /// <summary>
    /// Brings the truck to rest where it stands, in first gear at idle, as if it had just been put there: nothing it
    /// was doing before (the wheels' last rolling speed, which the engine braking reads, a direction change half
    /// wanted) carries into what it does next.
    /// </summary>
    public void Stop()
    {
        if (_body is null) return;
        _body.Velocity = Vector3.Zero;
        _body.AngularVelocity = Vector3.Zero;
        _gearbox?.Reset();
        _wheels?.Stop();
        _steerPosition = 0f;
        _brakePressure = 0f;
        _directionHold = 0f;
        ForwardSpeed = 0f;
        Rpm = _settings.IdleRpm;
    }

    void Setup()
    {
        var s = _settings;
        s.Axles = VehicleBody.AxlesOrDefault(this, s.Axles, static () => new VehicleSettings().Axles);
        _wheels = VehicleBody.Prepare(_body!, s.Axles, s.WheelRadius, s.Suspension, s.CentreOfMass, extraSupport: false);
        _gearbox = new Gearbox(s);
        Rpm = s.IdleRpm;
        Retune();
    }

    void Retune()
    {
        var s = _settings;
        _body!.Mass = MathF.Max(100f, s.MassKg + _fixedPayload);
        float fifthZ = s.FifthWheel?.Z ?? 0f;
        _wheels!.Tune((s.MassKg + _fixedPayload + _loosePayload) * Gravity, s.CentreOfMass.Z, _hitchLoad, fifthZ);
    }

    static float Pedal(float value) => float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : 0f;
}
