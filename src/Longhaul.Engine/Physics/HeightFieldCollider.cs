using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Static terrain from a grid of heights: sample (i, j), at index j * countX + i, lies at (i * cellSize, height,
/// j * cellSize) in the object's own space, so the object's position is the grid's corner. The top is solid.
/// </summary>
public sealed class HeightFieldCollider : SurfaceCollider
{
    // Cells per tile side: 8 x 8 cells make 128 triangles, cheap to stream in as a truck comes near.
    const int TileCells = 8;

    float[] _heights = [];
    int _countX, _countZ;
    float _cellSize = 1f;
    int _tilesX, _tilesZ;
    float[] _tileMin = [];
    float[] _tileMax = [];

    public int CountX => _countX;

    public int CountZ => _countZ;

    public float CellSize => _cellSize;

    /// <summary>
    /// Sets the grid, copying the heights. A grid smaller than 2 x 2, too few heights, a cell size that is not positive
    /// or a height that is not a number is refused with a log line, and the old grid stays.
    /// </summary>
    public void SetHeights(float[] heights, int countX, int countZ, float cellSize)
    {
        string? fault = heights is null ? "no heights"
            : countX < 2 || countZ < 2 ? $"a {countX} x {countZ} grid"
            : (long)countX * countZ > heights.Length ? $"{heights.Length} heights for a {countX} x {countZ} grid"
            : !PhysicsChecks.IsPositive(cellSize) ? $"cell size {cellSize}"
            : null;
        if (fault is null)
        {
            for (int i = 0; i < countX * countZ; i++)
            {
                if (float.IsFinite(heights![i])) continue;
                fault = $"height {heights[i]} at sample {i}";
                break;
            }
        }
        if (fault is not null)
        {
            PhysicsChecks.Refuse(this, "heights", fault, "the old grid stays");
            return;
        }
        _heights = heights.AsSpan(0, countX * countZ).ToArray();
        _countX = countX;
        _countZ = countZ;
        _cellSize = cellSize;
        BuildTiles();
        GeometryChanged();
    }

    /// <summary>The height of the surface under a point of the object's own X and Z, or null off the grid.</summary>
    public float? HeightAt(float x, float z)
    {
        if (_countX < 2) return null;
        float fx = x / _cellSize, fz = z / _cellSize;
        if (!(fx >= 0f && fz >= 0f && fx <= _countX - 1 && fz <= _countZ - 1)) return null;
        int i = Math.Min((int)fx, _countX - 2), j = Math.Min((int)fz, _countZ - 2);
        float u = fx - i, v = fz - j;
        float h00 = Sample(i, j), h10 = Sample(i + 1, j), h01 = Sample(i, j + 1), h11 = Sample(i + 1, j + 1);
        // The same split as the triangles: (0,0)-(0,1)-(1,0) and (1,0)-(0,1)-(1,1).
        return u + v <= 1f ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }

    internal override int TileCount => _tilesX * _tilesZ;

    internal override JBoundingBox LocalTileBounds(int tile)
    {
        int tx = tile % _tilesX, tz = tile / _tilesX;
        var c = Centre;
        float x0 = tx * TileCells * _cellSize, z0 = tz * TileCells * _cellSize;
        float x1 = Math.Min((tx + 1) * TileCells, _countX - 1) * _cellSize;
        float z1 = Math.Min((tz + 1) * TileCells, _countZ - 1) * _cellSize;
        return new JBoundingBox(new JVector(x0 + c.X, _tileMin[tile] + c.Y, z0 + c.Z), new JVector(x1 + c.X, _tileMax[tile] + c.Y, z1 + c.Z));
    }

    internal override int TriangleCount(int tile)
    {
        TileCellRange(tile, out _, out _, out int width, out int depth);
        return width * depth * 2;
    }

    internal override void GetTriangle(int tile, int index, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        TileCellRange(tile, out int i0, out int j0, out int width, out _);
        int cell = index >> 1;
        int i = i0 + cell % width, j = j0 + cell / width;
        // Counter-clockwise seen from above, so that the normal points up.
        if ((index & 1) == 0)
        {
            a = Point(i, j);
            b = Point(i, j + 1);
            c = Point(i + 1, j);
        }
        else
        {
            a = Point(i + 1, j);
            b = Point(i, j + 1);
            c = Point(i + 1, j + 1);
        }
    }

    float Sample(int i, int j) => _heights[j * _countX + i];

    Vector3 Point(int i, int j) => new Vector3(i * _cellSize, Sample(i, j), j * _cellSize) + Centre;

    void TileCellRange(int tile, out int i0, out int j0, out int width, out int depth)
    {
        int tx = tile % _tilesX, tz = tile / _tilesX;
        i0 = tx * TileCells;
        j0 = tz * TileCells;
        width = Math.Min(TileCells, _countX - 1 - i0);
        depth = Math.Min(TileCells, _countZ - 1 - j0);
    }

    void BuildTiles()
    {
        _tilesX = (_countX - 1 + TileCells - 1) / TileCells;
        _tilesZ = (_countZ - 1 + TileCells - 1) / TileCells;
        _tileMin = new float[TileCount];
        _tileMax = new float[TileCount];
        for (int tile = 0; tile < TileCount; tile++)
        {
            TileCellRange(tile, out int i0, out int j0, out int width, out int depth);
            float min = float.MaxValue, max = float.MinValue;
            for (int j = j0; j <= j0 + depth; j++)
            {
                for (int i = i0; i <= i0 + width; i++)
                {
                    float h = Sample(i, j);
                    min = MathF.Min(min, h);
                    max = MathF.Max(max, h);
                }
            }
            _tileMin[tile] = min;
            _tileMax[tile] = max;
        }
    }
}
