using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// One job from a location: the way it goes (via points, in order), the bay it ends in, and the toll plazas,
/// barriers and failure zones that come into play with it. <see cref="LengthMetres"/> and <see cref="Path"/> are
/// worked out on the road network when the map is loaded.
/// </summary>
public sealed class MapRoute
{
    public required string Name { get; init; }

    /// <summary>"Easy", "Medium" or "Hard", as the route panel shows it.</summary>
    public required string Difficulty { get; init; }

    public required MapBay Bay { get; init; }

    public required IReadOnlyList<MapTollPlaza> TollPlazas { get; init; }

    public required IReadOnlyList<MapBarrier> Barriers { get; init; }

    public required IReadOnlyList<MapFailureZone> FailureZones { get; init; }

    public required IReadOnlyList<Vector3> Via { get; init; }

    /// <summary>The way along the roads from the truck's start through the via points to the bay, in metres.</summary>
    public float LengthMetres { get; internal set; }

    /// <summary>Points along that way, a few metres apart, from the start to the bay.</summary>
    public IReadOnlyList<Vector3> Path { get; internal set; } = [];

    public bool HasToll => TollPlazas.Count > 0;

    public override string ToString() => Name;
}
