using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// The whole map as loaded and checked from its data file: the land, the roads and junctions, the yards, the
/// locations with their routes, the zones, and the scenery. Immutable once loaded.
/// </summary>
public sealed class MapDefinition
{
    public required string Name { get; init; }

    /// <summary>The map is a square of this many metres a side, centred on the origin.</summary>
    public required float Size { get; init; }

    public required MapTerrain Terrain { get; init; }

    public required IReadOnlyList<MapJunction> Junctions { get; init; }

    /// <summary>Every road, roundabout rings included.</summary>
    public required IReadOnlyList<MapRoad> Roads { get; init; }

    public required IReadOnlyList<MapRoundabout> Roundabouts { get; init; }

    /// <summary>The junctions with traffic lights.</summary>
    public IReadOnlyList<MapSignal> Signals { get; init; } = [];

    public required IReadOnlyList<MapYard> Yards { get; init; }

    public required IReadOnlyList<MapLocation> Locations { get; init; }

    public required IReadOnlyList<MapTollPlaza> TollPlazas { get; init; }

    public required IReadOnlyList<MapBarrier> Barriers { get; init; }

    public required IReadOnlyList<MapFailureZone> FailureZones { get; init; }

    /// <summary>The fences drawn by hand; yards' fences come from their own entries.</summary>
    public IReadOnlyList<MapFence> Fences { get; init; } = [];

    public required IReadOnlyList<MapSceneryItem> SceneryItems { get; init; }

    public required IReadOnlyList<MapScatterRule> ScatterRules { get; init; }

    /// <summary>The town streets with a pavement on each side and a crossing at each end.</summary>
    public IReadOnlyList<string> PavementRoads { get; init; } = [];

    public IReadOnlyList<MapBusStop> BusStops { get; init; } = [];

    /// <summary>The road network built from <see cref="Roads"/>: the one copy of the roads the whole game asks.</summary>
    public RoadNetwork Network { get; internal set; } = null!;

    public float HalfSize => Size / 2f;

    public override string ToString() => Name;
}
