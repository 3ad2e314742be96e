namespace Longhaul.Engine.Platform;

/// <summary>Uniform random numbers for the game; seeded in tests so a run can be repeated.</summary>
public sealed class RandomSource(int? seed = null)
{
    readonly Random _random = seed is int s ? new Random(s) : new Random();

    /// <summary>A uniform integer in [<paramref name="minInclusive"/>, <paramref name="maxExclusive"/>); min when the range is empty.</summary>
    public int Range(int minInclusive, int maxExclusive) =>
        maxExclusive <= minInclusive ? minInclusive : _random.Next(minInclusive, maxExclusive);

    /// <summary>A uniform float in [<paramref name="min"/>, <paramref name="max"/>].</summary>
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}
