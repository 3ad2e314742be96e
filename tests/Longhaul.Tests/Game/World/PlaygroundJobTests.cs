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
        using var job = new ZonedPlayground(truck: 0, coins: 1000);
        job.StartJob(location: 0, route: 0);
        var bay = ZonedPlayground.Map.Locations[0].Routes[0].Bay;
        job.PlaceTruckBefore(bay.Position, bay.HeadingDegrees, metresBefore: bay.Length / 2f + 12f);
        Assert.False(job.Play.ParkingImage.IsShown);
        job.Host.Input.Press(Longhaul.Engine.Input.Key.W);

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
        using var job = new ZonedPlayground(truck: 0, coins: 1000);
        job.StartJob(location: 0, route: 1);
        var route = ZonedPlayground.Map.Locations[0].Routes[1];
        var plaza = route.TollPlazas[0];
        float heading = RouteZones.TravelHeading(route, plaza);
        job.PlaceTruckBefore(plaza.Position, heading, metresBefore: 55f);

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
}
