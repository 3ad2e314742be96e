using System.Numerics;
using Longhaul.Packages.Vehicles;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

public class WheelVisualsTests
{
    [Fact]
    public void Drawn_wheels_sit_on_their_suspension_roll_forward_and_the_front_ones_steer()
    {
        using var scene = new DriveScene(DriveScene.TrailerTruck, trailer: 0, cargo: 1).Settle();
        var truckWheels = scene.Truck.Owner.Get<WheelVisuals>()!;
        var trailerWheels = scene.Rig.Trailer!.Owner.Get<WheelVisuals>()!;
        Assert.Equal(scene.Truck.Wheels.Count, truckWheels.WheelObjects.Count);
        Assert.Equal(scene.Rig.Trailer.Wheels.Count, trailerWheels.WheelObjects.Count);

        // Standing: every drawn wheel is where its physics wheel is, upright and straight.
        for (int i = 0; i < scene.Truck.Wheels.Count; i++)
        {
            Assert.True(Vector3.Distance(scene.Truck.Wheels[i].Centre, truckWheels.WheelObjects[i].Transform.LocalPosition) < 1e-4f);
        }

        var front = truckWheels.WheelObjects[0].Transform;
        var rear = truckWheels.WheelObjects[^1].Transform;
        scene.Truck.Throttle = 0.5f;
        scene.Truck.Steer = 1f;
        scene.Run(1.5f);

        // A steered wheel's axle no longer lies across the truck; a rear wheel's still does.
        Vector3 frontAxle = Vector3.Transform(Vector3.UnitX, front.LocalRotation);
        Vector3 rearAxle = Vector3.Transform(Vector3.UnitX, rear.LocalRotation);
        Assert.True(MathF.Abs(frontAxle.Z) > 0.1f, $"front axle {frontAxle}");
        Assert.True(MathF.Abs(rearAxle.Z) < 1e-3f, $"rear axle {rearAxle}");
        // Rolling turns the wheel about its axle: its up direction has left the vertical.
        Assert.True(Vector3.Transform(Vector3.UnitY, rear.LocalRotation).Y < 0.999f);
    }
}
