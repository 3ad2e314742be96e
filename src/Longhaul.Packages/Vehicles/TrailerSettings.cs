using System.Numerics;

namespace Longhaul.Packages.Vehicles;

/// <summary>A semi-trailer: its mass, size, axles at the back and the king pin at the front. Forward +Z, origin on the ground.</summary>
public sealed class TrailerSettings
{
    public float MassKg { get; set; } = 6500f;

    public float LengthM { get; set; } = 13.6f;

    public float WidthM { get; set; } = 2.5f;

    public float WheelRadius { get; set; } = 0.5f;

    public IReadOnlyList<AxleSettings> Axles { get; set; } =
    [
        new(-5.5f, 2.2f, Handbrake: true),
        new(-4.2f, 2.2f, Handbrake: true),
        new(-2.9f, 2.2f, Handbrake: true),
    ];

    /// <summary>The king pin, in the trailer's own space.</summary>
    public Vector3 KingPin { get; set; } = new(0f, 1.1f, 5.6f);

    public Vector3 CentreOfMass { get; set; } = new(0f, 1.1f, 0f);

    public SuspensionSettings Suspension { get; set; } = new();

    /// <summary>How far the trailer may pitch or roll against the tractor at the fifth wheel, degrees.</summary>
    public float FifthWheelLean { get; set; } = 12f;

    /// <summary>The largest angle between tractor and trailer headings before the trailer's front meets the cab, degrees.</summary>
    public float FoldLimit { get; set; } = 80f;
}
