/*
 * Measures one driving map from three sides and prints the figures to the console. Loading goes
 * from map text to a parsed map, then geometry, a headless scene and a first physics step, with
 * one clock read between the stages. The physics part builds two hosts and hands their step
 * actions to Measure.Compare, which runs them in alternating blocks. The drawing part opens a
 * window, lets a culler pick the meshes for a viewpoint, and times the engine's frame loop against
 * PlainLoop, which borrows the engine's mesh cache and must be prepared again whenever the
 * viewpoint or quality level changes.
 */
using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Rendering;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Timing;
using Longhaul.Packages.Roads;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Bench;

/// <summary>
/// The world of "Playground": loading it from its data file into a drivable scene (cold and warm), a physics step
/// of a rig driving a lane of the map against the same rig on flat ground, and (with a display) whole frames at
/// 1280x720 with fog and a minimap camera from five viewpoints at quality 0, 2 and 4, beside a plain raylib loop
/// drawing the same merged meshes the engine picked, with the same shader.
/// </summary>
public static class MapBench
{
    /// <summary>
    /// The order matters at the end of Render, where the q0 and q4 medians are matched to these
    /// entries by index. Target serves twice: the eye looks at it and the minimap camera hangs
    /// above it.
    /// </summary>
    static readonly (string Name, Vector3 Eye, Vector3 Target)[] Views =
    [
        ("town", new(455f, 14f, 250f), new(500f, 3f, 120f)),
        ("highway", new(-130f, 12f, 258f), new(60f, 4f, 200f)),
        ("port", new(40f, 10f, 740f), new(40f, 2f, 640f)),
        ("hills", new(-330f, 26f, -330f), new(-560f, 36f, -600f)),
        ("junction", new(360f, 14f, -85f), new(420f, 3f, -20f)),
    ];

    /// <summary>
    /// Load goes first because its "first" figure includes compiling the loading code. Physics and
    /// Render build the same world, so after either of them that figure would no longer be a first
    /// load.
    /// </summary>
    public static void Run()
    {
        Load();
        Physics();
        Render();
    }

    /// <summary>The load alone (<c>bench -- map-load</c>): data file to drivable scene, with where the time goes.</summary>
    public static void Load()
    {
        // Read once, before any clock starts, so the timings cover parsing the text but not
        // fetching it.
        string json = ReadMapFile();
        var cold = new List<double>();
        var warm = new List<double>();
        // Two kinds of reload are kept apart: warm builds the kept map in a new host, again
        // reloads the scene inside a host that already holds it.
        var again = new List<double>();
        var data = new List<double>();
        var geometry = new List<double>();
        var scene = new List<double>();
        var step = new List<double>();
        // Filled under whatever stage names the geometry reports, so a stage added there shows up
        // in the printout without a change here.
        var stages = new Dictionary<string, List<double>>();
        const int Loads = 25;
        for (int i = 0; i < Loads; i++)
        {
            // A fresh parse each time: a new map, so its geometry is made anew, as on the game's first drive. The
            // geometry is asked for first so that its share shows apart; the scene's builder then finds it made.
            // Each load starts from a collected heap, so none pays for collecting the one before it.
            GC.Collect();
            // The first collection only queues objects that have finalizers; their memory can go
            // once those have run, which is why a second collection follows the wait.
            GC.WaitForPendingFinalizers();
            GC.Collect();
            var clock = Stopwatch.StartNew();
            var map = MapLoader.Load(json);
            double afterData = clock.Elapsed.TotalMilliseconds;
            // For does its work once, before the loop body starts, so the geometry share is that
            // work plus a little bookkeeping for the lists.
            foreach (var (stage, ms) in WorldGeometry.For(map).StageTimes)
            {
                if (!stages.TryGetValue(stage, out var list)) stages[stage] = list = [];
                list.Add(ms);
            }
            double afterGeometry = clock.Elapsed.TotalMilliseconds;
            // The host is disposed at the end of this block, after the last clock reading, so
            // tearing it down is not counted.
            using (var host = new HeadlessHost(scenes => scenes.Register("World", b => PlaygroundWorld.Build(b, map))))
            {
                host.Start();
                double afterScene = clock.Elapsed.TotalMilliseconds;
                host.Runtime.Physics.Step();
                double total = clock.Elapsed.TotalMilliseconds;
                // The shares are differences of one running clock and add up to the total:
                // readings of 60, 160, 200 and 205 ms give data 60, geometry 100, scene 40 and
                // step 5.
                cold.Add(total);
                data.Add(afterData);
                geometry.Add(afterGeometry - afterData);
                scene.Add(afterScene - afterGeometry);
                step.Add(total - afterScene);
            }
            // The same map again, as on a restart of the driving scene.
            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            // The clock starts before the host is made, as in the cold load, so both totals
            // include setting up a runtime.
            clock.Restart();
            using (var host = new HeadlessHost(scenes => scenes.Register("World", b => PlaygroundWorld.Build(b, map))))
            {
                host.Start();
                host.Runtime.Physics.Step();
                warm.Add(clock.Elapsed.TotalMilliseconds);
                // And once more in the same runtime, as the level panel's restart does: the old scene goes first.
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                clock.Restart();
                // The name was registered by this host, and its builder still holds the same map,
                // so neither parsing nor a new host is in this figure.
                host.Runtime.Scenes.LoadNow("World");
                host.Runtime.Physics.Step();
                again.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        // Must be read before the first entries are removed below.
        double first = cold[0];
        // The first load pays for compiling the code it runs; the others show the work itself.
        foreach (var list in stages.Values.Append(cold).Append(data).Append(geometry).Append(scene).Append(step)) list.RemoveAt(0);
        // The cold lists now hold 24 of the 25 loads. The medians of the parts are taken
        // separately, so they need not add up to the median of the total.
        Console.WriteLine($"{"map: load, data file to drivable scene",-52} first {first,8:F1} ms   then median {Median(cold),8:F1} ms   p10-p90 {Percentile(cold, 0.1),6:F1}-{Percentile(cold, 0.9),-6:F1} of {cold.Count} (goal < 250)");
        Console.WriteLine($"{"",-52} medians: data (parse, check, network) {Median(data):F1}, geometry {Median(geometry):F1}, scene (objects, colliders) {Median(scene):F1}, first physics step {Median(step):F1} ms");
        Console.WriteLine($"{"",-52} geometry stages, medians: {string.Join(", ", stages.Select(p => $"{p.Key} {Median(p.Value):F1}"))} ms");
        // The warm and again lists keep their first entries and so report 25 loads.
        Console.WriteLine($"{"map: reload, geometry kept (scene restart)",-52} median {Median(warm),8:F1} ms   p10-p90 {Percentile(warm, 0.1),6:F1}-{Percentile(warm, 0.9),-6:F1} of {warm.Count}");
        Console.WriteLine($"{"map: reload in the same runtime (level restart)",-52} median {Median(again),8:F1} ms   p10-p90 {Percentile(again, 0.1),6:F1}-{Percentile(again, 0.9),-6:F1} of {again.Count}");

        // The geometry alone, made with every core it can use beside the same work on one thread, in turns.
        var map2 = MapLoader.Load(json);
        var together = new List<double>();
        var alone = new List<double>();
        for (int i = 0; i < 12; i++)
        {
            // A thread count of -1 sets no limit, 1 keeps the work on one thread. Taking turns
            // within a round spreads any drift of the machine over both lists.
            foreach (var (threads, into) in new[] { (-1, together), (1, alone) })
            {
                GC.Collect();
                GC.WaitForPendingFinalizers();
                GC.Collect();
                var clock = Stopwatch.StartNew();
                // Make is called directly because For would hand back the geometry already kept
                // with the map, and the clock would show only a lookup.
                WorldGeometry.Make(map2, threads);
                into.Add(clock.Elapsed.TotalMilliseconds);
            }
        }
        // The first round carries the one-off costs, so 11 of the 12 rounds remain on either side.
        together.RemoveAt(0);
        alone.RemoveAt(0);
        Console.WriteLine($"{"map: geometry, tiles built side by side",-52} median {Median(together),8:F1} ms   p10-p90 {Percentile(together, 0.1),6:F1}-{Percentile(together, 0.9),-6:F1} of {together.Count}");
        Console.WriteLine($"{"map: geometry, the same on one thread",-52} median {Median(alone),8:F1} ms   p10-p90 {Percentile(alone, 0.1),6:F1}-{Percentile(alone, 0.9),-6:F1} of {alone.Count}");
        // Below 1 the parallel build wins: 0.25 means it takes a quarter of the single-threaded
        // time.
        Console.WriteLine($"{"",-52} ratio {Median(together) / Median(alone):F2}");
    }

    /// <summary>
    /// With an even count this is the upper of the two middle values, not their mean: of 24 values
    /// it takes the 13th smallest.
    /// </summary>
    static double Median(List<double> values) => Percentile(values, 0.5);

    /// <summary>
    /// Picks a measured value without interpolating: for 24 values, 0.1 gives index 2 (2.4 cut
    /// down) and 0.9 gives index 21. The Min keeps a fraction of 1 inside the array. The list must
    /// not be empty, or the index becomes -1 and the access throws.
    /// </summary>
    static double Percentile(List<double> values, double fraction)
    {
        // Sorts a copy, since callers rely on the list staying in load order to find and drop the
        // first load.
        var sorted = values.ToArray();
        Array.Sort(sorted);
        return sorted[Math.Min(sorted.Length - 1, (int)(sorted.Length * fraction))];
    }

    /// <summary>
    /// Both rigs live in hosts of their own and keep their state between blocks, so each resumes
    /// its drive where its last block stopped.
    /// </summary>
    static void Physics()
    {
        var onMap = RigStep(onMap: true, out var mapTruck);
        var onFlat = RigStep(onMap: false, out var flatTruck);
        var results = Measure.Compare([onMap, onFlat], samples: 3000);
        Measure.PrintPair("map: rig step driving a lane of the map", results[0], "map: rig step on flat ground", results[1]);
        // Read after the measuring from the live controllers, so the line shows whether the rigs
        // were really moving on their wheels when it ended.
        Console.WriteLine($"{"",-52} rigs at {mapTruck.SpeedKmh:F0} and {flatTruck.SpeedKmh:F0} km/h, {mapTruck.Wheels.Count(w => w.Grounded)} and {flatTruck.Wheels.Count(w => w.Grounded)} wheels down (goal ratio <= 1.5)");
    }

    /// <summary>One physics step of a trailer rig that really drives: on the map along the Ridge Road lane, round and round; on flat ground in a wide circle.</summary>
    static Action RigStep(bool onMap, out Longhaul.Packages.Vehicles.VehicleController driven)
    {
        // Set by the scene builder, which runs during host.Start; until then it is null.
        Rig rig = null!;
        BuiltWorld? world = null;
        // There is no using here because the returned action goes on stepping this host's runtime
        // after the method has ended.
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            if (onMap) world = PlaygroundWorld.Build(b);

            else b.Create("Ground").Add<GroundCollider>();
            rig = RigBuilder.Build(b, "Truck", GarageCatalogue.Trucks[2], GarageCatalogue.Trailers[0], GarageCatalogue.Cargos[0],
                droppable: true, Vector3.Zero, 0f);
        }));
        host.Start();
        var truck = rig.Truck;
        driven = truck;
        // The action captures both line and next, so progress along the lane carries over from run
        // to run. On flat ground the list stays empty, and that is what selects the fixed
        // steering.
        var line = new List<Vector3>();
        int next = 0;
        if (world is not null)
        {
            var roads = world.Roads;
            var ridge = roads.Roads.First(r => r.Name == "Ridge Road");
            var lane = roads.Lanes.First(l => l.Road == ridge.Index && l.Forward);
            roads.SampleLane(lane.Index, 2f, line);
            PutAtStart(truck, line);
        }
        // One simulated second, with a frame for each fixed physics step, lets the rig settle from
        // its placing before anything is timed.
        host.RunFor(1f, fps: 1f / PhysicsWorld.FixedStep);
        var runtime = host.Runtime;
        return () =>
        {
            // A simple on-off governor: throttle 0.6 below 40 km/h and none from there up, which
            // holds the speed near 40.
            truck.Throttle = truck.SpeedKmh < 40f ? 0.6f : 0f;
            if (line.Count > 0)
            {
                Vector3 at = truck.Transform.Position;
                while (next < line.Count - 1 && Vector3.Distance(line[next], at) < 14f) next++;
                // The aim point is the next sample at least 14 units away. Once it reaches the
                // last sample, the truck is put back at the start, so a run now and then includes
                // a teleport.
                if (next >= line.Count - 1)
                {
                    PutAtStart(truck, line);
                    next = 0;
                }
                Vector3 to = line[next] - at, forward = truck.Transform.Forward;
                // The signed angle on the ground plane from heading to aim point, from cross and
                // dot product, with height ignored. Heading (0, 0, 1) and offset (1, 0, 10) give
                // atan2(-1, 10), about -0.1 radians, and so a steer of about -0.25.
                float angle = MathF.Atan2(forward.X * to.Z - forward.Z * to.X, forward.X * to.X + forward.Z * to.Z);
                // Steering is proportional up to 0.4 radians, about 23 degrees, and at full lock
                // beyond that.
                truck.Steer = Math.Clamp(angle / 0.4f, -1f, 1f);
            }
            else
            {
                truck.Steer = 0.15f;
            }
            // The physics parts of a frame are run by hand in this order, so that the timing holds
            // no other frame work.
            runtime.RunCallbacks(BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        };
    }

    /// <summary>
    /// Takes the heading from the first to the fourth sample, which evens out a short first
    /// segment; the line needs at least four points. The yaw turns +Z onto that direction: d = (6,
    /// 0, 0) gives 90 degrees. Slope is ignored, and the small lift keeps the truck from starting
    /// in the road.
    /// </summary>
    static void PutAtStart(Longhaul.Packages.Vehicles.VehicleController truck, List<Vector3> line)
    {
        Vector3 d = line[3] - line[0];
        truck.Teleport(line[0] + Vector3.UnitY * 0.05f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z)));
    }

    static void Render()
    {
        // The probe returns null when a display is there, and null does not match the string
        // pattern; otherwise the text says why drawing is skipped.
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.WriteLine($"map: render skipped, {why}");
            return;
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // The game's own window flags: its window is not multisampled; quality 4 smooths edges off screen.
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        // Window flags only count if set before this call. It also creates the graphics context
        // that loading the renderer, shaders and targets below depends on.
        InitWindow(1280, 720, "Longhaul map bench");
        // Zero lifts raylib's frame limit; with one, EndDrawing would wait and the medians would
        // show the cap.
        SetTargetFPS(0);
        var log = new Logger(new ConsoleLogSink());
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        Camera eye = null!, map = null!;
        runtime.Scenes.Register("World", b =>
        {
            PlaygroundWorld.Build(b);
            b.Create<DirectionalLight>("Sun").Transform.EulerAngles = new Vector3(50f, 140f, 0f);
            eye = b.Create<Camera>("Eye");
            eye.FieldOfView = 55f;
            eye.FarClip = 2000f;
            map = b.Create<Camera>("Minimap");
            map.Target = Texture.RenderTarget("Minimap", 256, 256);
            map.FollowsQuality = false;
            // PlainLoop.Frame draws its minimap with the same far distance of 400 and a 256x256
            // target of its own, so a change here needs one there too.
            map.FarClip = 400f;
            map.Clear = CameraClear.SolidColour;
            b.Runtime.Rendering.FogEnabled = true;
        });
        // Runs the builder above, which sets eye and map. PlainLoop's constructor also reads the
        // sun and sky from the runtime's settings, so the scene has to be loaded before it is
        // made.
        runtime.Scenes.LoadNow("World");
        var renderer = new RaylibRenderer(log);
        renderer.Load();
        var loop = new FrameLoop(runtime, new StopwatchClock(), null, renderer);
        var multisample = new MultisampleTarget(log);
        var plain = new PlainLoop(renderer.Meshes, runtime.Rendering, multisample);
        var culler = new Culler();
        var picked = new List<MeshRenderer>();

        var q0 = new List<double>();
        var q4 = new List<double>();
        foreach (var (name, at, target) in Views)
        {
            eye.Transform.Position = at;
            eye.Transform.LookAt(target);
            // Straight above the viewpoint's target and pitched to look down, well within the far
            // distance of 400.
            map.Transform.Position = target + Vector3.UnitY * 250f;
            map.Transform.EulerAngles = new Vector3(90f, 0f, 0f);
            foreach (int level in (int[])[4, 2, 0])
            {
                // Set before culling, because Collect is given these settings and the engine
                // frames timed below run under them.
                runtime.Rendering.QualityLevel = level;
                // The plain loop draws exactly what the engine's culling picks for the two cameras at this level.
                culler.Collect(eye, 1280f / 720f, runtime.Rendering, picked);
                // Copied out because the second Collect reuses the same list.
                var eyeDraws = picked.ToArray();
                culler.Collect(map, 1f, runtime.Rendering, picked);
                var mapDraws = picked.ToArray();
                plain.Prepare(eye, map, eyeDraws, mapDraws, level);
                // The 300 samples make ten alternating blocks of 30. In quick mode 300 / 20 falls
                // below the minimum, so 50 samples run as blocks of 30 and 20.
                var results = Measure.Compare([loop.RunFrame, plain.Frame], samples: 300, blockSize: 30);
                var stats = renderer.LastFrame;
                Measure.PrintPair($"map: {name} q{level} engine frame", results[0], $"map: {name} q{level} plain raylib loop", results[1]);
                // The plain loop's counts are those of its last frame, not an average, and include
                // the minimap only if that frame redrew it.
                Console.WriteLine($"{"",-52} engine {stats.DrawCalls} draw calls, {stats.Triangles:N0} triangles; plain {plain.DrawCalls} draw calls, {plain.Triangles:N0} triangles");
                if (level == 0) q0.Add(results[0].MedianMs);
                if (level == 4) q4.Add(results[0].MedianMs);
            }
        }
        // A q0 median of 3 ms against 6 ms at q4 prints 0.50 and meets the goal.
        for (int i = 0; i < Views.Length; i++) Console.WriteLine($"map: {Views[i].Name} q0 / q4 frame time = {q0[i] / q4[i]:F2} (goal <= 0.6)");
        // Graphics resources are released while the window, and with it their context, still
        // exists.
        plain.Unload();
        multisample.Release();
        renderer.Unload();
        CloseWindow();
    }

    /// <summary>
    /// The map is embedded in the assembly that holds MapLoader. If the resource is missing the
    /// stream is null and the StreamReader constructor throws.
    /// </summary>
    static string ReadMapFile()
    {
        using var stream = typeof(MapLoader).Assembly.GetManifestResourceStream(MapLoader.PlaygroundResource)!;
        return new StreamReader(stream).ReadToEnd();
    }

    /// <summary>The same meshes drawn with no engine in between: the lit shader, fog, the sky dome, a minimap target.</summary>
    sealed class PlainLoop
    {
        /// <summary>
        /// Borrowed from the renderer, so that both loops draw the same uploaded meshes; Unload
        /// leaves it alone.
        /// </summary>
        readonly GpuMeshCache _meshes;
        readonly RenderSettings _settings;
        readonly Rl.Shader _shader, _skyShader;
        readonly Rl.Material _material, _skyMaterial;
        readonly Rl.Mesh _dome;
        readonly int _domeTriangles;
        readonly Rl.RenderTexture2D _map;
        readonly int _texTransform, _viewPosition, _fogParams;
        /// <summary>
        /// The mesh, model and colour arrays run in parallel: one index is one draw.
        /// </summary>
        Rl.Mesh[] _eyeMeshes = [], _mapMeshes = [];
        Matrix4x4[] _eyeModels = [], _mapModels = [];
        Rl.Color[] _eyeColours = [], _mapColours = [];
        int _eyeTriangles, _mapTriangles;
        Rl.Camera3D _eye, _mapEye;
        float _eyeFar, _scale;
        int _mapEvery, _frame;
        Rl.RenderTexture2D _scene;
        /// <summary>
        /// Tells whether _scene holds a loaded target, so that Prepare and Unload free only what
        /// exists.
        /// </summary>
        bool _hasScene, _smoothEdges;
        readonly MultisampleTarget _multisample;
        readonly GpuMeshCache _ownMeshes = new();

        /// <summary>
        /// Needs an open window and settings with a sun and a sky. Light, sky and fog colours are
        /// sent once here and stay in the shaders, so later changes to the settings do not reach
        /// this loop; fog distances and eye position are sent again for each view.
        /// </summary>
        public PlainLoop(GpuMeshCache meshes, RenderSettings settings, MultisampleTarget multisample)
        {
            _meshes = meshes;
            _multisample = multisample;
            _settings = settings;
            // The dome is this loop's alone: the engine never draws it, so in the engine's cache it would be let go
            // as unused after ten seconds, and the loop would go on drawing a freed mesh.
            var dome = MeshBuilder.Sphere(1f, 16, 32);
            _dome = _ownMeshes.Get(dome);
            _domeTriangles = dome.TriangleCount;
            _shader = LoadShaderFromMemory(ShaderSources.LitVertex, ShaderSources.LitFragment);
            _skyShader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
            _material = LoadMaterialDefault();
            _material.Shader = _shader;
            _skyMaterial = LoadMaterialDefault();
            _skyMaterial.Shader = _skyShader;
            _texTransform = GetShaderLocation(_shader, "texTransform");
            _viewPosition = GetShaderLocation(_shader, "viewPosition");
            _fogParams = GetShaderLocation(_shader, "fogParams");
            var sun = settings.Sun!;
            SetShaderValue(_shader, GetShaderLocation(_shader, "sunDirection"), sun.Direction, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "sunColor"), sun.Colour.ToVector3() * sun.Intensity, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "ambientColor"), settings.AmbientColour.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "fogColor"), settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
            var sky = settings.Sky!;
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "zenithColor"), sky.Zenith.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "horizonColor"), sky.Horizon.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "groundColor"), sky.Ground.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogColor"), settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogOn"), 1, Rl.ShaderUniformDataType.Int);
            _map = LoadRenderTexture(256, 256);
        }

        public int DrawCalls { get; private set; }

        public int Triangles { get; private set; }

        /// <summary>
        /// Must run before Frame: until then _mapEvery is 0 and the remainder taken there would
        /// throw. Gathering the draws and making the target here keeps that work out of the timed
        /// frames.
        /// </summary>
        public void Prepare(Camera eye, Camera map, MeshRenderer[] eyeDraws, MeshRenderer[] mapDraws, int level)
        {
            (_eyeMeshes, _eyeModels, _eyeColours, _eyeTriangles) = Gather(eyeDraws);
            (_mapMeshes, _mapModels, _mapColours, _mapTriangles) = Gather(mapDraws);
            _eye = ToRaylib(eye);
            _mapEye = ToRaylib(map);
            var quality = QualityProfile.ForLevel(level);
            _eyeFar = eye.EffectiveFar(quality);
            // The engine draws the 3D at a fraction of the window at the lower levels; so does this loop.
            _scale = quality.RenderScale;
            // The engine draws render-target cameras every few frames at the lower levels; so does this loop.
            _mapEvery = Math.Max(1, quality.TargetRefreshFrames);
            // At the levels that smooth edges the engine draws the full-size 3D into a multisampled buffer; so does this loop.
            _smoothEdges = quality.AntiAliasing;
            if (_hasScene) UnloadRenderTexture(_scene);
            // The size is cut to whole pixels: a scale of 0.5 gives 640x360.
            _scene = LoadRenderTexture((int)(1280 * _scale), (int)(720 * _scale));
            _hasScene = true;
        }

        (Rl.Mesh[], Matrix4x4[], Rl.Color[], int) Gather(MeshRenderer[] draws)
        {
            var meshes = new Rl.Mesh[draws.Length];
            var models = new Matrix4x4[draws.Length];
            var colours = new Rl.Color[draws.Length];
            int triangles = 0;
            for (int i = 0; i < draws.Length; i++)
            {
                meshes[i] = _meshes.Get(draws[i].Mesh!);
                // System.Numerics keeps the translation in the last row, raylib expects it in the
                // last column, hence the transpose. The matrix is a snapshot, so objects that move
                // later are still drawn where they were.
                models[i] = Matrix4x4.Transpose(draws[i].Transform.WorldMatrix);
                var c = draws[i].Material!.Colour;
                colours[i] = new Rl.Color(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), (byte)255);
                triangles += draws[i].Mesh!.TriangleCount;
            }
            return (meshes, models, colours, triangles);
        }

        public void Frame()
        {
            DrawCalls = Triangles = 0;
            BeginDrawing();
            // With _mapEvery at 3 the minimap is redrawn on frames 0, 3, 6 and so on; in between,
            // its texture keeps the last picture and is still put on screen.
            if (_frame++ % _mapEvery == 0)
            {
                BeginTextureMode(_map);
                ClearBackground(new Rl.Color(40, 44, 52, 255));
                DrawView(_mapEye, 400f, _mapMeshes, _mapModels, _mapColours, withSky: false);
                Triangles += _mapTriangles;
                EndTextureMode();
            }
            // Below full scale the engine draws into a smaller target; at full scale with smoothing, into a multisampled one.
            bool scaled = _scale < 0.999f;
            Rl.RenderTexture2D smoothTarget = default;
            // TryPrepare is asked only at full scale with smoothing on. If it returns false, the
            // view is drawn straight to the window.
            bool smooth = !scaled && _smoothEdges && _multisample.TryPrepare(GetRenderWidth(), GetRenderHeight(), out smoothTarget);
            if (scaled) BeginTextureMode(_scene);
            else if (smooth) BeginTextureMode(smoothTarget);
            ClearBackground(Rl.Color.SkyBlue);
            DrawView(_eye, _eyeFar, _eyeMeshes, _eyeModels, _eyeColours, withSky: true);
            Triangles += _eyeTriangles;
            if (scaled)
            {
                EndTextureMode();
                // The negative source height flips the picture, because render textures are stored
                // bottom row first.
                DrawTexturePro(_scene.Texture, new Rl.Rectangle(0, 0, _scene.Texture.Width, -_scene.Texture.Height), new Rl.Rectangle(0, 0, 1280, 720),
                    Vector2.Zero, 0f, Rl.Color.White);
            }
            else if (smooth)
            {
                EndTextureMode();
                _multisample.ResolveToScreen();
            }
            DrawTexture(_map.Texture, 16, 16, Rl.Color.White);
            EndDrawing();
        }

        /// <summary>
        /// withSky marks the main view: it draws the dome and also turns fog on, so the minimap
        /// gets neither.
        /// </summary>
        void DrawView(Rl.Camera3D camera, float far, Rl.Mesh[] meshes, Matrix4x4[] models, Rl.Color[] colours, bool withSky)
        {
            // BeginMode3D builds its projection from these planes, so they have to be set first.
            Rlgl.SetClipPlanes(0.3, far);
            BeginMode3D(camera);
            SetShaderValue(_shader, _viewPosition, camera.Position, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, _fogParams, new Vector3(withSky ? 1f : 0f, _settings.FogStart, _settings.FogEnd), Rl.ShaderUniformDataType.Vec3);
            if (withSky)
            {
                // The dome is drawn first without testing or writing depth, so everything after it
                // covers it. Culling is off because the camera sits inside the sphere. The states
                // are restored before the meshes, which need them.
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                // The dome follows the camera and stays inside the far plane: with far at 2000 its
                // radius is 1800. Scaling comes before moving, or the offset would be scaled as
                // well.
                DrawMesh(_dome, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(far * 0.9f) * Matrix4x4.CreateTranslation(camera.Position)));
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                DrawCalls++;
                Triangles += _domeTriangles;
            }
            SetShaderValue(_shader, _texTransform, new Vector4(1f, 1f, 0f, 0f), Rl.ShaderUniformDataType.Vec4);
            for (int i = 0; i < meshes.Length; i++)
            {
                // One material is shared by these draws, so its colour has to be written just
                // before the mesh that uses it. Maps is a raw pointer, hence the unsafe block.
                unsafe { _material.Maps[0].Color = colours[i]; }
                DrawMesh(meshes[i], _material, models[i]);
            }
            DrawCalls += meshes.Length;
            EndMode3D();
        }

        /// <summary>
        /// raylib wants a point to look at, not a direction; one unit ahead is enough, as only the
        /// direction counts.
        /// </summary>
        static Rl.Camera3D ToRaylib(Camera camera)
        {
            Vector3 position = camera.Transform.Position;
            return new Rl.Camera3D(position, position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, Rl.CameraProjection.Perspective);
        }

        /// <summary>
        /// Frees what this loop loaded itself; the shared mesh cache and the multisample target are
        /// released by Render.
        /// </summary>
        public void Unload()
        {
            if (_hasScene) UnloadRenderTexture(_scene);
            UnloadRenderTexture(_map);
            _ownMeshes.UnloadAll();
            UnloadShader(_shader);
            UnloadShader(_skyShader);
        }
    }
}
