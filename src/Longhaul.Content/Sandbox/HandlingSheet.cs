using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Sandbox;

/// <summary>
/// Turns the garage's figures into driving settings: the same axle places, wheel sizes and deck heights as the
/// models, so that what is drawn is what is driven.
/// </summary>
public static class HandlingSheet
{
    /// <summary>Truck wheel radius and frame height, as the truck models draw them.</summary>
    public const float TruckWheelRadius = 0.52f, FrameHeight = 1.05f;

    public const float TrailerWheelRadius = 0.5f;

    /// <summary>Height of the fifth-wheel plate, where a trailer's king pin rides.</summary>
    public const float FifthWheelHeight = FrameHeight + 0.11f;

    public static VehicleSettings For(TruckSpec truck)
    {
        float half = truck.LengthM / 2f;
        float track = truck.WidthM - 0.3f;
        var axles = new List<AxleSettings> { new(half - 1.25f, track, Steered: true) };
        float rearSum = 0f;
        for (int axle = 1; axle < Math.Max(2, truck.Axles); axle++)
        {
            float z = -half + 1.2f + (axle - 1) * 1.35f;
            axles.Add(new AxleSettings(z, track, Driven: true, Handbrake: true));
            rearSum += z;
        }
        float rearZ = rearSum / (axles.Count - 1);
        float frontZ = axles[0].Z;
        int gears = Math.Max(1, truck.Gears);
        return new VehicleSettings
        {
            MassKg = truck.MassKg,
            PowerKw = truck.PowerHp * 0.7457f,
            TopSpeedKmh = truck.TopSpeedKmh,
            LengthM = truck.LengthM,
            WidthM = truck.WidthM,
            HeightM = truck.CabHeightM,
            WheelRadius = TruckWheelRadius,
            Axles = axles,
            // The engine over the front axle puts about 40 % of an empty chassis there.
            CentreOfMass = new Vector3(0f, 0.9f, frontZ + (rearZ - frontZ) * 0.6f),
            FifthWheel = truck.PullsTrailer ? new Vector3(0f, FifthWheelHeight, -half + 1.3f) : null,
            ForwardGears = gears,
            FirstGearRatio = MathF.Min(12f, MathF.Pow(1.38f, gears - 1)),
        };
    }

    public static TrailerSettings For(TrailerSpec trailer)
    {
        float half = trailer.LengthM / 2f;
        var axles = new List<AxleSettings>();
        for (int axle = 0; axle < Math.Max(1, trailer.Axles); axle++)
        {
            axles.Add(new AxleSettings(-half + 1.3f + axle * 1.3f, 2.2f, Handbrake: true));
        }
        return new TrailerSettings
        {
            MassKg = trailer.MassKg,
            LengthM = trailer.LengthM,
            WidthM = 2.5f,
            WheelRadius = TrailerWheelRadius,
            Axles = axles,
            KingPin = new Vector3(0f, FifthWheelHeight, half - 1.2f),
            CentreOfMass = new Vector3(0f, 1.2f, -0.5f),
        };
    }
}
