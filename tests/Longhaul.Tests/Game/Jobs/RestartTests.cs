using Longhaul.Autopilot;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Ads;
using Longhaul.Tests.Game.Driving;
using Xunit;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>
/// A job started again from the level-complete panel's RESTART plays as one from a first load: the truck stands
/// still at its start, and a toll on the way is paid and its gate opens.
/// </summary>
[Collection(AdsCollection.Name)]
public class RestartTests
{
    const int RigidTruck = 0;
    const int TownDepot = 1;

    [Fact]
    public void A_toll_job_after_a_restart_pays_opens_the_gate_parks_and_is_paid()
    {
        // No coins to start with: the toll is paid from the first job's reward, as a new player's would be.
        using var run = new DrivingRun(truck: RigidTruck, coins: 0, traffic: false, droppable: false);
        Complete(run, TownDepot, route: 0);
        Assert.Equal(3500, run.Prefs.GetInt("TotalMoney"));

        run.Host.ClickButton(PlayCommands.CancelRewardPopUp);
        run.Host.Click(run.Named("CompleteRestart").Get<UiButton>()!);
        run.Host.RunFrame();
        var pilot = Complete(run, TownDepot, route: 1);

        Assert.Equal(1, pilot.TollsPaid);
        Assert.True(pilot.OpenedGates[0].Get<Animator>()!.GetBool("IsOpen"));
        Assert.False(pilot.OpenedGates[0].Get<BoxCollider>()!.Enabled);
        Assert.Equal(3500 - 200 + 3500, run.Prefs.GetInt("TotalMoney"));
        Assert.Equal(1, run.Prefs.GetInt("WhichMap1WhichRoute1"));
    }

    [Fact]
    public void The_rig_stands_still_at_every_start_through_many_restarts()
    {
        foreach (int truck in new[] { RigidTruck, 2 })
        {
            using var run = new DrivingRun(truck: truck, coins: 0, traffic: false, droppable: false);
            for (int job = 0; job < 9; job++)
            {
                if (job > 0)
                {
                    run.Play.OnRestart();
                    run.Host.RunFrame();
                }
                var play = run.Play;
                int location = job % JobDrive.Map.Locations.Count;
                play.OnSelectYourMap(location);
                play.OnSelectYourRoute(0);
                var body = play.TruckLevels[truck].Get<RigidBody>()!;
                float fastestUp = 0f;
                for (int frame = 0; frame < 150; frame++)
                {
                    run.Host.RunFrame();
                    fastestUp = MathF.Max(fastestUp, MathF.Abs(body.Velocity.Y));
                }
                string where = $"truck {truck}, load {job + 1}, '{JobDrive.Map.Locations[location].Name}'";
                Assert.True(fastestUp < 1f, $"{where}: vertical speed reached {fastestUp:0.0} m/s");
                Assert.True(play.IsDriveRunning && !play.HasJobEnded, $"{where}: the drive did not start cleanly");
            }
        }
    }

    static JobAutopilot Complete(DrivingRun run, int location, int route)
    {
        var play = run.Play;
        play.OnSelectYourMap(location);
        play.OnSelectYourRoute(route);
        run.Host.RunUntil(() => play.IsDriveRunning, maxSeconds: 3f);
        var truck = play.TruckLevels[Longhaul.Game.Menu.MainUI.TruckShowing].Get<VehicleController>()!;
        var pilot = new JobAutopilot(run.Host, play, truck, JobDrive.Map.Locations[location].Routes[route], JobDrive.Map.Network);
        Assert.True(pilot.Drive(), pilot.Fault);
        // The reward and the panel's buttons come at the end of the completion sequence, in real time.
        pilot.HoldFor(8f);
        Assert.True(play.LevelCompletePanel.IsShownInHierarchy);
        return pilot;
    }
}
