using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Minimap;

/// <summary>
/// A flat band along a line of points, facing up: the route line on the map and the ribbon on the road. Its mesh
/// is made once for <see cref="Capacity"/> points and refilled in place; the vertices it does not need fold onto
/// the last point used, where their triangles have no area.
/// </summary>
internal sealed class RouteStrip
{
    readonly Vector3[] _positions;
    readonly Colour[] _colours;
    readonly List<Vector3> _kept;

    public RouteStrip(string name, int capacity)
    {
        Capacity = Math.Max(2, capacity);
        _kept = new List<Vector3>(Capacity);
        int vertices = Capacity * 2;
        _positions = new Vector3[vertices];
        _colours = new Colour[vertices];
        var normals = new Vector3[vertices];
        var uvs = new Vector2[vertices];
        Array.Fill(normals, Vector3.UnitY);
        Array.Fill(_colours, Colour.White);
        for (int i = 0; i < vertices; i++) uvs[i] = new Vector2(i % 2, i / 2);

        var indices = new ushort[(Capacity - 1) * 6];
        for (int i = 0; i < Capacity - 1; i++)
        {
            // Left and right of point i, then of point i + 1: two triangles facing up.
            ushort left = (ushort)(2 * i), right = (ushort)(2 * i + 1), nextLeft = (ushort)(2 * i + 2), nextRight = (ushort)(2 * i + 3);
            int k = i * 6;
            indices[k] = left;
            indices[k + 1] = right;
            indices[k + 2] = nextLeft;
            indices[k + 3] = right;
            indices[k + 4] = nextRight;
            indices[k + 5] = nextLeft;
        }

        Mesh = new Mesh(name, _positions, normals, uvs, indices, _colours);
    }

    public int Capacity { get; }

    public Mesh Mesh { get; }

    /// <summary>Points used by the last <see cref="Fill"/>.</summary>
    public int Count { get; private set; }

    /// <summary>
    /// Lays the band along <paramref name="points"/>[first ..], raised <paramref name="lift"/> metres, keeping only
    /// points at least <paramref name="minSpacing"/> apart (the last point always), at most <see cref="Capacity"/>.
    /// With <paramref name="fadeFrom"/> below 1 the band fades out over its last part (a fraction of its length),
    /// in the vertex alpha.
    /// </summary>
    public void Fill(List<Vector3> points, int first, float width, float lift, float fadeFrom = 1f, float minSpacing = 0f)
    {
        _kept.Clear();
        float spacingSquared = minSpacing * minSpacing;
        for (int i = Math.Max(first, 0); i < points.Count && _kept.Count < Capacity; i++)
        {
            var point = points[i];
            if (_kept.Count == 0 || i == points.Count - 1 || Vector3.DistanceSquared(point, _kept[^1]) >= spacingSquared)
                _kept.Add(point);
        }

        int count = _kept.Count;
        Count = count;
        if (count < 2)
        {
            Array.Fill(_positions, count == 1 ? _kept[0] : Vector3.Zero);
            Mesh.MarkChanged();
            return;
        }

        float total = 0f;
        for (int i = 1; i < count; i++) total += Vector3.Distance(_kept[i - 1], _kept[i]);

        float half = width * 0.5f;
        float along = 0f;
        for (int i = 0; i < count; i++)
        {
            var point = _kept[i];
            if (i > 0) along += Vector3.Distance(_kept[i - 1], point);
            var before = _kept[Math.Max(i - 1, 0)];
            var after = _kept[Math.Min(i + 1, count - 1)];
            var side = LeftOf(after - before) * half;
            var raised = point + new Vector3(0f, lift, 0f);
            _positions[2 * i] = raised + side;
            _positions[2 * i + 1] = raised - side;

            float fraction = total > 0f ? along / total : 0f;
            float alpha = fadeFrom >= 1f ? 1f : Math.Clamp((1f - fraction) / (1f - fadeFrom), 0f, 1f);
            _colours[2 * i] = _colours[2 * i + 1] = new Colour(1f, 1f, 1f, alpha);
        }

        var last = _positions[2 * count - 1];
        for (int v = 2 * count; v < _positions.Length; v++) _positions[v] = last;
        Mesh.MarkChanged();
    }

    /// <summary>The horizontal unit vector to the left of travelling along <paramref name="along"/>.</summary>
    static Vector3 LeftOf(Vector3 along)
    {
        var flat = new Vector3(along.X, 0f, along.Z);
        float length = flat.Length();
        if (length < 1e-5f) return Vector3.Zero;
        // Up × forward: with forward +Z this is +X, the left of a vehicle in this world.
        return Vector3.Cross(Vector3.UnitY, flat / length);
    }
}
