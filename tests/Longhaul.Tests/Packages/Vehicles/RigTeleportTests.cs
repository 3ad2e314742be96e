/*
 * Checks that teleporting a rig moves all of it, keeps the trailer on its hitch and carries
 * nothing over from the earlier drive. Each test settles a DriveScene, teleports the truck or the
 * bodies, then steps on and measures the gap between king pin and fifth wheel in world space. The
 * last test goes further and compares two separate runs pose by pose through DriveFromTeleport,
 * which therefore has to give both the same inputs after the teleport.
 */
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

        // Off the pedal: a truck teleported with it held pulls away in first gear, as it should.
        drive.Truck.Throttle = 0f;
        // A yaw of -90 degrees faces the truck along -X, which is why driving on is later checked
        // as a falling X.
        drive.Truck.Teleport(target, Angles.FromEuler(0f, -90f, 0f));
        drive.Run(1f);

        var trailer = drive.Rig.Trailer!;
        Assert.True(Vector3.Distance(drive.Position, target) < 0.3f, $"truck at {drive.Position}");
        Assert.True(drive.Truck.SpeedKmh < 1f);
        Assert.True(trailer.IsCoupled);
        // King pin and fifth wheel are stored in the local space of trailer and truck, so both go
        // to world space before they can be compared.
        var pin = trailer.Transform.TransformPoint(trailer.Settings.KingPin);
        var fifth = drive.Truck.Transform.TransformPoint(drive.Truck.Settings.FifthWheel!.Value);
        Assert.True(Vector3.Distance(pin, fifth) < 0.08f, $"king pin {Vector3.Distance(pin, fifth):F3} m from the fifth wheel");
        Assert.True(MathF.Abs(trailer.ArticulationAngle) < 2f);
        Assert.True(drive.Rig.Cargo!.Displacement < 0.2f, $"cargo {drive.Rig.Cargo.Displacement:F2} m from its place");

        drive.Cruise(30f, 6f);
        // From X = -200 the truck must pass -215. Six seconds at a steady 30 km/h would cover 50
        // m, which leaves room for pulling away from rest.
        Assert.True(drive.Position.X < target.X - 15f, $"drove to {drive.Position}");
        Assert.True(trailer.IsCoupled && Vector3.Distance(trailer.Transform.TransformPoint(trailer.Settings.KingPin),
            drive.Truck.Transform.TransformPoint(drive.Truck.Settings.FifthWheel!.Value)) < 0.1f);
    }

    [Fact]
    public void A_truck_body_teleported_alone_takes_its_trailer_along_and_each_teleported_to_its_own_pose_keeps_the_joint()
    {
        using var drive = new DriveScene(DriveScene.TrailerTruck, 0, 0, droppable: true).Settle();
        var trailer = drive.Rig.Trailer!;
        // Only the truck's body is told to move; the small pin gap a second later shows that the
        // trailer came along.
        drive.Truck.Body.Teleport(new Vector3(80f, 0f, 0f), Quaternion.Identity);
        drive.Run(1f);
        Assert.True(PinGap(drive) < 0.08f, $"king pin {PinGap(drive):F3} m from the fifth wheel");
        Assert.True(Vector3.Distance(drive.Position, new Vector3(80f, 0f, 0f)) < 0.3f);

        // Measured with the truck at identity rotation. The next teleport uses identity too, so
        // the offset can be added to the new position without turning it.
        var offset = trailer.Transform.Position - drive.Position;
        var trailerTurn = trailer.Transform.Rotation;
        drive.Truck.Body.Teleport(new Vector3(0f, 0f, 200f), Quaternion.Identity);
        // The truck goes first and the trailer is then given its own pose, which must agree with
        // the joint rather than pull against it.
        trailer.Body.Teleport(new Vector3(0f, 0f, 200f) + offset, trailerTurn);
        drive.Run(1f);
        Assert.True(trailer.IsCoupled && PinGap(drive) < 0.08f, $"king pin {PinGap(drive):F3} m from the fifth wheel");
        Assert.True(Vector3.Distance(trailer.Transform.Position, new Vector3(0f, 0f, 200f) + offset) < 0.3f);
    }

    /// <summary>
    /// Put somewhere new, a rig forgets what it was doing: teleported after a fast drive, it then drives, to the bit,
    /// as one teleported there straight from standing. What the wheels rolled at, what the engine was braking with and
    /// the pushes the physics had still to apply must not reach the first steps at the new place.
    /// </summary>
    [Theory]
    [InlineData(DriveScene.RigidTruck, false)]
    [InlineData(DriveScene.TrailerTruck, true)]
    public void A_rig_teleported_after_a_drive_drives_on_exactly_as_one_teleported_from_standing(int truck, bool looseCargo)
    {
        var fromStanding = DriveFromTeleport(truck, looseCargo, cruiseFirst: false);
        var afterDriving = DriveFromTeleport(truck, looseCargo, cruiseFirst: true);

        // Both runs cruise for the same number of steps, so the lists are equally long and one
        // index means the same step in each.
        for (int i = 0; i < fromStanding.Count; i++)
            Assert.True(fromStanding[i] == afterDriving[i], $"step {i}: {fromStanding[i]} from standing, {afterDriving[i]} after a drive");
    }

    static List<string> DriveFromTeleport(int truck, bool looseCargo, bool cruiseFirst)
    {
        using var drive = new DriveScene(truck, truck == DriveScene.TrailerTruck ? 0 : null, 1, droppable: looseCargo).Settle();
        if (cruiseFirst) drive.Cruise(60f, 10f);
        // Cruise leaves the pedals as its last step set them. Clearing them gives both runs the
        // same controls at the teleport.
        drive.Truck.Throttle = 0f;
        drive.Truck.Brake = 0f;
        drive.Truck.Teleport(new Vector3(-150f, 0f, 250f), Angles.FromEuler(0f, 90f, 0f));
        var poses = new List<string>();
        // The callback runs after each step, so the first entry is already the result of one step
        // at the new place.
        drive.Cruise(40f, 6f, () =>
        {
            var trailer = drive.Rig.Trailer?.Transform.Position;
            var cargo = drive.Rig.Cargo?.Transform.Position;
            // Positions are written in round-trip form, so equal text means equal values with no
            // tolerance. A rigid truck has no trailer, and that field stays empty in both runs.
            poses.Add(FormattableString.Invariant($"truck {drive.Position:R} {drive.Truck.Transform.Rotation:R} trailer {trailer:R} cargo {cargo:R}"));
        });
        return poses;
    }

    /// <summary>
    /// Distance in metres between the two halves of the hitch, near zero while the joint holds. It
    /// needs a rig with a trailer and a truck with a fifth wheel.
    /// </summary>
    static float PinGap(DriveScene drive) =>
        Vector3.Distance(drive.Rig.Trailer!.Transform.TransformPoint(drive.Rig.Trailer.Settings.KingPin),
            drive.Truck.Transform.TransformPoint(drive.Truck.Settings.FifthWheel!.Value));
}
