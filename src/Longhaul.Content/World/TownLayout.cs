using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Traffic.Pedestrians;

namespace Longhaul.Content.World;

/// <summary>
/// The town as the traffic and the world builder both see it, worked out once per map: the pavements and crossings
/// of the map's pavement streets, and its bus stops as places on the lanes, with where each one's sign stands.
/// </summary>
public static class TownLayout
{
    /// <summary>The crossings stand this far outside a junction's paved disc, metres (to the middle of the stripes).</summary>
    public const float CrossingSetBack = 3f;

    static readonly ConditionalWeakTable<MapDefinition, PavementNetwork> s_pavements = new();
    static readonly ConditionalWeakTable<MapDefinition, BusStop[]> s_stops = new();

    public static PavementNetwork PavementsOf(MapDefinition map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return s_pavements.GetValue(map, static m =>
        {
            var junctions = new Dictionary<string, MapJunction>(StringComparer.Ordinal);
            foreach (var j in m.Junctions) junctions[j.Name] = j;
            var roads = new List<PavementRoad>();
            foreach (string name in m.PavementRoads)
            {
                int index = RoadIndex(m, name);
                var road = m.Roads[index];
                roads.Add(new PavementRoad(index, junctions[road.From].Radius + CrossingSetBack, junctions[road.To].Radius + CrossingSetBack));
            }
            return PavementNetwork.Build(m.Network, roads, p => YardHeight(m, p));
        });
    }

    /// <summary>The bus stops as places on the kerb-side lane of their road, in the map's order.</summary>
    public static IReadOnlyList<BusStop> BusStopsOf(MapDefinition map)
    {
        ArgumentNullException.ThrowIfNull(map);
        return s_stops.GetValue(map, static m =>
        {
            var stops = new BusStop[m.BusStops.Count];
            for (int i = 0; i < stops.Length; i++)
            {
                var stop = m.BusStops[i];
                int lane = KerbLane(m, stop);
                stops[i] = new BusStop(stop.Name, lane, stop.Distance);
            }
            return stops;
        });
    }

    /// <summary>Where a bus stop's sign stands on the pavement, and the way the buses stopping there face.</summary>
    public static Vector3 SignPosition(MapDefinition map, MapBusStop stop, out Vector3 busHeading)
    {
        var network = map.Network;
        var place = BusStopsOf(map)[IndexOf(map, stop)];
        var point = network.PointAt(place.Lane, place.Distance);
        busHeading = point.Direction with { Y = 0f };
        var road = map.Roads[network.Lanes[place.Lane].Road];
        var centre = ClosestOnCentre(road, point.Position);
        var right = Vector3.Normalize(point.Position - centre) with { Y = 0f };
        return centre + Vector3.Normalize(right) * (road.Width / 2f + 0.5f) + Vector3.UnitY * PavementNetwork.KerbHeight;
    }

    /// <summary>The paving of a yard that reaches the pavement's line, such as the petrol station's forecourt.</summary>
    static float YardHeight(MapDefinition map, Vector3 p)
    {
        foreach (var yard in map.Yards)
        {
            if (yard.Contains(p with { Y = yard.Centre.Y })) return yard.Centre.Y;
        }
        return float.NegativeInfinity;
    }

    static int IndexOf(MapDefinition map, MapBusStop stop)
    {
        for (int i = 0; i < map.BusStops.Count; i++) if (ReferenceEquals(map.BusStops[i], stop)) return i;
        throw new ArgumentException("Not a bus stop of this map.", nameof(stop));
    }

    static int RoadIndex(MapDefinition map, string name)
    {
        for (int r = 0; r < map.Roads.Count; r++) if (map.Roads[r].Name == name) return r;
        throw new ArgumentException($"No road '{name}'.", nameof(name));
    }

    /// <summary>The lane nearest the kerb among those that run towards the stop's junction.</summary>
    static int KerbLane(MapDefinition map, MapBusStop stop)
    {
        int road = RoadIndex(map, stop.Road);
        bool forward = map.Roads[road].To == stop.Towards;
        int best = -1;
        foreach (var lane in map.Network.Lanes)
        {
            if (lane.Road != road || lane.Forward != forward) continue;
            if (best < 0 || lane.Number > map.Network.Lanes[best].Number) best = lane.Index;
        }
        return best >= 0 ? best : throw new ArgumentException($"Road '{stop.Road}' has no lane towards '{stop.Towards}'.", nameof(stop));
    }

    static Vector3 ClosestOnCentre(MapRoad road, Vector3 p)
    {
        var line = road.CentreLine;
        var best = line[0];
        float bestDistance = float.PositiveInfinity;
        for (int i = 1; i < line.Count; i++)
        {
            var a = line[i - 1];
            var ab = line[i] - a;
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            var q = a + ab * t;
            float d = Vector3.DistanceSquared(q, p);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = q;
            }
        }
        return best;
    }
}
