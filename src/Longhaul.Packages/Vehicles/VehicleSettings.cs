using System.Numerics;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// What makes one truck drive like itself: mass, engine, gearbox, brakes, steering and wheel layout. Content fills
/// it from the truck catalogue; the defaults are a mid-size tractor unit. Lengths in metres, the origin on the
/// ground under the middle of the vehicle, forward +Z.
/// </summary>
public sealed class VehicleSettings
{
    public float MassKg { get; set; } = 8000f;

    /// <summary>Peak engine power, kilowatts.</summary>
    public float PowerKw { get; set; } = 300f;

    public float TopSpeedKmh { get; set; } = 120f;

    public float LengthM { get; set; } = 6.2f;

    public float WidthM { get; set; } = 2.5f;

    public float HeightM { get; set; } = 3.8f;

    public float WheelRadius { get; set; } = 0.52f;

    public IReadOnlyList<AxleSettings> Axles { get; set; } =
    [
        new(1.85f, 2.2f, Steered: true),
        new(-1.9f, 2.2f, Driven: true, Handbrake: true),
    ];

    /// <summary>Centre of mass in the vehicle's own space; kept low, as a loaded chassis is, so that hard turns slide before they roll.</summary>
    public Vector3 CentreOfMass { get; set; } = new(0f, 0.9f, 0f);

    /// <summary>Where a trailer's king pin sits in the fifth wheel, in the vehicle's own space; null for a rigid truck.</summary>
    public Vector3? FifthWheel { get; set; } = new(0f, 1.1f, -1.8f);

    public SuspensionSettings Suspension { get; set; } = new();

    // Engine.

    public float IdleRpm { get; set; } = 600f;

    /// <summary>Where the engine gives its peak power.</summary>
    public float PowerRpm { get; set; } = 1900f;

    public float RedlineRpm { get; set; } = 2300f;

    /// <summary>The gearbox changes up here under power…</summary>
    public float UpshiftRpm { get; set; } = 1850f;

    /// <summary>…and down below this.</summary>
    public float DownshiftRpm { get; set; } = 1000f;

    /// <summary>Seconds without drive while a gear changes.</summary>
    public float ShiftSeconds { get; set; } = 0.35f;

    public int ForwardGears { get; set; } = 12;

    public float FirstGearRatio { get; set; } = 12f;

    public float TopGearRatio { get; set; } = 1f;

    /// <summary>Share of the engine's work that reaches the wheels.</summary>
    public float DrivelineEfficiency { get; set; } = 0.88f;

    /// <summary>Drag coefficient times frontal area, square metres.</summary>
    public float DragArea { get; set; } = 6f;

    // Brakes and steering.

    /// <summary>Deceleration under full braking on the level, in g (the load on every braked wheel times this).</summary>
    public float BrakeGrip { get; set; } = 0.45f;

    /// <summary>Seconds for the air brakes to build up to full pressure.</summary>
    public float BrakeBuildSeconds { get; set; } = 0.3f;

    public float HandbrakeGrip { get; set; } = 0.8f;

    /// <summary>Road-wheel angle at full lock when parking, degrees.</summary>
    public float MaxSteerAngle { get; set; } = 36f;

    /// <summary>Full-lock angle at and above <see cref="SteerFadeKmh"/>: steering gets slower with speed.</summary>
    public float HighSpeedSteerAngle { get; set; } = 6f;

    public float SteerFadeKmh { get; set; } = 90f;

    /// <summary>How fast the wheels turn toward the asked lock, in full locks per second.</summary>
    public float SteerSpeed { get; set; } = 1.6f;

    /// <summary>Final-drive ratio that puts the top speed at 90% of the red line in top gear.</summary>
    public float FinalDriveRatio => 0.9f * RedlineRpm * MathF.Tau / 60f * WheelRadius / MathF.Max(1f, TopSpeedKmh / 3.6f) / MathF.Max(0.1f, TopGearRatio);

    /// <summary>The peak torque, newton metres, that gives <see cref="PowerKw"/> at <see cref="PowerRpm"/>.</summary>
    public float PeakTorque => PowerKw * 1000f / (TorqueCurve.FactorAtPower * PowerRpm * MathF.Tau / 60f);
}
