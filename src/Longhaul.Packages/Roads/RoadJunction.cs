using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>A place where roads end and meet; a dead end is a junction with one road.</summary>
public sealed class RoadJunction
{
    internal RoadJunction(int index, string name, Vector3 position, IReadOnlyList<int> roads)
    {
        Index = index;
        Name = name;
        Position = position;
        Roads = roads;
    }

    public int Index { get; }

    public string Name { get; }

    public Vector3 Position { get; }

    /// <summary>Indexes of the roads that start or end here.</summary>
    public IReadOnlyList<int> Roads { get; }
}
