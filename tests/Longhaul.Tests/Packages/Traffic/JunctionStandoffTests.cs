using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class JunctionStandoffTests
{
    /// <summary>
    /// A driver came to a stop with its nose just over the line, and a truck the lanes know nothing of (the player's,
    /// inside the junction and so holding it) stands a few metres in front of that nose, waiting for it to move. The
    /// driver waits for the junction to empty, the truck for the driver: neither would ever go. The driver must back
    /// out of the way, without touching the truck, and go through once the truck has left.
    /// </summary>
    [Theory]
    [InlineData("Car")]
    [InlineData("Van")]
    public void A_driver_waiting_over_the_line_in_front_of_the_truck_inside_backs_out_of_its_way(string kind)
    {
        using var x = new Crossroads();
        var template = kind == "Van" ? TrafficTemplate.Van : TrafficTemplate.Car;
        int lane = x.Into("Main West");
        float line = x.Network.Lanes[lane].Length - Crossroads.Radius;
        var across = x.Network.PointAt(lane, line + 1f + 3f + 1.25f);
        var heading = Vector3.Normalize(across.Direction);
        var truck = x.StandingTruck(across.Position, MathF.Atan2(heading.X, heading.Z) + MathF.PI / 2f, onTheLanes: true);
        for (int frame = 0; frame < 10; frame++) x.Host.RunFrame();
        Assert.True(JunctionRules.Of(x.Host.Runtime, x.Network).OutsiderInside(x.Junction), "the truck should count as inside the junction");

        var vehicle = x.Car("Main West", beforeLine: -1f, to: "Main East", seed: 9, template: template);
        var path = vehicle.Get<LanePathFollower>()!;
        var (backed, room) = WatchBesideTruck(x, vehicle, truck, seconds: 30, kind);
        Assert.True(backed, $"the {kind} stood over the line in front of the truck for good");
        Assert.True(path.Front < line, $"the {kind} should have backed behind its line; its nose is {path.Front - line:0.0} m over");
        Assert.True(room > 4f, $"the {kind} should have made room for the truck (backed {room:0.0} m)");

        DriveTruckOffAndSeeThrough(x, vehicle, truck, "Main East");
    }
    /// <summary>
    /// A car waits at its line, short of it, for the junction to empty; the truck inside, turning out into the lane
    /// beside the car's, has stopped with its nose just past the car's front corner, off to one side of the car's way
    /// and waiting for it to move. The car must back away from it, without touching it, and go once it has left.
    /// </summary>
    [Fact]
    public void A_driver_waiting_at_the_line_beside_the_truck_turning_out_backs_away_from_its_nose()
    {
        using var x = new Crossroads();
        // Half way round from the side road into the main road's lane out, beside the car's lane in.
        var truck = x.StandingTruck(new Vector3(-2.5f, 0f, -4.3f), -MathF.PI / 4f, onTheLanes: true);
        for (int frame = 0; frame < 10; frame++) x.Host.RunFrame();
        Assert.True(JunctionRules.Of(x.Host.Runtime, x.Network).OutsiderInside(x.Junction), "the truck should count as inside the junction");

        var car = x.Car("Main West", beforeLine: 0.5f, to: "Main East", seed: 4);
        var (backed, room) = WatchBesideTruck(x, car, truck, seconds: 20, "car");
        Assert.True(backed, "the car stood at the line in front of the truck's nose for good");
        Assert.True(room > 4f, $"the car should have made room for the truck (backed {room:0.0} m)");

        DriveTruckOffAndSeeThrough(x, car, truck, "Main East");
    }

    /// <summary>
    /// Runs the crossroads for <paramref name="seconds"/>, failing the moment the vehicle touches the truck: whether
    /// its driver ever backed off, and how much further from the truck than at the start it got at most.
    /// </summary>
    static (bool Backed, float Room) WatchBesideTruck(Crossroads x, SceneObject vehicle, SceneObject truck, int seconds, string kind)
    {
        var driver = vehicle.Get<TrafficDriver>()!;
        float startGap = Vector3.Distance(vehicle.Transform.Position, truck.Transform.Position);
        bool backed = false;
        float widest = startGap;
        for (int frame = 0; frame < seconds * 60; frame++)
        {
            x.Host.RunFrame();
            backed |= driver.IsBackingOff;
            widest = MathF.Max(widest, Vector3.Distance(vehicle.Transform.Position, truck.Transform.Position));
            Assert.False(Crossroads.Overlap(vehicle, truck), $"the {kind} drove into the truck at {vehicle.Transform.Position}");
        }
        return (backed, widest - startGap);
    }

    /// <summary>The truck drives off: the junction is empty, and the vehicle goes through into <paramref name="road"/>.</summary>
    static void DriveTruckOffAndSeeThrough(Crossroads x, SceneObject vehicle, SceneObject truck, string road)
    {
        truck.Get<RigidBody>()!.Teleport(new Vector3(500f, 0f, 500f), Quaternion.Identity);
        var path = vehicle.Get<LanePathFollower>()!;
        for (int frame = 0; frame < 30 * 60 && path.Lane != x.OutOf(road); frame++) x.Host.RunFrame();
        Assert.Equal(x.OutOf(road), path.Lane);
    }
}
