using Longhaul.Autopilot;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Game.Menu;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Driving;
using Longhaul.Tests.Game.Jobs;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

public class TrafficSoakTests
{
    const float SoakSeconds = 600f;

    /// <summary>There and back again, between the port and the town depot, until ten minutes of driving are up.</summary>
    static readonly (int Location, int Route)[] Jobs = [(0, 0), (1, 0)];

    // Ten simulated minutes take about half a minute headless: part of the suite, since it is what finds the faults
    // that only show once many vehicles have met (a van climbing a car it rear-ended once jammed Market Street here).
    [Fact]
    public void Ten_minutes_of_jobs_with_traffic_on_complete_without_a_fault_an_overlap_or_a_runaway_population()
    {
        using var run = new DrivingRun(truck: 0, traffic: true, droppable: false);
        var host = run.Host;
        var watch = new TrafficWatch();
        float started = host.Runtime.Time.SinceStart;
        int completed = 0, lookEvery = (int)JobAutopilot.Fps / 2, frame = 0;

        for (int job = 0; host.Runtime.Time.SinceStart - started < SoakSeconds; job++)
        {
            if (job > 0)
            {
                run.Play.OnRestart();
                host.RunFrame();
            }
            var (location, route) = Jobs[job % Jobs.Length];
            var play = run.Play;
            play.OnSelectYourMap(location);
            play.OnSelectYourRoute(route);
            Assert.True(host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f), "the drive did not start");

            var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
            var spawner = host.Find<TrafficSpawner>()!;
            var rig = new[] { truck.Owner.Get<Player>()?.TraficCollider?.Get<BoxCollider>() }.OfType<BoxCollider>().ToArray();
            var pilot = new JobAutopilot(host, play, truck, JobDrive.Map.Locations[location].Routes[route], JobDrive.Map.Network)
            {
                StopWhen = _ =>
                {
                    if (++frame % lookEvery == 0) watch.Look(spawner, truck.Transform.Position, rig);
                    return false;
                },
            };
            Assert.True(pilot.Drive(), $"job {job + 1} (location {location}, route {route}): {pilot.Fault}; {string.Join("; ", watch.Faults)}");
            completed++;
        }

        TestContext.Current.TestOutputHelper?.WriteLine(
            $"{completed} jobs; {watch.WokenNames.Count} vehicles woken, at most {watch.MostLive} live and {watch.MostDriven} in all at once");
        Assert.Empty(watch.Faults);
        Assert.Equal(0, host.Log.Count(LogLevel.Error));
        Assert.True(completed >= 2, $"only {completed} job in ten minutes");
        // The soak proves something only if there was traffic to meet.
        Assert.True(watch.WokenNames.Count >= 5, $"only {watch.WokenNames.Count} vehicles ever came alive near the truck");
    }
}
