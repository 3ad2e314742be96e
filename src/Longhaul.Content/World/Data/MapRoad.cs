using System.Numerics;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// One road between two junctions as the designer drew it, and <see cref="CentreLine"/>, the smooth line the
/// loader made of it: the corners rounded to <see cref="BendRadius"/>, heights eased, a point every few metres,
/// from the first junction's centre to the second's.
/// </summary>
public sealed class MapRoad
{
    public required string Name { get; init; }

    public required string From { get; init; }

    public required string To { get; init; }

    public required RoadKind Kind { get; init; }

    public required float Width { get; init; }

    public required int LanesEachWay { get; init; }

    public required float SpeedLimitKmh { get; init; }

    public required bool OneWay { get; init; }

    public required float BendRadius { get; init; }

    /// <summary>Part of a roundabout's ring (drawn with the roundabout, not as a road of its own).</summary>
    public bool IsRing { get; init; }

    public required IReadOnlyList<Vector3> CentreLine { get; init; }

    public float Length { get; init; }

    public string Tag => Kind == RoadKind.Dirt ? "DirtRoad" : "Road";

    public override string ToString() => Name;
}
