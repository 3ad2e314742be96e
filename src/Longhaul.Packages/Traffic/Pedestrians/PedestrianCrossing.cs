using System.Numerics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// A zebra crossing over one road near one of its ends: the walk from one kerb to the other, the lanes it spans,
/// and how many pedestrians are on it now. Pedestrians keep <see cref="Occupants"/>; drivers read it.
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

    /// <summary>Pedestrians on the crossing now, from the step off the kerb to the step onto the other.</summary>
    public int Occupants { get; private set; }

    public bool IsOccupied => Occupants > 0;

    /// <summary>Game time the first of the people now on it stepped on, or when the last one stepped off.</summary>
    public float OccupiedSince { get; private set; } = float.NegativeInfinity;

    public float ClearedAt { get; private set; } = float.NegativeInfinity;

    internal void StepOn(float now)
    {
        if (Occupants == 0) OccupiedSince = now;
        Occupants++;
    }

    internal void StepOff(float now)
    {
        if (Occupants == 0) return;
        Occupants--;
        if (Occupants == 0) ClearedAt = now;
    }

    /// <summary>Back to nobody on it and no turns taken, as at the start of a scene.</summary>
    internal void Reset()
    {
        Occupants = 0;
        OccupiedSince = ClearedAt = float.NegativeInfinity;
    }

    internal CrossingLane[] LaneArray { get; }
}
