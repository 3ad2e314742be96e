using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// A road between two junctions along its centre line, which starts at <see cref="From"/>'s position and ends at
/// <see cref="To"/>'s. A one-way road is driven only from <see cref="From"/> to <see cref="To"/>.
/// </summary>
public sealed class Road
{
    internal Road(int index, string name, RoadKind kind, float width, int lanesEachWay, float speedLimitKmh,
                  int from, int to, IReadOnlyList<Vector3> centreLine, float length, bool oneWay, int priority)
    {
        Index = index;
        Name = name;
        Kind = kind;
        Width = width;
        LanesEachWay = lanesEachWay;
        SpeedLimitKmh = speedLimitKmh;
        From = from;
        To = to;
        CentreLine = centreLine;
        Length = length;
        OneWay = oneWay;
        Priority = priority;
    }

    public int Index { get; }

    public string Name { get; }

    public RoadKind Kind { get; }

    /// <summary>The width of the carriageway, kerb to kerb, in metres.</summary>
    public float Width { get; }

    /// <summary>Lanes in each direction; on a one-way road, the number of lanes, all running From to To.</summary>
    public int LanesEachWay { get; }

    public float SpeedLimitKmh { get; }

    /// <summary>The junction index the centre line starts at.</summary>
    public int From { get; }

    /// <summary>The junction index the centre line ends at.</summary>
    public int To { get; }

    public IReadOnlyList<Vector3> CentreLine { get; }

    /// <summary>The length of the centre line in metres.</summary>
    public float Length { get; }

    public bool OneWay { get; }

    /// <summary>
    /// Who gives way at a junction: traffic from a road of lower priority yields to traffic from a higher one, and
    /// between equals to traffic from the right. A roundabout's ring is given a priority above every arm.
    /// </summary>
    public int Priority { get; }
}
