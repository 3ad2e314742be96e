using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>
/// Every job of the map driven end to end on real physics: a trailer rig with a loose load on every route of
/// every location, and a rigid truck on each location's shortest route. Each is paid, recorded as completed, and
/// reports its driving time and length.
/// </summary>
[Collection(AdsCollection.Name)]
public class EveryJobTests(ITestOutputHelper output)
{
    const int Coins = 1000;

    public static TheoryData<int, int> EveryRoute()
    {
        var data = new TheoryData<int, int>();
        for (int l = 0; l < JobDrive.Map.Locations.Count; l++)
        {
            for (int r = 0; r < JobDrive.Map.Locations[l].Routes.Count; r++) data.Add(l, r);
        }
        return data;
    }

    public static TheoryData<int> EveryLocation()
    {
        var data = new TheoryData<int>();
        for (int l = 0; l < JobDrive.Map.Locations.Count; l++) data.Add(l);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryRoute))]
    public void A_trailer_rig_with_a_loose_load_drives_the_route_parks_and_is_paid(int location, int route) =>
        DriveAndCheck(new JobDrive(location, route, truck: 2, looseCargo: true, coins: Coins));

    [Theory]
    [MemberData(nameof(EveryLocation))]
    public void A_rigid_truck_drives_the_locations_shortest_route_parks_and_is_paid(int location) =>
        DriveAndCheck(new JobDrive(location, JobDrive.ShortestRoute(location), truck: 0, looseCargo: true, coins: Coins));

    void DriveAndCheck(JobDrive job)
    {
        using var _ = job;
        var pilot = job.Pilot;
        bool parked = pilot.Drive();
        string name = $"'{job.Route.Name}' from '{JobDrive.Map.Locations[job.Location].Name}'";
        output.WriteLine($"{name}: {pilot.Path.Length:0} m driven in {pilot.DrivingSeconds:0.0} s of game time ({pilot.Path.Length / MathF.Max(1f, pilot.DrivingSeconds) * 3.6f:0} km/h on average), {pilot.TollsPaid} toll(s) paid");
        Assert.True(parked, $"{name}: {pilot.Fault}");
        Assert.Equal(job.Route.TollPlazas.Count, pilot.TollsPaid);
        // Each payment opened the plaza the truck stood at, a second plaza included.
        for (int t = 0; t < pilot.OpenedGates.Count; t++)
        {
            var gate = pilot.OpenedGates[t];
            Assert.InRange(Vector3.Distance(gate.Transform.Position, job.Route.TollPlazas[t].Position), 0f, 1f);
            Assert.True(gate.Get<Animator>()!.GetBool("IsOpen"));
        }

        var (across, along, turned) = job.InBay();
        output.WriteLine($"  parked {across:0.00} m off the bay's line, {along:0.0} m along from its centre, turned {turned:0.0} degrees");
        var bay = job.Route.Bay;
        Assert.InRange(MathF.Abs(across), 0f, bay.Width / 2f - 1f);
        Assert.InRange(MathF.Abs(along), 0f, bay.Length / 2f - 2f);
        Assert.InRange(turned, 0f, 8f);

        // The reward arrives at the end of the completion sequence, in real time.
        pilot.HoldFor(8f);
        Assert.False(job.Play.OverPanel.IsShownInHierarchy);
        Assert.True(job.Play.LevelCompletePanel.IsShownInHierarchy);
        Assert.Equal(Coins - 200 * job.Route.TollPlazas.Count + 3500, job.Run.Prefs.GetInt("TotalMoney"));
        Assert.Equal(job.RouteIndex, job.Run.Prefs.GetInt($"WhichMap{job.Location}WhichRoute{job.RouteIndex}"));
    }
}
