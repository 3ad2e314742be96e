using System.Numerics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// A zebra crossing over one road near one of its ends: the walk from one kerb to the other and the lanes it spans.
/// Only its shape: who is on it belongs to the scene (<see cref="PedestrianCrossings"/>), since the town's layout is
/// worked out once and shared by every scene and every host that builds the same map.
/// </summary>
public sealed class PedestrianCrossing
{
    internal PedestrianCrossing(int index, int road, WalkPath walk, CrossingLane[] lanes, float laneWidth)
    {
        Index = index;
        Road = road;
        Walk = walk;
        LaneArray = lanes;
        LaneWidth = laneWidth;
        Span = ((walk.End - walk.Start) with { Y = 0f }).Length();
    }

    public int Index { get; }

    /// <summary>The road it crosses.</summary>
    public int Road { get; }

    /// <summary>From the first kerb to the second; a pedestrian may walk it either way.</summary>
    public WalkPath Walk { get; }

    public IReadOnlyList<CrossingLane> Lanes => LaneArray;

    /// <summary>Kerb to kerb on the flat, metres, measured as the lanes' <see cref="CrossingLane.Across"/> is.</summary>
    public float Span { get; }

    /// <summary>The width of each lane it spans, metres.</summary>
    public float LaneWidth { get; }

    /// <summary>How wide the painted stripes are along the road, metres: a vehicle stops before them.</summary>
    public float StripeWidth { get; } = 3f;

    public Vector3 Middle => Walk.PointAt(Walk.Length * 0.5f, out _);

    internal CrossingLane[] LaneArray { get; }
}
