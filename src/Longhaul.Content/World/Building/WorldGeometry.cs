using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Everything the world is made of, worked out once from the map and kept for the run (a restart of the driving
/// scene reuses it): the ground's heights, the merged meshes of each tile for day and night, the road surfaces for
/// the colliders, the static boxes, the scenery placements and the map picture.
/// </summary>
public sealed class WorldGeometry
{
    static readonly Lock s_gate = new();
    static WorldGeometry? s_cached;

    WorldGeometry(MapDefinition map) => Map = map;

    public MapDefinition Map { get; }

    public TerrainHeights Terrain { get; private set; } = null!;

    public WorldSurface Surface { get; private set; } = null!;

    public TileGrid Tiles { get; private set; } = null!;

    /// <summary>Per tile, the meshes drawn by day and night alike.</summary>
    public List<Mesh>[] DayMeshes { get; private set; } = [];

    /// <summary>Per tile, what glows at night.</summary>
    public List<Mesh>[] NightMeshes { get; private set; } = [];

    public SurfaceMesh Asphalt { get; private set; } = null!;

    public SurfaceMesh Dirt { get; private set; } = null!;

    public SurfaceMesh Verges { get; private set; } = null!;

    public List<StaticBox> Boxes { get; } = [];

    /// <summary>The colliders of the roadside props (street lights, signs), which are switched on only near the truck.</summary>
    public List<StaticBox> RoadsideProps { get; } = [];

    /// <summary>The faces of the roadside walls: parapets, guard rails and fences.</summary>
    public WallMesh Walls { get; private set; } = null!;

    public List<BridgeSpan> Bridges { get; private set; } = [];

    /// <summary>The guard rails and fences, run by run.</summary>
    public List<RoadsideRun> Roadside { get; private set; } = [];

    public List<SceneryPlacement> Scenery { get; private set; } = [];

    public Texture MapPicture { get; private set; } = null!;

    /// <summary>Where the time of making went, for the log: milliseconds per stage.</summary>
    public string Timings { get; private set; } = "";

    /// <summary>The same, stage by stage, for the benchmark.</summary>
    public List<(string Stage, double Milliseconds)> StageTimes { get; } = [];

    /// <summary>The geometry of <paramref name="map"/>, made on the first call and kept while the same map is asked for.</summary>
    public static WorldGeometry For(MapDefinition map)
    {
        lock (s_gate)
        {
            if (s_cached?.Map != map) s_cached = Make(map);
            return s_cached;
        }
    }

    /// <summary>Makes the geometry anew; <paramref name="threads"/> caps the threads its stages share (-1: as many as help).</summary>
    internal static WorldGeometry Make(MapDefinition map, int threads = -1)
    {
        var parallel = new ParallelOptions { MaxDegreeOfParallelism = threads };
        var g = new WorldGeometry(map);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var stages = new System.Text.StringBuilder();
        void Stage(string name)
        {
            double ms = clock.Elapsed.TotalMilliseconds;
            g.StageTimes.Add((name, ms));
            stages.Append($"{name} {ms:0}, ");
            clock.Restart();
        }
        var field = TerrainHeights.Build(map, parallel);
        Stage("terrain heights");
        // The picture needs only the ground; it is drawn while the rest is built.
        var picture = Beside(threads, () => MapPictureMaker.Draw(map, field));
        g.Terrain = field;
        g.Surface = new WorldSurface(map, field);
        var tiles = new TileGrid(map.Size);
        g.Tiles = tiles;

        var roads = new RoadMesher(map, field, tiles);
        roads.Build();
        g.Asphalt = roads.Asphalt;
        g.Dirt = roads.Dirt;
        g.Verges = roads.Verges;
        g.Walls = roads.Walls;
        g.Bridges = roads.Spans;
        g.Boxes.AddRange(roads.Boxes);
        Stage("road mesh");

        // The scenery is placed while the town's pavements and the roadside go into the tiles: placing reads only the
        // ground and the bridges, and writes nothing they read.
        var placing = Beside(threads, () => SceneryPlacer.Place(map, field, roads.BridgePoints));
        var pavements = TownLayout.PavementsOf(map);
        new PavementMesher(map.Network, g.Surface, tiles).Build(pavements);
        new CrossingMesher(g.Surface, tiles).Build(pavements);
        new BusStopMesher(map, tiles).Build();
        var clearance = new RoadsideClearance(map);
        var roadside = new GuardRails(map, field, clearance, roads.BridgePoints).Place();
        roadside.AddRange(new Fences(map, field, clearance).Place());
        foreach (var run in roadside) RoadsideWall.Build(run, tiles, roads.Walls);
        SpeedLimitSigns.Place(map, clearance, tiles);
        g.Roadside = roadside;
        var placements = placing.Result;
        Stage("pavements, crossings, bus stops, roadside, and beside them scenery placing");
        new StructureMesher(map, g.Surface, tiles, g.Boxes, placements).Build();
        g.Scenery = placements;
        Stage("structures");

        var shade = new float[field.Count * field.Count];
        var copies = new TileCopies(tiles.Count * tiles.Count);
        foreach (var p in placements) PlaceScenery(g, p, shade, copies);
        Stage("scenery");

        // Each tile's batches take what was filed under it in the order it was filed: the roads and structures
        // above, then the scenery copies, then the ground and the water. Tiles share nothing they write, so they are
        // built side by side, and each comes out as it would one after the other.
        var terrain = new TerrainMesher(map, field, shade, tiles);
        int count = tiles.Count * tiles.Count;
        g.DayMeshes = new List<Mesh>[count];
        g.NightMeshes = new List<Mesh>[count];
        Parallel.For(0, count, parallel, t =>
        {
            var day = tiles.DayTile(t);
            var night = tiles.NightTile(t);
            var (copyVertices, copyIndices) = copies.DaySize(t);
            var (groundVertices, groundIndices) = terrain.Size(t);
            day.EnsureCapacity(copyVertices + groundVertices, copyIndices + groundIndices);
            copies.AddTo(t, day, night);
            terrain.BuildTile(t);
            g.DayMeshes[t] = day.Build();
            g.NightMeshes[t] = night.Build();
        });
        Stage("tiles (scenery copies, terrain mesh)");
        g.MapPicture = picture.Result;
        Stage("picture (waited for)");
        g.Timings = stages.ToString().TrimEnd(',', ' ') + " ms";
        return g;
    }

    /// <summary>Work done on another thread while the caller goes on, or at once when one thread is all there is.</summary>
    static Task<T> Beside<T>(int threads, Func<T> work) => threads == 1 ? Task.FromResult(work()) : Task.Run(work);

    /// <summary>
    /// Files what a placement adds: its model copies (made later, with the tile's other copies), its colliders and
    /// the shade it casts on the ground.
    /// </summary>
    static void PlaceScenery(WorldGeometry g, SceneryPlacement p, float[] shade, TileCopies copies)
    {
        var model = SceneryModels.For(p.Kind);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.HeadingDegrees * MapMath.DegToRad);
        // Sunk a little so that a base on a slope never floats.
        Vector3 at = p.Position - Vector3.UnitY * (model.Sink * 0.3f);
        var world = Matrix4x4.CreateScale(p.Scale) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at);
        if (p.Kind == SceneryKinds.RailwayTrack)
        {
            RailwayTrack(g, p, copies);
            return;
        }
        int tile = g.Tiles.TileOf(p.Position);
        copies.Day(tile, model.Day, world);
        if (model.Night is not null) copies.Night(tile, model.Night, world);
        if (model.Footprint != Vector3.Zero)
        {
            Vector3 size = model.Footprint * p.Scale;
            if (model.Legs)
            {
                // A gantry crane: only its legs stand on the ground, and a truck drives between them.
                foreach (var (x, z) in new[] { (-6f, -7f), (6f, -7f), (-6f, 7f), (6f, 7f) })
                    g.Boxes.Add(new StaticBox($"{p.Kind} leg", Vector3.Transform(new Vector3(x, 14f, z), world), rotation, new Vector3(1f, 28f, 1f)));
            }
            else
            {
                var box = new StaticBox(p.Kind, p.Position + Vector3.UnitY * (size.Y / 2f), rotation, size);
                (World.RoadsideProps.IsRoadsideProp(p.Kind) ? g.RoadsideProps : g.Boxes).Add(box);
            }
        }
        // A soft shadow on the ground round anything of size: darker in the middle, fading out past its edge.
        float radius = SceneryPlacer.Radius(p.Kind, p.Scale) * 1.3f + 1.5f;
        float strength = p.Kind is SceneryKinds.Tree or SceneryKinds.Pine ? 0.28f : model.Footprint.Y > 3f ? 0.35f : 0.12f;
        var field = g.Terrain;
        int ci = (int)MathF.Round((p.Position.X - field.Origin) / field.CellSize), cj = (int)MathF.Round((p.Position.Z - field.Origin) / field.CellSize);
        int reach = (int)MathF.Ceiling(radius / field.CellSize);
        for (int j = Math.Max(0, cj - reach); j <= Math.Min(field.Count - 1, cj + reach); j++)
        {
            for (int i = Math.Max(0, ci - reach); i <= Math.Min(field.Count - 1, ci + reach); i++)
            {
                float d = Vector2.Distance(MapMath.Flat(field.Point(i, j)), MapMath.Flat(p.Position)) / radius;
                if (d < 1f) shade[j * field.Count + i] = MathF.Max(shade[j * field.Count + i], strength * (1f - TerrainHeights.SmoothStep(d)));
            }
        }
    }

    /// <summary>A railway line laid in ten-metre lengths that follow the ground, two hundred metres each way.</summary>
    static void RailwayTrack(WorldGeometry g, SceneryPlacement p, TileCopies copies)
    {
        var model = SceneryModels.For(SceneryKinds.RailwayTrack);
        Vector3 dir = MapMath.Direction(p.HeadingDegrees);
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, p.HeadingDegrees * MapMath.DegToRad);
        for (int k = -20; k < 20; k++)
        {
            Vector3 at = p.Position + dir * (k * 10f + 5f);
            at.Y = g.Surface.HeightAt(at.X, at.Z) - 0.05f;
            if (at.Y < (g.Map.Terrain.River?.WaterLevel ?? float.MinValue) + 0.5f) continue;
            copies.Day(g.Tiles.TileOf(at), model.Day, Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateTranslation(at));
        }
    }
}
