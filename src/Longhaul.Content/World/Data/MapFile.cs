/*
 * Mirrors the JSON map as a tree of plain objects with MapFile at the root, which the serializer
 * fills and MapLoader then turns into checked map types. Property names, in camel case, are the
 * keys a file may use, and a key with no property here makes the load fail. Entries refer to each
 * other by name only, and the loader resolves those names. A null value means the key was absent
 * or null, which lets the loader tell a missing number from a zero.
 */
namespace Longhaul.Content.World;

// The data file as written, before it is checked. Every member may be missing or wrong in a file a person typed,
// so everything is nullable here and the loader says what is absent. Points are arrays: [x, z] on the ground or
// [x, y, z] with a height.

internal sealed class MapFile
{
    public string? Name { get; set; }
    public float? Size { get; set; }
    public TerrainFile? Terrain { get; set; }
    /// <summary>
    /// For the entry lists the loader walks by index, a missing list reads the same as an empty
    /// one. Locations are the exception in effect, since a map without any is refused.
    /// </summary>
    public List<JunctionFile>? Junctions { get; set; }
    public List<RoundaboutFile>? Roundabouts { get; set; }
    public List<RoadFile>? Roads { get; set; }
    public List<SignalFile>? Signals { get; set; }
    public List<YardFile>? Yards { get; set; }
    public List<TollPlazaFile>? TollPlazas { get; set; }
    public List<BarrierFile>? Barriers { get; set; }
    public List<FailureZoneFile>? FailureZones { get; set; }
    public List<LocationFile>? Locations { get; set; }
    public List<FenceFile>? Fences { get; set; }
    public SceneryFile? Scenery { get; set; }
    public List<string?>? Pavements { get; set; }
    public List<BusStopFile?>? BusStops { get; set; }
}

/// <summary>
/// Road and Towards are names of a road and a junction, held as text until they are looked up.
/// </summary>
internal sealed class BusStopFile
{
    public string? Name { get; set; }
    public string? Road { get; set; }
    public string? Towards { get; set; }
    public float? Distance { get; set; }
}

/// <summary>
/// CellSize is required; the base height and the edge values have defaults, and a map may leave out
/// its hills and its river.
/// </summary>
internal sealed class TerrainFile
{
    public float? CellSize { get; set; }
    public float? BaseHeight { get; set; }
    public float? EdgeRise { get; set; }
    public float? EdgeWidth { get; set; }
    public List<HillFile>? Hills { get; set; }
    public RiverFile? River { get; set; }
}

/// <summary>
/// Centre is [x, z]. A hill without a name is accepted and is called by its index, such as "hill
/// 0".
/// </summary>
internal sealed class HillFile
{
    public string? Name { get; set; }
    public float[]? Centre { get; set; }
    public float? Radius { get; set; }
    public float? Height { get; set; }
}

/// <summary>
/// Width, depth and water level are all required once a river is given, and Points needs two or
/// more [x, z] entries.
/// </summary>
internal sealed class RiverFile
{
    public string? Name { get; set; }
    public float? Width { get; set; }
    public float? Depth { get; set; }
    public float? WaterLevel { get; set; }
    public List<float[]>? Points { get; set; }
}

internal sealed class JunctionFile
{
    public string? Name { get; set; }
    public float[]? Position { get; set; }
    public float? Radius { get; set; }
}

/// <summary>
/// Each arm becomes a junction named after the roundabout and the arm, so roads in the file can
/// start or end there without a junction entry of their own.
/// </summary>
internal sealed class RoundaboutFile
{
    public string? Name { get; set; }
    public float[]? Centre { get; set; }
    public float? Radius { get; set; }
    public float? Width { get; set; }
    public float? SpeedLimitKmh { get; set; }
    public List<ArmFile>? Arms { get; set; }
}

internal sealed class ArmFile
{
    public string? Name { get; set; }
    public float? HeadingDegrees { get; set; }
}

/// <summary>
/// Points holds only the corners between the two junctions; the loader puts the junction positions
/// at either end itself.
/// </summary>
internal sealed class RoadFile
{
    public string? Name { get; set; }
    public string? From { get; set; }
    public string? To { get; set; }
    public string? Kind { get; set; }
    public float? Width { get; set; }
    public int? LanesEachWay { get; set; }
    public float? SpeedLimitKmh { get; set; }
    public bool? OneWay { get; set; }
    public float? BendRadius { get; set; }
    public List<float[]>? Points { get; set; }
}

/// <summary>
/// Each inner list of Phases names the roads that get green together. The times may be left out and
/// then take defaults.
/// </summary>
internal sealed class SignalFile
{
    public string? Junction { get; set; }
    public List<List<string>>? Phases { get; set; }
    public float? GreenSeconds { get; set; }
    public float? AmberSeconds { get; set; }
    public float? AllRedSeconds { get; set; }
    public float? OffsetSeconds { get; set; }
}

/// <summary>
/// Size is [x, z] in metres, at least 8 each way. A missing Fence leaves the yard without a fence
/// kind, while an unknown one is refused.
/// </summary>
internal sealed class YardFile
{
    public string? Name { get; set; }
    public float[]? Centre { get; set; }
    public float? HeadingDegrees { get; set; }
    public float[]? Size { get; set; }
    public string? Fence { get; set; }
}

internal sealed class FenceFile
{
    public string? Name { get; set; }
    public string? Kind { get; set; }
    public List<float[]>? Points { get; set; }
}

/// <summary>
/// Heading is required here, unlike a yard's, which falls back to 0.
/// </summary>
internal sealed class PoseFile
{
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
}

internal sealed class BayFile
{
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
    public float? Width { get; set; }
    public float? Length { get; set; }
}

internal sealed class TollPlazaFile
{
    public string? Name { get; set; }
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
    public float? Width { get; set; }
}

internal sealed class BarrierFile
{
    public string? Name { get; set; }
    public string? Kind { get; set; }
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
    public float? Width { get; set; }
}

internal sealed class FailureZoneFile
{
    public string? Name { get; set; }
    public string? Kind { get; set; }
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
    public float[]? Size { get; set; }
}

/// <summary>
/// Yard must name an entry in the map's yards, and both poses must lie inside that yard with room
/// to spare.
/// </summary>
internal sealed class LocationFile
{
    public string? Name { get; set; }
    public string? Yard { get; set; }
    public PoseFile? TruckStart { get; set; }
    public PoseFile? TrailerStart { get; set; }
    public List<RouteFile>? Routes { get; set; }
}

/// <summary>
/// The three name lists pick from the map's own plazas, barriers and failure zones. A missing list
/// means the route has none, but the bay is required.
/// </summary>
internal sealed class RouteFile
{
    public string? Name { get; set; }
    public string? Difficulty { get; set; }
    public BayFile? Bay { get; set; }
    public List<float[]>? Via { get; set; }
    public List<string>? TollPlazas { get; set; }
    public List<string>? Barriers { get; set; }
    public List<string>? FailureZones { get; set; }
}

internal sealed class SceneryFile
{
    public List<SceneryItemFile>? Items { get; set; }
    public List<ScatterFile>? Scatter { get; set; }
}

internal sealed class SceneryItemFile
{
    public string? Kind { get; set; }
    public float[]? Position { get; set; }
    public float? HeadingDegrees { get; set; }
    public float? Scale { get; set; }
}

/// <summary>
/// Min and Max are opposite [x, z] corners of the area to fill, with Min lower on both axes. Count
/// must be given; Seed and ClearOfRoads may be left out.
/// </summary>
internal sealed class ScatterFile
{
    public string? Kind { get; set; }
    public int? Seed { get; set; }
    public int? Count { get; set; }
    public float[]? Min { get; set; }
    public float[]? Max { get; set; }
    public float? ClearOfRoads { get; set; }
}
