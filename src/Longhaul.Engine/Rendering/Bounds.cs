namespace Longhaul.Engine.Rendering;

/// <summary>An axis-aligned box, for culling and for sizing things to fit a mesh.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;

    public Vector3 Size => Max - Min;

    public Vector3 Extents => (Max - Min) * 0.5f;

    /// <summary>Radius of the sphere around the box, for "how big does it look from here".</summary>
    public float Radius => Extents.Length();

    public bool Contains(Vector3 point) =>
        point.X >= Min.X && point.Y >= Min.Y && point.Z >= Min.Z &&
        point.X <= Max.X && point.Y <= Max.Y && point.Z <= Max.Z;

    public static Bounds FromPoints(ReadOnlySpan<Vector3> points)
    {
        if (points.IsEmpty) return default;
        Vector3 min = points[0], max = points[0];
        for (int i = 1; i < points.Length; i++)
        {
            min = Vector3.Min(min, points[i]);
            max = Vector3.Max(max, points[i]);
        }
        return new Bounds(min, max);
    }

    /// <summary>The axis-aligned box around this box moved by <paramref name="m"/> (row vectors).</summary>
    public Bounds Transformed(in Matrix4x4 m)
    {
        // Centre and half-size form: the new half-size is the absolute matrix applied to the old one.
        Vector3 c = Vector3.Transform(Center, m);
        Vector3 e = Extents;
        Vector3 ne = new(
            MathF.Abs(m.M11) * e.X + MathF.Abs(m.M21) * e.Y + MathF.Abs(m.M31) * e.Z,
            MathF.Abs(m.M12) * e.X + MathF.Abs(m.M22) * e.Y + MathF.Abs(m.M32) * e.Z,
            MathF.Abs(m.M13) * e.X + MathF.Abs(m.M23) * e.Y + MathF.Abs(m.M33) * e.Z);
        return new Bounds(c - ne, c + ne);
    }
}
