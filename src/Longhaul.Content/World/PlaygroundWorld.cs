using System.Diagnostics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.World;

/// <summary>
/// Builds the world of the driving scene "Playground" from the map's data file: the ground, the roads, the yards
/// and the scenery, drawn in merged tiles, with static colliders tagged for the game's checks ("Terrain", "Road",
/// "DirtRoad", "Yard"), a world edge no truck drives through, a catch for a vehicle that falls below the world,
/// and lamps that light at night. The zones and vehicles are the driving scene's; it places them from
/// <see cref="BuiltWorld.Map"/>.
/// </summary>
public static class PlaygroundWorld
{
    static readonly Material s_ground = new("World", Colour.White);
    static readonly Material s_glow = new("WorldGlow", Colour.White) { Unlit = true };

    public static BuiltWorld Build(SceneBuilder b) => Build(b, MapLoader.LoadPlayground());

    public static BuiltWorld Build(SceneBuilder b, MapDefinition map)
    {
        var clock = Stopwatch.StartNew();
        var geometry = WorldGeometry.For(map);
        var root = b.Create("World");

        var terrain = b.Create("Terrain", root);
        terrain.Tag = "Terrain";
        var field = geometry.Terrain;
        terrain.Transform.Position = new System.Numerics.Vector3(field.Origin, 0f, field.Origin);
        terrain.Add<HeightFieldCollider>().SetHeights(field.Heights, field.Count, field.Count, field.CellSize);

        Surface(b, root, "Roads", "Road", geometry.Asphalt);
        Surface(b, root, "DirtRoads", "DirtRoad", geometry.Dirt);
        Surface(b, root, "Verges", "Terrain", geometry.Verges);
        // Walls carry no tag: brushing a parapet or a rail is a scrape, not a fall off the road.
        Surface(b, root, "Walls", "", geometry.Walls.Vertices, geometry.Walls.Indices);
        var yards = b.Create("Yards", root);
        foreach (var yard in map.Yards)
        {
            var o = b.Create(yard.Name, yards);
            o.Tag = "Yard";
            o.Transform.SetPose(yard.Centre, Angles.FromEuler(0f, yard.HeadingDegrees, 0f));
            var slab = o.Add<BoxCollider>();
            slab.Size = new System.Numerics.Vector3(yard.Size.X, 1f, yard.Size.Y);
            slab.Centre = new System.Numerics.Vector3(0f, -0.5f, 0f);
        }
        var structures = b.Create("Structures", root);
        foreach (var box in geometry.Boxes)
        {
            var o = b.Create(box.Name, structures);
            o.Transform.SetPose(box.Centre, box.Rotation);
            o.Add<BoxCollider>().Size = box.Size;
        }
        WorldEdge.Build(b, root, map, field);
        TrafficSignalPoles.Build(b, root, map);

        var lights = root.Add<NightLights>();
        RoadsideProps.Build(b, root, geometry.RoadsideProps, geometry.Surface, lights);
        var tiles = b.Create("Tiles", root);
        for (int t = 0; t < geometry.DayMeshes.Length; t++)
        {
            foreach (var mesh in geometry.DayMeshes[t]) Draw(b, tiles, mesh, s_ground);
            foreach (var mesh in geometry.NightMeshes[t]) lights.Lights.Add(Draw(b, tiles, mesh, s_glow));
        }

        var catcher = root.Add<FallCatcher>();
        catcher.Terrain = field;
        catcher.Roads = map.Network;
        var world = new BuiltWorld(map, geometry, root, catcher, lights);
        b.Runtime.Log.Info($"World: '{map.Name}' built in {clock.Elapsed.TotalMilliseconds:0} ms (geometry, made once per run: {geometry.Timings}).");
        return world;
    }

    /// <summary>
    /// A road surface's collider, in pieces of about 30 m: each piece is filled with triangles all over, which keeps
    /// the physics layer's streaming tiles (32 m) from ever being empty.
    /// </summary>
    static void Surface(SceneBuilder b, SceneObject root, string name, string tag, SurfaceMesh surface) =>
        Surface(b, root, name, tag, surface.Vertices, surface.Indices);

    static void Surface(SceneBuilder b, SceneObject root, string name, string tag, List<System.Numerics.Vector3> v, List<int> idx)
    {
        if (idx.Count == 0) return;
        const float piece = 30f;
        var parent = b.Create(name, root);
        var pieces = new Dictionary<(int, int), (List<System.Numerics.Vector3> V, List<int> I)>();
        for (int t = 0; t < idx.Count; t += 3)
        {
            var centre = (v[idx[t]] + v[idx[t + 1]] + v[idx[t + 2]]) / 3f;
            var key = ((int)MathF.Floor(centre.X / piece), (int)MathF.Floor(centre.Z / piece));
            if (!pieces.TryGetValue(key, out var p)) pieces[key] = p = ([], []);
            for (int k = 0; k < 3; k++)
            {
                p.I.Add(p.V.Count);
                p.V.Add(v[idx[t + k]]);
            }
        }
        foreach (var ((x, z), p) in pieces)
        {
            var o = b.Create($"{name} {x},{z}", parent);
            o.Tag = tag;
            o.Add<MeshCollider>().SetTriangles(System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.V),
                System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.I));
        }
    }

    static SceneObject Draw(SceneBuilder b, SceneObject parent, Mesh mesh, Material material)
    {
        var o = b.Create(mesh.Name, parent);
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = material;
        return o;
    }
}
