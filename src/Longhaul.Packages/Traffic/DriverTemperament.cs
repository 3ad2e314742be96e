namespace Longhaul.Packages.Traffic;

/// <summary>
/// One driver's habits: for the car-following model how fast against the limit, how close, how hard; at junctions the
/// smallest gap in priority traffic it will pull into and how long it waits before it asserts itself; on a multi-lane
/// road how much it cares for the drivers its lane change would slow. Drawn from a seed within bounds that keep every
/// driver safe and plausible, so the same seed meets the same traffic.
/// </summary>
public readonly record struct DriverTemperament(
    float SpeedFactor,
    float TimeHeadway,
    float MinimumGap,
    float Acceleration,
    float ComfortableBraking,
    float CriticalGap = 5f,
    float Politeness = 0.3f,
    float Patience = 10f)
{
    public static DriverTemperament Calm => new(0.95f, 1.6f, 3f, 1.4f, 2f);

    public static DriverTemperament FromSeed(int seed)
    {
        var random = new Random(seed);
        // Drawn in this order so that the habits of a given seed stay as they were when later ones were added.
        return new DriverTemperament(
            SpeedFactor: Between(random, 0.85f, 1.05f),
            TimeHeadway: Between(random, 1.2f, 2.2f),
            MinimumGap: Between(random, 2.5f, 4f),
            Acceleration: Between(random, 1.0f, 2.0f),
            ComfortableBraking: Between(random, 1.5f, 2.5f),
            CriticalGap: Between(random, 4f, 6.5f),
            Politeness: Between(random, 0.1f, 0.5f),
            Patience: Between(random, 8f, 14f));
    }

    static float Between(Random random, float low, float high) => low + (float)random.NextDouble() * (high - low);
}
