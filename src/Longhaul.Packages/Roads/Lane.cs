using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// One lane of a road, in its direction of travel: its points run from the junction it leaves to the junction it
/// reaches, offset to the right of the centre line (traffic keeps right).
/// </summary>
public sealed class Lane
{
    internal Lane(int index, int road, bool forward, int number, Vector3[] points, float[] distances, float speedLimit)
    {
        Index = index;
        Road = road;
        Forward = forward;
        Number = number;
        PointArray = points;
        Distances = distances;
        Length = distances[^1];
        SpeedLimit = speedLimit;
    }

    public int Index { get; }

    /// <summary>The index of the road this lane belongs to.</summary>
    public int Road { get; }

    /// <summary>True when the lane runs from the road's From junction to its To junction.</summary>
    public bool Forward { get; }

    /// <summary>0 is the lane nearest the centre line (on a one-way road, the left-most lane).</summary>
    public int Number { get; }

    public IReadOnlyList<Vector3> Points => PointArray;

    public float Length { get; }

    /// <summary>The speed limit in metres per second.</summary>
    public float SpeedLimit { get; }

    /// <summary>Indexes of the lanes a vehicle may continue on at the junction where this lane ends.</summary>
    public IReadOnlyList<int> Next => NextArray;

    /// <summary>The junction movement into each of <see cref="Next"/>, index for index, in <see cref="RoadNetwork.Connections"/>.</summary>
    public IReadOnlyList<int> Connections => ConnectionArray;

    /// <summary>The junction this lane leads into.</summary>
    public int EndJunctionIndex => EndJunction;

    /// <summary>The junction this lane leaves from.</summary>
    public int StartJunctionIndex => StartJunction;

    internal int[] ConnectionArray { get; set; } = [];

    internal Vector3[] PointArray { get; }

    /// <summary>Distance along the lane of each point; the last is the lane's length.</summary>
    internal float[] Distances { get; }

    internal int[] NextArray { get; set; } = [];

    /// <summary>The junction the lane leaves from and the one it reaches.</summary>
    internal int StartJunction { get; set; }

    internal int EndJunction { get; set; }
}
