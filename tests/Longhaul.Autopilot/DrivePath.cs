using System.Numerics;

namespace Longhaul.Autopilot;

/// <summary>
/// The line the autopilot drives, on the ground plane: points one metre apart with the distance of each from the
/// start, and the truck's progress along it. Progress only moves forward through a short window, so a path that
/// passes close to itself (a roundabout, a yard and its road) never makes the truck jump ahead.
/// </summary>
public sealed class DrivePath
{
    public const float Spacing = 1f;

    readonly Vector3[] _points;

    public DrivePath(IReadOnlyList<Vector3> line)
    {
        var points = new List<Vector3> { line[0] };
        for (int i = 1; i < line.Count; i++)
        {
            var from = points[^1];
            float length = Flat(line[i] - from).Length();
            // Evenly spaced points make curvature and look-ahead plain counts of points.
            int steps = (int)MathF.Floor(length / Spacing);
            for (int s = 1; s <= steps; s++) points.Add(Vector3.Lerp(from, line[i], s * Spacing / length));
            if (length - steps * Spacing > 0.3f) points.Add(line[i]);
        }
        _points = [.. points];
        Length = (_points.Length - 1) * Spacing;
    }

    public int Count => _points.Length;

    /// <summary>The path's length in metres (points are spaced evenly, so the last may fall a little short of it).</summary>
    public float Length { get; }

    /// <summary>How far along the path the truck has come, in metres.</summary>
    public float Progress { get; private set; }

    /// <summary>How far the truck stands from the path at its progress.</summary>
    public float OffPath { get; private set; }

    public Vector3 this[int index] => _points[Math.Clamp(index, 0, _points.Length - 1)];

    public Vector3 At(float distance) => this[(int)MathF.Round(distance / Spacing)];

    /// <summary>The distance along the path of the point nearest <paramref name="position"/>, over the whole path.</summary>
    public float DistanceOf(Vector3 position)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < _points.Length; i++)
        {
            float d = Flat(_points[i] - position).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        return best * Spacing;
    }

    /// <summary>Moves the progress on to the nearest point within the next few metres.</summary>
    public void Track(Vector3 position, float window = 25f)
    {
        int from = (int)(Progress / Spacing);
        int to = Math.Min(_points.Length - 1, from + (int)(window / Spacing));
        int best = from;
        float bestDistance = float.MaxValue;
        for (int i = from; i <= to; i++)
        {
            float d = Flat(_points[i] - position).LengthSquared();
            if (d < bestDistance)
            {
                bestDistance = d;
                best = i;
            }
        }
        Progress = best * Spacing;
        OffPath = MathF.Sqrt(bestDistance);
    }

    /// <summary>
    /// The curvature (1 / radius) at a point, from the turn between the points <paramref name="span"/> metres
    /// either side: wide enough to ignore the kinks of a polyline, short enough to see a junction's corner.
    /// </summary>
    public float Curvature(int index, float span = 6f)
    {
        int k = Math.Max(1, (int)(span / Spacing));
        var a = Flat(this[index - k]);
        var b = Flat(this[index]);
        var c = Flat(this[index + k]);
        float ab = (b - a).Length(), bc = (c - b).Length(), ca = (a - c).Length();
        if (ab < 0.01f || bc < 0.01f || ca < 0.01f) return 0f;
        float cross = MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (b.Y - a.Y) * (c.X - a.X));
        return 2f * cross / (ab * bc * ca);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);
}
