using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class SeeingRoundTheBendTests
{
    /// <summary>
    /// A heavy truck body the lanes know nothing of (as the player's truck inside a junction is not on them) stands
    /// across the road a vehicle turns into, just past the junction: the straight sensors point past it until the
    /// turn is nearly done. The vehicle must stop short of it without touching it, and drive on once it has gone.
    /// </summary>
    [Theory]
    [InlineData("Main West", "Side South", "Car")]
    [InlineData("Main West", "Side North", "Car")]
    [InlineData("Side North", "Main West", "Van")]
    public void A_vehicle_turning_stops_short_of_a_truck_across_its_turn_and_goes_on_once_it_has_gone(string from, string to, string kind)
    {
        using var x = new Crossroads();
        var template = kind == "Van" ? TrafficTemplate.Van : TrafficTemplate.Car;
        var exit = x.Network.PointAt(x.OutOf(to), Crossroads.Radius - 4f);
        // Across the lane it turns into, its middle on the lane's centre.
        var along = Vector3.Normalize(exit.Direction);
        var truck = x.StandingTruck(exit.Position, MathF.Atan2(along.X, along.Z) + MathF.PI / 2f);
        var vehicle = x.Car(from, beforeLine: 30f, to: to, seed: 7, template: template);
        var path = vehicle.Get<LanePathFollower>()!;

        float stood = 0f;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            x.Host.RunFrame();
            Assert.False(Crossroads.Overlap(vehicle, truck), $"the {kind} drove into the truck at {vehicle.Transform.Position}");
            if (TrafficTrack.Speed(vehicle) < 0.3f) stood += 1f / 60f;
        }
        Assert.True(stood > 3f, $"the {kind} should have stood short of the truck (stood {stood:0.0} s)");
        Assert.False(path.Lane == x.OutOf(to) && path.Distance > Crossroads.Radius + 10f, $"the {kind} got past the truck");

        truck.Get<RigidBody>()!.Teleport(new Vector3(500f, 0f, 500f), Quaternion.Identity);
        for (int frame = 0; frame < 20 * 60 && !(path.Lane == x.OutOf(to) && path.Distance > 60f); frame++) x.Host.RunFrame();
        Assert.True(path.Lane == x.OutOf(to) && path.Distance > 60f, $"the {kind} should have driven on once the truck had gone; it is at {vehicle.Transform.Position}");
        Assert.True(vehicle.Transform.Up.Y > 0.98f, $"the {kind} should be upright");
    }
}
