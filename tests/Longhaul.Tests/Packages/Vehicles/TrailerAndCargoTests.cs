/*
 * Drives a truck, with or without a trailer, through scripted manoeuvres in a physics scene and
 * checks how far the trailer articulates and where the cargo ends up. Each test builds a
 * DriveScene of its own, lets it settle, sets the pedals and steering, steps the scene and then
 * reads the result. A control keeps its value until it is set again, so the scripts must centre
 * the steering themselves. Swerve is shared so that loose and fixed cargo meet the same inputs,
 * and the probes let one theory weigh either carrier.
 */
using System.Numerics;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>The trailer through turns and in reverse, and cargo that is loose or held fast, on the real physics.</summary>
public class TrailerAndCargoTests
{
    [Fact]
    public void A_trailer_follows_a_right_angle_turn_at_low_speed_without_folding()
    {
        using var scene = new DriveScene(DriveScene.TrailerTruck, 0, 1, droppable: false).Settle();
        var trailer = scene.Rig.Trailer!;
        var start = scene.Truck.Transform.Forward;
        scene.Cruise(8f, 4f);
        scene.Truck.Steer = 1f;
        float worst = 0f;
        // The dot product reaches zero when the truck has turned 90 degrees. The cap of 3000 steps
        // ends the loop if it never gets there, and the heading check below then fails.
        for (int i = 0; i < 3000 && Vector3.Dot(start, scene.Truck.Transform.Forward) > 0f; i++)
        {
            scene.HoldSpeed(8f);
            scene.Step();
            worst = MathF.Max(worst, MathF.Abs(trailer.ArticulationAngle));
        }
        scene.Truck.Steer = 0f;
        scene.Cruise(8f, 15f, () => worst = MathF.Max(worst, MathF.Abs(trailer.ArticulationAngle)));

        // A dot product of 0.2 is a turn of about 78 degrees, which leaves some slack for the
        // heading to move while the truck straightens out.
        Assert.True(Vector3.Dot(start, scene.Truck.Transform.Forward) < 0.2f, "the truck turned through a right angle");
        // The lower bound shows that the trailer really was bent by the turn; the upper bound is
        // the limit for not folding.
        Assert.InRange(worst, 20f, 70f);
        // Straightened out, the trailer trails in line again, still on the king pin.
        Assert.InRange(MathF.Abs(trailer.ArticulationAngle), 0f, 5f);
        Assert.True(trailer.IsCoupled);
        var pin = trailer.Transform.TransformPoint(trailer.Settings.KingPin);
        Assert.True(Vector3.Distance(pin, scene.Truck.Transform.TransformPoint(scene.Truck.Settings.FifthWheel!.Value)) < 0.08f);
    }

    [Fact]
    public void A_trailer_reverses_straight_for_20_metres()
    {
        using var scene = new DriveScene(DriveScene.TrailerTruck, 0, 1, droppable: false).Settle();
        var from = scene.Position;
        // At a standstill the brake pedal selects reverse, so a second of it must come before the
        // loop, which gives HoldSpeed a plain 5 and relies on the gear already being -1.
        scene.Truck.Brake = 1f;
        scene.Run(1f);
        Assert.Equal(-1, scene.Truck.Gear);

        for (int i = 0; i < 3000 && Vector3.Distance(from, scene.Position) < 20f; i++)
        {
            scene.HoldSpeed(5f);
            scene.Step();
        }

        // Distance alone has no direction, so this checks that the travel was towards negative Z.
        // With the full 0.5 m of sideways drift allowed below, 20 m of travel still covers 19.99 m
        // in Z.
        Assert.True(scene.Position.Z < from.Z - 19.9f, $"reversed to {scene.Position}");
        Assert.InRange(MathF.Abs(scene.Position.X - from.X), 0f, 0.5f);
        Assert.InRange(MathF.Abs(scene.Rig.Trailer!.ArticulationAngle), 0f, 5f);
    }

    // A short run at 30 km/h with gentle lane changes, as any driver makes.
    static void DriveModerately(DriveScene scene)
    {
        scene.Cruise(30f, 25f);
        for (int i = 0; i < 3; i++)
        {
            scene.Truck.Steer = 0.25f;
            scene.Cruise(30f, 2f);
            scene.Truck.Steer = -0.25f;
            scene.Cruise(30f, 2f);
        }
        scene.Truck.Steer = 0f;
        scene.Truck.Brake = 0.6f;
        scene.Truck.Throttle = 0f;
        scene.Run(6f);
    }

    // Full lock one way and then the other at 60 km/h.
    static void Swerve(DriveScene scene)
    {
        // The throttle stays down through both locks and is lifted only once the steering is
        // centred, so the load is thrown one way and then the other under power.
        scene.Truck.Throttle = 1f;
        scene.RunUntil(() => scene.Truck.SpeedKmh >= 60f, 60f);
        scene.Truck.Steer = 1f;
        scene.Run(2f);
        scene.Truck.Steer = -1f;
        scene.Run(2f);
        scene.Truck.Steer = 0f;
        scene.Truck.Throttle = 0f;
        scene.Truck.Brake = 1f;
        scene.Run(6f);
    }

    [Theory]
    [InlineData(DriveScene.RigidTruck, null)]
    [InlineData(DriveScene.TrailerTruck, 0)]
    public void Loose_cargo_stays_aboard_at_moderate_driving_and_falls_off_in_a_hard_swerve(int truck, int? trailer)
    {
        // The block disposes the calm scene before the wild one is built, and the swerve starts
        // with cargo that has not been shifted by the first drive.
        using (var calm = new DriveScene(truck, trailer, 0, droppable: true).Settle())
        {
            DriveModerately(calm);
            Assert.InRange(calm.Rig.Cargo!.Displacement, 0f, 0.3f);
        }

        using var wild = new DriveScene(truck, trailer, 0, droppable: true).Settle();
        Swerve(wild);
        var cargo = wild.Rig.Cargo!;
        Assert.True(cargo.Displacement > 1.5f, $"cargo only {cargo.Displacement:F2} m from its place");
        // Its centre, not its origin (the bottom of the load), which lies high when the load ends up on its top.
        float centre = cargo.Body!.WorldCentreOfMass.Y;
        Assert.True(centre < 1.3f, $"cargo's centre still up at {centre:F2} m");
    }

    [Theory]
    [InlineData(DriveScene.RigidTruck, null)]
    [InlineData(DriveScene.TrailerTruck, 0)]
    public void Loose_crates_stay_aboard_a_right_angle_turn_at_35_kmh_as_a_first_time_player_takes_a_junction(int truck, int? trailer)
    {
        using var scene = new DriveScene(truck, trailer, 0, droppable: true).Settle();
        scene.Truck.Throttle = 1f;
        scene.RunUntil(() => scene.Truck.SpeedKmh >= 35f, 60f);
        // Off the pedal and into the turn on full lock, round a quarter of a circle, then straight and stop.
        scene.Truck.Throttle = 0f;
        scene.Truck.Steer = 1f;
        float start = scene.Heading;
        // IEEERemainder folds the difference into -180 to 180, so passing through north does no
        // harm: from 350 to 80 is -270, which becomes 90.
        scene.RunUntil(() => MathF.Abs(MathF.IEEERemainder(scene.Heading - start, 360f)) >= 90f, 10f);
        scene.Truck.Steer = 0f;
        scene.Truck.Brake = 0.6f;
        scene.Run(4f);

        Assert.InRange(scene.Rig.Cargo!.Displacement, 0f, 0.5f);
    }

    [Theory]
    [InlineData(DriveScene.RigidTruck, null)]
    [InlineData(DriveScene.TrailerTruck, 0)]
    public void Cargo_held_fast_stays_aboard_through_the_same_swerve_and_weighs_on_the_springs(int truck, int? trailer)
    {
        using var held = new DriveScene(truck, trailer, 0, droppable: false).Settle();
        ICarrierProbe carrier = trailer is null ? new TruckProbe(held) : new TrailerProbe(held);
        // Fixed cargo has no body of its own; its mass is added to whichever body carries it, to
        // within 1 kg here.
        Assert.Null(held.Rig.Cargo!.Body);
        Assert.Equal(carrier.EmptyMass + held.Rig.Cargo.MassKg, carrier.BodyMass, 1f);

        Swerve(held);

        Assert.InRange(held.Rig.Cargo.Displacement, 0f, 0.01f);
        Assert.True(held.Truck.Transform.Up.Y > 0.9f, "the truck stayed on its wheels");
    }

    /// <summary>
    /// Gives the theory one way to compare the mass in the settings with the mass of the physics
    /// body, whether the load sits on the truck or on the trailer.
    /// </summary>
    interface ICarrierProbe
    {
        float EmptyMass { get; }

        float BodyMass { get; }
    }

    sealed class TruckProbe(DriveScene scene) : ICarrierProbe
    {
        public float EmptyMass => scene.Truck.Settings.MassKg;

        public float BodyMass => scene.Truck.Body.Mass;
    }

    sealed class TrailerProbe(DriveScene scene) : ICarrierProbe
    {
        public float EmptyMass => scene.Rig.Trailer!.Settings.MassKg;

        public float BodyMass => scene.Rig.Trailer!.Body.Mass;
    }
}
