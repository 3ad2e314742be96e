using System.Numerics;
using Longhaul.Packages.Roads;
using Xunit;

namespace Longhaul.Tests.Packages.Roads;

/// <summary>Shortest drives along the lanes of the small map.</summary>
public class RoadPathTests
{
    readonly RoadNetwork _map = SmallMap.Build();
    readonly RoadPath _path = new();

    public static TheoryData<Vector3, Vector3, string> Drives => new()
    {
        // Turning right at the T junction from the West road (heading +X) onto the North road (+Z).
        { new Vector3(20, 0, 2), new Vector3(100, 0, 60), "West+0 North+0" },
        // The one-way road may be driven from P to E, so it is the short way that way...
        { new Vector3(195, 0, -99), new Vector3(99, 0, -90), "Short+0 East-0" },
        // ...but from E to P it must not be: the long way round it is.
        { new Vector3(102, 0, -80), new Vector3(192, 0, -113), "East+0 Long+0" },
        // Onto the roundabout and round it in its direction, a quarter and more, to near its north point.
        { new Vector3(100, 0, 120), SmallMap.OnRoundabout(-260f), "Spur+0 Ring0+0 Ring1+0" },
        // Further along the same lane: no junction at all.
        { new Vector3(10, 0, 2), new Vector3(60, 0, 2), "West+0" },
        // The destination lies behind on a dead-end road: on to the dead end, turn, and back.
        { new Vector3(-20, 0, -2), new Vector3(-10, 0, 2), "Stub+0 Stub-0" },
        // From a yard beside that road, though, the truck may pull out towards it.
        { new Vector3(-20, 0, -6), new Vector3(-10, 0, 2), "Stub-0" },
    };

    [Theory]
    [MemberData(nameof(Drives))]
    public void The_shortest_drive_keeps_to_lane_directions_and_turns_at_junctions(Vector3 from, Vector3 to, string lanes)
    {
        Assert.True(_map.FindPath(from, to, _path));
        Assert.Equal(lanes, string.Join(" ", _path.Lanes.Select(l => _map.Describe(_map.Lanes[l]))));

        // The line starts and ends on the road points nearest the two positions and its length is its own.
        Assert.True(Vector3.Distance(_path.Points[0], from) < 8f);
        Assert.True(Vector3.Distance(_path.Points[^1], to) < 8f);
        float length = 0f;
        for (int i = 1; i < _path.Points.Count; i++)
        {
            length += Vector3.Distance(_path.Points[i - 1], _path.Points[i]);
        }

        Assert.Equal(length, _path.Length, 2);
    }

    public static TheoryData<Vector3, Vector3, float> Turns => new()
    {
        // At the T junction from the West road (heading +X): right onto North (+Z), left onto East (-Z).
        { new Vector3(40, 0, 2), new Vector3(100, 0, 60), 90f },
        { new Vector3(40, 0, 2), new Vector3(100, 0, -60), -90f },
        // Coming down North (-Z), left onto West (-X): the left turn cuts across the junction's middle.
        { new Vector3(102, 0, 60), new Vector3(40, 0, -2), -90f },
    };

    [Theory]
    [MemberData(nameof(Turns))]
    public void Through_a_junction_the_line_turns_once_without_a_kink_into_its_centre(Vector3 from, Vector3 to, float turn)
    {
        Assert.True(_map.FindPath(from, to, _path));
        Assert.Equal(2, _path.Lanes.Count);

        // Lanes end at the junction centre, offset each to its own right: joined end to start, the line ran past the
        // next lane's line and back, turning well over the junction's 90 degrees and by more than 90 in one step.
        float net = 0f, total = 0f, sharpest = 0f;
        for (int i = 2; i < _path.Points.Count; i++)
        {
            var a = _path.Points[i - 1] - _path.Points[i - 2];
            var b = _path.Points[i] - _path.Points[i - 1];
            float step = MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z) * (180f / MathF.PI);
            net += step;
            total += MathF.Abs(step);
            sharpest = MathF.Max(sharpest, MathF.Abs(step));
        }

        Assert.Equal(turn, net, 1f);
        Assert.True(total < MathF.Abs(turn) + 1f, $"the line turns {total:F0} degrees in all for a turn of {turn}");
        Assert.True(sharpest <= 25f, $"the line kinks by {sharpest:F0} degrees in one step");

        // Before and after the corner it keeps to its lanes' lines.
        Assert.True(_map.NearestLanePoint(_path.Points[1]).Offset < 0.05f);
        Assert.True(_map.NearestLanePoint(_path.Points[^2]).Offset < 0.05f);
    }

    [Fact]
    public void A_start_drifted_over_the_centre_line_keeps_to_the_way_it_is_heading()
    {
        // On the West road by the oncoming lane's line, so that lane is the nearest, but heading +X like the lane by it.
        var from = new Vector3(50, 0, -1.5f);
        var goal = new Vector3(100, 0, 60);

        Assert.True(_map.FindPath(from, goal, _path, heading: Vector3.UnitX));
        Assert.Equal("West+0 North+0", string.Join(" ", _path.Lanes.Select(l => _map.Describe(_map.Lanes[l]))));
        Assert.True(_path.Length < 120f);

        // Facing the other way it is on the oncoming carriageway, and so without a heading, from the nearest lane.
        Assert.True(_map.FindPath(from, goal, _path, heading: -Vector3.UnitX));
        Assert.Equal("West-0", _map.Describe(_map.Lanes[_path.Lanes[0]]));
        Assert.True(_map.FindPath(from, goal, _path));
        Assert.Equal("West-0", _map.Describe(_map.Lanes[_path.Lanes[0]]));
    }

    [Fact]
    public void A_path_round_the_ring_runs_with_the_centre_on_the_left()
    {
        Assert.True(_map.FindPath(new Vector3(100, 0, 150), SmallMap.OnRoundabout(10f), _path));
        var centre = SmallMap.RoundaboutCentre;
        int onRing = 0;
        for (int i = 1; i < _path.Points.Count; i++)
        {
            var a = _path.Points[i - 1];
            // Only the ring's own chords: not the short step across the junction from the spur's lane.
            if (Vector3.Distance(a, _path.Points[i]) < 3f
                || MathF.Abs(Vector3.Distance(a, centre) - SmallMap.RoundaboutRadius) > 0.5f
                || MathF.Abs(Vector3.Distance(_path.Points[i], centre) - SmallMap.RoundaboutRadius) > 0.5f)
            {
                continue;
            }

            var heading = _path.Points[i] - a;
            var left = Vector3.Cross(Vector3.UnitY, heading);
            Assert.True(Vector3.Dot(centre - a, left) > 0f, $"segment {i} from {a} to {_path.Points[i]} runs clockwise");
            onRing++;
        }

        Assert.True(onRing > 10);
        // In at the ring's south point and round three quarters of it to just short of the east point.
        Assert.Equal(["Spur+0", "Ring0+0", "Ring1+0", "Ring2+0"], _path.Lanes.Select(l => _map.Describe(_map.Lanes[l])));
    }

    [Fact]
    public void On_a_one_way_loop_of_a_single_road_a_point_just_behind_is_reached_by_going_round()
    {
        var builder = new RoadNetworkBuilder();
        var corner = new Vector3(0, 0, 0);
        int j = builder.AddJunction("Loop", corner);
        builder.AddRoad("Loop", j, j, [corner, new(100, 0, 0), new(100, 0, 100), new(0, 0, 100), corner], RoadKind.Dirt, 6f, 1, 30f, oneWay: true);
        var loop = builder.Build();
        Assert.Equal([0], loop.Lanes[0].Next);

        Assert.True(loop.FindPath(new Vector3(50, 0, 0), new Vector3(40, 0, 0), _path));
        Assert.Equal([0, 0], _path.Lanes);
        Assert.Equal(390f, _path.Length, 0);
        Assert.True(loop.FindPath(new Vector3(40, 0, 0), new Vector3(50, 0, 0), _path));
        Assert.Equal(10f, _path.Length, 1);
    }

    [Fact]
    public void There_is_no_path_between_parts_of_the_map_that_do_not_meet()
    {
        _map.FindPath(new Vector3(10, 0, 2), new Vector3(60, 0, 2), _path);
        Assert.False(_map.FindPath(new Vector3(-450, 0, 502), new Vector3(30, 0, 2), _path));
        Assert.Empty(_path.Points);
        Assert.Empty(_path.Lanes);
        Assert.Equal(0f, _path.Length);
        Assert.False(new RoadNetworkBuilder().Build().FindPath(Vector3.Zero, Vector3.One, _path));
    }

    [Fact]
    public void A_path_reused_for_a_moving_start_holds_only_the_latest_drive()
    {
        var goal = new Vector3(100, 0, 60);
        float last = float.MaxValue;
        for (float x = 0f; x <= 90f; x += 10f)
        {
            Assert.True(_map.FindPath(new Vector3(x, 0, 2), goal, _path));
            Assert.True(_path.Length < last, $"at x {x} the drive grew to {_path.Length}");
            last = _path.Length;
        }

        Assert.Equal(2, _path.Lanes.Count);
    }
}
