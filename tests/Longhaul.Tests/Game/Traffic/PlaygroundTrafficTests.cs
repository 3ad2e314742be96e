/*
 * Checks how the playground's roads fill with AI vehicles once a job starts, and that they stay
 * empty with traffic off. Both tests start the first map's first route and run it for 15 seconds.
 * With traffic on, the spawner's vehicles are inspected at that moment: their number, their setup,
 * whether each is dormant or live, and the room between them.
 */
using System.Numerics;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Game.World;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

public class PlaygroundTrafficTests
{
    [Fact]
    public void With_traffic_on_the_roads_around_the_truck_fill_with_set_up_vehicles_out_of_sight_and_clear_of_each_other()
    {
        using var scene = new ZonedPlayground();
        scene.StartJob(0, 0);
        scene.Host.RunFor(15f);

        var spawner = scene.Host.Find<TrafficSpawner>()!;
        // The range includes both ends: at least one vehicle, and no more than the spawner's
        // target.
        Assert.InRange(spawner.Count, 1, spawner.TargetCount);
        var truck = scene.Truck.Transform.Position;
        var vehicles = spawner.Vehicles;
        foreach (var vehicle in vehicles)
        {
            Assert.True(vehicle.Get<TrafficToggle>()!.IsSetuped);
            // A kinematic body is the mark of a dormant vehicle here, and it decides which of the
            // two checks below applies.
            bool dormant = vehicle.Get<RigidBody>()!.IsKinematic;
            // Dormant ones stand outside the zone around the truck; live ones were woken by it.
            if (dormant) Assert.True(Vector3.Distance(vehicle.Transform.Position, truck) > 110f, $"{vehicle.Name} dormant in the zone");
            else Assert.True(vehicle.GetChild(0).IsShown);
        }
        for (int i = 0; i < vehicles.Count; i++)
        {
            for (int j = i + 1; j < vehicles.Count; j++)
            {
                // Measured between the vehicles' origins, so more than 3 m rules out two placed on
                // the same spot rather than proving a gap between bumpers.
                Assert.True(Vector3.Distance(vehicles[i].Transform.Position, vehicles[j].Transform.Position) > 3f,
                    $"{vehicles[i].Name} and {vehicles[j].Name} stand in each other");
            }
        }
        Assert.Equal(0, scene.Host.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void With_traffic_off_no_vehicle_is_ever_made()
    {
        using var folder = new TempFolder();
        RunState.Reset();
        // Set before the host starts, so that the scene is loaded and the job chosen with traffic
        // already off.
        MainUI.IsTrafficOn = false;
        using var host = new HeadlessHost(GameScenes.Register, folder.Path);
        host.Start(GameScenes.Playground);
        host.RunFrame();
        var play = host.Find<PlayHandler>()!;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        host.RunFor(15f);

        // The run lasts as long as the one that finds vehicles with traffic on, so finding none is
        // not a matter of looking too early.
        Assert.Null(host.Find<TrafficToggle>());
        Assert.False(play.TrafficActivation.IsShownInHierarchy);
    }
}
