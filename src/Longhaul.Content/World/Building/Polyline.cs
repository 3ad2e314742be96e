using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A line of points walked by distance: a road's centre line, for the things built beside it.</summary>
internal sealed class Polyline
{
    readonly IReadOnlyList<Vector3> _points;
    readonly float[] _distances;

    public Polyline(IReadOnlyList<Vector3> points)
    {
        _points = points;
        _distances = new float[points.Count];
        for (int i = 1; i < points.Count; i++) _distances[i] = _distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
    }

    public float Length => _distances[^1];

    /// <summary>The point <paramref name="distance"/> metres along and the unit direction of the line there.</summary>
    public Vector3 PointAt(float distance, out Vector3 direction)
    {
        float d = Math.Clamp(distance, 0f, Length);
        int i = 1;
        while (i < _points.Count - 1 && _distances[i] < d) i++;
        var a = _points[i - 1];
        var b = _points[i];
        float span = _distances[i] - _distances[i - 1];
        direction = span > 1e-6f ? (b - a) / span : Vector3.UnitZ;
        return span > 1e-6f ? Vector3.Lerp(a, b, (d - _distances[i - 1]) / span) : a;
    }
}
