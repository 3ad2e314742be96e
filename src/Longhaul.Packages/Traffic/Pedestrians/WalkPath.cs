using System.Numerics;

namespace Longhaul.Packages.Traffic.Pedestrians;

/// <summary>A line a pedestrian walks along: a pavement's walking line or the way across a crossing.</summary>
public sealed class WalkPath
{
    readonly Vector3[] _points;
    readonly float[] _distances;

    public WalkPath(Vector3[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 2) throw new ArgumentException("A walk needs at least two points.", nameof(points));
        _points = points;
        _distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        Length = _distances[^1];
    }

    public IReadOnlyList<Vector3> Points => _points;

    public float Length { get; }

    public Vector3 Start => _points[0];

    public Vector3 End => _points[^1];

    /// <summary>The point <paramref name="distance"/> metres along, held to the two ends, and the way the line runs there.</summary>
    public Vector3 PointAt(float distance, out Vector3 direction)
    {
        float d = Math.Clamp(distance, 0f, Length);
        int low = 0, high = _points.Length - 2;
        while (low < high)
        {
            int middle = (low + high + 1) / 2;
            if (_distances[middle] <= d) low = middle;
            else high = middle - 1;
        }
        var a = _points[low];
        var b = _points[low + 1];
        float span = _distances[low + 1] - _distances[low];
        direction = span > 1e-6f ? (b - a) / span : Vector3.UnitZ;
        return span > 1e-6f ? Vector3.Lerp(a, b, (d - _distances[low]) / span) : a;
    }

    /// <summary>The horizontal distance from <paramref name="point"/> to the nearest point of the line.</summary>
    public float DistanceTo(Vector3 point)
    {
        var p = new Vector2(point.X, point.Z);
        float best = float.PositiveInfinity;
        for (int i = 1; i < _points.Length; i++)
        {
            var a = new Vector2(_points[i - 1].X, _points[i - 1].Z);
            var ab = new Vector2(_points[i].X, _points[i].Z) - a;
            float t = ab.LengthSquared() > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
            best = MathF.Min(best, Vector2.Distance(p, a + ab * t));
        }
        return best;
    }
}
