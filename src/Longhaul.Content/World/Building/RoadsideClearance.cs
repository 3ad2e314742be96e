using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Where a roadside wall (a guard rail, a fence) may not stand: on any road or the way a route takes off it, inside
/// a junction or the roundabout, across a toll plaza, a barrier, a bay, a rig's starting place, or in front of a
/// failure zone (which a wall would hide from the careless driver it is there for). Asked for a point, it names what
/// the point is in the way of. The map's lines and discs are filed in a coarse grid once, so that a few thousand
/// questions cost little.
/// </summary>
public sealed class RoadsideClearance
{
    /// <summary>
    /// Room kept either side of a route's way by a wall beside it (a rail along the road); a wall across a way (a
    /// fence where the way turns into a yard) keeps more, for a rig that swings wide or cuts the corner.
    /// </summary>
    public const float BesideWay = 2.2f, AcrossWay = 7f;

    const float Cell = 32f;

    readonly Dictionary<(int, int), List<int>> _cells = [];
    readonly List<Keep> _keeps = [];
    readonly List<Area> _areas = [];
    readonly Dictionary<(int, int), List<int>> _wayCells = [];
    readonly List<Keep> _ways = [];

    /// <summary>A stretch kept clear: a segment with a radius round it, and what it is.</summary>
    readonly record struct Keep(Vector2 A, Vector2 B, float Radius, string What);

    /// <summary>A turned box kept clear.</summary>
    readonly record struct Area(Vector3 Centre, float HeadingDegrees, Vector2 Size, string What);

    public RoadsideClearance(MapDefinition map)
    {
        foreach (var road in map.Roads)
        {
            var line = road.CentreLine;
            for (int s = 1; s < line.Count; s++) Add(line[s - 1], line[s], road.Width / 2f + 0.5f, $"stands on road '{road.Name}'");
        }
        foreach (var j in map.Junctions) Add(j.Position, j.Position, j.Radius + 2f, $"stands inside junction '{j.Name}'");
        foreach (var r in map.Roundabouts) Add(r.Centre, r.Centre, r.Radius + r.Width / 2f + 2f, $"stands on roundabout '{r.Name}'");
        foreach (var location in map.Locations)
        {
            string start = $"stands across the start of the rig at '{location.Name}'";
            Add(location.TruckStart.Position, location.TrailerStart.Position, 10f, start);
            foreach (var route in location.Routes)
            {
                string way = $"stands on the way of route '{route.Name}' from '{location.Name}'";
                var path = route.Path;
                for (int s = 1; s < path.Count; s++) AddWay(path[s - 1], path[s], way);
                var bay = route.Bay;
                _areas.Add(new Area(bay.Position, bay.HeadingDegrees, new Vector2(bay.Width + 4f, bay.Length + 4f), $"stands over the bay of route '{route.Name}' from '{location.Name}'"));
            }
        }
        foreach (var plaza in map.TollPlazas)
            _areas.Add(new Area(plaza.Position, plaza.HeadingDegrees, new Vector2(plaza.Width + 10f, 44f), $"stands across toll plaza '{plaza.Name}'"));
        foreach (var barrier in map.Barriers)
            _areas.Add(new Area(barrier.Position, barrier.HeadingDegrees, new Vector2(barrier.Width + 4f, 14f), $"stands across barrier '{barrier.Name}'"));
        foreach (var zone in map.FailureZones)
            _areas.Add(new Area(zone.Position, zone.HeadingDegrees, new Vector2(zone.Size.X + 4f, zone.Size.Z + 4f), $"stands in front of failure zone '{zone.Name}'"));
    }

    /// <summary>
    /// What a wall at <paramref name="p"/> would be in the way of, or null where it may stand; it keeps
    /// <paramref name="wayMargin"/> from the routes' ways.
    /// </summary>
    public string? Blocks(Vector3 p, float wayMargin = AcrossWay)
    {
        // The particular places first, so that a wall across a toll plaza on a road is named for the plaza.
        foreach (var area in _areas)
        {
            if (MapMath.InBox(p with { Y = area.Centre.Y }, area.Centre, area.HeadingDegrees, area.Size, 0f)) return area.What;
        }
        var flat = MapMath.Flat(p);
        if (_cells.TryGetValue(Key(flat), out var list))
        {
            foreach (int k in list)
            {
                var keep = _keeps[k];
                if (MapMath.DistanceToSegment(flat, keep.A, keep.B, out _) < keep.Radius) return keep.What;
            }
        }
        if (_wayCells.TryGetValue(Key(flat), out var ways))
        {
            foreach (int k in ways)
            {
                var way = _ways[k];
                if (MapMath.DistanceToSegment(flat, way.A, way.B, out _) < wayMargin) return way.What;
            }
        }
        return null;
    }

    /// <summary>What the straight wall from <paramref name="a"/> to <paramref name="b"/> would be in the way of, tested every metre.</summary>
    public string? Blocks(Vector3 a, Vector3 b, float wayMargin = AcrossWay)
    {
        int steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(MapMath.Flat(a), MapMath.Flat(b))));
        for (int k = 0; k <= steps; k++)
        {
            if (Blocks(Vector3.Lerp(a, b, (float)k / steps), wayMargin) is { } what) return what;
        }
        return null;
    }

    void Add(Vector3 a, Vector3 b, float radius, string what) => File(_keeps, _cells, a, b, radius, what);

    void AddWay(Vector3 a, Vector3 b, string what) => File(_ways, _wayCells, a, b, AcrossWay, what);

    static void File(List<Keep> keeps, Dictionary<(int, int), List<int>> cells, Vector3 a, Vector3 b, float radius, string what)
    {
        Vector2 fa = MapMath.Flat(a), fb = MapMath.Flat(b);
        int index = keeps.Count;
        keeps.Add(new Keep(fa, fb, radius, what));
        var (i0, j0) = Key(Vector2.Min(fa, fb) - new Vector2(radius));
        var (i1, j1) = Key(Vector2.Max(fa, fb) + new Vector2(radius));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                if (!cells.TryGetValue((i, j), out var list)) cells[(i, j)] = list = [];
                list.Add(index);
            }
        }
    }

    static (int, int) Key(Vector2 p) => ((int)MathF.Floor(p.X / Cell), (int)MathF.Floor(p.Y / Cell));
}
