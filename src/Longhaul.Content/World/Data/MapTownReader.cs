namespace Longhaul.Content.World;

/// <summary>
/// Reads and checks the town's own entries of the map file: "pavements", the roads with a pavement on each side
/// (and a crossing at each end), and "busStops". Every fault is named with its entry, like the rest of the map.
/// </summary>
internal static class MapTownReader
{
    /// <summary>A bus stop keeps this far clear of a crossing, metres, so that a waiting bus never stands on one.</summary>
    const float ClearOfCrossing = 12f;

    public static (List<string> Pavements, List<MapBusStop> Stops) Read(MapFile file, IReadOnlyList<MapRoad> roads,
                                                                     IReadOnlyDictionary<string, MapJunction> junctions, Action<string, string> problem)
    {
        var byName = new Dictionary<string, MapRoad>(StringComparer.Ordinal);
        foreach (var road in roads) byName[road.Name] = road;

        var pavements = new List<string>();
        for (int i = 0; i < (file.Pavements?.Count ?? 0); i++)
        {
            string? name = file.Pavements![i];
            string entry = $"pavements {i}";
            if (name is null || !byName.TryGetValue(name, out var road)) problem(entry, $"'{name}' is not a road of the map");
            else if (road.IsRing || road.Kind != Packages.Roads.RoadKind.Asphalt) problem(entry, $"'{name}' is not a paved street");
            else if (pavements.Contains(name)) problem(entry, $"'{name}' is listed twice");
            else pavements.Add(name);
        }

        var stops = new List<MapBusStop>();
        var names = new HashSet<string>(StringComparer.Ordinal);
        for (int i = 0; i < (file.BusStops?.Count ?? 0); i++)
        {
            var s = file.BusStops![i];
            if (s is null) continue;
            string entry = string.IsNullOrWhiteSpace(s.Name) ? $"bus stop {i}" : $"bus stop '{s.Name}'";
            if (string.IsNullOrWhiteSpace(s.Name)) { problem(entry, "has no name"); continue; }
            if (!names.Add(s.Name)) { problem(entry, "has the same name as one before it"); continue; }
            if (s.Road is null || !byName.TryGetValue(s.Road, out var road)) { problem(entry, $"road '{s.Road}' is not a road of the map"); continue; }
            if (s.Towards != road.To && (road.OneWay || s.Towards != road.From))
            {
                problem(entry, $"towards '{s.Towards}' is not a junction that traffic on '{road.Name}' drives to");
                continue;
            }
            if (s.Distance is not { } distance || !float.IsFinite(distance)) { problem(entry, "distance is missing"); continue; }
            var from = junctions[s.Towards == road.To ? road.From : road.To];
            var to = junctions[s.Towards];
            // Measured from the junction the bus comes from; the crossings stand just outside each junction.
            float first = from.Radius + TownLayout.CrossingSetBack + ClearOfCrossing, last = road.Length - to.Radius - TownLayout.CrossingSetBack - ClearOfCrossing;
            if (distance < first || distance > last)
            {
                problem(entry, $"distance {distance} m must lie between {first:0} and {last:0} m, clear of the junctions and their crossings");
                continue;
            }
            stops.Add(new MapBusStop(s.Name, road.Name, s.Towards!, distance));
        }
        return (pavements, stops);
    }
}
