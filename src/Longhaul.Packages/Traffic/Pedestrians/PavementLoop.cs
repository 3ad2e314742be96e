namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>
/// The round a pedestrian walks on one road: along one pavement, over the crossing at the far end, back along the
/// other pavement and over the crossing at the near end. Legs 1 and 3 are crossings, walked from their first kerb.
/// </summary>
public sealed class PavementLoop
{
    internal PavementLoop(int road, float startDistance, float endDistance, WalkPath[] legs, PedestrianCrossing?[] crossings)
    {
        Road = road;
        StartDistance = startDistance;
        EndDistance = endDistance;
        Legs = legs;
        Crossings = crossings;
        for (int i = 0; i < legs.Length; i++) Length += legs[i].Length;
    }

    public int Road { get; }

    /// <summary>Where along the road's centre line the pavements (and so the crossings) begin and end, metres.</summary>
    public float StartDistance { get; }

    public float EndDistance { get; }

    public IReadOnlyList<WalkPath> Legs { get; }

    /// <summary>Per leg, the crossing it walks over, or null for a pavement.</summary>
    public IReadOnlyList<PedestrianCrossing?> Crossings { get; }

    public float Length { get; }
}
