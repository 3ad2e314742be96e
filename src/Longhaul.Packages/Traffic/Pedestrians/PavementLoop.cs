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
        LegStarts = new float[legs.Length];
        for (int i = 0; i < legs.Length; i++)
        {
            LegStarts[i] = Length;
            Length += legs[i].Length;
        }
    }

    public int Road { get; }

    /// <summary>Where along the road's centre line the pavements (and so the crossings) begin and end, metres.</summary>
    public float StartDistance { get; }

    public float EndDistance { get; }

    public IReadOnlyList<WalkPath> Legs { get; }

    /// <summary>Per leg, the crossing it walks over, or null for a pavement.</summary>
    public IReadOnlyList<PedestrianCrossing?> Crossings { get; }

    public float Length { get; }

    /// <summary>Per leg, how far round the loop it begins, metres: walkers on one round measure each other by it.</summary>
    internal float[] LegStarts { get; }

    /// <summary>Metres round the loop of a point <paramref name="along"/> metres along leg <paramref name="leg"/>.</summary>
    public float RoundAt(int leg, float along) => LegStarts[leg] + along;

    /// <summary>
    /// How far ahead of round position <paramref name="from"/> the round position <paramref name="to"/> lies for a
    /// walker going the loop's way (<paramref name="heading"/> +1) or the other way (-1): from zero up to the loop's length.
    /// </summary>
    public float AheadOf(float from, float to, int heading)
    {
        float ahead = (to - from) * heading;
        if (ahead < 0f) ahead += Length;
        return ahead >= Length ? ahead - Length : ahead;
    }
}
