using System.Numerics;

namespace Longhaul.Packages.Roads;

/// <summary>
/// Lane segments filed by the ground cells (in X and Z) they cross, so the nearest lane point is found by looking
/// at the few cells around a position, ring by ring, instead of at every segment of the map.
/// </summary>
internal sealed class LaneGrid
{
    readonly Lane[] _lanes;
    readonly float _cellSize;
    readonly float _minX;
    readonly float _minZ;
    readonly int _columns;
    readonly int _rows;

    // Compressed rows: the segments of cell c are _items[_cellStart[c] .. _cellStart[c + 1]).
    readonly int[] _cellStart;
    readonly Segment[] _items;

    public LaneGrid(Lane[] lanes, float cellSize)
    {
        _lanes = lanes;
        _cellSize = cellSize;
        float minX = float.MaxValue, minZ = float.MaxValue, maxX = float.MinValue, maxZ = float.MinValue;
        foreach (var lane in lanes)
        {
            foreach (var p in lane.PointArray)
            {
                minX = MathF.Min(minX, p.X);
                minZ = MathF.Min(minZ, p.Z);
                maxX = MathF.Max(maxX, p.X);
                maxZ = MathF.Max(maxZ, p.Z);
            }
        }

        if (lanes.Length == 0)
        {
            minX = minZ = maxX = maxZ = 0f;
        }

        _minX = minX;
        _minZ = minZ;
        _columns = Math.Max(1, (int)MathF.Floor((maxX - minX) / cellSize) + 1);
        _rows = Math.Max(1, (int)MathF.Floor((maxZ - minZ) / cellSize) + 1);

        var counts = new int[_columns * _rows + 1];
        ForEachSegmentCell((cell, _) => counts[cell + 1]++);
        for (int c = 1; c < counts.Length; c++)
        {
            counts[c] += counts[c - 1];
        }

        _cellStart = counts;
        _items = new Segment[counts[^1]];
        var fill = new int[_columns * _rows];
        ForEachSegmentCell((cell, segment) => _items[_cellStart[cell] + fill[cell]++] = segment);
    }

    /// <summary>The lane point nearest <paramref name="position"/>; false only when there are no lanes.</summary>
    public bool Nearest(Vector3 position, out LanePoint nearest)
    {
        nearest = default;
        if (_lanes.Length == 0 || !float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z))
        {
            return false;
        }

        int column = CellOf(position.X, _minX);
        int row = CellOf(position.Z, _minZ);
        // Start at the first ring that touches the grid, and stop once a ring cannot hold anything nearer.
        int firstRing = Math.Max(Outside(column, _columns), Outside(row, _rows));
        int lastRing = Math.Max(Math.Max(column, _columns - 1 - column), Math.Max(row, _rows - 1 - row));
        float best = float.MaxValue;
        Segment bestSegment = default;
        float bestFraction = 0f;
        for (int ring = firstRing; ring <= lastRing; ring++)
        {
            // Every cell of this ring lies at least (ring - 1) cells away from the position horizontally.
            float ringDistance = (ring - 1) * _cellSize;
            if (ringDistance > 0f && ringDistance * ringDistance > best)
            {
                break;
            }

            int firstRow = Math.Max(row - ring, 0), lastRow = Math.Min(row + ring, _rows - 1);
            int firstColumn = Math.Max(column - ring, 0), lastColumn = Math.Min(column + ring, _columns - 1);
            for (int r = firstRow; r <= lastRow; r++)
            {
                if (r == row - ring || r == row + ring)
                {
                    for (int c = firstColumn; c <= lastColumn; c++)
                    {
                        TestCell(r * _columns + c, position, ref best, ref bestSegment, ref bestFraction);
                    }
                }
                else
                {
                    TestEdgeCell(r, column - ring, position, ref best, ref bestSegment, ref bestFraction);
                    TestEdgeCell(r, column + ring, position, ref best, ref bestSegment, ref bestFraction);
                }
            }
        }

        var lane = _lanes[bestSegment.Lane];
        var a = lane.PointArray[bestSegment.Point];
        var b = lane.PointArray[bestSegment.Point + 1];
        var at = Vector3.Lerp(a, b, bestFraction);
        float distance = lane.Distances[bestSegment.Point]
                         + (lane.Distances[bestSegment.Point + 1] - lane.Distances[bestSegment.Point]) * bestFraction;
        nearest = new LanePoint(lane.Index, distance, at, Vector3.Normalize(b - a), MathF.Sqrt(best));
        return true;
    }

    void TestEdgeCell(int row, int column, Vector3 position, ref float best, ref Segment bestSegment,
                      ref float bestFraction)
    {
        if (column >= 0 && column < _columns)
        {
            TestCell(row * _columns + column, position, ref best, ref bestSegment, ref bestFraction);
        }
    }

    void TestCell(int cell, Vector3 position, ref float best, ref Segment bestSegment, ref float bestFraction)
    {
        for (int i = _cellStart[cell]; i < _cellStart[cell + 1]; i++)
        {
            var segment = _items[i];
            var points = _lanes[segment.Lane].PointArray;
            var a = points[segment.Point];
            var b = points[segment.Point + 1];
            float fraction = LaneGeometry.ClosestFraction(a, b, position);
            float distance = Vector3.DistanceSquared(Vector3.Lerp(a, b, fraction), position);
            // Ties go to the lower lane index, so the answer does not depend on the order cells are visited in.
            if (distance < best || (distance == best && segment.Lane < bestSegment.Lane))
            {
                best = distance;
                bestSegment = segment;
                bestFraction = fraction;
            }
        }
    }

    void ForEachSegmentCell(Action<int, Segment> visit)
    {
        foreach (var lane in _lanes)
        {
            var points = lane.PointArray;
            for (int i = 0; i < points.Length - 1; i++)
            {
                var a = points[i];
                var b = points[i + 1];
                int c0 = CellOf(MathF.Min(a.X, b.X), _minX), c1 = CellOf(MathF.Max(a.X, b.X), _minX);
                int r0 = CellOf(MathF.Min(a.Z, b.Z), _minZ), r1 = CellOf(MathF.Max(a.Z, b.Z), _minZ);
                // A long diagonal segment is filed in its whole bounding box: a few spare cells, never a missed one.
                for (int r = Math.Max(r0, 0); r <= Math.Min(r1, _rows - 1); r++)
                {
                    for (int c = Math.Max(c0, 0); c <= Math.Min(c1, _columns - 1); c++)
                    {
                        visit(r * _columns + c, new Segment(lane.Index, i));
                    }
                }
            }
        }
    }

    int CellOf(float value, float min)
    {
        float cell = MathF.Floor((value - min) / _cellSize);
        return (int)Math.Clamp(cell, -1e6f, 1e6f);
    }

    static int Outside(int cell, int count) => cell < 0 ? -cell : cell >= count ? cell - count + 1 : 0;

    readonly record struct Segment(int Lane, int Point);
}
