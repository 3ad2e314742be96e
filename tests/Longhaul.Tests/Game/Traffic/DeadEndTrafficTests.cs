using Longhaul.Content.World;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Game.Driving;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

/// <summary>
/// The roads to the farm and the quarry end at the yards' gates, where an AI vehicle can only turn round. Cars that
/// chose them at random queued up turning at the farm's gate and jammed the track the truck needs (the soak's farm
/// jobs stood there for good); now through traffic never picks them while there is a way on.
/// </summary>
public class DeadEndTrafficTests
{
    [Fact]
    public void Traffic_coming_to_Mill_Corner_never_picks_the_farm_road_that_only_leads_to_turning_round()
    {
        using var run = new DrivingRun(truck: 0, traffic: true).Drive(0, 0);
        var host = run.Host;
        var network = MapLoader.LoadPlayground().Network;
        var deadEnds = DeadEnds.Of(network);
        int farmRoad = network.Roads.Single(r => r.Name == "Farm Road").Index;
        int farmTrack = network.Roads.Single(r => r.Name == "Farm Track").Index;
        int highway = network.Roads.Single(r => r.Name == "Highway").Index;
        int millCorner = network.Junctions.Single(j => j.Name == "Mill Corner").Index;

        // The whole branch out to the farm leads only to turning round; the way back, and the highway, do not.
        int farmGate = network.Junctions.Single(j => j.Name == "Farm Gate").Index;
        foreach (int lane in network.LanesOf(farmTrack)) Assert.Equal(network.Lanes[lane].EndJunctionIndex == farmGate, deadEnds.LeadsOnlyToDeadEnd(lane));
        foreach (int lane in network.LanesOf(farmRoad)) Assert.Equal(network.Lanes[lane].EndJunctionIndex != millCorner, deadEnds.LeadsOnlyToDeadEnd(lane));
        foreach (int lane in network.LanesOf(highway)) Assert.False(deadEnds.LeadsOnlyToDeadEnd(lane));

        // Into Mill Corner on every lane that offers the farm road, a car with each of many seeds: with a random
        // pick a good share of them would turn off towards the farm; not one may.
        var intoCorner = network.Lanes.Where(l => l.EndJunctionIndex == millCorner && l.Road != farmRoad &&
            l.Next.Any(n => network.Lanes[n].Road == farmRoad) && l.Length > 40f).ToList();
        Assert.NotEmpty(intoCorner);
        var car = TrafficVehicleFactory.Create(host.Runtime, TrafficTemplate.Car, "Farm-bound car");
        var path = car.Get<LanePathFollower>()!;
        var ways = new HashSet<int>();
        foreach (var lane in intoCorner)
        {
            for (int seed = 0; seed < 32; seed++)
            {
                TrafficVehicleFactory.PlaceOnLane(car, network, lane.Index, lane.Length - 30f, seed);
                Assert.NotEqual(farmRoad, network.Lanes[path.NextLane].Road);
                ways.Add(path.NextLane);
            }
        }
        // Still a choice among the ways on: the rule takes out only the dead end.
        Assert.True(ways.Count >= 2, $"only {ways.Count} way on was ever picked");
    }

    [Fact]
    public void Around_a_truck_on_the_way_to_the_farm_no_vehicle_is_placed_heading_for_the_farms_gate()
    {
        using var run = new DrivingRun(truck: 0, traffic: true).Drive(1, 1);
        var host = run.Host;
        var network = MapLoader.LoadPlayground().Network;
        var deadEnds = DeadEnds.Of(network);
        // Halfway down the farm road, where most of the ring the spawner fills lies on the branch to the farm.
        int farmRoad = network.Roads.Single(r => r.Name == "Farm Road").Index;
        int inbound = network.LanesOf(farmRoad).First(l => deadEnds.LeadsOnlyToDeadEnd(l));
        var at = network.PointAt(inbound, network.Lanes[inbound].Length / 2f);
        var truck = run.Play.TruckLevels[Longhaul.Game.Menu.MainUI.TruckShowing].Get<Longhaul.Packages.Vehicles.VehicleController>()!;
        truck.Teleport(at.Position + System.Numerics.Vector3.UnitY, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, MathF.Atan2(at.Direction.X, at.Direction.Z)));

        var spawner = host.Find<TrafficSpawner>()!;
        int seen = 0;
        for (int frame = 0; frame < 20 * 50; frame++)
        {
            host.RunFrame(0.02f);
            if (frame % 25 != 0) continue;
            foreach (var vehicle in spawner.Vehicles)
            {
                if (vehicle.IsDestroyed || vehicle.Get<LanePathFollower>() is not { HasPath: true } path) continue;
                seen++;
                Assert.False(deadEnds.LeadsOnlyToDeadEnd(path.Lane), $"{vehicle.Name} is on lane {path.Lane}, heading for a dead end, at {vehicle.Transform.Position}");
            }
        }
        Assert.True(seen > 0, "the spawner placed nothing near the farm road");
    }
}
