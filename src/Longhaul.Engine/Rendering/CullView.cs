using System.Runtime.CompilerServices;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// One camera's test for one renderer, worked out once per camera: the six frustum planes with their absolute
/// normals, the box around the whole view, the layers it draws and the smallest apparent size it keeps. The grid
/// and the walk over every renderer both ask <see cref="Keeps"/>, with the same arithmetic in the same order, so
/// they agree to the last bit.
/// </summary>
internal readonly struct CullView
{
    public readonly Planes Normals;
    public readonly Planes AbsNormals;
    public readonly Offsets Distances;
    public readonly Vector3 Eye;
    /// <summary>The apparent radius (over distance) below which a renderer is left out; 0 keeps everything.</summary>
    public readonly float Smallest;
    public readonly uint Mask;
    public readonly float Far;
    /// <summary>
    /// The box around everything the camera can see. Six plane tests alone let through a box that lies off a corner
    /// of the view, outside it though inside each plane; this box catches most of those.
    /// </summary>
    public readonly Bounds Area;

    public CullView(Camera camera, float aspect, RenderSettings settings)
    {
        QualityProfile quality = settings.Quality;
        Far = camera.EffectiveFar(quality);
        Frustum frustum = camera.Frustum(aspect, Far);
        for (int i = 0; i < 6; i++)
        {
            Plane plane = frustum.PlaneAt(i);
            Normals[i] = plane.Normal;
            AbsNormals[i] = Vector3.Abs(plane.Normal);
            Distances[i] = plane.D;
        }
        Eye = camera.Transform.Position;
        // An object's apparent size is its radius over its distance, against the height the view spans there.
        float viewSpan = 2f * MathF.Tan(camera.FieldOfView * 0.5f * Core.Angles.DegToRad);
        Smallest = camera.FollowsQuality ? quality.SmallestVisible * viewSpan : 0f;
        Mask = camera.LayerMask;
        Area = ViewArea(camera, aspect, Far);
    }

    static Bounds ViewArea(Camera camera, float aspect, float far)
    {
        var t = camera.Transform;
        Vector3 eye = t.Position, forward = t.Forward, up = t.Up, right = t.Right;
        float tanY = MathF.Tan(camera.FieldOfView * 0.5f * Core.Angles.DegToRad), tanX = tanY * (aspect > 0f ? aspect : 1f);
        Vector3 centre = eye + forward * far, dx = right * (far * tanX), dy = up * (far * tanY);
        // The near corners lie on the lines from the eye to the far ones, so the eye and the far corners enclose all.
        Vector3 min = eye, max = eye;
        Span<Vector3> corners = [centre + dx + dy, centre + dx - dy, centre - dx + dy, centre - dx - dy];
        foreach (var corner in corners)
        {
            min = Vector3.Min(min, corner);
            max = Vector3.Max(max, corner);
        }
        return new Bounds(min, max);
    }

    /// <summary>Every plane: the test for a box nothing is known about.</summary>
    public const int AllPlanes = 0b111111;

    /// <summary>
    /// Whether a renderer on layer bit <paramref name="layerBit"/> (0 for one with nothing to draw with) with a box of
    /// <paramref name="centre"/> and <paramref name="extents"/> is drawn. Only the planes in
    /// <paramref name="planes"/> are tried (the others are known to have the box inside), and the size only when
    /// <paramref name="sizeTest"/> says it could matter.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Keeps(uint layerBit, Vector3 centre, Vector3 extents, float radius, int planes, bool sizeTest)
    {
        if ((Mask & layerBit) == 0) return false;
        // A square wholly inside the planes lies inside the view's box too; anything else is tried against it.
        if (planes != 0 && !(InsidePlanes(centre, extents, planes) && MeetsArea(centre, extents))) return false;
        return !sizeTest || BigEnough(centre, radius);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool InsidePlanes(Vector3 c, Vector3 e, int planes)
    {
        for (int i = 0; i < 6; i++)
        {
            if ((planes & (1 << i)) == 0) continue;
            Vector3 n = Normals[i], a = AbsNormals[i];
            // Distance of the box's centre, plus how far its corners reach along the normal.
            float distance = n.X * c.X + n.Y * c.Y + n.Z * c.Z + Distances[i];
            float reach = a.X * e.X + a.Y * e.Y + a.Z * e.Z;
            if (distance + reach < 0f) return false;
        }
        return true;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool MeetsArea(Vector3 c, Vector3 e)
    {
        Vector3 min = c - e, max = c + e;
        return max.X >= Area.Min.X && max.Y >= Area.Min.Y && max.Z >= Area.Min.Z &&
               min.X <= Area.Max.X && min.Y <= Area.Max.Y && min.Z <= Area.Max.Z;
    }

    /// <summary>Returned by <see cref="Straddled"/> for a box wholly outside the view.</summary>
    public const int Outside = -1;

    /// <summary>
    /// The planes a square's box crosses, as bits (0 when it is wholly inside the view), or <see cref="Outside"/>:
    /// its members need testing against those planes only.
    /// </summary>
    public int Straddled(in Bounds box)
    {
        Vector3 c = box.Center, e = box.Extents;
        int crossed = 0;
        for (int i = 0; i < 6; i++)
        {
            Vector3 n = Normals[i], a = AbsNormals[i];
            float distance = n.X * c.X + n.Y * c.Y + n.Z * c.Z + Distances[i];
            float reach = a.X * e.X + a.Y * e.Y + a.Z * e.Z;
            if (distance + reach < 0f) return Outside;
            if (distance - reach < 0f) crossed |= 1 << i;
        }
        return crossed;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool BigEnough(Vector3 centre, float radius)
    {
        float dx = centre.X - Eye.X, dy = centre.Y - Eye.Y, dz = centre.Z - Eye.Z;
        float distance = MathF.Sqrt(dx * dx + dy * dy + dz * dz);
        return !(distance > radius && radius < Smallest * distance);
    }

    /// <summary>
    /// True when no renderer of radius at least <paramref name="smallestRadius"/> with its centre in
    /// <paramref name="box"/> can look too small: then a square's members need no size test at all.
    /// </summary>
    public bool NoneTooSmall(in Bounds box, float smallestRadius)
    {
        if (Smallest <= 0f) return true;
        Vector3 far = Vector3.Max(Vector3.Abs(box.Min - Eye), Vector3.Abs(box.Max - Eye));
        // A little margin, so rounding in a member's own distance can never tip it the other way.
        return smallestRadius >= Smallest * far.Length() * 1.001f + 1e-6f;
    }

    [InlineArray(6)]
    public struct Planes
    {
        Vector3 _first;
    }

    [InlineArray(6)]
    public struct Offsets
    {
        float _first;
    }
}
