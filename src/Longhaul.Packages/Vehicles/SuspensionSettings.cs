namespace Longhaul.Packages.Vehicles;

/// <summary>
/// Springs, dampers and tyres of a vehicle's wheels. Spring rates are not given: they follow from the load on each
/// wheel, so that every wheel sits <see cref="StaticCompression"/> into its travel at rest, loaded or not.
/// </summary>
public sealed class SuspensionSettings
{
    /// <summary>Suspension travel, metres.</summary>
    public float Travel { get; set; } = 0.3f;

    /// <summary>How far the springs sink under the vehicle's own weight, metres (0.08 m is about 1.8 Hz).</summary>
    public float StaticCompression { get; set; } = 0.08f;

    /// <summary>Share of critical damping, 0 to 1.</summary>
    public float DampingRatio { get; set; } = 0.45f;

    /// <summary>Tyre friction coefficient on the road.</summary>
    public float TyreGrip { get; set; } = 0.9f;

    /// <summary>Side force per radian of slip angle, as a multiple of the wheel's load.</summary>
    public float CorneringStiffness { get; set; } = 9f;

    /// <summary>Rolling resistance as a share of the wheel's load.</summary>
    public float RollingResistance { get; set; } = 0.007f;

    /// <summary>
    /// How far up from the contact patch toward the axle the tyre forces act, 0 to 1 of the wheel radius; higher
    /// leans the body less in turns.
    /// </summary>
    public float ForceHeight { get; set; } = 1f;

    /// <summary>Anti-roll bar stiffness, as a share of the wheels' spring rate.</summary>
    public float AntiRoll { get; set; } = 0.6f;
}
