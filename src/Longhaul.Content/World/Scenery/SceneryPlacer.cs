/*
 * Turns the map's fixed items and scatter rules into one list of placements standing on the
 * finished ground. Fixed items go first and are taken as given, then every scattered candidate is
 * tested against the terrain, the bridges and all that is already placed. An OccupancyGrid shared
 * by both passes holds a circle for each item, so the order of the rules matters: earlier ones
 * claim ground from later ones. The heights must be complete before Place is called.
 */
using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Where the scenery stands: the hand-placed items on the ground, then each scatter rule's items sown with its own
/// seed, each kept off the paving, out of the water, off steep slopes and clear of the buildings and of each other.
/// </summary>
internal static class SceneryPlacer
{
    /// <summary>How many tries a scatter rule gets per item before it gives up on that item.</summary>
    const int TriesPerItem = 6;

    public static List<SceneryPlacement> Place(MapDefinition map, TerrainHeights field, IReadOnlyList<Vector3> bridgePoints)
    {
        var placed = new List<SceneryPlacement>();
        var occupied = new OccupancyGrid(map.Size, 10f);
        foreach (var item in map.SceneryItems)
        {
            // An item's position is a point on the ground plane, so its Y is the world's Z.
            float y = field.HeightAt(item.Position.X, item.Position.Y);
            var at = new Vector3(item.Position.X, y, item.Position.Y);
            placed.Add(new SceneryPlacement(item.Kind, at, item.HeadingDegrees, item.Scale));
            occupied.Add(MapMath.Flat(at), Radius(item.Kind, item.Scale));
        }

        // Scenery keeps 1.2 m above the river's level. With no river the limit stays at the lowest
        // float and rejects nothing.
        float water = (map.Terrain.River?.WaterLevel ?? float.MinValue) + 1.2f;
        float edge = map.HalfSize - 40f;
        foreach (var rule in map.ScatterRules)
        {
            // A generator for each rule means that editing one rule does not shift the random
            // numbers of another.
            var random = new Random(rule.Seed);
            float radius = Radius(rule.Kind, 1f);
            for (int n = 0; n < rule.Count; n++)
            {
                for (int attempt = 0; attempt < TriesPerItem; attempt++)
                {
                    // All four numbers are drawn before any test, so each try uses up the same
                    // amount of the sequence. Reordering the draws, or moving one below a test,
                    // would rearrange the scenery of existing seeds.
                    float x = rule.Min.X + (float)random.NextDouble() * (rule.Max.X - rule.Min.X);
                    float z = rule.Min.Y + (float)random.NextDouble() * (rule.Max.Y - rule.Min.Y);
                    float scale = 0.75f + (float)random.NextDouble() * 0.6f;
                    float heading = (float)random.NextDouble() * 360f;
                    if (MathF.Abs(x) > edge || MathF.Abs(z) > edge) continue;
                    // The excess is counted from the levelled band, so adding the band's width
                    // gives the distance from the paving's edge: -2 with a margin of 6.5 is 4.5 m.
                    if (field.PavingExcess(x, z) + field.PavingMargin < rule.ClearOfRoads) continue;
                    float y = field.HeightAt(x, z);
                    if (y < water) continue;
                    if (Steep(field, x, z)) continue;
                    var flat = new Vector2(x, z);
                    if (NearBridge(flat, bridgePoints)) continue;
                    if (occupied.Overlaps(flat, radius * scale)) continue;
                    occupied.Add(flat, radius * scale);
                    placed.Add(new SceneryPlacement(rule.Kind, new Vector3(x, y, z), heading, scale));
                    break;
                }
            }
        }
        return placed;
    }

    /// <summary>How much room a kind needs round its centre.</summary>
    public static float Radius(string kind, float scale)
    {
        // Models with no footprint get 2.5 m; others get 0.6 of their longer side, a little over
        // half, so a 10 m house takes 6 m. Track takes none, though a newcomer's own circle must
        // still miss its centre.
        var footprint = SceneryModels.For(kind).Footprint;
        float r = footprint == Vector3.Zero ? 2.5f : MathF.Max(footprint.X, footprint.Z) * 0.6f;
        return kind == SceneryKinds.RailwayTrack ? 0f : r * scale;
    }

    static bool Steep(TerrainHeights field, float x, float z)
    {
        // Height differences across 4 m each way give the slope. Differences of 2 and 1.5 make 2.5
        // / 4 = 0.625, just too steep.
        float dx = field.HeightAt(x + 2f, z) - field.HeightAt(x - 2f, z);
        float dz = field.HeightAt(x, z + 2f) - field.HeightAt(x, z - 2f);
        return MathF.Sqrt(dx * dx + dz * dz) / 4f > 0.6f;
    }

    static bool NearBridge(Vector2 p, IReadOnlyList<Vector3> bridgePoints)
    {
        foreach (var b in bridgePoints)
        {
            // Compares squares to spare a root: 400 is 20 m, measured on the plane without regard
            // to height.
            if (Vector2.DistanceSquared(p, MapMath.Flat(b)) < 400f) return true;
        }
        return false;
    }

    /// <summary>Circles filed in a coarse grid, so that a few thousand placements test each other cheaply.</summary>
    sealed class OccupancyGrid(float size, float cell)
    {
        readonly Dictionary<(int, int), List<(Vector2 Centre, float Radius)>> _cells = [];
        /// <summary>
        /// The largest radius filed so far, which sets how far Overlaps must look.
        /// </summary>
        float _largest;

        public void Add(Vector2 centre, float radius)
        {
            var key = Key(centre);
            if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
            list.Add((centre, radius));
            _largest = MathF.Max(_largest, radius);
        }

        public bool Overlaps(Vector2 centre, float radius)
        {
            // A circle is filed only under its centre's cell, so the search must allow for the
            // largest one. A radius of 2.5 against a largest of 18 gives 20.5 / 10, rounded up to
            // 3 cells each way.
            int reach = (int)MathF.Ceiling((radius + _largest) / cell);
            var (ci, cj) = Key(centre);
            for (int j = cj - reach; j <= cj + reach; j++)
            {
                for (int i = ci - reach; i <= ci + reach; i++)
                {
                    if (!_cells.TryGetValue((i, j), out var list)) continue;
                    foreach (var (c, r) in list)
                    {
                        float room = r + radius;
                        // Circles that only touch do not count as overlapping.
                        if (Vector2.DistanceSquared(c, centre) < room * room) return true;
                    }
                }
            }
            return false;
        }

        (int, int) Key(Vector2 p) => ((int)MathF.Floor((p.X + size / 2f) / cell), (int)MathF.Floor((p.Y + size / 2f) / cell));
    }
}
