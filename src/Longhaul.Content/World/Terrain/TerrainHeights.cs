using System.Numerics;
using System.Runtime.CompilerServices;

namespace Longhaul.Content.World;

/// <summary>
/// The ground of the map as a grid of heights: the land as the designer shaped it (hills, the rise at the edge),
/// levelled under every road, junction and yard so that they lie on it without a gap or a step and eased into the
/// land beside them, then the river cut in below all of it (which leaves the roads that cross it on bridges).
/// Sample (i, j) at index j * Count + i lies at (Origin + i * CellSize, height, Origin + j * CellSize).
/// </summary>
public sealed class TerrainHeights
{
    /// <summary>How far the ground lies below a paved surface, so that no ground triangle shows through it.</summary>
    public const float BelowPaving = 0.12f;

    /// <summary>Metres over which levelled ground eases back into the land.</summary>
    const float Shoulder = 26f;

    const float RiverBank = 14f;

    readonly float[] _excess;
    float[] _flatLowest = [];

    TerrainHeights(float origin, float cellSize, int count)
    {
        Origin = origin;
        CellSize = cellSize;
        Count = count;
        Heights = new float[count * count];
        _excess = new float[count * count];
    }

    public float Origin { get; }

    public float CellSize { get; }

    /// <summary>Samples along each side.</summary>
    public int Count { get; }

    public float[] Heights { get; }

    public float Lowest { get; private set; }

    public static TerrainHeights Build(MapDefinition map) => Build(map, new ParallelOptions());

    internal static TerrainHeights Build(MapDefinition map, ParallelOptions parallel)
    {
        var t = map.Terrain;
        int cells = Math.Max(1, (int)MathF.Round(map.Size / t.CellSize));
        var field = new TerrainHeights(-map.HalfSize, map.Size / cells, cells + 1);
        field.Shape(map, parallel);
        return field;
    }

    /// <summary>The land before roads: base height, hills and the rise at the world's edge.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float Natural(MapDefinition map, float x, float z)
    {
        var t = map.Terrain;
        float h = t.BaseHeight;
        // By index: an enumerator over the list interface would be made anew for each of the grid's samples.
        var hills = t.Hills;
        for (int k = 0; k < hills.Count; k++)
        {
            var hill = hills[k];
            float d = Vector2.Distance(new Vector2(x, z), hill.Centre) / hill.Radius;
            if (d < 1f) h += hill.Height * (1f - SmoothStep(d));
        }
        float toEdge = map.HalfSize - MathF.Max(MathF.Abs(x), MathF.Abs(z));
        if (toEdge < t.EdgeWidth) h += t.EdgeRise * SmoothStep(1f - MathF.Max(0f, toEdge) / t.EdgeWidth);
        return h;
    }

    /// <summary>The ground height at a point, between the samples as the collider's triangles have it; the edge value outside.</summary>
    public float HeightAt(float x, float z)
    {
        float fx = Math.Clamp((x - Origin) / CellSize, 0f, Count - 1.0001f);
        float fz = Math.Clamp((z - Origin) / CellSize, 0f, Count - 1.0001f);
        int i = (int)fx, j = (int)fz;
        float u = fx - i, v = fz - j;
        float h00 = Heights[j * Count + i], h10 = Heights[j * Count + i + 1];
        float h01 = Heights[(j + 1) * Count + i], h11 = Heights[(j + 1) * Count + i + 1];
        // Each cell is two triangles split along its (1,0)-(0,1) diagonal, as the collider and the mesh have it.
        return u + v <= 1f ? h00 + (h10 - h00) * u + (h01 - h00) * v : h11 + (h01 - h11) * (1f - u) + (h10 - h11) * (1f - v);
    }

    /// <summary>
    /// How far a point lies outside the levelled band round the nearest paving (road, junction, yard), in metres;
    /// the band reaches a cell and a half beyond the paving's edge. Far from all paving it is large.
    /// </summary>
    public float PavingExcess(float x, float z)
    {
        int i = Math.Clamp((int)MathF.Round((x - Origin) / CellSize), 0, Count - 1);
        int j = Math.Clamp((int)MathF.Round((z - Origin) / CellSize), 0, Count - 1);
        float e = _excess[j * Count + i];
        return e == float.MaxValue ? Shoulder + 100f : e;
    }

    /// <summary>The width of that band beyond a paving's edge.</summary>
    public float PavingMargin => CellSize * 1.5f + 0.5f;

    /// <summary>The ground's normal at a sample, from its neighbours.</summary>
    public Vector3 NormalAt(int i, int j)
    {
        float l = Heights[j * Count + Math.Max(0, i - 1)], r = Heights[j * Count + Math.Min(Count - 1, i + 1)];
        float d = Heights[Math.Max(0, j - 1) * Count + i], u = Heights[Math.Min(Count - 1, j + 1) * Count + i];
        return Vector3.Normalize(new Vector3(l - r, 2f * CellSize, d - u));
    }

    public Vector3 Point(int i, int j) => new(Origin + i * CellSize, Heights[j * Count + i], Origin + j * CellSize);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Shape(MapDefinition map, ParallelOptions parallel)
    {
        // Each row on its own thread: a sample depends on nothing but its place.
        Parallel.For(0, Count, parallel, j =>
        {
            for (int i = 0; i < Count; i++) Heights[j * Count + i] = Natural(map, Origin + i * CellSize, Origin + j * CellSize);
        });
        var natural = (float[])Heights.Clone();
        Array.Fill(_excess, float.MaxValue);
        var target = new float[Heights.Length];
        _flatLowest = new float[Heights.Length];
        Array.Fill(_flatLowest, float.MaxValue);

        // Level the ground under paving: each sample follows the paved surface nearest it (by how far it is outside
        // that surface's level band).
        float margin = PavingMargin;
        foreach (var road in map.Roads)
        {
            if (road.IsRing) continue;
            var line = road.CentreLine;
            for (int s = 1; s < line.Count; s++) LevelAlong(line[s - 1], line[s], road.Width / 2f + margin, target);
        }
        foreach (var junction in map.Junctions) LevelAlong(junction.Position, junction.Position, junction.Radius + margin, target);
        foreach (var r in map.Roundabouts) LevelAlong(r.Centre, r.Centre, r.Radius + r.Width / 2f + margin, target);
        foreach (var yard in map.Yards) LevelYard(yard, margin, target);
        for (int k = 0; k < Heights.Length; k++)
        {
            float e = _excess[k];
            if (e == float.MaxValue) continue;
            // Under paving the lowest surface above decides, so the ground never shows through any of them.
            if (_flatLowest[k] < float.MaxValue)
            {
                Heights[k] = _flatLowest[k] - BelowPaving;
                continue;
            }
            float paved = target[k] - BelowPaving;
            Heights[k] = paved + (natural[k] - paved) * SmoothStep(e / Shoulder);
        }

        if (map.Terrain.River is { } river) CutRiver(river);
        float lowest = float.MaxValue;
        foreach (float h in Heights) lowest = MathF.Min(lowest, h);
        Lowest = lowest;
    }

    // The loops below run over hundreds of thousands of samples once per load: they are compiled fully optimised
    // from the start rather than left to the runtime's tiering, which would run the first loads on slow code.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LevelAlong(Vector3 a, Vector3 b, float flatHalf, float[] target)
    {
        float reach = flatHalf + Shoulder;
        Vector2 fa = MapMath.Flat(a), fb = MapMath.Flat(b);
        var (i0, i1, j0, j1) = SamplesIn(Vector2.Min(fa, fb) - new Vector2(reach), Vector2.Max(fa, fb) + new Vector2(reach));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                int k = j * Count + i;
                var p = new Vector2(Origin + i * CellSize, Origin + j * CellSize);
                float d = MapMath.DistanceToSegment(p, fa, fb, out float along);
                float e = d - flatHalf;
                float height = a.Y + (b.Y - a.Y) * along;
                if (e <= 0f) _flatLowest[k] = MathF.Min(_flatLowest[k], height);
                if (e >= Shoulder || e >= _excess[k]) continue;
                _excess[k] = e;
                target[k] = height;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void LevelYard(MapYard yard, float margin, float[] target)
    {
        float reach = MathF.Max(yard.Size.X, yard.Size.Y) / 2f * 1.42f + margin + Shoulder;
        Vector2 c = MapMath.Flat(yard.Centre);
        var (i0, i1, j0, j1) = SamplesIn(c - new Vector2(reach), c + new Vector2(reach));
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                int k = j * Count + i;
                var p = new Vector2(Origin + i * CellSize, Origin + j * CellSize);
                Vector2 local = MapMath.ToLocal(new Vector3(p.X, 0f, p.Y) - yard.Centre with { Y = 0f }, yard.HeadingDegrees);
                Vector2 outside = Vector2.Max(Vector2.Abs(local) - yard.Size / 2f, Vector2.Zero);
                float e = outside.Length() - margin;
                if (e <= 0f) _flatLowest[k] = MathF.Min(_flatLowest[k], yard.Centre.Y);
                if (e >= Shoulder || e >= _excess[k]) continue;
                _excess[k] = e;
                target[k] = yard.Centre.Y;
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void CutRiver(MapRiver river)
    {
        float half = river.Width / 2f;
        float bed = river.WaterLevel - river.Depth * 0.5f;
        for (int s = 1; s < river.Points.Count; s++)
        {
            Vector2 a = river.Points[s - 1], b = river.Points[s];
            float reach = half + RiverBank;
            var (i0, i1, j0, j1) = SamplesIn(Vector2.Min(a, b) - new Vector2(reach), Vector2.Max(a, b) + new Vector2(reach));
            for (int j = j0; j <= j1; j++)
            {
                for (int i = i0; i <= i1; i++)
                {
                    int k = j * Count + i;
                    var p = new Vector2(Origin + i * CellSize, Origin + j * CellSize);
                    float d = MapMath.DistanceToSegment(p, a, b, out _);
                    if (d >= reach) continue;
                    float h;
                    if (d < half)
                    {
                        float t = d / half;
                        h = bed + (river.WaterLevel + 0.4f - bed) * t * t;
                    }
                    else
                    {
                        float edge = river.WaterLevel + 0.4f;
                        h = edge + (Heights[k] - edge) * SmoothStep((d - half) / RiverBank);
                    }
                    Heights[k] = MathF.Min(Heights[k], h);
                }
            }
        }
    }

    /// <summary>The first and last sample each way of those within a box of the ground plane.</summary>
    (int I0, int I1, int J0, int J1) SamplesIn(Vector2 min, Vector2 max)
    {
        int i0 = Math.Max(0, (int)MathF.Floor((min.X - Origin) / CellSize));
        int j0 = Math.Max(0, (int)MathF.Floor((min.Y - Origin) / CellSize));
        int i1 = Math.Min(Count - 1, (int)MathF.Ceiling((max.X - Origin) / CellSize));
        int j1 = Math.Min(Count - 1, (int)MathF.Ceiling((max.Y - Origin) / CellSize));
        return (i0, i1, j0, j1);
    }

    public static float SmoothStep(float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return t * t * (3f - 2f * t);
    }
}
