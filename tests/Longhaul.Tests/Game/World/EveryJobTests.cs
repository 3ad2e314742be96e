using Longhaul.Game.Menu;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>
/// Every job of the map driven from its start to its paid bay by the autopilot, in the real driving scene, with a loose
/// cargo (the garage's default): a trailer truck on every route, a rigid truck on each location's shortest.
/// </summary>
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
}
