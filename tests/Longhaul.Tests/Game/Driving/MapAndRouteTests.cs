/*
 * Covers the way from an opened driving scene to a running drive. OnSelectYourMap fills in the
 * route labels, marks the location and puts the truck, with a trailer if it takes one, at its
 * starting place; OnSelectYourRoute then closes the panels, sets up the minimap and starts a
 * sequence of about two seconds. The map has to be chosen before the route. Most tests call these
 * two methods themselves instead of using Drive, so that they can look at the states in between.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Driving;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>The map choice, the route labels and the route choice with its start sequence, in the real scene.</summary>
[Collection(AdsCollection.Name)]
public class MapAndRouteTests
{
    [Fact]
    public void A_never_opened_location_reads_not_completed_and_seeds_its_keys_a_completed_route_reads_completed()
    {
        using var d = new DrivingRun(savedBefore: s =>
        {
            s.SetInt("WhichMap1WhichRoute0", 0);
            // A route counts as completed when its key holds its own index: 0 under route 0 does,
            // 0 under route 2 does not.
            s.SetInt("WhichMap1WhichRoute2", 0); // route 2 holding another route's index is not completed
        });
        var play = d.Play;
        play.OnSelectYourMap(0);
        for (int i = 0; i < play.JobStatusText.Length; i++)
        {
            Assert.Equal("NOT-COMPLETED", play.JobStatusText[i].Text);
            // Opening the location writes -1 for its routes, a value that matches no route index,
            // so a seeded key reads as not completed.
            Assert.Equal(-1, d.Prefs.GetInt($"WhichMap0WhichRoute{i}"));
        }

        play.OnSelectYourMap(1);
        Assert.Equal("COMPLETED", play.JobStatusText[0].Text);
        // Route 1 of this location had no key at all, which gives the same label as the wrong
        // index stored for route 2.
        Assert.Equal("NOT-COMPLETED", play.JobStatusText[1].Text);
        Assert.Equal("NOT-COMPLETED", play.JobStatusText[2].Text);
    }

    [Fact]
    public void The_first_choice_hides_outline_0_and_shows_container_child_0_and_the_same_location_twice_keeps_its_outline()
    {
        using var d = new DrivingRun();
        var play = d.Play;
        var locations = play.SelectYourRoutePanel.GetChild(0).GetChild(0).GetChild(0);
        // Both objects are first put into the opposite of the expected state, so the checks after
        // the first choice prove a real change and not a leftover default.
        play.MapBtnOutLines[0].Show();
        locations.GetChild(0).Hide();

        play.OnSelectYourMap(2);
        Assert.False(play.MapBtnOutLines[0].IsShown);
        Assert.True(locations.GetChild(0).IsShown);
        Assert.True(play.MapBtnOutLines[2].IsShown);
        Assert.False(locations.GetChild(2).IsShown);
        Assert.True(play.SelectYourRoutePanel.IsShownInHierarchy);

        // The previous and the new location are now the same. The old one has to be put back
        // before the new one is marked, otherwise this second choice would clear outline 2 and
        // show container child 2 again.
        play.OnSelectYourMap(2);
        Assert.True(play.MapBtnOutLines[2].IsShown);
        Assert.False(locations.GetChild(2).IsShown);
        Assert.Equal(2, PlayHandler.WhichLocationSelected);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void Trucks_0_and_1_carry_their_cargo_with_no_trailer_and_no_attach_instruction(int truck)
    {
        using var d = new DrivingRun(truck: truck);
        var play = d.Play;
        play.OnSelectYourMap(1);
        play.OnSelectYourRoute(0);
        // Three seconds reach past the start of the drive, the moment at which a trailer truck
        // shows the attach instruction, so its absence here means something.
        d.Host.RunFor(3f);
        Assert.All(play.Trailers, t => Assert.False(t.IsShown));
        Assert.False(play.AttachTruckIns.IsShown);
        Assert.True(play.TruckLevels[truck].IsShown);
    }

    [Theory]
    [InlineData(2, 0)]
    [InlineData(3, 1)]
    [InlineData(3, 2)]
    [InlineData(5, 2)]
    public void A_truck_takes_its_start_pose_and_a_trailer_truck_starts_coupled_straight_behind(int truck, int location)
    {
        using var d = new DrivingRun(truck: truck, trailer: 1);
        var play = d.Play;
        play.OnSelectYourMap(location);

        // Start poses are stored per location; the truck's own pose is the first child of the
        // location's entry, while the trailer's is the entry itself.
        var start = play.TruckStartingPos.GetChild(location).GetChild(0);
        var truckObject = play.TruckLevels[truck];
        Assert.True(truckObject.IsShown);
        Assert.True(Vector3.Distance(start.Position, truckObject.Transform.Position) < 1e-3f);
        // A quaternion and its negative describe the same rotation, hence the absolute value. A
        // dot product of 0.9999 corresponds to a difference of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(start.Rotation, truckObject.Transform.Rotation)) > 0.9999f);
        var trailer = play.Trailers[1];
        Assert.True(trailer.IsShown);
        Assert.True(Vector3.Distance(play.TrailerStartingPos.GetChild(location).Position, trailer.Transform.Position) < 1e-3f);

        // After a second of physics the rig still stands coupled, straight, where it was put.
        d.Host.RunFor(1f);
        var controller = truckObject.Get<VehicleController>()!;
        Assert.True(trailer.Get<Trailer>()!.IsCoupled);
        Assert.InRange(MathF.Abs(trailer.Get<Trailer>()!.ArticulationAngle), 0f, 2f);
        Assert.True(Vector3.Distance(start.Position, controller.Transform.Position) < 1f, $"the truck moved to {controller.Transform.Position}");
        // Standing at the start must not trigger a failure either, which would show this panel.
        Assert.False(play.OverPanel.IsShown);
    }

    [Fact]
    public void The_route_choice_closes_the_panels_brings_the_route_into_play_and_starts_the_drive_after_two_seconds()
    {
        // Truck 2 pulls a trailer, which the attach instruction checked below depends on; trucks 0
        // and 1 do not show it.
        using var d = new DrivingRun(truck: 2);
        var play = d.Play;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(1);

        // The destinations are grouped by location, and the route number picks the child; that
        // child's own first child is the point the minimap leads to.
        var route = play.AllJobsCollider[0].Get<SelectJob>()!.FinalDestination.GetChild(1);
        Assert.True(route.IsShownInHierarchy);
        Assert.False(play.SelectYourRoutePanel.IsShownInHierarchy);
        Assert.False(play.SelectYourMapPanel.IsShown);
        Assert.Equal(1, PlayHandler.WhichRouteSelected);
        Assert.True(play.MinimapView.Owner.IsShownInHierarchy);
        Assert.Same(play.TruckLevels[2].Transform, play.MinimapRoute.StartPoint);
        Assert.Same(route.GetChild(0).Transform, play.MinimapRoute.Destination);
        Assert.NotNull(play.MinimapView.DisplayedCamera);
        Assert.True(play.BlurScreen.IsShown);
        Assert.False(play.ScreenButtons.IsShownInHierarchy);

        // 1.9 s and 2.1 s enclose the two-second start sequence. The instruction appears with the
        // drive and is gone 4.1 s later.
        d.Host.RunFor(1.9f);
        Assert.False(play.IsDriveRunning);
        d.Host.RunFor(0.2f);
        Assert.True(play.IsDriveRunning);
        Assert.True(play.AttachTruckIns.IsShown);
        Assert.True(play.DemoCanvas.IsShown);
        d.Host.RunFor(4.1f);
        Assert.False(play.AttachTruckIns.IsShown);

        // The route panel can be asked for again, but its container stays closed.
        play.OnPlayUiButtons(PlayCommands.OnAttachTrailer);
        // IsShown reads the panel's own switch, while IsShownInHierarchy also needs its parents
        // shown. The command sets the first, but the container closed by the route choice keeps
        // the panel off the screen.
        Assert.True(play.SelectYourRoutePanel.IsShown);
        Assert.False(play.SelectYourRoutePanel.IsShownInHierarchy);
    }

    [Fact]
    public void The_map_and_route_buttons_work_with_the_pointer_and_show_length_and_toll()
    {
        using var d = new DrivingRun();
        d.Host.Click(d.Named("Location1").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal(1, PlayHandler.WhichLocationSelected);
        // The label is read after the location has been clicked and before a route is, since this
        // is when the player compares routes; the pattern expects a length with one decimal, such
        // as 3.5 km.
        var detail = d.Named("RouteDetail1").Get<Longhaul.Engine.UI.UiLabel>()!.Text;
        Assert.Matches(@"\d+\.\d km", detail);
        Assert.Contains("toll", detail);

        d.Host.Click(d.Named("Route0").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal(0, PlayHandler.WhichRouteSelected);
        // The blur screen comes up as soon as a route is accepted, so it shows that the click
        // started the sequence without waiting for the drive.
        Assert.True(d.Play.BlurScreen.IsShown);
    }
}
