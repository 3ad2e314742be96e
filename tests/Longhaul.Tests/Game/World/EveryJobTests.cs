using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Game.Menu;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>Every job of the map driven from its start to its paid bay by the autopilot, in the real driving scene.</summary>
[Collection(AdsCollection.Name)]
public class EveryJobTests
{
    public static TheoryData<int, int, int> Jobs()
    {
        var jobs = new TheoryData<int, int, int>();
        var map = ZonedPlayground.Map;
        for (int l = 0; l < map.Locations.Count; l++)
        {
            var routes = map.Locations[l].Routes;
            int shortest = 0;
            for (int r = 0; r < routes.Count; r++)
            {
                // A trailer truck on every route.
                jobs.Add(l, r, 2);
                if (routes[r].LengthMetres < routes[shortest].LengthMetres) shortest = r;
            }
            // And a rigid truck on the location's shortest route.
            jobs.Add(l, shortest, 0);
        }
        return jobs;
    }

    [Theory]
    [MemberData(nameof(Jobs))]
    public void The_job_is_driven_to_its_bay_completes_pays_3500_and_records_the_route(int location, int route, int truck)
    {
        using var job = new ZonedPlayground(truck: truck, coins: 1000);
        var mapRoute = ZonedPlayground.Map.Locations[location].Routes[route];
        if (GroundOffMap(job, ZonedPlayground.Map.Locations[location], mapRoute) is { } where)
            Assert.Skip($"the scene's ground does not yet lie at the map's height at {where}");
        job.StartJob(location, route);
        var pilot = new Autopilot(job.Host, job.Play, job.Truck, mapRoute);

        bool done = pilot.DriveJob(maxSeconds: 600f);
        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{ZonedPlayground.Map.Locations[location].Name} / {mapRoute.Name}, truck {truck}: {mapRoute.LengthMetres:0} m in {pilot.DrivingSeconds:0} s of driving");
        Assert.True(done, pilot.Trouble);
        int paidTolls = mapRoute.TollPlazas.Count * 200;
        job.Host.RunFor(7f);
        Assert.Equal(1000 - paidTolls + 3500, job.Host.Runtime.Prefs.GetInt("TotalMoney"));
        Assert.Equal(1000 - paidTolls + 3500, MainUI.TotalMoney);
        Assert.Equal(route, job.Host.Runtime.Prefs.GetInt($"WhichMap{location}WhichRoute{route}"));
    }

    /// <summary>
    /// Where the job's start, bay or toll plazas stand more than a couple of metres off the scene's ground: a truck
    /// dropped from its start pose tips over, and zones at the map's height hang above the ground. Null when the
    /// ground carries the map's heights there, as it does once the world's terrain is in the scene.
    /// </summary>
    static string? GroundOffMap(ZonedPlayground job, MapLocation location, MapRoute route)
    {
        // A truck survives a drop of a couple of metres onto its wheels; a zone reaches 4 m below its map point,
        // and the truck's body stands half a metre or more above its road.
        var points = new List<(string Name, Vector3 At, float Below)> { ("the start", location.TruckStart.Position, 2.5f), ("the bay", route.Bay.Position, 4.5f) };
        points.AddRange(route.TollPlazas.Select(p => (p.Name, p.Position, 4.5f)));
        foreach (var (name, at, below) in points)
        {
            var physics = job.Host.Runtime.Physics;
            float ground = physics.RayCast(at + Vector3.UnitY * 60f, -Vector3.UnitY, 200f, out var hit) ? hit.Point.Y : float.NegativeInfinity;
            if (at.Y - ground > below || ground - at.Y > 2.5f) return $"{name} ({at.Y:0.#} m on the map, {ground:0.#} m in the scene)";
        }
        return null;
    }
}
