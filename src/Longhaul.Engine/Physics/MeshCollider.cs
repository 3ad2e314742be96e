using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A static triangle mesh, such as a road surface or a barrier. Triangles are given in the object's own space, three
/// indices each, counter-clockwise seen from the solid side (the side a wheel drives on); ray casts hit that side only.
/// </summary>
public sealed class MeshCollider : SurfaceCollider
{
    // Tiles of this size in the mesh's own X and Z: small enough that streaming one in costs little, large enough that
    // a truck needs only a few.
    const float TileSize = 32f;

    Vector3[] _vertices = [];
    int[] _indices = [];
    float _originX, _originZ;
    int _tilesX, _tilesZ;
    int[] _tileStart = [0];
    int[] _tileTriangles = [];
    JBoundingBox[] _tileBounds = [];

    /// <summary>Triangles kept after invalid ones were dropped.</summary>
    public int TriangleTotal => _indices.Length / 3;

    /// <summary>
    /// Sets the mesh, copying the data. Triangles with an index out of range, a corner that is not a number or no area
    /// are left out with one log line.
    /// </summary>
    public void SetTriangles(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<int> indices)
    {
        int dropped = 0;
        var kept = new List<int>(indices.Length);
        if (indices.Length % 3 != 0) dropped++;
        for (int t = 0; t + 2 < indices.Length; t += 3)
        {
            int ia = indices[t], ib = indices[t + 1], ic = indices[t + 2];
            if (!InRange(ia, vertices.Length) || !InRange(ib, vertices.Length) || !InRange(ic, vertices.Length)
                || !JitterMath.IsFinite(vertices[ia]) || !JitterMath.IsFinite(vertices[ib]) || !JitterMath.IsFinite(vertices[ic])
                || Vector3.Cross(vertices[ib] - vertices[ia], vertices[ic] - vertices[ia]).LengthSquared() < 1e-12f)
            {
                dropped++;
                continue;
            }
            kept.Add(ia);
            kept.Add(ib);
            kept.Add(ic);
        }
        if (dropped > 0 && HasOwner)
            Runtime.Log.Warn($"Physics: MeshCollider on '{Owner.Name}' left out {dropped} bad triangle(s) of {indices.Length / 3}.");
        _vertices = vertices.ToArray();
        _indices = kept.ToArray();
        BuildTiles();
        GeometryChanged();
    }

    static bool InRange(int index, int count) => (uint)index < (uint)count;

    internal override int TileCount => _tilesX * _tilesZ;

    internal override JBoundingBox LocalTileBounds(int tile)
    {
        var box = _tileBounds[tile];
        var centre = Centre.ToJitter();
        return new JBoundingBox(box.Min + centre, box.Max + centre);
    }

    internal override int TriangleCount(int tile) => _tileStart[tile + 1] - _tileStart[tile];

    internal override void GetTriangle(int tile, int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        int t = _tileTriangles[_tileStart[tile] + index] * 3;
        var centre = Centre;
        a = _vertices[_indices[t]] + centre;
        b = _vertices[_indices[t + 1]] + centre;
        c = _vertices[_indices[t + 2]] + centre;
    }

    /// <summary>Buckets the triangles by their centre into a grid of tiles, and bounds each tile.</summary>
    void BuildTiles()
    {
        int triangles = _indices.Length / 3;
        if (triangles == 0)
        {
            _tilesX = _tilesZ = 0;
            _tileStart = [0];
            _tileTriangles = [];
            _tileBounds = [];
            return;
        }
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        for (int t = 0; t < triangles; t++)
        {
            var centre = Centroid(t);
            minX = MathF.Min(minX, centre.X);
            minZ = MathF.Min(minZ, centre.Z);
            maxX = MathF.Max(maxX, centre.X);
            maxZ = MathF.Max(maxZ, centre.Z);
        }
        _originX = minX;
        _originZ = minZ;
        _tilesX = Math.Max(1, (int)MathF.Ceiling((maxX - minX) / TileSize + 1e-4f));
        _tilesZ = Math.Max(1, (int)MathF.Ceiling((maxZ - minZ) / TileSize + 1e-4f));

        var tileOf = new int[triangles];
        _tileStart = new int[TileCount + 1];
        for (int t = 0; t < triangles; t++)
        {
            var centre = Centroid(t);
            int x = Math.Clamp((int)((centre.X - _originX) / TileSize), 0, _tilesX - 1);
            int z = Math.Clamp((int)((centre.Z - _originZ) / TileSize), 0, _tilesZ - 1);
            tileOf[t] = z * _tilesX + x;
            _tileStart[tileOf[t] + 1]++;
        }
        for (int i = 0; i < TileCount; i++) _tileStart[i + 1] += _tileStart[i];
        var fill = new int[TileCount];
        _tileTriangles = new int[triangles];
        _tileBounds = new JBoundingBox[TileCount];
        for (int i = 0; i < TileCount; i++) _tileBounds[i] = new JBoundingBox(new JVector(float.MaxValue), new JVector(float.MinValue));
        for (int t = 0; t < triangles; t++)
        {
            int tile = tileOf[t];
            _tileTriangles[_tileStart[tile] + fill[tile]++] = t;
            ref var box = ref _tileBounds[tile];
            for (int k = 0; k < 3; k++)
            {
                var v = _vertices[_indices[t * 3 + k]].ToJitter();
                box = new JBoundingBox(JVector.Min(box.Min, v), JVector.Max(box.Max, v));
            }
        }
    }

    Vector3 Centroid(int t) =>
        (_vertices[_indices[t * 3]] + _vertices[_indices[t * 3 + 1]] + _vertices[_indices[t * 3 + 2]]) / 3f;
}
