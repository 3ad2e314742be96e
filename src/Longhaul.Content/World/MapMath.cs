using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>Small bits of ground-plane geometry the map shares: headings, local frames, distances to segments.</summary>
public static class MapMath
{
    public const float DegToRad = MathF.PI / 180f;

    /// <summary>The unit vector a heading faces: 0 is +Z, 90 is +X.</summary>
    public static Vector3 Direction(float headingDegrees)
    {
        float a = headingDegrees * DegToRad;
        return new Vector3(MathF.Sin(a), 0f, MathF.Cos(a));
    }

    /// <summary>The heading of a direction on the ground plane, in degrees.</summary>
    public static float Heading(Vector3 direction) => MathF.Atan2(direction.X, direction.Z) / DegToRad;

    /// <summary>An offset in the frame of something turned by <paramref name="headingDegrees"/>: X across it, Y along it.</summary>
    public static Vector2 ToLocal(Vector3 offset, float headingDegrees)
    {
        float a = headingDegrees * DegToRad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector2(offset.X * cos - offset.Z * sin, offset.X * sin + offset.Z * cos);
    }

    /// <summary>A point given in such a frame back on the ground plane (height 0 of the frame).</summary>
    public static Vector3 FromLocal(Vector2 local, float headingDegrees)
    {
        float a = headingDegrees * DegToRad;
        float cos = MathF.Cos(a), sin = MathF.Sin(a);
        return new Vector3(local.X * cos + local.Y * sin, 0f, -local.X * sin + local.Y * cos);
    }

    public static Vector2 Flat(Vector3 v) => new(v.X, v.Z);

    /// <summary>Distance on the ground plane from <paramref name="p"/> to the segment a-b, and where along it (0..1) the nearest point is.</summary>
    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b, out float along)
    {
        Vector2 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        along = lengthSquared > 1e-9f ? Math.Clamp(Vector2.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * along);
    }

    /// <summary>Whether a ground point lies in a box turned by a heading, grown by <paramref name="margin"/> on every side.</summary>
    public static bool InBox(Vector3 point, Vector3 centre, float headingDegrees, Vector2 size, float margin)
    {
        Vector2 local = ToLocal(point - centre, headingDegrees);
        return MathF.Abs(local.X) <= size.X / 2f + margin && MathF.Abs(local.Y) <= size.Y / 2f + margin;
    }

    /// <summary>The smallest difference between two headings, 0 to 180 degrees.</summary>
    public static float HeadingDifference(float a, float b)
    {
        float d = MathF.Abs((a - b) % 360f);
        return d > 180f ? 360f - d : d;
    }
}
