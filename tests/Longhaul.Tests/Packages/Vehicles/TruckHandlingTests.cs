/*
 * Measures acceleration, braking, turning circle, reversing, steering lock, repeatability and
 * relocation of trucks in a physics scene, and holds each figure to a range. The first three run
 * over the same Rigs, so a change to the truck model has to suit light and heavy combinations
 * alike. Every test sets controls on scene.Truck and then advances the scene with Run, RunUntil or
 * Step, since nothing moves until it is stepped. Most start with Settle, so that the drop onto the
 * suspension does not disturb the measurement.
 */
using System.Numerics;
using Longhaul.Engine.Physics;
using Xunit;

namespace Longhaul.Tests.Packages.Vehicles;

/// <summary>The truck against the figures of real heavy trucks, on the real physics, built from the catalogue.</summary>
public class TruckHandlingTests
{
    // Truck, trailer, cargo: a loaded rigid truck (7.5 t and 4 t of crates), a loaded tractor with a flatbed of
    // logs (23.7 t in all), and the heaviest tractor with a low loader and an excavator (40.9 t).
    public static TheoryData<int, int?, int> Rigs => new()
    {
        { DriveScene.RigidTruck, null, 0 },
        { DriveScene.TrailerTruck, 0, 1 },
        { 5, 3, 5 },
    };

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Pulls_away_to_50_kmh_in_10_to_20_seconds_changing_up_through_the_box(int truck, int? trailer, int cargo)
    {
        using var scene = new DriveScene(truck, trailer, cargo, droppable: false).Settle();
        scene.Truck.Throttle = 1f;

        // RunUntil gives the seconds taken, or null when the limit runs out first, so the null
        // check has to come before the value is read.
        float? seconds = scene.RunUntil(() => scene.Truck.SpeedKmh >= 50f, 40f);

        Assert.NotNull(seconds);
        Assert.InRange(seconds!.Value, 10f, 20f);
        Assert.True(scene.Truck.Gear > 2, $"still in gear {scene.Truck.Gear} at 50 km/h");
        Assert.InRange(scene.Truck.Rpm, scene.Truck.Settings.IdleRpm, scene.Truck.Settings.RedlineRpm);
        Assert.InRange(MathF.Abs(scene.Position.X), 0f, 0.5f);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Stops_from_50_kmh_within_20_to_30_metres_under_full_braking_and_stays_straight(int truck, int? trailer, int cargo)
    {
        using var scene = new DriveScene(truck, trailer, cargo, droppable: false).Settle();
        scene.Truck.Throttle = 1f;
        scene.RunUntil(() => scene.Truck.SpeedKmh >= 50f, 40f);
        scene.Truck.Throttle = 0f;
        scene.Truck.Brake = 1f;
        // Taken as the brake goes on, so the run-up is not counted. From 50 km/h (13.9 m/s),
        // stopping in 20 to 30 m means an average deceleration of about 4.8 to 3.2 m/s².
        var from = scene.Position;

        // The run ends just above zero because a brake held on at a standstill would select
        // reverse and drive the truck back.
        Assert.NotNull(scene.RunUntil(() => scene.Truck.SpeedKmh < 0.3f, 20f));

        Assert.InRange(Vector3.Distance(from, scene.Position), 20f, 30f);
        Assert.InRange(MathF.Abs(scene.Rig.Trailer?.ArticulationAngle ?? 0f), 0f, 2f);
    }

    [Theory]
    [MemberData(nameof(Rigs))]
    public void Drives_a_turning_circle_of_12_to_20_metres_at_full_lock(int truck, int? trailer, int cargo)
    {
        using var scene = new DriveScene(truck, trailer, cargo, droppable: false).Settle();
        scene.Truck.Steer = 1f;
        // Half a turn at walking pace: a trailer folds on round a tight circle, so the truck's own circle is read
        // from the front axle's speed and the turning rate while the turn is under way. Both swing as the driver
        // comes on and off the pedal, so they are averaged over the last second of the turn.
        var heading = scene.Truck.Transform.Forward;
        float frontAxle = scene.Truck.Settings.Axles[0].Z;
        const int window = 50;
        var speeds = new float[window];
        var yawRates = new float[window];
        int samples = 0;
        // Runs until the heading is 90 degrees from where it began, with a cap of 3000 steps for a
        // truck that does not come round.
        for (int i = 0; i < 3000 && Vector3.Dot(heading, scene.Truck.Transform.Forward) > 0f; i++)
        {
            scene.HoldSpeed(5f);
            scene.Step();
            var front = scene.Truck.Transform.TransformPoint(new Vector3(0f, 0f, frontAxle));
            var velocity = scene.Truck.Body.VelocityAt(front);
            // The arrays are rings: sample 50 overwrites slot 0, so after 120 samples they hold
            // numbers 70 to 119. Their order is lost, which an average does not mind. Only the
            // horizontal speed counts, so movement on the springs is left out.
            speeds[samples % window] = new Vector2(velocity.X, velocity.Z).Length();
            yawRates[samples % window] = MathF.Abs(scene.Truck.Body.AngularVelocity.Y);
            samples++;
        }
        // With fewer samples than slots, the unused zeros would pull both averages down.
        Assert.True(samples >= window, "the turn lasted at least a second");

        // Speed divided by yaw rate is the radius of the front axle's path; doubled it is the
        // diameter, and the truck's width is added for the body. At 1.4 m/s and 0.2 rad/s that is
        // 14 m plus the width.
        float circle = 2f * speeds.Average() / yawRates.Average() + scene.Truck.Settings.WidthM;
        Assert.InRange(circle, 12f, 20f);
        Assert.True(Vector3.Dot(heading, scene.Truck.Transform.Forward) <= 0f, "the truck turned through a right angle");
    }

    [Fact]
    public void Holding_the_brake_at_a_standstill_selects_reverse_and_drives_backwards()
    {
        using var scene = new DriveScene(DriveScene.RigidTruck, null, 0).Settle();
        scene.Truck.Brake = 1f;
        scene.Run(3f);

        Assert.Equal(-1, scene.Truck.Gear);
        Assert.True(scene.Truck.ForwardSpeed < -0.5f, $"moving at {scene.Truck.ForwardSpeed} m/s");
        Assert.True(scene.Position.Z < -0.3f);

        // The brake must be let go as the throttle goes down; the truck then has 3 seconds to stop
        // rolling back, take a forward gear and move off.
        scene.Truck.Brake = 0f;
        scene.Truck.Throttle = 1f;
        scene.Run(3f);
        Assert.True(scene.Truck.Gear > 0);
        Assert.True(scene.Truck.ForwardSpeed > 0.5f);
    }

    [Fact]
    public void Steering_lock_tightens_with_speed()
    {
        using var scene = new DriveScene(DriveScene.RigidTruck, null, null).Settle();
        var truck = scene.Truck;
        // Both ends are compared exactly, so the curve has to reach its two settings and not
        // merely approach them.
        Assert.Equal(truck.Settings.MaxSteerAngle, truck.MaxSteerAngleAt(0f));
        Assert.True(truck.MaxSteerAngleAt(50f) < truck.MaxSteerAngleAt(10f));
        Assert.Equal(truck.Settings.HighSpeedSteerAngle, truck.MaxSteerAngleAt(200f));
    }

    [Fact]
    public void The_same_inputs_drive_the_same_path_twice()
    {
        // Each call builds a new scene and leaves out Settle, so the drop onto the wheels is part
        // of what must repeat.
        static List<Vector3> Drive()
        {
            using var scene = new DriveScene(DriveScene.TrailerTruck, 0, 0, droppable: true);
            var path = new List<Vector3>();
            for (int i = 0; i < 600; i++)
            {
                scene.Truck.Throttle = i < 300 ? 1f : 0.2f;
                // Steers 0.8 for steps 201 to 399 and -0.3 otherwise, so the throttle change at
                // step 300 falls in the middle of the turn.
                scene.Truck.Steer = i is > 200 and < 400 ? 0.8f : -0.3f;
                scene.Step();
                if (i % 20 == 0) path.Add(scene.Position);
            }
            path.Add(scene.Rig.Cargo!.Transform.Position);
            return path;
        }

        // The lists hold 30 truck positions and the loose cargo's final one, compared without
        // tolerance, so any difference between the runs that reaches them fails the test.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void Put_somewhere_new_the_truck_stands_there_at_rest_with_its_trailer_and_load()
    {
        using var scene = new DriveScene(DriveScene.TrailerTruck, 0, 0, droppable: true).Settle();
        scene.Truck.Throttle = 1f;
        scene.Run(4f);
        scene.Truck.Throttle = 0f;

        var rotation = Longhaul.Engine.Core.Angles.FromEuler(0f, 90f, 0f);
        // Only the truck is given a pose, and while it is still rolling from 4 seconds of
        // throttle. The checks below therefore need its speed to be dropped and the trailer and
        // loose load to be brought along.
        scene.Truck.Transform.SetPose(new Vector3(100f, 0f, 50f), rotation);
        scene.Run(2f);

        Assert.True(Vector3.Distance(scene.Position, new Vector3(100f, 0f, 50f)) < 0.3f, $"truck at {scene.Position}");
        Assert.True(scene.Truck.SpeedKmh < 1f);
        var trailer = scene.Rig.Trailer!;
        var pin = trailer.Transform.TransformPoint(trailer.Settings.KingPin);
        var fifth = scene.Truck.Transform.TransformPoint(scene.Truck.Settings.FifthWheel!.Value);
        Assert.True(Vector3.Distance(pin, fifth) < 0.08f, $"king pin {Vector3.Distance(pin, fifth):F3} m from the fifth wheel");
        Assert.True(scene.Rig.Cargo!.Displacement < 0.2f, $"cargo {scene.Rig.Cargo.Displacement:F2} m from its place");
    }
}
