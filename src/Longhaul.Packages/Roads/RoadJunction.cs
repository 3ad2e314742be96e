using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>A place where roads end and meet; a dead end is a junction with one road.</summary>
public sealed class RoadJunction
{
    internal RoadJunction(int index, string name, Vector3 position, IReadOnlyList<int> roads, float radius)
    {
        Index = index;
        Name = name;
        Position = position;
        Roads = roads;
        Radius = radius;
    }

    public int Index { get; }

    public string Name { get; }

    public Vector3 Position { get; }

    /// <summary>Indexes of the roads that start or end here.</summary>
    public IReadOnlyList<int> Roads { get; }

    /// <summary>Metres from <see cref="Position"/> to the edge of the area where movements cross: traffic that waits stops there.</summary>
    public float Radius { get; }

    /// <summary>The movements through this junction, from one lane into the next, as indexes of <see cref="RoadNetwork.Connections"/>.</summary>
    public IReadOnlyList<int> Connections { get; internal set; } = [];
}
