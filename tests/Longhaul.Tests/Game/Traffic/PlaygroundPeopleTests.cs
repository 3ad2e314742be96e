/*
 * Runs the playground with its town job and checks the pedestrians and buses that come with
 * traffic. The first test samples the walkers' pool while the scene runs, using RoadUnder to catch
 * anyone on a carriageway away from a crossing and ClosestPair to track the smallest gap between
 * two people. The second starts the same map and route with traffic switched off and expects
 * neither walkers nor buses. Distances are measured on the ground plane through Flat, so height
 * plays no part.
 */
using System.Numerics;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Traffic.Pedestrians;
using Longhaul.Tests.Game.World;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.Traffic;

public class PlaygroundPeopleTests
{
    [Fact]
    public void In_town_people_walk_the_pavements_cross_only_on_the_crossings_and_keep_apart_and_buses_run_among_the_traffic()
    {
        using var scene = new ZonedPlayground();
        // The depot is in the town: the truck starts a street away from its pavements.
        scene.StartJob(1, 0);
        var people = scene.Host.Find<PedestrianSpawner>()!;
        var map = ZonedPlayground.Map;
        int mostAwake = 0;
        float closest = float.PositiveInfinity;
        // 2400 frames looked at every tenth give 240 samples; the extremes are gathered over them
        // and judged after the loop.
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            scene.Host.RunFrame();
            if (frame % 10 != 0) continue;
            int awake = 0;
            foreach (var walker in people.Pool)
            {
                if (!walker.Owner.IsShown) continue;
                awake++;
                var at = walker.Transform.Position;
                var road = RoadUnder(map, at);
                if (road is null) continue;
                var crossing = walker.OnCrossing;
                // Being on a road is allowed only near the middle of the walker's own crossing,
                // within the width of the road it crosses. That road is looked up from the
                // crossing, because where roads overlap RoadUnder may return another one.
                Assert.True(crossing is not null && Flat(at - crossing.Middle).Length() < map.Roads[crossing.Road].Width,
                    $"{walker.Owner.Name} ({walker.State}) is on '{road.Name}' at {at} off any crossing");
            }
            mostAwake = Math.Max(mostAwake, awake);
            closest = MathF.Min(closest, ClosestPair(people.Pool));
        }
        Assert.True(closest >= Pedestrian.Separation - 1e-3f, $"two people came within {closest:0.000} m of each other");
        // This also keeps the checks above from passing on an empty town: with fewer than two
        // people out the closest distance stays infinite, and with nobody out no position is
        // tested.
        Assert.True(mostAwake >= people.PoolSize / 2, $"only {mostAwake} of {people.PoolSize} people came out in town");
        var spawner = scene.Host.Find<TrafficSpawner>()!;
        Assert.Contains(spawner.Vehicles, v => v.Get<BusStopper>() is { Stops.Count: > 0 });
    }

    [Fact]
    public void With_traffic_off_nobody_walks_and_no_bus_runs()
    {
        using var folder = new TempFolder();
        RunState.Reset();
        // Traffic is switched off after the reset and before the host starts, so the scene loads
        // with the switch already off.
        MainUI.IsTrafficOn = false;
        using var host = new HeadlessHost(GameScenes.Register, folder.Path);
        host.Start(GameScenes.Playground);
        host.RunFrame();
        var play = host.Find<PlayHandler>()!;
        play.OnSelectYourMap(1);
        play.OnSelectYourRoute(0);
        host.RunFor(10f);

        Assert.Null(host.Find<Pedestrian>());
        Assert.Null(host.Find<BusStopper>());
        RunState.Reset();
    }

    /// <summary>
    /// Compares each pair of shown people once, as j starts after i. With fewer than two shown it
    /// returns positive infinity, which leaves the caller's minimum unchanged.
    /// </summary>
    static float ClosestPair(IReadOnlyList<Pedestrian> people)
    {
        float closest = float.PositiveInfinity;
        for (int i = 0; i < people.Count; i++)
        {
            if (!people[i].Owner.IsShown) continue;
            for (int j = i + 1; j < people.Count; j++)
            {
                if (people[j].Owner.IsShown) closest = MathF.Min(closest, Flat(people[i].Transform.Position - people[j].Transform.Position).Length());
            }
        }
        return closest;
    }

    /// <summary>
    /// Returns the first road, in map order, whose centre line passes closer to the point than half
    /// the road's width, or null if none does. A point exactly on the edge counts as off the road.
    /// </summary>
    static MapRoad? RoadUnder(MapDefinition map, Vector3 p)
    {
        foreach (var road in map.Roads)
        {
            var line = road.CentreLine;
            for (int i = 1; i < line.Count; i++)
            {
                var a = Flat(line[i - 1]);
                var ab = Flat(line[i]) - a;
                var q = Flat(p);
                // t is the place of the nearest point along the segment, clamped to its ends. From
                // (0, 0) to (10, 0), the point (4, 3) gives t = 0.4 and a distance of 3, which is
                // on a road 8 wide but not on one 6 wide. A segment of almost no length takes t =
                // 0, avoiding a division by zero.
                float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
                if (Vector2.Distance(q, a + ab * t) < road.Width / 2f) return road;
            }
        }
        return null;
    }

    static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
