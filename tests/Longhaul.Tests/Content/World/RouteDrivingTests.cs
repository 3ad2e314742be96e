/*
 * Drives a truck and trailer along two of the map's routes and checks where the rig ends and what
 * it touched. After the rig is placed and settled, the test alternates a LaneDriver step, which
 * sets steering and pedals, with a scene step until the path is finished or time runs out. A
 * Touches behaviour on each body collects tags, which are read after the loop.
 */
using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Tests.Packages.Vehicles;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// A truck with a loaded trailer driven along a whole route from its yard to its bay, turns at the junctions
/// included: neither body touches "Terrain" on the way, as the game would fail the job if it did.
/// </summary>
public sealed class RouteDrivingTests
{
    sealed class Touches : Behaviour
    {
        public readonly List<string> Tags = [];

        protected override void OnCollisionStart(Collision collision) => Tags.Add(collision.OtherObject.Tag);
    }

    [Theory]
    [InlineData("Port", "Depot by Harbour Road")]
    [InlineData("Town Depot", "Farm")]
    public void A_rig_with_a_trailer_drives_a_route_to_its_bay_without_touching_the_terrain(string locationName, string routeName)
    {
        var map = MapLoader.LoadPlayground();
        var location = map.Locations.First(l => l.Name == locationName);
        var route = location.Routes.First(r => r.Name == routeName);
        BuiltWorld world = null!;
        using var drive = new DriveScene(DriveScene.TrailerTruck, trailer: 0, cargo: 1, ground: b => world = PlaygroundWorld.Build(b),
            start: location.TruckStart.Position + Vector3.UnitY * 0.05f);
        // The start given to the scene is only a position; this also turns the truck to the yard's
        // heading.
        drive.Truck.Teleport(location.TruckStart.Position + Vector3.UnitY * 0.05f, location.TruckStart.Rotation);
        var truckTouches = drive.Truck.Owner.Add<Touches>();
        var trailerTouches = drive.Rig.Trailer!.Owner.Add<Touches>();
        drive.Run(1.5f);
        // Contacts made while the rig settles don't count.
        truckTouches.Tags.Clear();
        trailerTouches.Tags.Clear();

        var driver = new LaneDriver(drive.Truck, route.Path);
        // Simulated seconds allowed: the route at 20 km/h plus a minute. A 1000 m route gets 180 +
        // 60 = 240 s, while the driver aims for 25 km/h.
        float limit = route.LengthMetres / (20f / 3.6f) + 60f;
        for (int step = 0; step * PhysicsWorld.FixedStep < limit && !driver.Finished; step++)
        {
            driver.Step(25f);
            drive.Step();
        }

        Assert.True(driver.Finished, $"stopped at {drive.Position} short of the bay at {route.Bay.Position}");
        Assert.True(Vector3.Distance(drive.Position with { Y = 0f }, route.Bay.Position with { Y = 0f }) < 20f);
        Assert.DoesNotContain("Terrain", truckTouches.Tags);
        Assert.DoesNotContain("Terrain", trailerTouches.Tags);
    }
}
