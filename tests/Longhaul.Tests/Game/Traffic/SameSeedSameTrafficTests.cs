using System.Globalization;
using System.Numerics;
using System.Text;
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

        Assert.True(first.Final.Count >= 5, $"only {first.Final.Count} vehicles: too little traffic to compare");
        AssertSameTraffic(first, second, "the first time", "the second");
    }

    /// <summary>
    /// A restart (the level panel's) must give the job back as it was: the second drive after it meets the traffic
    /// that a fresh start meets, although the physics world, the lane index and the junction rules of the run live on.
    /// </summary>
    [Fact]
    public void A_restarted_job_meets_the_traffic_of_a_fresh_start()
    {
        var fresh = DriveAndLook();
        using var run = new DrivingRun(truck: 0, traffic: true, droppable: false);
        DriveAndLook(run, seconds: 25f);
        run.Play.OnRestart();
        // The frame that loads, then the first frame of the new scene, as a fresh run has had when the test gets it.
        run.Host.RunFrame();
        run.Host.RunFrame();
        var restarted = DriveAndLook(run);

        AssertSameTraffic(fresh, restarted, "from a fresh start", "after a restart");
    }

    /// <summary>
    /// The traffic begins with the drive, not with the scene: none of it is placed around the truck while it stands at
    /// the depot in the menus, and a player who takes longer to choose a route meets the same vehicles in the same
    /// places, under the same lights, for the whole drive. The rig comes out of the longer stand on its springs as it
    /// would from the shorter (a rigid truck; a tractor with its trailer and loose cargo settling on the deck), nobody
    /// has walked the town meanwhile, and the lights start their cycles with the drive.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(2, true)]
    public void Time_spent_in_the_route_menu_does_not_change_the_traffic(int truck, bool looseCargo)
    {
        var quick = DriveAndLook(menuSeconds: 0f, truck: truck, looseCargo: looseCargo);
        var slow = DriveAndLook(menuSeconds: 7.3f, noTrafficBeforeTheDrive: true, truck: truck, looseCargo: looseCargo);

        Assert.True(quick.Final.Count >= 5, $"only {quick.Final.Count} vehicles at the start: too little traffic to compare");
        AssertSameTraffic(quick, slow, "after a quick choice", "after 7.3 s in the route menu");
    }

    /// <summary>What a drive met: the traffic at every frame from the drive's start, and where each vehicle stood at the end.</summary>
    sealed record Drive(List<string> Frames, List<(string Name, Vector3 Position)> Final);

    // Every frame, to the bit: a run that agrees at the end only to a millimetre, or only because the vehicle that
    // parted was gone by then, is one that drifts apart on a longer drive.
    static void AssertSameTraffic(Drive a, Drive b, string howA, string howB)
    {
        for (int i = 0; i < Math.Min(a.Frames.Count, b.Frames.Count); i++)
            Assert.True(a.Frames[i] == b.Frames[i], $"frame {i} of the drive {howA}:\n{a.Frames[i]}\n{howB}:\n{b.Frames[i]}");
        Assert.Equal(a.Frames.Count, b.Frames.Count);
        Assert.Equal(a.Final.Select(v => v.Name), b.Final.Select(v => v.Name));
        for (int i = 0; i < a.Final.Count; i++)
            Assert.True(a.Final[i].Position == b.Final[i].Position,
                $"{a.Final[i].Name}: {a.Final[i].Position:R} {howA}, {b.Final[i].Position:R} {howB}");
    }

    static Drive DriveAndLook(float menuSeconds = 0f, float driveSeconds = 60f, bool noTrafficBeforeTheDrive = false,
        int truck = 0, bool looseCargo = false)
    {
        using var run = new DrivingRun(truck: truck, traffic: true, droppable: looseCargo);
        return DriveAndLook(run, driveSeconds, menuSeconds, noTrafficBeforeTheDrive);
    }

    static Drive DriveAndLook(DrivingRun run, float seconds = 60f, float menuSeconds = 0f, bool noTrafficBeforeTheDrive = false)
    {
        var host = run.Host;
        var play = run.Play;
        var spawner = host.Find<TrafficSpawner>()!;
        play.OnSelectYourMap(0);
        host.RunFor(menuSeconds);
        play.OnSelectYourRoute(0);
        Assert.True(host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f), "the drive did not start");
        if (noTrafficBeforeTheDrive) Assert.Equal(0, spawner.Count);
        var truck = play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;
        // In double: the float clock's rounding half a minute into a run would end one drive a frame after the other.
        double until = host.Runtime.Time.SinceStartExact + seconds;
        long firstStep = host.Runtime.Physics.StepCount;
        var signals = host.Runtime.Objects.SelectMany(o => o.Components).OfType<TrafficSignal>().ToList();
        Assert.NotEmpty(signals);
        var frames = new List<string>();
        var line = new StringBuilder();
        var pilot = new JobAutopilot(host, play, truck, JobDrive.Map.Locations[0].Routes[0], JobDrive.Map.Network)
        {
            StopWhen = _ =>
            {
                line.Clear().Append(CultureInfo.InvariantCulture, $"step {host.Runtime.Physics.StepCount - firstStep}: truck {truck.Transform.Position:R}");
                if (truck.Trailer is { } trailer) line.Append(CultureInfo.InvariantCulture, $" trailer {trailer.Transform.Position:R}");
                foreach (var vehicle in spawner.Vehicles)
                {
                    if (!vehicle.IsDestroyed) line.Append(CultureInfo.InvariantCulture, $"; {vehicle.Name} {vehicle.Transform.Position:R}");
                }
                // The lights the traffic obeys: what the first road of each phase sees.
                line.Append("; lights");
                foreach (var signal in signals)
                {
                    line.Append(' ');
                    foreach (var phase in signal.Phases) line.Append(phase.Length > 0 ? signal.LightFor(phase[0]).ToString()[0] : '-');
                }
                frames.Add(line.ToString());
                return host.Runtime.Time.SinceStartExact >= until;
            },
        };
        pilot.Drive();
        var final = spawner.Vehicles.Where(v => !v.IsDestroyed).Select(v => (v.Name, v.Transform.Position)).ToList();
        return new Drive(frames, final);
    }
}
