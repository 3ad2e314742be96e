using System.Numerics;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Minimap;
using Longhaul.Tests.Packages.Roads;
using Xunit;

namespace Longhaul.Tests.Packages.Minimap;

/// <summary>The route line, ribbon and turn hint following a truck driven by hand across the small map.</summary>
public class MinimapRouteTests
{
    // On the West road's outbound lane (1.75 m right of its centre line, heading +X towards the T junction).
    static readonly Vector3 OnWest = new(10f, 0f, 1.75f);
    static readonly Vector3 UpNorth = new(98.25f, 0f, 70f);

    [Fact]
    public void The_line_starts_at_the_moving_truck_and_is_found_again_every_few_metres()
    {
        using var scene = new MinimapScene();
        scene.Place(OnWest, Vector3.UnitX);
        scene.StartRoute(UpNorth);
        var route = scene.Route;
        Assert.True(route.HasRoute);
        int first = route.RecomputeCount;

        float worstGap = 0f;
        scene.Drive(new Vector3(90f, 0f, 1.75f), speed: 20f, () =>
        {
            // The line never starts further behind the truck than the distance it waits before finding it again.
            worstGap = MathF.Max(worstGap, Vector3.Distance(route.Path.Points[0], scene.Truck.Transform.Position));
            Assert.Equal(2, route.Path.Lanes.Count);
        });

        Assert.InRange(worstGap, 0f, route.RecomputeDistance + 0.5f);
        // 80 m in steps of 5 m.
        Assert.InRange(route.RecomputeCount - first, 15, 17);
        // The map line lies along the route, raised over the road, and the marker stands on the destination.
        var line = route.LineMesh!;
        var lineStart = (line.Positions[0] + line.Positions[1]) / 2f;
        Assert.Equal(route.LineLift, lineStart.Y, 3);
        Assert.InRange(Horizontal(lineStart - scene.Truck.Transform.Position), 0f, route.RecomputeDistance + 0.5f);
        Assert.Equal(route.LineWidth, Vector3.Distance(line.Positions[0], line.Positions[1]), 2);
        Assert.Equal(UpNorth.X, route.MarkerPosition.X, 2);
        Assert.Equal(UpNorth.Z, route.MarkerPosition.Z, 2);
        Assert.True(route.RemainingDistance < 85f);
    }

    public static TheoryData<Vector3, Vector3, bool> OffRoadStarts => new()
    {
        // In a yard 28 m off the North road, its bay 30 m across the yard: straight over to it.
        { new Vector3(130f, 0f, 30f), new Vector3(130f, 0f, 60f), true },
        // The same yard, the destination far down the West road: out to the road and along it.
        { new Vector3(130f, 0f, 30f), new Vector3(20f, 0f, -1.75f), false },
        // By the road, however near the destination: on the road, as a driver would go.
        { new Vector3(104f, 0f, 30f), new Vector3(104f, 0f, 40f), false },
    };

    [Theory]
    [MemberData(nameof(OffRoadStarts))]
    public void In_the_destinations_yard_the_route_goes_straight_to_it_rather_than_back_round_by_the_road(Vector3 start, Vector3 destination, bool straight)
    {
        using var scene = new MinimapScene();
        scene.Place(start, Vector3.UnitZ);
        scene.StartRoute(destination);
        var route = scene.Route;

        Assert.True(route.HasRoute);
        Assert.Equal(straight, route.Path.Lanes.Count == 0);
        if (straight)
        {
            Assert.Equal([start, destination], route.Path.Points);
            Assert.Equal(Vector3.Distance(start, destination), route.RemainingDistance, 1);
        }
    }

    [Fact]
    public void The_line_and_marker_are_drawn_by_the_minimap_camera_and_not_by_a_world_camera()
    {
        using var scene = new MinimapScene();
        scene.Place(OnWest, Vector3.UnitX);
        scene.StartRoute(new Vector3(60f, 0f, 1.75f));
        // A player's camera over the same ground, drawing what player cameras draw.
        scene.MainCamera.LayerMask = RenderLayers.WorldMask;
        scene.MainCamera.Transform.SetPose(scene.MapCamera.View.Transform.Position, scene.MapCamera.View.Transform.Rotation);

        var culler = new Culler();
        var seen = new List<MeshRenderer>();
        var settings = scene.Host.Runtime.Rendering;
        culler.Collect(scene.MapCamera.View, 1f, settings, seen);
        var onMap = seen.Select(r => r.Owner.Name).ToList();
        culler.Collect(scene.MainCamera, 1f, settings, seen);
        var inWorld = seen.Select(r => r.Owner.Name).ToList();

        Assert.Contains("Route Route line", onMap);
        Assert.Contains("Route Route destination", onMap);
        Assert.DoesNotContain("Route Route line", inWorld);
        Assert.DoesNotContain("Route Route destination", inWorld);
        Assert.Contains("Route Route ribbon", inWorld);
    }

    public static TheoryData<Vector3, string, string> Junctions => new()
    {
        // destination, the turn at T, the word said just before it
        { UpNorth, "Right", "Turn right" },
        { new Vector3(101.75f, 0f, -60f), "Left", "Turn left" },
    };

    [Theory]
    [MemberData(nameof(Junctions))]
    public void The_hint_counts_down_to_the_turn_at_the_T_junction_names_it_then_says_arrive(Vector3 destination, string turn, string words)
    {
        using var scene = new MinimapScene();
        scene.Place(OnWest, Vector3.UnitX);
        scene.StartRoute(destination);
        var route = scene.Route;
        Assert.Equal(turn, route.NextTurn.ToString());
        // From 10 m along the West road the junction is 90 m off, give or take the lane's corner.
        Assert.Equal("90 m", route.NextTurnText);
        Assert.Equal("90 m", route.HintLabel!.Text);
        Assert.True(route.IsHintShown && route.HintPanel!.IsShownInHierarchy);
        Assert.Equal(turn == "Right" ? 90f : -90f, route.HintArrow!.Rotation);

        scene.Drive(new Vector3(70f, 0f, 1.75f), speed: 15f);
        Assert.Equal(words, route.NextTurnText);

        // Round the corner and on towards the destination: no turn is left.
        var round = new Vector3(turn == "Right" ? 98.25f : 101.75f, 0f, turn == "Right" ? 10f : -10f);
        scene.Drive(new Vector3(98f, 0f, 1.75f), speed: 15f);
        scene.Drive(round, speed: 10f);
        Assert.Equal(RouteTurn.Arrive, route.NextTurn);
        Assert.Equal(DistanceText.For(MathF.Abs(destination.Z - round.Z)), route.NextTurnText);
        scene.Drive(destination - new Vector3(0f, 0f, turn == "Right" ? 20f : -20f), speed: 10f);
        Assert.Equal("Arrive", route.NextTurnText);
        Assert.Equal(0f, route.HintArrow.Rotation);
    }

    [Fact]
    public void Keeping_on_through_a_junction_is_no_turn_and_a_roundabout_exit_is_a_right_turn()
    {
        using var scene = new MinimapScene();
        // Up the Spur onto the ring: in at its south point with a right turn, then round to its north point.
        scene.Place(new Vector3(98.25f, 0f, 120f), Vector3.UnitZ);
        scene.StartRoute(SmallMap.OnRoundabout(-260f));
        Assert.Equal(RouteTurn.Right, scene.Route.NextTurn);
        scene.Drive(new Vector3(98.25f, 0f, 178f), speed: 10f);
        scene.Drive(SmallMap.OnRoundabout(-100f), speed: 10f);
        scene.Drive(SmallMap.OnRoundabout(-170f), speed: 10f);
        // Round the ring from one arc to the next is keeping on: the next thing is the destination.
        Assert.Equal(RouteTurn.Arrive, scene.Route.NextTurn);
    }

    [Fact]
    public void The_ribbon_runs_ahead_of_the_truck_as_far_as_the_quality_level_affords_and_both_switches_work()
    {
        using var scene = new MinimapScene();
        var route = scene.Route;
        var rendering = scene.Host.Runtime.Rendering;
        rendering.QualityLevel = 4;
        scene.Place(new Vector3(-90f, 0f, 1.75f), Vector3.UnitX);
        // Along the Stub and West roads to the far end of North: some 290 m, longer than the ribbon.
        scene.StartRoute(new Vector3(98.25f, 0f, 95f));
        scene.Host.RunFrame();
        Assert.True(route.IsRibbonShown);
        var ribbon = route.RibbonMesh!;
        var start = (ribbon.Positions[0] + ribbon.Positions[1]) / 2f;
        var truck = scene.Truck.Transform.Position;
        Assert.True(Vector3.Distance(new Vector3(start.X, 0f, start.Z), truck) < 1f, $"ribbon starts at {start}, truck at {truck}");
        Assert.Equal(route.RibbonLift, start.Y, 3);
        Assert.Equal(route.RibbonLength, ReachOf(ribbon), 0);
        // It fades out towards its far end.
        Assert.Equal(1f, ribbon.Colours![0].A);
        Assert.True(ribbon.Colours[^1].A < 0.05f);

        rendering.QualityLevel = 2;
        scene.Drive(truck + new Vector3(5f, 0f, 0f), speed: 10f);
        Assert.InRange(ReachOf(ribbon), 0.5f * route.RibbonLength, 0.8f * route.RibbonLength);

        rendering.QualityLevel = 0;
        scene.Host.RunFrame();
        Assert.False(route.IsRibbonShown);
        Assert.True(route.IsHintShown);

        rendering.QualityLevel = 4;
        route.ShowRibbon = false;
        route.ShowTurnHint = false;
        scene.Host.RunFrame();
        Assert.False(route.IsRibbonShown);
        Assert.False(route.HintPanel!.IsShownInHierarchy);
        route.ShowRibbon = true;
        route.ShowTurnHint = true;
        scene.Host.RunFrame();
        Assert.True(route.IsRibbonShown);
        Assert.True(route.HintPanel.IsShownInHierarchy);
    }

    [Fact]
    public void A_via_point_bends_the_route_past_it_until_the_truck_gets_there()
    {
        using var scene = new MinimapScene();
        var route = scene.Route;
        scene.Place(OnWest, Vector3.UnitX);
        // To the top of North, but by way of the East road's far end first: given for that destination alone.
        route.SetViaPoints(scene.DestinationObject.Transform, [new Vector3(101.75f, 0f, -95f)]);
        route.SetViaPoints(scene.Truck.Transform, []);
        scene.StartRoute(UpNorth);
        Assert.Single(route.ViaPoints);
        Assert.True(route.Path.Length > 300f, $"route of {route.Path.Length} m");
        Assert.Contains(route.Path.Points, p => p.Z < -90f);

        // There, and heading back north: the way on no longer goes by the via point.
        scene.Place(new Vector3(98.25f, 0f, -88f), Vector3.UnitZ);
        scene.Host.RunFrame();
        Assert.DoesNotContain(route.Path.Points, p => p.Z < -91f);
        Assert.True(route.Path.Length < 200f);
    }

    [Fact]
    public void With_no_road_between_or_nothing_to_follow_no_route_is_drawn_and_the_log_says_why_once()
    {
        using var scene = new MinimapScene();
        var route = scene.Route;
        scene.Place(OnWest, Vector3.UnitX);
        scene.StartRoute(new Vector3(-450f, 0f, 502f));
        scene.Place(OnWest + new Vector3(20f, 0f, 0f), Vector3.UnitX);
        Assert.False(route.HasRoute);
        Assert.False(route.LineMesh is null);
        Assert.False(scene.Host.Runtime.Objects.Single(o => o.Name == "Route Route line").IsShown);
        Assert.False(route.IsHintShown);
        Assert.Single(scene.Host.Log.Lines, l => l.Line.Contains("no road leads", StringComparison.Ordinal));

        // A reachable destination brings it back; taking the start away clears it.
        scene.DestinationObject.Transform.Position = UpNorth;
        scene.Host.RunFrame();
        Assert.True(route.HasRoute);
        route.StartPoint = null;
        scene.Host.RunFrame();
        Assert.False(route.HasRoute);
        Assert.Equal(RouteTurn.None, route.NextTurn);
        Assert.False(route.IsRibbonShown);
    }

    [Fact]
    public void From_a_yard_off_the_road_the_map_line_runs_from_the_truck_to_the_road_and_on()
    {
        using var scene = new MinimapScene();
        var yard = new Vector3(30f, 0f, -28f);
        scene.Place(yard, Vector3.UnitZ);
        scene.StartRoute(UpNorth);
        var route = scene.Route;
        // The drive along the roads starts where the yard meets the West road, turning right out of the yard
        // towards the junction rather than left towards the dead end...
        Assert.True(Horizontal(route.Path.Points[1] - new Vector3(30f, 0f, 1.75f)) < 0.5f, $"road starts at {route.Path.Points[1]}");
        Assert.InRange(route.Path.Length, 155f, 175f);
        // ...and the route from the truck standing in the yard, and so the map line.
        Assert.Equal(yard, route.Path.Points[0]);
        var line = route.LineMesh!;
        Assert.Equal(0f, Horizontal((line.Positions[0] + line.Positions[1]) / 2f - yard), 3);
    }

    static float Horizontal(Vector3 v) => new Vector2(v.X, v.Z).Length();

    /// <summary>How far the ribbon reaches along its points.</summary>
    static float ReachOf(Mesh ribbon)
    {
        float reach = 0f;
        for (int i = 2; i + 1 < ribbon.Positions.Length; i += 2)
        {
            var a = (ribbon.Positions[i - 2] + ribbon.Positions[i - 1]) / 2f;
            var b = (ribbon.Positions[i] + ribbon.Positions[i + 1]) / 2f;
            reach += Vector3.Distance(a, b);
        }

        return reach;
    }
}
