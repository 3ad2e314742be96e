using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Bench;

/// <summary>
/// Static surfaces on the scale of the map: a 2.5 km square of terrain (500 x 500 heights, 5 m apart) crossed by 20
/// roads of 2,000 triangles each. Measures building those colliders into a running scene, and one physics step of the
/// player's rig driving a circle across roads and terrain there, beside the same rig driving the same circle on flat
/// ground.
/// </summary>
public static class SurfaceBench
{
    const int Samples = 500;
    const float Cell = 5f;
    const float Half = Samples * Cell / 2f;
    const int Roads = 20;

    static float Hill(float x, float z) => 6f * MathF.Sin(x * 0.004f) * MathF.Cos(z * 0.003f) + 1.5f * MathF.Sin(z * 0.02f);

    sealed record MapData(float[] Heights, Vector3[][] RoadVertices, int[] RoadIndices);

    public static void Run()
    {
        var data = MakeData();
        int triangles = data.RoadIndices.Length / 3 * Roads + (Samples - 1) * (Samples - 1) * 2;
        var loads = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            var clock = Stopwatch.StartNew();
            using var host = new HeadlessHost(scenes => scenes.Register("Map", b => BuildMap(b, data)));
            host.Start();
            host.Runtime.Physics.Step();
            loads.Add(clock.Elapsed.TotalMilliseconds);
        }
        double cold = loads[0];
        loads.Sort();
        Console.WriteLine($"{$"surfaces: build map colliders ({triangles:N0} triangles)",-52} cold {cold,9:F1} ms   warm median of 12 {loads[6],8:F1} ms");

        var onMap = RigStep(data, out var mapTruck);
        var onFlat = RigStep(null, out var flatTruck);
        var results = Measure.Compare([onMap, onFlat], samples: 2000);
        Measure.PrintPair("surfaces: rig step on the map's terrain and roads", results[0], "surfaces: rig step on flat ground", results[1]);
        Console.WriteLine($"{"",-52} rigs at {mapTruck.SpeedKmh:F0} and {flatTruck.SpeedKmh:F0} km/h, {mapTruck.Wheels.Count(w => w.Grounded)} and {flatTruck.Wheels.Count(w => w.Grounded)} wheels down");
    }

    static MapData MakeData()
    {
        var heights = new float[Samples * Samples];
        for (int j = 0; j < Samples; j++)
            for (int i = 0; i < Samples; i++) heights[j * Samples + i] = Hill(i * Cell - Half, j * Cell - Half);
        var roads = new Vector3[Roads][];
        var indices = new List<int>();
        int rows = 1001;
        for (int r = 1; r < rows; r++)
        {
            int a = (r - 1) * 2, c = r * 2;
            indices.AddRange([a, c, a + 1, a + 1, c, c + 1]);
        }
        for (int n = 0; n < Roads; n++)
        {
            bool alongZ = n < Roads / 2;
            float offset = (n % (Roads / 2) - Roads / 4) * 250f;
            var vertices = new Vector3[rows * 2];
            for (int r = 0; r < rows; r++)
            {
                float t = -Half + 1f + r * 2.49f;
                for (int side = 0; side < 2; side++)
                {
                    float across = offset + (side == 0 ? -4f : 4f);
                    // Along Z the left edge is at -X; along X the rows must still wind counter-clockwise from above.
                    var p = alongZ ? new Vector3(across, 0f, t) : new Vector3(t, 0f, offset - (side == 0 ? -4f : 4f));
                    p.Y = Hill(p.X, p.Z) + 0.05f;
                    vertices[r * 2 + side] = p;
                }
            }
            roads[n] = vertices;
        }
        return new MapData(heights, roads, indices.ToArray());
    }

    static void BuildMap(SceneBuilder b, MapData data)
    {
        var terrain = b.Create("Terrain");
        terrain.Tag = "Terrain";
        terrain.Transform.Position = new Vector3(-Half, 0f, -Half);
        terrain.Add<HeightFieldCollider>().SetHeights(data.Heights, Samples, Samples, Cell);
        for (int n = 0; n < Roads; n++)
        {
            var road = b.Create($"Road{n}");
            road.Tag = "Road";
            road.Add<MeshCollider>().SetTriangles(data.RoadVertices[n], data.RoadIndices);
        }
    }

    static Action RigStep(MapData? map, out Longhaul.Packages.Vehicles.VehicleController driven)
    {
        Rig rig = null!;
        var start = new Vector3(0f, map is null ? 0f : Hill(0f, 0f) + 0.3f, 0f);
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            if (map is null) b.Create("Ground").Add<GroundCollider>();
            else BuildMap(b, map);
            rig = RigBuilder.Build(b, "Truck", GarageCatalogue.Trucks[2], GarageCatalogue.Trailers[0], GarageCatalogue.Cargos[0],
                droppable: true, start, 0f);
        }));
        host.Start();
        // Behaviours take part in physics steps from their first frame on: a second of frames sets the rig on its springs.
        host.RunFor(1f, fps: 1f / PhysicsWorld.FixedStep);
        var truck = rig.Truck;
        driven = truck;
        var runtime = host.Runtime;
        return () =>
        {
            // A wide circle through the crossing at the origin, kept up for as long as the benchmark runs.
            truck.Throttle = truck.SpeedKmh < 30f ? 0.6f : 0f;
            truck.Steer = 0.15f;
            runtime.RunCallbacks(BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        };
    }
}
