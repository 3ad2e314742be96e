using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// The checks that need the road network: it is built from the map's roads, then every route must find its way
/// along it from its location through its via points to its bay, pass its toll plazas, and keep clear of every
/// failure zone and barrier. Each route's way and length are kept on it for the game.
/// </summary>
internal static class MapRouteCheck
{
    /// <summary>How far off the road a start, via point or bay may lie (a yard beside the road).</summary>
    const float MaxOffRoad = 60f;

    /// <summary>Room kept round a zone for the width of a rig driving along the way.</summary>
    const float ZoneMargin = 3f;

    /// <summary>Above any road's own priority (lanes and speed limit), so a ring always comes first.</summary>
    const int RingPriority = 10_000;

    public static void Check(MapDefinition map, List<string> problems)
    {
        var builder = new RoadNetworkBuilder();
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var j in map.Junctions) index[j.Name] = builder.AddJunction(j.Name, j.Position, j.Radius);
        foreach (var r in map.Roads)
        {
            // Traffic on a roundabout's ring has the right of way over every arm.
            builder.AddRoad(r.Name, index[r.From], index[r.To], r.CentreLine, r.Kind, r.Width, r.LanesEachWay, r.SpeedLimitKmh, r.OneWay,
                            priority: r.IsRing ? RingPriority : -1);
        }
        try
        {
            map.Network = builder.Build();
        }
        catch (RoadNetworkException e)
        {
            problems.Add($"road network: {e.Message}");
            return;
        }

        var yardsOnRoad = new HashSet<MapYard>();
        foreach (var yard in map.Yards)
        {
            if (ReachesRoad(map.Network, yard)) yardsOnRoad.Add(yard);
            else problems.Add($"yard '{yard.Name}': no road reaches its edge, so a rig cannot drive out of it");
        }

        var leg = new RoadPath();
        foreach (var location in map.Locations)
        {
            if (!NearRoad(map, yardsOnRoad, location.TruckStart.Position, problems, $"location '{location.Name}' truckStart")) continue;
            foreach (var route in location.Routes)
            {
                string entry = $"location '{location.Name}' route '{route.Name}'";
                var path = new List<Vector3>();
                float length = 0f;
                var stops = new List<Vector3> { location.TruckStart.Position };
                foreach (var via in route.Via) stops.Add(OnRoad(map, via));
                stops.Add(route.Bay.Position);

                if (!NearRoad(map, yardsOnRoad, route.Bay.Position, problems, $"{entry} bay")) continue;
                bool found = true;
                path.Add(stops[0]);
                for (int s = 1; s < stops.Count && found; s++)
                {
                    if (!map.Network.FindPath(stops[s - 1], stops[s], leg))
                    {
                        problems.Add($"{entry}: no way along the roads leads from {Describe(stops[s - 1])} to {Describe(stops[s])}");
                        found = false;
                        break;
                    }
                    foreach (var p in leg.Points) Append(path, p, ref length);
                }
                if (!found) continue;
                Append(path, route.Bay.Position, ref length);
                route.Path = path;
                route.LengthMetres = length;

                foreach (var plaza in route.TollPlazas)
                {
                    if (DistanceToPath(path, plaza.Position) > plaza.Width / 2f)
                        problems.Add($"{entry}: toll plaza '{plaza.Name}' is not on the route's way");
                }
            }
        }

        // Zones belong to routes, but they stand in one world: none may lie across any route's way.
        foreach (var location in map.Locations)
        {
            foreach (var route in location.Routes)
            {
                foreach (var zone in map.FailureZones)
                {
                    if (Crosses(route.Path, zone.Position, zone.HeadingDegrees, new Vector2(zone.Size.X, zone.Size.Z)))
                        problems.Add($"failure zone '{zone.Name}': lies over the way of route '{route.Name}' from '{location.Name}'");
                }
                foreach (var barrier in map.Barriers)
                {
                    if (Crosses(route.Path, barrier.Position, barrier.HeadingDegrees, new Vector2(barrier.Width, 1f)))
                        problems.Add($"barrier '{barrier.Name}': stands across the way of route '{route.Name}' from '{location.Name}'");
                }
            }
        }
    }

    /// <summary>Near a road, or inside a yard that a road reaches.</summary>
    static bool NearRoad(MapDefinition map, HashSet<MapYard> yardsOnRoad, Vector3 position, List<string> problems, string entry)
    {
        foreach (var yard in yardsOnRoad)
        {
            if (yard.Contains(position) && MathF.Abs(position.Y - yard.Centre.Y) < 3f) return true;
        }
        var nearest = map.Network.NearestLanePoint(position);
        if (nearest.Lane >= 0 && nearest.Offset <= MaxOffRoad) return true;
        problems.Add($"{entry}: {Describe(position)} is off every road (the nearest is {nearest.Offset:0} m away; at most {MaxOffRoad:0} m)");
        return false;
    }

    /// <summary>Whether a lane passes within a few metres of the yard's edge (or a junction's paving overlaps it).</summary>
    static bool ReachesRoad(RoadNetwork network, MapYard yard)
    {
        const float reach = 14f;
        Vector2 half = yard.Size / 2f;
        int stepsX = (int)MathF.Ceiling(yard.Size.X / 4f), stepsZ = (int)MathF.Ceiling(yard.Size.Y / 4f);
        for (int side = 0; side < 4; side++)
        {
            int steps = side < 2 ? stepsX : stepsZ;
            for (int i = 0; i <= steps; i++)
            {
                float t = (float)i / steps * 2f - 1f;
                Vector2 local = side switch
                {
                    0 => new(t * half.X, -half.Y),
                    1 => new(t * half.X, half.Y),
                    2 => new(-half.X, t * half.Y),
                    _ => new(half.X, t * half.Y),
                };
                Vector3 edge = yard.Centre + MapMath.FromLocal(local, yard.HeadingDegrees);
                var nearest = network.NearestLanePoint(edge);
                if (nearest.Lane >= 0 && nearest.Offset <= reach) return true;
            }
        }
        return false;
    }

    /// <summary>A via point given without a height takes the height of the road nearest it on the ground.</summary>
    static Vector3 OnRoad(MapDefinition map, Vector3 point)
    {
        if (float.IsFinite(point.Y)) return point;
        float best = float.MaxValue, height = 0f;
        Vector2 flat = MapMath.Flat(point);
        foreach (var road in map.Roads)
        {
            foreach (var p in road.CentreLine)
            {
                float d = Vector2.DistanceSquared(flat, MapMath.Flat(p));
                if (d < best)
                {
                    best = d;
                    height = p.Y;
                }
            }
        }
        return point with { Y = height };
    }

    /// <summary>Adds a point, filling long straight gaps every few metres so that zone tests cannot step over a zone.</summary>
    static void Append(List<Vector3> path, Vector3 point, ref float length)
    {
        if (path.Count == 0)
        {
            path.Add(point);
            return;
        }
        Vector3 last = path[^1];
        float gap = Vector3.Distance(last, point);
        if (gap < 0.01f) return;
        int steps = (int)MathF.Ceiling(gap / 2f);
        for (int i = 1; i <= steps; i++) path.Add(Vector3.Lerp(last, point, (float)i / steps));
        length += gap;
    }

    static float DistanceToPath(List<Vector3> path, Vector3 point)
    {
        float best = float.MaxValue;
        foreach (var p in path) best = MathF.Min(best, Vector3.Distance(p, point));
        return best;
    }

    static bool Crosses(IReadOnlyList<Vector3> path, Vector3 centre, float heading, Vector2 size)
    {
        foreach (var p in path)
        {
            if (MathF.Abs(p.Y - centre.Y) < 15f && MapMath.InBox(p, centre, heading, size, ZoneMargin)) return true;
        }
        return false;
    }

    static string Describe(Vector3 p) => $"({p.X:0}, {p.Y:0}, {p.Z:0})";
}
