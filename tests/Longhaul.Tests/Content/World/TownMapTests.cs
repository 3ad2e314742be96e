/*
 * Checks the town data in two ways. One test edits the shipped map's text, a single entry at a
 * time, and expects MapLoader.Load to refuse it with a message that names the entry. The other
 * loads the map unedited and measures the pavements, crossings and bus stops that TownLayout
 * derives from it against the roads and lanes.
 */
using System.Numerics;
using Longhaul.Content.World;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The town's entries of the map file: read into pavements, crossings and bus stops, or refused by name.</summary>
public sealed class TownMapTests
{
    /// <summary>
    /// Read once for the class. Strings are immutable, so each case's Replace makes its own text
    /// and no case affects another.
    /// </summary>
    static readonly string s_shipped = ReadShipped();

    /// <summary>
    /// Each row holds the text to find, its replacement, and a part of the message expected from
    /// the loader. The find text must match the map file exactly, spaces included.
    /// </summary>
    public static TheoryData<string, string, string> Breakages => new()
    {
        { "\"pavements\": [\"Market Street\",", "\"pavements\": [\"Market Stret\",", "pavements 0: 'Market Stret' is not a road of the map" },
        { "\"pavements\": [\"Market Street\",", "\"pavements\": [\"Quarry Track\",", "pavements 0: 'Quarry Track' is not a paved street" },
        { "\"Mill Street\", \"Hall Street\"]", "\"Mill Street\", \"Mill Street\"]", "pavements 3: 'Mill Street' is listed twice" },
        { "\"road\": \"Church Street\", \"towards\": \"Mill Corner\"", "\"road\": \"Church Lane\", \"towards\": \"Mill Corner\"",
            "bus stop 'Church Street': road 'Church Lane' is not a road of the map" },
        { "\"road\": \"Church Street\", \"towards\": \"Mill Corner\"", "\"road\": \"Church Street\", \"towards\": \"Town Hall\"",
            "bus stop 'Church Street': towards 'Town Hall' is not a junction that traffic on 'Church Street' drives to" },
        { "\"towards\": \"Town Hall\", \"distance\": 110", "\"towards\": \"Town Hall\", \"distance\": 15",
            "bus stop 'Mill Street': distance 15 m must lie between" },
        { "\"towards\": \"Market Square\", \"distance\": 90", "\"towards\": \"Market Square\"", "bus stop 'Hall Street': distance is missing" },
        { "{ \"name\": \"Church Street\", \"road\"", "{ \"name\": \"Market Street\", \"road\"", "bus stop 'Market Street': has the same name as one before it" },
    };

    [Theory]
    [MemberData(nameof(Breakages))]
    public void A_broken_town_entry_is_refused_naming_it(string find, string replace, string expected)
    {
        // Replace changes nothing when the text is absent, so this tells an outdated row apart
        // from a loader that accepts bad data.
        Assert.Contains(find, s_shipped);
        var refused = Assert.Throws<MapDataException>(() => MapLoader.Load(s_shipped.Replace(find, replace)));
        Assert.Contains(expected, refused.Message);
    }

    [Fact]
    public void The_town_streets_get_pavements_crossings_at_both_ends_and_bus_stops_on_their_kerb_side_lanes()
    {
        var map = MapLoader.LoadPlayground();
        var pavements = TownLayout.PavementsOf(map);
        Assert.Equal(4, pavements.Loops.Count);
        Assert.Equal(8, pavements.Crossings.Count);
        // No pavement runs over any road's carriageway, the neighbouring streets' at the corners included.
        foreach (var loop in pavements.Loops)
        {
            foreach (int leg in new[] { 0, 2 })
            {
                foreach (var p in loop.Legs[leg].Points)
                {
                    foreach (var road in map.Roads)
                    {
                        float off = DistanceToLine(road.CentreLine, p);
                        // Half the road's width plus half a metre: on a road 8 m wide, the point
                        // must lie more than 4.5 m from the centre line.
                        Assert.True(off > road.Width / 2f + 0.5f, $"the pavement of '{map.Roads[loop.Road].Name}' at {p} runs on '{road.Name}'");
                    }
                }
            }
        }
        var stops = TownLayout.BusStopsOf(map);
        Assert.Equal(map.BusStops.Count, stops.Count);
        for (int i = 0; i < stops.Count; i++)
        {
            var lane = map.Network.Lanes[stops[i].Lane];
            // Stops are compared by index, so BusStopsOf must keep the order of map.BusStops.
            Assert.Equal(map.BusStops[i].Road, map.Roads[lane.Road].Name);
            // The sign stands beside the lane the bus stops in, on the pavement beyond its kerb.
            var sign = TownLayout.SignPosition(map, map.BusStops[i], out _);
            var stopPoint = map.Network.PointAt(stops[i].Lane, stops[i].Distance).Position;
            Assert.InRange(Vector2.Distance(new(sign.X, sign.Z), new(stopPoint.X, stopPoint.Z)), 2f, 4f);
        }
    }

    /// <summary>
    /// Works on the ground plane, ignoring height, and takes the smallest distance over the line's
    /// segments. A line with fewer than two points has no segment and gives infinity.
    /// </summary>
    static float DistanceToLine(IReadOnlyList<Vector3> line, Vector3 p)
    {
        float best = float.PositiveInfinity;
        var q = new Vector2(p.X, p.Z);
        for (int i = 1; i < line.Count; i++)
        {
            var a = new Vector2(line[i - 1].X, line[i - 1].Z);
            var ab = new Vector2(line[i].X, line[i].Z) - a;
            // The share of the way along the segment, clamped so that the nearest point stays on
            // it. From (0,0) to (10,0), the point (13,4) gives 1.3, clamped to 1, so the distance
            // is 5 from the end. A segment of almost no length uses its start, which avoids
            // dividing by zero.
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(q - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(q, a + ab * t));
        }
        return best;
    }

    static string ReadShipped()
    {
        using var stream = typeof(MapLoader).Assembly.GetManifestResourceStream(MapLoader.PlaygroundResource)!;
        return new StreamReader(stream).ReadToEnd();
    }
}
