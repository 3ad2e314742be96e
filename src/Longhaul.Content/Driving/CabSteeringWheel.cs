using Longhaul.Engine.Core;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>The cab's steering wheel turns with the front wheels, at a lorry's steering ratio.</summary>
public sealed class CabSteeringWheel : Behaviour
{
    /// <summary>Turns of the steering wheel per turn of the road wheels.</summary>
    public float SteeringRatio = 16f;

    /// <summary>The most the wheel is drawn turned either way, degrees (a lock of about one and a half turns).</summary>
    public float MaxWheelAngle = 540f;

    VehicleController? _truck;

    protected override void OnCreate() => _truck = Owner.GetInParents<VehicleController>();

    protected override void OnFrame()
    {
        if (_truck is null || _truck.IsDestroyed) return;
        // Steering right turns the wheel clockwise as the driver sees it, a negative turn about the column.
        float angle = Math.Clamp(_truck.SteerAngle * SteeringRatio, -MaxWheelAngle, MaxWheelAngle);
        Transform.LocalEulerAngles = new System.Numerics.Vector3(0f, 0f, -angle);
    }
}
