using System.Numerics;
using Longhaul.Autopilot;
using Longhaul.Game.Menu;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Driving;
using Longhaul.Tests.Game.Jobs;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

public class SameSeedSameTrafficTests
{
    /// <summary>
    /// The same job driven twice from a fresh start, the autopilot at the wheel, must meet the same vehicles in the
    /// same places: every AI vehicle's name and position after the same stretch of driving.
    /// </summary>
    [Fact]
    public void Two_runs_of_the_same_job_meet_the_same_traffic_in_the_same_places()
    {
        var first = DriveAndLook();
        var second = DriveAndLook();

        Assert.True(first.Count >= 5, $"only {first.Count} vehicles: too little traffic to compare");
        Assert.Equal(first.Select(v => v.Name), second.Select(v => v.Name));
        for (int i = 0; i < first.Count; i++)
            Assert.True(Vector3.Distance(first[i].Position, second[i].Position) < 1e-3f,
                $"{first[i].Name}: {first[i].Position} the first time, {second[i].Position} the second");
    }

    /// <summary>
    /// A restart (the level panel's) must give the job back as it was: the second drive after it meets the traffic
    /// that a fresh start meets, although the physics world, the lane index and the junction rules of the run live on.
    /// </summary>
    // Fails today: the vehicles stand where a fresh start puts them, but some of them a few bits of a float off (the
    // truck the spawner measures from settles a hair differently in a physics world that has run before), and
    // sixty seconds of traffic turn those bits into other vehicles.
    [Fact(Skip = "a restart leaves the physics world a hair different from a fresh one; see the sameseed report")]
    public void A_restarted_job_meets_the_traffic_of_a_fresh_start()
    {
        var fresh = DriveAndLook();
        using var run = new DrivingRun(truck: 0, traffic: true, droppable: false);
        DriveAndLook(run, seconds: 25f);
        run.Play.OnRestart();
        run.Host.RunFrame();
        var restarted = DriveAndLook(run);

        Assert.Equal(fresh.Select(v => v.Name), restarted.Select(v => v.Name));
        for (int i = 0; i < fresh.Count; i++)
            Assert.True(Vector3.Distance(fresh[i].Position, restarted[i].Position) < 1e-3f,
                $"{fresh[i].Name}: {fresh[i].Position} from a fresh start, {restarted[i].Position} after a restart");
    }

    static List<(string Name, Vector3 Position)> DriveAndLook()
    {
        using var run = new DrivingRun(truck: 0, traffic: true, droppable: false);
        return DriveAndLook(run);
    }

    static List<(string Name, Vector3 Position)> DriveAndLook(DrivingRun run, float seconds = 60f)
    {
        var host = run.Host;
        var play = run.Play;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        Assert.True(host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f), "the drive did not start");
        var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
        float until = host.Runtime.Time.SinceStart + seconds;
        var pilot = new JobAutopilot(host, play, truck, JobDrive.Map.Locations[0].Routes[0], JobDrive.Map.Network)
        {
            StopWhen = _ => host.Runtime.Time.SinceStart >= until,
        };
        pilot.Drive();
        return host.Find<TrafficSpawner>()!.Vehicles
            .Where(v => !v.IsDestroyed)
            .Select(v => (v.Name, v.Transform.Position))
            .ToList();
    }
}
