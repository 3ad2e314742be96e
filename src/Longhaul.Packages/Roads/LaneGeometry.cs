using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>Turns a road's centre line into the line of one of its lanes.</summary>
internal static class LaneGeometry
{
    /// <summary>A sharp bend would push a mitred corner far out; it is held to this many times the offset.</summary>
    const float MaxMitre = 2f;

    /// <summary>
    /// The centre line, in the lane's direction of travel, moved <paramref name="rightOffset"/> metres to the right
    /// of that direction (negative: to the left). Heights stay those of the centre line.
    /// </summary>
    public static Vector3[] OffsetLine(IReadOnlyList<Vector3> centre, bool reverse, float rightOffset)
    {
        int count = centre.Count;
        var points = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            points[i] = centre[reverse ? count - 1 - i : i];
        }

        var result = new Vector3[count];
        for (int i = 0; i < count; i++)
        {
            var before = i > 0 ? RightOf(points[i] - points[i - 1]) : RightOf(points[1] - points[0]);
            var after = i < count - 1 ? RightOf(points[i + 1] - points[i]) : before;
            var mitre = before + after;
            float mitreLength = mitre.Length();
            // A hairpin folds back on itself: its two normals cancel, and the first one is as good as any.
            mitre = mitreLength < 1e-4f ? before : mitre / mitreLength;
            float scale = 1f / MathF.Max(Vector3.Dot(mitre, before), 1f / MaxMitre);
            result[i] = points[i] + mitre * (rightOffset * scale);
        }

        return result;
    }

    /// <summary>Cumulative distance along a line: one entry per point, the first 0, the last the length.</summary>
    public static float[] Distances(Vector3[] points)
    {
        var distances = new float[points.Length];
        for (int i = 1; i < points.Length; i++)
        {
            distances[i] = distances[i - 1] + Vector3.Distance(points[i - 1], points[i]);
        }

        return distances;
    }

    /// <summary>The horizontal unit vector to the right of travelling along <paramref name="along"/> (Y up).</summary>
    public static Vector3 RightOf(Vector3 along)
    {
        var flat = new Vector3(along.X, 0f, along.Z);
        float length = flat.Length();
        if (length < 1e-6f)
        {
            return Vector3.Zero;
        }

        // Forward × up: with forward +Z this is -X, the right of a vehicle in this world.
        return Vector3.Cross(flat / length, Vector3.UnitY);
    }

    /// <summary>The closest point to <paramref name="query"/> on the segment a-b, as a fraction along it.</summary>
    public static float ClosestFraction(Vector3 a, Vector3 b, Vector3 query)
    {
        var ab = b - a;
        float lengthSquared = ab.LengthSquared();
        if (lengthSquared < 1e-12f)
        {
            return 0f;
        }

        return Math.Clamp(Vector3.Dot(query - a, ab) / lengthSquared, 0f, 1f);
    }
}
