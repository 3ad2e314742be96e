using System.Numerics;
using Longhaul.Engine.Core;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

public class RigTeleportTests
{
    [Fact]
    public void A_rig_teleported_under_way_stands_at_rest_coupled_with_its_load_and_drives_on()
    {
        using var drive = new DriveScene(DriveScene.TrailerTruck, 0, 0, droppable: true).Settle();
        drive.Cruise(40f, 8f);
        var target = new Vector3(-200f, 0f, 300f);

        drive.Truck.Teleport(target, Angles.FromEuler(0f, -90f, 0f));
        drive.Run(1f);

        var trailer = drive.Rig.Trailer!;
        Assert.True(Vector3.Distance(drive.Position, target) < 0.3f, $"truck at {drive.Position}");
        Assert.True(drive.Truck.SpeedKmh < 1f);
        Assert.True(trailer.IsCoupled);
        var pin = trailer.Transform.TransformPoint(trailer.Settings.KingPin);
        var fifth = drive.Truck.Transform.TransformPoint(drive.Truck.Settings.FifthWheel!.Value);
        Assert.True(Vector3.Distance(pin, fifth) < 0.08f, $"king pin {Vector3.Distance(pin, fifth):F3} m from the fifth wheel");
        Assert.True(MathF.Abs(trailer.ArticulationAngle) < 2f);
        Assert.True(drive.Rig.Cargo!.Displacement < 0.2f, $"cargo {drive.Rig.Cargo.Displacement:F2} m from its place");

        drive.Cruise(30f, 6f);
        Assert.True(drive.Position.X < target.X - 15f, $"drove to {drive.Position}");
        Assert.True(trailer.IsCoupled && Vector3.Distance(trailer.Transform.TransformPoint(trailer.Settings.KingPin),
            drive.Truck.Transform.TransformPoint(drive.Truck.Settings.FifthWheel!.Value)) < 0.1f);
    }
}
