using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Physics;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>The truck's zone reactions in their end-to-end forms: on the real map, with the truck driven there.</summary>
[Collection(AdsCollection.Name)]
public class JobZoneTests(ITestOutputHelper output)
{

    [Fact]
    public void A_failure_zone_met_during_the_start_sequence_is_spent_and_the_job_still_completes()
    {
        var quay = JobDrive.Map.Locations[0].Routes[1].FailureZones.Single(z => z.Name == "Port quay");
        BoxCollider zone = null!;
        using var job = new JobDrive(0, 1, truck: 0, looseCargo: false, beforeDrive: j =>
        {
            zone = j.Run.Host.Runtime.Objects.Single(o => o.Tag == "GameOver" && o.Name == quay.Name && o.IsShownInHierarchy).Get<BoxCollider>()!;
            var start = JobDrive.Map.Locations[0].TruckStart;
            // Lifted into the quay's zone, clear of the ground, while the start screen is up, and straight back.
            j.Truck.Teleport(quay.Position + Vector3.UnitY * 1.5f, start.Rotation);
            j.Run.Host.RunFrames(3, 50f);
            j.Truck.Teleport(start.Position + Vector3.UnitY * 0.3f, start.Rotation);
            Assert.False(zone.Enabled);
        });
        Assert.False(job.Play.OverPanel.IsShownInHierarchy);
        Assert.True(job.Pilot.Drive(), job.Pilot.Fault);
        job.Pilot.HoldFor(8f);
        Assert.True(job.Play.LevelCompletePanel.IsShownInHierarchy);
        Assert.False(job.Play.OverPanel.IsShownInHierarchy);
    }

    [Fact]
    public void A_truck_not_tagged_Vehicle_is_ignored_by_the_toll_and_the_bay()
    {
        using var job = new JobDrive(1, 1, truck: 0, looseCargo: false);
        job.Truck.Owner.Tag = "vehicle";
        var pilot = job.Pilot;
        bool gaugeSeen = false;
        pilot.StopWhen = p => (gaugeSeen |= job.Play.ParkingImage.IsShownInHierarchy) && false;
        Assert.False(pilot.Drive());
        output.WriteLine(pilot.Fault ?? "");
        Assert.Contains("pop-up did not show", pilot.Fault);
        Assert.False(job.Play.HasJobEnded);

        // Through the gate as if paid, on to the bay, parked and held: the bay never hears of it either.
        var gate = job.Run.Host.Runtime.Objects.Single(o => o.Tag == "ToolPlaza" && o.IsShownInHierarchy);
        gate.Get<BoxCollider>()!.Enabled = false;
        gate.Get<Animator>()!.SetBool("IsOpen", true);
        pilot.StopAtTolls = false;
        int parkedFrames = 0;
        pilot.StopWhen = p => (gaugeSeen |= job.Play.ParkingImage.IsShownInHierarchy) || (p.IsParked && ++parkedFrames > 300);
        Assert.True(pilot.Drive(), pilot.Fault);
        Assert.True(pilot.IsParked);
        Assert.False(gaugeSeen);
        Assert.False(job.Play.HasJobEnded);
        Assert.Equal(1000, job.Run.Prefs.GetInt("TotalMoney"));
    }
}
