/*
 * Checks the geometry and connections of a built road network against one small map with known
 * answers. Lane shape and the links between lanes come first, then nearest-point queries, which
 * are compared with hand-worked cases and with a brute-force search over all lanes. Sampling and
 * lookup by distance follow; the sampling test reads its positions back through the nearest-point
 * query, so it depends on that query being right.
 */
using System.Numerics;
using Longhaul.Packages.Roads;
using Xunit;

namespace Longhaul.Tests.Packages.Roads;

/// <summary>Lanes, junction connections, nearest points and sampling on the small map.</summary>
public class RoadNetworkTests
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the map is built afresh every time.
    /// </summary>
    readonly RoadNetwork _map = SmallMap.Build();

    [Fact]
    public void Lanes_keep_right_of_their_direction_and_one_way_roads_run_only_from_start_to_end()
    {
        var west = _map.Road("West");
        Assert.Equal(100f, west.Length, 3);
        // Only the actual indices are sorted, so this also needs West to have a lower index than
        // Stub.
        Assert.Equal(new[] { _map.Road("West").Index, _map.Road("Stub").Index }, _map.Junctions[0].Roads.Order());

        // Heading +X the right-hand side is +Z; heading back along -X it is -Z.
        var outbound = _map.Lane("West", forward: true);
        // A lane's points run in its own direction of travel, so the inbound lane starts at x =
        // 100.
        var inbound = _map.Lane("West", forward: false);
        Assert.Equal(new Vector3(0, 0, 1.75f), outbound.Points[0]);
        Assert.Equal(new Vector3(100, 0, 1.75f), outbound.Points[^1]);
        Assert.Equal(new Vector3(100, 0, -1.75f), inbound.Points[0]);
        Assert.Equal(new Vector3(0, 0, -1.75f), inbound.Points[^1]);
        // Lane speeds are in metres per second: 50 km/h / 3.6 is about 13.89.
        Assert.Equal(50f / 3.6f, outbound.SpeedLimit, 4);

        // A one-way road of two lanes fills its width with both, numbered from the left.
        var shortLanes = _map.Lanes.Where(l => l.Road == _map.Road("Short").Index).ToArray();
        Assert.Equal(2, shortLanes.Length);
        Assert.All(shortLanes, l => Assert.True(l.Forward));
        // Heading -X (P to E) the right is -Z: lane 0 at +1.75, lane 1 at -1.75.
        Assert.Equal(1.75f - 100f, _map.Lane("Short", true, 0).Points[0].Z, 3);
        // The road's centre line is at z = -100, which puts lane 0 at -98.25 and lane 1 at
        // -101.75.
        Assert.Equal(-1.75f - 100f, _map.Lane("Short", true, 1).Points[0].Z, 3);
    }

    [Fact]
    public void Lanes_continue_into_every_other_road_at_a_junction_and_turn_round_only_at_a_dead_end()
    {
        // Names read as road, + for forward or - for backward, then lane number. Sorting them
        // makes the order of Next irrelevant.
        string Next(Lane lane) => string.Join(" ", lane.Next.Select(i => _map.Describe(_map.Lanes[i])).Order());

        Assert.Equal("East+0 North+0", Next(_map.Lane("West", true)));
        Assert.Equal("Stub+0", Next(_map.Lane("West", false)));
        Assert.Equal("Stub-0", Next(_map.Lane("Stub", true)));          // dead end D: back the way it came
        Assert.Equal("Ring1+0", Next(_map.Lane("Ring0", true)));        // one way round
        Assert.Equal("Ring0+0 Spur-0", Next(_map.Lane("Ring3", true))); // go round again, or leave
        // At E: from the one-way road onto East or Long, never the wrong way up the one-way road.
        Assert.Equal("East-0 Long+0", Next(_map.Lane("Short", true, 1)));
        Assert.Equal("Short+0 Short+1", Next(_map.Lane("Long", true)));
    }

    /// <summary>
    /// In the second row the lane lies at z = -1.75, so the offset is 5 - 1.75 = 3.25, and it
    /// starts from x = 100, so x = 30 is 70 m along. The ring's centre is about equally far from
    /// several chords, so its row names no lane and its NaN is not compared.
    /// </summary>
    public static TheoryData<Vector3, string, float, float> NearestCases => new()
    {
        // position, expected lane, distance along it, offset from the position
        { new Vector3(30, 0, 5f), "West+0", 30f, 3.25f },
        { new Vector3(30, 0, -5f), "West-0", 70f, 3.25f },
        { new Vector3(30, 10, 1.75f), "West+0", 30f, 10f },        // straight above the lane
        { new Vector3(-300, 0, 0.5f), "Stub-0", 0f, 200.0f },       // far past the dead end, outside the grid
        { new Vector3(100, 0, 200), "", float.NaN, 19.8f },         // the ring's centre: its chords are 19.8 m away
    };

    [Theory]
    [MemberData(nameof(NearestCases))]
    public void The_nearest_lane_point_is_found_through_the_grid(Vector3 position, string lane, float along, float offset)
    {
        var point = _map.NearestLanePoint(position);
        if (lane.Length > 0)
        {
            Assert.Equal(lane, _map.Describe(_map.Lanes[point.Lane]));
            Assert.Equal(along, point.Distance, 2);
        }

        // Offset is the full 3D distance, height included, which is why a point 10 m above a lane
        // gives 10.
        Assert.Equal(offset, point.Offset, 1);
        Assert.Equal(Vector3.Distance(position, point.Position), point.Offset, 3);
        Assert.Equal(1f, point.Direction.Length(), 3);
    }

    [Fact]
    public void The_grid_answers_as_a_walk_over_every_lane_would()
    {
        // The fixed seed makes a failure repeatable. Positions spread 700 m each way, well past
        // the roads, and offsets are compared instead of lanes because two lanes can tie.
        var random = new Random(11);
        for (int i = 0; i < 2000; i++)
        {
            var position = new Vector3(random.NextSingle() * 1400f - 700f, random.NextSingle() * 20f - 5f,
                                       random.NextSingle() * 1400f - 700f);
            var grid = _map.NearestLanePoint(position);
            float brute = _map.Lanes.Min(l => Distance(l, position));
            Assert.True(MathF.Abs(grid.Offset - brute) < 1e-3f, $"at {position}: grid {grid.Offset}, brute {brute}");
        }
    }

    [Fact]
    public void An_empty_network_or_a_position_that_is_not_a_number_has_no_nearest_lane()
    {
        // A lane index of -1 means nothing was found, so callers must test it before indexing
        // Lanes.
        Assert.Equal(-1, new RoadNetworkBuilder().Build().NearestLanePoint(Vector3.Zero).Lane);
        Assert.Equal(-1, _map.NearestLanePoint(new Vector3(float.NaN, 0, 0)).Lane);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(7.3f)]
    [InlineData(50f)]
    [InlineData(1000f)]
    public void Sampling_a_lane_steps_evenly_from_its_start_and_ends_on_its_last_point(float spacing)
    {
        var lane = _map.Lane("Long", forward: true);
        // The leftover entry proves that SampleLane empties the list first; otherwise the count
        // and the first sample would be wrong.
        var samples = new List<Vector3> { Vector3.One };
        _map.SampleLane(lane.Index, spacing, samples);

        // One sample per started step, plus the end point: a 20 m lane at 7.3 m gives 3 + 1 = 4,
        // at 0, 7.3, 14.6 and 20.
        Assert.Equal((int)MathF.Ceiling(lane.Length / spacing) + 1, samples.Count);
        Assert.Equal(lane.Points[0], samples[0]);
        Assert.Equal(lane.Points[^1], samples[^1]);
        // The last sample is left out because the final gap may be shorter than the spacing. The
        // distance comes from whichever lane is nearest, so no other lane may run as close to
        // these samples.
        for (int i = 1; i < samples.Count - 1; i++)
        {
            float along = _map.NearestLanePoint(samples[i]).Distance;
            Assert.Equal(i * spacing, along, 1);
        }

        Assert.Throws<ArgumentOutOfRangeException>(() => _map.SampleLane(lane.Index, 0f, samples));
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.SampleLane(lane.Index, float.NaN, samples));
        // Lanes.Count is the first index past the end.
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.SampleLane(_map.Lanes.Count, 1f, samples));
    }

    [Fact]
    public void A_point_asked_for_by_distance_is_held_to_the_lane()
    {
        var lane = _map.Lane("West", forward: true);
        Assert.Equal(new Vector3(25, 0, 1.75f), _map.PointAt(lane.Index, 25f).Position);
        Assert.Equal(lane.Points[0], _map.PointAt(lane.Index, -5f).Position);
        Assert.Equal(lane.Points[^1], _map.PointAt(lane.Index, 1e6f).Position);
        Assert.Equal(Vector3.UnitX, _map.PointAt(lane.Index, 99.9f).Direction);
    }

    /// <summary>
    /// Independent reference for the grid search: the shortest distance from the position to any
    /// segment of the lane.
    /// </summary>
    static float Distance(Lane lane, Vector3 position)
    {
        float best = float.MaxValue;
        for (int i = 0; i < lane.Points.Count - 1; i++)
        {
            var a = lane.Points[i];
            var ab = lane.Points[i + 1] - a;
            // t is the fraction along the segment nearest the position, clamped so it stays
            // between the ends. From (0, 0, 1.75) to (100, 0, 1.75), position (30, 0, 5) gives
            // 3000 / 10000 = 0.3, hence a distance of 3.25. Neighbouring points must differ, or
            // this divides zero by zero.
            float t = Math.Clamp(Vector3.Dot(position - a, ab) / ab.LengthSquared(), 0f, 1f);
            best = MathF.Min(best, Vector3.Distance(a + ab * t, position));
        }

        return best;
    }
}
