using System.Numerics;
using System.Runtime.CompilerServices;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// The ground's look: the height grid as smooth triangles filed into the map's tiles, coloured by lie (grass, darker
/// on the hills, rock where it is steep, mud down by the water), with soft shade where large things stand; and the
/// river's water surface. Each tile is built on its own (<see cref="BuildTile"/>), reading only the shared heights
/// and shade and writing only its own batch, so tiles can be built side by side on several threads.
/// </summary>
internal sealed class TerrainMesher
{
    readonly MapDefinition _map;
    readonly TerrainHeights _field;
    readonly float[] _shade;
    readonly TileGrid _tiles;
    readonly float _water;
    // The river's surface in pieces, each filed under the tile of its centre, in the order they run.
    readonly List<(Vector3 A, Vector3 B, Vector3 C, Vector3 D)>[] _waterPieces;

    public TerrainMesher(MapDefinition map, TerrainHeights field, float[] shade, TileGrid tiles)
    {
        _map = map;
        _field = field;
        _shade = shade;
        _tiles = tiles;
        _water = map.Terrain.River?.WaterLevel ?? float.MinValue;
        _waterPieces = new List<(Vector3, Vector3, Vector3, Vector3)>[tiles.Count * tiles.Count];
        if (map.Terrain.River is { } river) Water(river);
    }

    /// <summary>How many vertices and indices <see cref="BuildTile"/> adds to <paramref name="tile"/>.</summary>
    public (int Vertices, int Indices) Size(int tile)
    {
        var (i0, i1, j0, j1) = Samples(tile);
        int water = 6 * (_waterPieces[tile]?.Count ?? 0);
        return ((i1 - i0 + 1) * (j1 - j0 + 1) + water, 6 * (i1 - i0) * (j1 - j0) + water);
    }

    /// <summary>The first and last sample of a tile each way.</summary>
    (int I0, int I1, int J0, int J1) Samples(int tile)
    {
        var field = _field;
        var tiles = _tiles;
        int n = field.Count;
        int ti = tile % tiles.Count, tj = tile / tiles.Count;
        int i0 = CellIndex(field, tiles.Origin + ti * tiles.TileSize), i1 = CellIndex(field, tiles.Origin + (ti + 1) * tiles.TileSize);
        int j0 = CellIndex(field, tiles.Origin + tj * tiles.TileSize), j1 = CellIndex(field, tiles.Origin + (tj + 1) * tiles.TileSize);
        if (ti == tiles.Count - 1) i1 = n - 1;
        if (tj == tiles.Count - 1) j1 = n - 1;
        return (i0, i1, j0, j1);
    }

    /// <summary>Adds the ground of <paramref name="tile"/>, then the water over it, to that tile's day batch.</summary>
    // Run for every tile once per load: compiled fully optimised from the start, not after the first loads.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void BuildTile(int tile)
    {
        var field = _field;
        int n = field.Count;
        var (i0, i1, j0, j1) = Samples(tile);
        var batch = _tiles.DayTile(tile);
        int columns = i1 - i0 + 1;
        batch.Reserve(columns * (j1 - j0 + 1));
        // The batch's index of each of this tile's samples (neighbouring tiles share their edge samples, each with
        // a vertex of its own).
        var local = new int[columns * (j1 - j0 + 1)];
        for (int j = j0; j <= j1; j++)
        {
            for (int i = i0; i <= i1; i++)
            {
                Vector3 p = field.Point(i, j);
                Vector3 normal = field.NormalAt(i, j);
                local[(j - j0) * columns + (i - i0)] = batch.Vertex(p, normal, Colour(_map, p, normal, _water, _shade[j * n + i]));
            }
        }
        for (int j = 0; j < j1 - j0; j++)
        {
            for (int i = 0; i < i1 - i0; i++)
            {
                // Split as the collider splits its cells, counter-clockwise seen from above.
                int a = local[j * columns + i], b = local[(j + 1) * columns + i], c = local[j * columns + i + 1], d = local[(j + 1) * columns + i + 1];
                batch.Triangle(a, b, c);
                batch.Triangle(c, b, d);
            }
        }
        if (_waterPieces[tile] is { } pieces)
        {
            foreach (var (A, B, C, D) in pieces) batch.FlatQuad(A, B, C, D, WorldPalette.Water, Vector3.UnitY);
        }
    }

    static int CellIndex(TerrainHeights field, float x) => Math.Clamp((int)MathF.Round((x - field.Origin) / field.CellSize), 0, field.Count - 1);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    static Colour Colour(MapDefinition map, Vector3 p, Vector3 normal, float water, float shade)
    {
        // A little unevenness, the same every run, so that wide fields do not look painted.
        float noise = Hash(p.X * 0.13f, p.Z * 0.13f) * 0.08f - 0.04f;
        // Broad patches of lighter and darker grass, as meadows and fields read from a distance.
        noise += 0.07f * MathF.Sin(p.X * 0.011f + MathF.Cos(p.Z * 0.007f) * 2f) * MathF.Cos(p.Z * 0.013f - MathF.Sin(p.X * 0.005f));
        float hill = Math.Clamp((p.Y - map.Terrain.BaseHeight) / 30f, 0f, 1f);
        Colour c = Engine.Rendering.Colour.Lerp(WorldPalette.Grass, WorldPalette.HillGrass, hill);
        if (normal.Y < 0.86f) c = Engine.Rendering.Colour.Lerp(c, WorldPalette.Rock, Math.Clamp((0.86f - normal.Y) * 6f, 0f, 1f));
        if (p.Y < water + 0.9f) c = Engine.Rendering.Colour.Lerp(c, WorldPalette.Mud, Math.Clamp((water + 0.9f - p.Y) * 1.5f, 0f, 1f));
        float k = (1f + noise) * (1f - shade);
        return new Colour(c.R * k, c.G * k, c.B * k);
    }

    void Water(MapRiver river)
    {
        // Wide enough to meet the banks where they rise out of the water.
        float half = river.Width / 2f + 3f;
        for (int s = 1; s < river.Points.Count; s++)
        {
            Vector2 a = river.Points[s - 1], b = river.Points[s];
            Vector2 dir = Vector2.Normalize(b - a);
            Vector2 side = new(-dir.Y, dir.X);
            float length = Vector2.Distance(a, b);
            int pieces = Math.Max(1, (int)MathF.Ceiling(length / 50f));
            for (int k = 0; k < pieces; k++)
            {
                // Pieces overlap a little at the bends so that no gap opens on the outside of a turn.
                Vector2 p0 = a + dir * (length * k / pieces - (k == 0 ? half : 0f));
                Vector2 p1 = a + dir * (length * (k + 1) / pieces + (k == pieces - 1 ? half : 0f));
                Vector3 A = At(p0 + side * half, river.WaterLevel), B = At(p0 - side * half, river.WaterLevel);
                Vector3 C = At(p1 - side * half, river.WaterLevel), D = At(p1 + side * half, river.WaterLevel);
                int tile = _tiles.TileOf((A + C) / 2f);
                (_waterPieces[tile] ??= []).Add((A, B, C, D));
            }
        }
    }

    static Vector3 At(Vector2 p, float y) => new(p.X, y, p.Y);

    /// <summary>A repeatable pseudo-random number in [0, 1) for a point.</summary>
    public static float Hash(float x, float z)
    {
        float h = MathF.Sin(x * 12.9898f + z * 78.233f) * 43758.547f;
        return h - MathF.Floor(h);
    }
}
