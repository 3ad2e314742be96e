using System.Numerics;
using Longhaul.Content.Driving.Zones;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>Jobs in the real driving scene: the real truck driven with the keys a player uses.</summary>
[Collection(AdsCollection.Name)]
public class PlaygroundJobTests
{
    [Fact]
    public void A_truck_driven_into_the_bay_and_held_there_completes_the_job_and_is_paid()
    {
        // Strapped: these drives start from a pose the test puts the truck at, which a loose load may slide off.
        using var job = new ZonedPlayground(truck: 0, coins: 1000, droppable: false);
        job.StartJob(location: 0, route: 0);
        var bay = ZonedPlayground.Map.Locations[0].Routes[0].Bay;
        job.PlaceTruckBefore(bay.Position, bay.HeadingDegrees, metresBefore: bay.Length / 2f + 12f);
        Assert.False(job.Play.ParkingImage.IsShown);

        Assert.True(job.DriveUntil(() => job.Along(bay.Position, bay.HeadingDegrees) > -bay.Length / 2f + 4f));
        Assert.True(job.Play.ParkingImage.IsShownInHierarchy);
        Assert.True(job.Host.RunUntil(() => job.Play.HasJobEnded, maxSeconds: 8f), $"gauge at {job.Play.ParkingFillImage.FillAmount}");
        Assert.Equal(0, job.Host.Runtime.Prefs.GetInt("WhichMap0WhichRoute0"));
        Assert.False(job.Play.IsDriveRunning);

        job.Host.RunFor(7f);
        Assert.Equal(4500, job.Host.Runtime.Prefs.GetInt("TotalMoney"));
        Assert.True(job.Play.LevelCompletePanel.IsShownInHierarchy);
    }

    [Fact]
    public void A_paid_toll_on_the_job_opens_its_gate_and_the_truck_drives_on_through()
    {
        using var job = new ZonedPlayground(truck: 0, coins: 1000, droppable: false);
        job.StartJob(location: 0, route: 1);
        var route = ZonedPlayground.Map.Locations[0].Routes[1];
        var plaza = route.TollPlazas[0];
        float heading = RouteZones.TravelHeading(route, plaza);
        // In the middle of the route's own carriageway, the right-hand half of the road: the other half has its own arms.
        var right = Vector3.Transform(-Vector3.UnitX, Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading * MathF.PI / 180f));
        job.PlaceTruckBefore(plaza.Position + right * (plaza.Width / 4f), heading, metresBefore: 55f);

        Assert.True(job.DriveUntil(() => job.Host.FindButton("PayToolTax") is not null));
        Assert.True(job.Along(plaza.Position, heading) < -15f, "the pop-up came late");
        var gate = job.Host.Runtime.Objects.Single(o => o.Tag == "ToolPlaza" && o.IsShownInHierarchy);
        job.Host.RunFor(3f);

        job.Host.ClickButton("PayToolTax");
        Assert.Equal(800, job.Host.Runtime.Prefs.GetInt("TotalMoney"));
        Assert.False(gate.Get<BoxCollider>()!.Enabled);
        Assert.True(gate.Get<Animator>()!.GetBool("IsOpen"));
        Assert.Null(job.Host.FindButton("PayToolTax"));

        job.Host.RunFor(1.5f);
        Assert.True(job.DriveUntil(() => job.Along(plaza.Position, heading) > 15f),
            $"the truck is at {job.Truck.Transform.Position}, {job.Along(plaza.Position, heading)} m along, {job.Truck.SpeedKmh} km/h, facing {job.Truck.Transform.Forward}");
    }

    [Fact]
    public void A_rig_steered_off_the_road_onto_the_land_ends_the_job_through_the_fall_check()
    {
        // The Northline: the Meridian's loose load slides off in this turn at about the moment its rig touches the
        // land, and which of the two ends the job first is a matter of a few steps.
        using var job = new ZonedPlayground(truck: 3, coins: 1000);
        job.StartJob(location: 0, route: 0);
        // Out through the yard's gate first (its fence holds a truck in anywhere else), then hard right off the road.
        job.Host.Input.Press(Longhaul.Engine.Input.Key.W);
        job.Host.RunFor(8f);
        job.Host.Input.Press(Longhaul.Engine.Input.Key.D);

        Assert.True(job.Host.RunUntil(() => job.Play.OverPanel.IsShownInHierarchy, maxSeconds: 20f));
        // Neither the cargo nor a failure zone did it: every failure zone of the job is still unspent.
        Assert.False(Longhaul.Game.World.CargoDropHandler.IsCargoDrop);
        Assert.All(job.Host.Runtime.Objects.Where(o => o.Tag == "GameOver" && o.IsShownInHierarchy),
            zone => Assert.True(zone.Get<BoxCollider>()!.Enabled, zone.Name));
        job.Host.Input.Release(Longhaul.Engine.Input.Key.W);
        job.Host.Input.Release(Longhaul.Engine.Input.Key.D);
    }
}
