using System.Runtime.CompilerServices;

namespace Longhaul.Engine.Rendering;

/// <summary>The six planes around what a camera sees, with normals pointing inwards.</summary>
public readonly struct Frustum
{
    readonly Planes _planes;

    Frustum(Planes planes) => _planes = planes;

    /// <summary>From a view-projection matrix in System.Numerics form (row vectors, depth 0 to 1).</summary>
    public static Frustum FromViewProjection(in Matrix4x4 m)
    {
        Planes p = default;
        p[0] = Normalise(new Plane(m.M14 + m.M11, m.M24 + m.M21, m.M34 + m.M31, m.M44 + m.M41)); // left
        p[1] = Normalise(new Plane(m.M14 - m.M11, m.M24 - m.M21, m.M34 - m.M31, m.M44 - m.M41)); // right
        p[2] = Normalise(new Plane(m.M14 + m.M12, m.M24 + m.M22, m.M34 + m.M32, m.M44 + m.M42)); // bottom
        p[3] = Normalise(new Plane(m.M14 - m.M12, m.M24 - m.M22, m.M34 - m.M32, m.M44 - m.M42)); // top
        p[4] = Normalise(new Plane(m.M13, m.M23, m.M33, m.M43));                                 // near
        p[5] = Normalise(new Plane(m.M14 - m.M13, m.M24 - m.M23, m.M34 - m.M33, m.M44 - m.M43)); // far
        return new Frustum(p);
    }

    /// <summary>False only when the box lies wholly outside one of the planes.</summary>
    public bool Intersects(in Bounds box)
    {
        Vector3 c = box.Center, e = box.Extents;
        for (int i = 0; i < 6; i++)
        {
            Plane plane = _planes[i];
            Vector3 n = plane.Normal;
            // Distance of the box's centre, plus how far its corners reach along the normal.
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            if (Vector3.Dot(n, c) + plane.D + reach < 0f) return false;
        }
        return true;
    }

    public enum Overlap { Outside, Intersecting, Inside }

    /// <summary>Whether the box is wholly outside, partly inside, or wholly inside the view.</summary>
    public Overlap Classify(in Bounds box)
    {
        Vector3 c = box.Center, e = box.Extents;
        bool inside = true;
        for (int i = 0; i < 6; i++)
        {
            Plane plane = _planes[i];
            Vector3 n = plane.Normal;
            float reach = MathF.Abs(n.X) * e.X + MathF.Abs(n.Y) * e.Y + MathF.Abs(n.Z) * e.Z;
            float distance = Vector3.Dot(n, c) + plane.D;
            if (distance + reach < 0f) return Overlap.Outside;
            if (distance - reach < 0f) inside = false;
        }
        return inside ? Overlap.Inside : Overlap.Intersecting;
    }

    internal Plane PlaneAt(int index) => _planes[index];

    public bool Contains(Vector3 point)
    {
        for (int i = 0; i < 6; i++)
        {
            if (Plane.DotCoordinate(_planes[i], point) < 0f) return false;
        }
        return true;
    }

    static Plane Normalise(Plane p)
    {
        float length = p.Normal.Length();
        return length > 0f ? new Plane(p.Normal / length, p.D / length) : p;
    }

    [InlineArray(6)]
    struct Planes
    {
        Plane _first;
    }
}
