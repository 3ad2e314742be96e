using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Packages.Minimap;
using Longhaul.Tests.Game.Driving;
using Xunit;

namespace Longhaul.Tests.Packages.Minimap;

/// <summary>The route on the real "Playground": chosen the way a player chooses it, and every job of the map drawn.</summary>
public class PlaygroundRouteTests
{
    [Fact]
    public void A_chosen_job_is_drawn_from_the_truck_along_the_roads_to_its_bay_and_every_job_of_the_map_can_be()
    {
        using var run = new DrivingRun().Drive(location: 0, route: 0);
        var route = Assert.IsType<MinimapRoute>(run.Play.MinimapRoute);
        var map = MapLoader.LoadPlayground();
        run.Host.RunFrame();

        Assert.True(route.HasRoute);
        Assert.NotEqual(RouteTurn.None, route.NextTurn);
        Assert.False(string.IsNullOrEmpty(route.HintLabel!.Text));
        var truck = route.StartPoint!.Position;
        var line = route.LineMesh!;
        Assert.True(Horizontal((line.Positions[0] + line.Positions[1]) / 2f - truck) < route.RecomputeDistance + 0.5f);

        // Every job, from its location's starting pose by way of its via points, reaches its bay along the roads,
        // about as long as the map data says the job is.
        var start = run.Host.Runtime.CreateObject("Probe start").Transform;
        var bay = run.Host.Runtime.CreateObject("Probe bay").Transform;
        route.StartPoint = start;
        foreach (var location in map.Locations)
        {
            foreach (var job in location.Routes)
            {
                start.SetPose(location.TruckStart.Position, location.TruckStart.Rotation);
                bay.Position = job.Bay.Position;
                route.SetViaPoints(bay, job.Via);
                route.Destination = bay;
                run.Host.RunFrame();
                Assert.True(route.HasRoute, $"{location.Name}: {job.Name}");
                Assert.InRange(route.Path.Length, job.LengthMetres * 0.8f, job.LengthMetres * 1.05f);
                Assert.True(Horizontal(route.Path.Points[^1] - job.Bay.Position) < 40f, $"{job.Name} ends {route.Path.Points[^1]}, bay {job.Bay.Position}");
            }
        }
    }

    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();
}
