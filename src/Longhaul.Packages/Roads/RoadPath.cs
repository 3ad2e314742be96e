using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// A route along the lanes, filled by <see cref="RoadNetwork.FindPath"/>. Keep one and pass it again: its lists are
/// cleared and refilled, so a route recomputed every few metres costs no allocation once they have grown.
/// </summary>
public sealed class RoadPath
{
    /// <summary>The line to drive, from the start's lane point to the destination's.</summary>
    public List<Vector3> Points = new(256);

    /// <summary>The lanes driven, in order.</summary>
    public List<int> Lanes = new(32);

    /// <summary>The length of <see cref="Points"/> in metres.</summary>
    public float Length;

    public void Clear()
    {
        Points.Clear();
        Lanes.Clear();
        Length = 0f;
    }
}
