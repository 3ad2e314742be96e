namespace Longhaul.Packages.Vehicles;

/// <summary>
/// Shares a weight among supports along a vehicle's length. With more than two axles the split is not fixed by
/// balance alone; a share that grows linearly along the vehicle is the one equal springs would give.
/// </summary>
internal static class StaticLoads
{
    /// <summary>Adds to <paramref name="loads"/> each support's share of <paramref name="weight"/> acting at <paramref name="atZ"/>.</summary>
    public static void Add(ReadOnlySpan<float> supportZ, float atZ, float weight, Span<float> loads)
    {
        int n = supportZ.Length;
        if (n == 0) return;
        float sum = 0f, sumSquares = 0f;
        for (int i = 0; i < n; i++)
        {
            float d = supportZ[i] - atZ;
            sum += d;
            sumSquares += d * d;
        }
        // Force balance: n a + b sum = W; moment balance about the load: a sum + b sumSquares = 0.
        float det = n * sumSquares - sum * sum;
        float a = weight / n, b = 0f;
        if (det > 1e-6f)
        {
            a = weight * sumSquares / det;
            b = -weight * sum / det;
        }
        for (int i = 0; i < n; i++) loads[i] += a + b * (supportZ[i] - atZ);
    }
}
