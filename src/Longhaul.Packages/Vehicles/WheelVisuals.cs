using System.Numerics;
using Longhaul.Engine.Core;

namespace Longhaul.Packages.Vehicles;

/// <summary>
/// Draws a vehicle's wheels where its physics has them: each wheel object sits at its wheel's centre on the
/// suspension, turns with the steering and rolls with the road. The wheel objects are children of the vehicle,
/// one per wheel, in the order of the vehicle's wheel list (for each axle front to back: right, then left).
/// </summary>
public sealed class WheelVisuals : Behaviour
{
    public VehicleController? Truck;
    public Trailer? Trailer;
    public List<SceneObject> WheelObjects = [];

    protected override void OnAfterFrame()
    {
        var wheels = Truck?.Wheels ?? Trailer?.Wheels;
        if (wheels is null) return;
        int count = Math.Min(wheels.Count, WheelObjects.Count);
        for (int i = 0; i < count; i++)
        {
            var wheel = wheels[i];
            // Steering is positive to the right, and right is -X: a right turn is a negative turn about Y.
            var steer = Quaternion.CreateFromAxisAngle(Vector3.UnitY, -wheel.SteerAngle * Angles.DegToRad);
            var roll = Quaternion.CreateFromAxisAngle(Vector3.UnitX, wheel.Spin);
            WheelObjects[i].Transform.SetLocalPose(wheel.Centre, steer * roll);
        }
    }
}
