using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Turns a road as drawn (junction, corner points, junction) into its centre line: every corner rounded with an arc
/// of the road's bend radius, a point every few metres, and heights taken from the points that give one, eased so
/// that the grade changes gently. Returns null and says why when the bends do not fit between the points.
/// </summary>
internal static class RoadCurve
{
    public const float Spacing = 4f;

    /// <summary>How far past a junction's paving a road stays level with it.</summary>
    const float LevelBeyondJunction = 10f;

    /// <summary>Metres over which a change of grade is eased out.</summary>
    const float EaseWindow = 60f;

    public static List<Vector3>? Build(IReadOnlyList<Vector3> corners, float radius, float startClearance, float endClearance, out string? problem)
    {
        problem = null;
        int n = corners.Count;
        var flat = new Vector2[n];
        for (int i = 0; i < n; i++) flat[i] = MapMath.Flat(corners[i]);
        for (int i = 1; i < n; i++)
        {
            if (Vector2.Distance(flat[i - 1], flat[i]) < 1f)
            {
                problem = $"point {i} is on top of the point before it";
                return null;
            }
        }

        // How far each corner's arc reaches back and forward along its two legs.
        var reach = new float[n];
        for (int i = 1; i < n - 1; i++)
        {
            float turn = TurnAngle(flat[i - 1], flat[i], flat[i + 1]);
            if (turn > MathF.PI * 0.75f)
            {
                problem = $"point {i} turns back on itself ({turn / MapMath.DegToRad:0} degrees)";
                return null;
            }
            reach[i] = radius * MathF.Tan(turn / 2f);
        }
        for (int i = 0; i < n - 1; i++)
        {
            float length = Vector2.Distance(flat[i], flat[i + 1]);
            float room = length - (i == 0 ? startClearance : 0f) - (i == n - 2 ? endClearance : 0f);
            if (reach[i] + reach[i + 1] > room + 0.01f)
            {
                problem = $"the bends at points {i} and {i + 1} need {reach[i] + reach[i + 1]:0} m for a {radius:0} m radius, " +
                          $"but there are only {MathF.Max(0f, room):0} m between them";
                return null;
            }
        }

        // Sample the flat curve, remembering for each sample how far along the drawn polyline it lies.
        var points = new List<Vector2>();
        var along = new List<float>();
        float polyline = 0f;
        Vector2 cursor = flat[0];
        float cursorAlong = 0f;
        for (int i = 1; i < n; i++)
        {
            float legLength = Vector2.Distance(flat[i - 1], flat[i]);
            Vector2 dir = (flat[i] - flat[i - 1]) / legLength;
            // Straight up to where this corner's arc begins.
            Vector2 arcStart = flat[i] - dir * reach[i];
            float arcStartAlong = polyline + legLength - reach[i];
            Straight(points, along, cursor, cursorAlong, arcStart, arcStartAlong);
            if (i < n - 1 && reach[i] > 0.01f)
            {
                Vector2 next = Vector2.Normalize(flat[i + 1] - flat[i]);
                Arc(points, along, arcStart, dir, next, radius, arcStartAlong, arcStartAlong + 2f * reach[i]);
                cursor = flat[i] + next * reach[i];
                cursorAlong = polyline + legLength + reach[i];
            }
            else
            {
                cursor = arcStart;
                cursorAlong = arcStartAlong;
            }
            polyline += legLength;
        }
        points.Add(flat[n - 1]);
        along.Add(polyline);

        float[] heights = Heights(corners, flat, along, startClearance, endClearance);
        var line = new List<Vector3>(points.Count);
        for (int i = 0; i < points.Count; i++) line.Add(new Vector3(points[i].X, heights[i], points[i].Y));
        return line;
    }

    /// <summary>Length of a line through the points, on the ground and in height together.</summary>
    public static float Length(IReadOnlyList<Vector3> line)
    {
        float total = 0f;
        for (int i = 1; i < line.Count; i++) total += Vector3.Distance(line[i - 1], line[i]);
        return total;
    }

    /// <summary>The steepest grade between samples a few tens of metres apart, as a fraction (0.1 is 10 %).</summary>
    public static float SteepestGrade(IReadOnlyList<Vector3> line)
    {
        float steepest = 0f;
        for (int i = 0; i < line.Count; i++)
        {
            // Compare over about 10 m, the length of a truck, so that one short sample does not decide.
            int j = i;
            float run = 0f;
            while (j + 1 < line.Count && run < 10f)
            {
                run += Vector2.Distance(MapMath.Flat(line[j]), MapMath.Flat(line[j + 1]));
                j++;
            }
            if (run < 1f) break;
            steepest = MathF.Max(steepest, MathF.Abs(line[j].Y - line[i].Y) / run);
        }
        return steepest;
    }

    static float TurnAngle(Vector2 a, Vector2 b, Vector2 c)
    {
        Vector2 d1 = Vector2.Normalize(b - a), d2 = Vector2.Normalize(c - b);
        return MathF.Acos(Math.Clamp(Vector2.Dot(d1, d2), -1f, 1f));
    }

    static void Straight(List<Vector2> points, List<float> along, Vector2 from, float fromAlong, Vector2 to, float toAlong)
    {
        float length = Vector2.Distance(from, to);
        int steps = Math.Max(1, (int)MathF.Ceiling(length / Spacing));
        for (int s = 0; s < steps; s++)
        {
            float t = (float)s / steps;
            points.Add(Vector2.Lerp(from, to, t));
            along.Add(fromAlong + (toAlong - fromAlong) * t);
        }
    }

    static void Arc(List<Vector2> points, List<float> along, Vector2 start, Vector2 dirIn, Vector2 dirOut, float radius, float fromAlong, float toAlong)
    {
        float side = MathF.Sign(dirIn.X * dirOut.Y - dirIn.Y * dirOut.X);
        Vector2 toCentre = new Vector2(-dirIn.Y, dirIn.X) * side;
        Vector2 centre = start + toCentre * radius;
        float turn = MathF.Acos(Math.Clamp(Vector2.Dot(dirIn, dirOut), -1f, 1f));
        int steps = Math.Max(2, (int)MathF.Ceiling(turn * radius / Spacing));
        Vector2 spoke = start - centre;
        for (int s = 0; s < steps; s++)
        {
            float a = side * turn * s / steps;
            float cos = MathF.Cos(a), sin = MathF.Sin(a);
            points.Add(centre + new Vector2(spoke.X * cos - spoke.Y * sin, spoke.X * sin + spoke.Y * cos));
            along.Add(fromAlong + (toAlong - fromAlong) * s / steps);
        }
    }

    /// <summary>Heights at the samples: straight between the corners that give one, then eased, ends held.</summary>
    static float[] Heights(IReadOnlyList<Vector3> corners, Vector2[] flat, List<float> along, float startClearance, float endClearance)
    {
        // The profile as knots (distance along the drawn polyline, height): level with each junction across its
        // paving and a little beyond, then straight between the corners that give a height. Knots inside the level
        // stretches are dropped, so the profile has no step for the easing to smear.
        var cornerAlong = new float[corners.Count];
        for (int i = 1; i < corners.Count; i++) cornerAlong[i] = cornerAlong[i - 1] + Vector2.Distance(flat[i - 1], flat[i]);
        float total = along[^1];
        float levelStart = MathF.Min(startClearance + LevelBeyondJunction, total * 0.4f);
        float levelEnd = MathF.Max(total - endClearance - LevelBeyondJunction, total * 0.6f);
        var knotAlong = new List<float> { 0f, levelStart };
        var knotHeight = new List<float> { corners[0].Y, corners[0].Y };
        for (int i = 1; i < corners.Count - 1; i++)
        {
            if (!float.IsFinite(corners[i].Y) || cornerAlong[i] <= levelStart || cornerAlong[i] >= levelEnd) continue;
            knotAlong.Add(cornerAlong[i]);
            knotHeight.Add(corners[i].Y);
        }
        knotAlong.Add(levelEnd);
        knotHeight.Add(corners[^1].Y);
        knotAlong.Add(total);
        knotHeight.Add(corners[^1].Y);

        var raw = new float[along.Count];
        int k = 0;
        for (int s = 0; s < along.Count; s++)
        {
            while (k < knotAlong.Count - 2 && along[s] > knotAlong[k + 1]) k++;
            float span = knotAlong[k + 1] - knotAlong[k];
            float t = span > 1e-4f ? Math.Clamp((along[s] - knotAlong[k]) / span, 0f, 1f) : 0f;
            raw[s] = knotHeight[k] + (knotHeight[k + 1] - knotHeight[k]) * t;
        }

        // A tent-weighted average whose window shrinks towards the ends, so the ends keep their junctions' heights.
        // The weights fall to nothing at the window's edge, so no sample enters or leaves the average with a jump.
        var eased = new float[raw.Length];
        for (int s = 0; s < raw.Length; s++)
        {
            float half = MathF.Min(EaseWindow / 2f, MathF.Min(along[s], total - along[s]));
            if (half < 0.5f)
            {
                eased[s] = raw[s];
                continue;
            }
            float sum = 0f, weights = 0f;
            for (int j = s; j >= 0 && along[s] - along[j] < half; j--)
            {
                float w = 1f - (along[s] - along[j]) / half;
                sum += raw[j] * w;
                weights += w;
            }
            for (int j = s + 1; j < raw.Length && along[j] - along[s] < half; j++)
            {
                float w = 1f - (along[j] - along[s]) / half;
                sum += raw[j] * w;
                weights += w;
            }
            eased[s] = sum / weights;
        }
        return eased;
    }
}
