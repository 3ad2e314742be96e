/*
 * Builds one scene in the engine, then times it drawn by the engine's frame loop and by a
 * hand-written raylib loop, and prints the medians and their ratios. Run opens the window, loads
 * the scene and the renderer, and only then makes the two plain loops, because they copy cameras,
 * lights, matrices and mesh handles once in their constructor. The scene builder adds nothing that
 * moves, so those copies hold for the whole run. The engine cases share one runtime and renderer,
 * so each sets its own quality and instancing before every frame. GPU objects are released before
 * the window closes, while their graphics context still exists.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Rendering;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.Timing;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Bench;

/// <summary>
/// Whole frames at 1280x720, uncapped, in a window opened with the game's own flags: a reference scene (about
/// 20,000 triangles in a few hundred objects, fog, a 256x256 minimap camera) drawn by the engine at quality 4, 2
/// and 0, against a plain raylib loop that draws the same GPU meshes with the same shaders and no engine, once
/// over every object and once over exactly the set the engine's culling kept (the tighter floor). All cases run
/// side by side in alternating blocks. Needs a display (DISPLAY set by the caller).
/// </summary>
public static class RenderBench
{
    const int Samples = 400;

    /// <summary>
    /// Without a display it prints the reason and returns normally, so a run of several benchmarks
    /// carries on with the next one.
    /// </summary>
    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.WriteLine($"render: skipped, {why}");
            return;
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // The flags are read when the window is created, so they must be set before InitWindow.
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow);
        InitWindow(1280, 720, "Longhaul render bench");
        // Zero means no frame cap; with one, EndDrawing would wait out the rest of each frame and
        // the medians would show the cap instead of the work.
        SetTargetFPS(0);
        var log = new Logger(new ConsoleLogSink());
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        var scene = new ReferenceScene();
        runtime.Scenes.Register("Reference", scene.Build);
        // Must come before the culling and the plain loops below: Build fills the scene's cameras
        // and its renderer list, which are null and empty until then.
        runtime.Scenes.LoadNow("Reference");
        var renderer = new RaylibRenderer(log);
        renderer.Load();
        var loop = new FrameLoop(runtime, new StopwatchClock(), null, renderer);
        var rendering = runtime.Rendering;

        // What the engine's culling keeps at quality 4, camera by camera: the plain loop's tighter twin draws these.
        rendering.QualityLevel = 4;
        // Collected once, which is enough because cameras and objects stay still. The level is set
        // first since the culler reads it through the rendering settings. The aspect ratios are
        // those of the views: 1280 by 720 for the window, 1 for the square minimap.
        var culler = new Culler();
        var eyeSet = new List<MeshRenderer>();
        var mapSet = new List<MeshRenderer>();
        culler.Collect(scene.Eye, 1280f / 720f, rendering, eyeSet);
        culler.Collect(scene.Map, 1f, rendering, mapSet);
        var multisample = new MultisampleTarget(log);
        // The whole renderer list serves both views here, so nothing is culled; the twin below
        // gets one list per camera. Both loops share the multisampled target.
        var plainAll = new PlainLoop(scene, renderer.Meshes, rendering, scene.Renderers, scene.Renderers, multisample);
        var plainCulled = new PlainLoop(scene, renderer.Meshes, rendering, eyeSet, mapSet, multisample);

        // Quality 4 twice: drawing every renderer on its own (the like-for-like twin of the plain loops, which do
        // the same), and with copies of one mesh drawn instanced; then quality 2 and 0.
        var engineCases = new (string Label, int Level, bool Instancing)[]
        {
            ("engine frame, quality 4, one draw per renderer", 4, false),
            ("engine frame, quality 4, repeated meshes instanced", 4, true),
            ("engine frame, quality 2", 2, true),
            ("engine frame, quality 0", 0, true),
        };
        // One slot per engine case, overwritten on every frame, so after the run it holds the
        // counts of each case's last frame.
        var stats = new RenderStats[engineCases.Length];
        var cases = new List<Action>();
        for (int i = 0; i < engineCases.Length; i++)
        {
            // A for loop has one variable for all its closures. Without this copy every case would
            // see the final i, which is 4, and write past the end of the four-slot array.
            int index = i;
            var (_, level, instancing) = engineCases[i];
            cases.Add(() =>
            {
                // Set on every frame, not once, because blocks of other cases run in between and
                // leave their own settings behind.
                rendering.QualityLevel = level;
                renderer.Instancing = instancing;
                loop.RunFrame();
                stats[index] = renderer.LastFrame;
            });
        }
        // The plain loops go after the engine cases, in this order; the printing below finds them
        // by position.
        cases.Add(plainAll.Frame);
        cases.Add(plainCulled.Frame);
        var results = Measure.Compare(cases, Samples, blockSize: 25);

        for (int i = 0; i < engineCases.Length; i++)
        {
            Measure.Print($"render: {engineCases[i].Label}", results[i]);
            Console.WriteLine($"        {stats[i].Cameras} cameras, {stats[i].DrawCalls} draw calls ({stats[i].InstancedRenderers} renderers as copies), " +
                $"{stats[i].Triangles} triangles, {stats[i].Culled} culled");
        }
        // With four engine cases n is 4, so results[4] is the loop over every object and
        // results[5] the one over the culled set.
        int n = engineCases.Length;
        Measure.Print("render: plain raylib loop, every object", results[n]);
        Console.WriteLine($"        {plainAll.DrawCalls} draw calls, {plainAll.Triangles} triangles");
        Measure.Print("render: plain raylib loop, the engine's culled set", results[n + 1]);
        Console.WriteLine($"        {plainCulled.DrawCalls} draw calls, {plainCulled.Triangles} triangles");
        // These ratios pick engine cases by index: 0 is quality 4 with single draws, 1 quality 4
        // instanced, 3 quality 0. Reordering engineCases means changing the indices here too.
        Console.WriteLine($"render: engine q4 (one draw each) / plain culled set = {results[0].MedianMs / results[n + 1].MedianMs:F2} (goal <= 1.1)");
        Console.WriteLine($"render: engine q4 (one draw each) / plain every object = {results[0].MedianMs / results[n].MedianMs:F2}");
        Console.WriteLine($"render: engine q4 instanced / one draw each = {results[1].MedianMs / results[0].MedianMs:F2}");
        Console.WriteLine($"render: engine q0 / q4 (as played, instanced) = {results[3].MedianMs / results[1].MedianMs:F2} (goal <= 0.5)");

        plainAll.Unload();
        plainCulled.Unload();
        // Released here and not in PlainLoop.Unload, since both loops use the same target.
        multisample.Release();
        renderer.Unload();
        CloseWindow();
    }

    /// <summary>Trees, trucks and crates over a ground plane, all in front of the camera; a minimap above.</summary>
    sealed class ReferenceScene
    {
        /// <summary>
        /// Filled by Add in creation order. The plain loops know only what is in this list, so a
        /// renderer made any other way would be drawn by the engine alone.
        /// </summary>
        public readonly List<MeshRenderer> Renderers = [];
        public Camera Eye = null!, Map = null!;
        public Texture MapTarget = null!;

        public void Build(SceneBuilder scene)
        {
            var rendering = scene.Runtime.Rendering;
            rendering.FogEnabled = true;
            rendering.FogStart = 30f;
            rendering.FogEnd = 260f;
            scene.Create<DirectionalLight>("Sun").Transform.LocalEulerAngles = new Vector3(45f, -50f, 0f);

            Eye = scene.Create<Camera>("Eye");
            Eye.Transform.LocalPosition = new Vector3(0f, 6f, -20f);
            Eye.Transform.LookAt(new Vector3(0f, 0f, 80f));
            MapTarget = Texture.RenderTarget("Minimap", 256, 256);
            Map = scene.Create<Camera>("Map");
            Map.Transform.LocalPosition = new Vector3(0f, 120f, 70f);
            Map.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
            Map.Target = MapTarget;
            Map.FollowsQuality = false;
            Map.Clear = CameraClear.SolidColour;

            // Centred at z = 100 and 400 long, the plane reaches from z = -100 to 300, beyond the
            // farthest tree at 200.
            Add(scene, "Ground", MeshBuilder.Plane(400f, 400f, 20, 20), new Colour(0.36f, 0.58f, 0.3f), new Vector3(0f, 0f, 100f), 0f);
            var tree = new MeshBuilder()
                .Add(MeshBuilder.Cylinder(0.25f, 2f, 8), new Vector3(0f, 1f, 0f), new Colour(0.45f, 0.3f, 0.18f))
                .Add(MeshBuilder.Cylinder(1.6f, 3.5f, 7), new Vector3(0f, 3.6f, 0f), new Colour(0.2f, 0.5f, 0.25f))
                .Build("Tree");
            var truck = new MeshBuilder()
                .Add(MeshBuilder.Box(new Vector3(2.4f, 2.2f, 2.2f)), new Vector3(0f, 1.9f, 3.2f), new Colour(0.95f, 0.75f, 0.15f))
                .Add(MeshBuilder.Box(new Vector3(2.5f, 2.8f, 6.5f)), new Vector3(0f, 2.2f, -1.3f))
                .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(1.1f, 0.55f, 3f))
                .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(-1.1f, 0.55f, 3f))
                .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(1.1f, 0.55f, -3f))
                .Add(MeshBuilder.Wheel(0.55f, 0.4f, 0.25f), new Vector3(-1.1f, 0.55f, -3f))
                .Build("Truck");
            var crate = MeshBuilder.Box(Vector3.One);
            // The fixed seed gives the same layout on every run. All props draw from this one
            // sequence, so an extra random call, or another order of the loops, moves everything
            // placed after it.
            var random = new Random(5);
            // In a wedge ahead of the camera, so that the engine and the plain loop draw the same things.
            // Trees share one material, as a map's props do, so the engine may draw them as copies in one call.
            var treeMaterial = new Material("Tree", Colour.White);
            for (int i = 0; i < 240; i++) Add(scene, $"Tree{i}", tree, treeMaterial, Ahead(random, 10f, 200f), random.NextSingle() * 360f);
            for (int i = 0; i < 10; i++) Add(scene, $"Truck{i}", truck, new Colour(0.9f, 0.9f, 0.92f), Ahead(random, 15f, 120f), random.NextSingle() * 360f);
            for (int i = 0; i < 60; i++) Add(scene, $"Crate{i}", crate, new Colour(0.8f, 0.2f, 0.15f), Ahead(random, 8f, 150f) + new Vector3(0f, 0.5f, 0f), 0f);
        }

        /// <summary>
        /// Picks a point on the ground between near and far, with a sideways range that grows with
        /// distance: x lies within 0.45 z of the middle, so at z = 100 it runs from -45 to 45.
        /// Depth is uniform, which makes the props denser close to the camera, where the wedge is
        /// narrow.
        /// </summary>
        static Vector3 Ahead(Random random, float near, float far)
        {
            float z = near + random.NextSingle() * (far - near);
            return new Vector3((random.NextSingle() - 0.5f) * z * 0.9f, 0f, z);
        }

        /// <summary>
        /// Makes a new material for each call, so trucks and crates do not share one as the trees
        /// do.
        /// </summary>
        void Add(SceneBuilder scene, string name, Mesh mesh, Colour colour, Vector3 position, float yaw) =>
            Add(scene, name, mesh, new Material(name, colour), position, yaw);

        void Add(SceneBuilder scene, string name, Mesh mesh, Material material, Vector3 position, float yaw)
        {
            var r = scene.Create<MeshRenderer>(name);
            r.Mesh = mesh;
            r.Material = material;
            r.Transform.LocalPosition = position;
            r.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            Renderers.Add(r);
        }
    }

    /// <summary>
    /// The same draws with no engine in between: matrices worked out once, each listed mesh drawn every frame, the
    /// main view smoothed through the same kind of multisampled buffer as the engine's quality 4.
    /// </summary>
    sealed class PlainLoop
    {
        readonly View _eyeView, _mapView;
        readonly Rl.Shader _shader, _skyShader;
        readonly Rl.Material _material, _skyMaterial;
        readonly Rl.Mesh _dome;
        readonly int _domeTriangles;
        readonly Rl.RenderTexture2D _map;
        readonly Rl.Camera3D _eye, _mapEye;
        readonly float _eyeFar, _mapFar;
        readonly int _texTransform;
        readonly MultisampleTarget _multisample;
        /// <summary>
        /// Holds only the dome. The scene's meshes come from the renderer's cache, which the caller
        /// unloads.
        /// </summary>
        readonly GpuMeshCache _ownMeshes = new();

        /// <summary>
        /// Parallel arrays with one entry per renderer: the same index gives its mesh, matrix,
        /// colour and triangle count.
        /// </summary>
        sealed class View
        {
            public required Rl.Mesh[] Meshes;
            public required Matrix4x4[] Models;
            public required Rl.Color[] Colours;
            public required int[] Triangles;
        }

        /// <summary>
        /// Needs an open window and a built scene whose settings have a sun and a sky. The light,
        /// fog and sky uniforms are sent once, as a shader program keeps its values between draws;
        /// a later change to the settings would reach the engine's frames but not these.
        /// </summary>
        public PlainLoop(ReferenceScene scene, GpuMeshCache meshes, RenderSettings settings, List<MeshRenderer> eyeSet, List<MeshRenderer> mapSet,
            MultisampleTarget multisample)
        {
            _eyeView = MakeView(eyeSet, meshes);
            _mapView = MakeView(mapSet, meshes);
            _multisample = multisample;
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
            var sun = settings.Sun!;
            SetShaderValue(_shader, GetShaderLocation(_shader, "sunDirection"), sun.Direction, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "sunColor"), sun.Colour.ToVector3() * sun.Intensity, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "ambientColor"), settings.AmbientColour.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "viewPosition"), scene.Eye.Transform.Position, Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_shader, GetShaderLocation(_shader, "fogColor"), settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
            // The range is the one Build set, 30 to 260, so distant objects fade alike in both
            // kinds of frame.
            SetShaderValue(_shader, GetShaderLocation(_shader, "fogParams"), new Vector3(1f, settings.FogStart, settings.FogEnd), Rl.ShaderUniformDataType.Vec3);
            var sky = settings.Sky!;
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "zenithColor"), sky.Zenith.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "horizonColor"), sky.Horizon.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "groundColor"), sky.Ground.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogColor"), settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogOn"), 1, Rl.ShaderUniformDataType.Int);
            // The same size as the engine's minimap target, so that both fill as many pixels.
            _map = LoadRenderTexture(256, 256);
            _eye = ToRaylib(scene.Eye);
            _mapEye = ToRaylib(scene.Map);
            // The main view takes the far distance that quality 4 gives it, to match the engine
            // case it is compared with. The map camera does not follow quality, so its own FarClip
            // is used as it stands.
            _eyeFar = scene.Eye.EffectiveFar(QualityProfile.ForLevel(4));
            _mapFar = scene.Map.FarClip;
        }

        /// <summary>
        /// Works out all that a draw needs ahead of time, so the timed loop only reads arrays. Each
        /// renderer must have a mesh and a material.
        /// </summary>
        static View MakeView(List<MeshRenderer> set, GpuMeshCache meshes)
        {
            int n = set.Count;
            var view = new View { Meshes = new Rl.Mesh[n], Models = new Matrix4x4[n], Colours = new Rl.Color[n], Triangles = new int[n] };
            for (int i = 0; i < n; i++)
            {
                var r = set[i];
                view.Meshes[i] = meshes.Get(r.Mesh!);
                // System.Numerics keeps the translation in the last row, raylib in the last
                // column, hence the transpose: an object at x = 5 has the 5 in M41 before it and
                // in M14 after.
                view.Models[i] = Matrix4x4.Transpose(r.Transform.WorldMatrix);
                var c = r.Material!.Colour;
                view.Colours[i] = new Rl.Color(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), (byte)255);
                view.Triangles[i] = r.Mesh!.TriangleCount;
            }
            return view;
        }

        public int DrawCalls { get; private set; }

        public int Triangles { get; private set; }

        /// <summary>
        /// Draws the minimap into its texture first and closes that target before opening the next,
        /// because raylib's texture modes do not nest. If the multisampled target cannot be
        /// prepared, the main view goes straight to the window and there is nothing to resolve.
        /// </summary>
        public void Frame()
        {
            // Reset each frame, so the printed numbers are those of one frame and not a sum over
            // the run.
            DrawCalls = Triangles = 0;
            BeginDrawing();
            BeginTextureMode(_map);
            ClearBackground(new Rl.Color(40, 44, 52, 255));
            DrawView(_mapEye, _mapView, _mapFar, withSky: false);
            EndTextureMode();
            // The size is asked for every frame because the window can be resized.
            bool smooth = _multisample.TryPrepare(GetRenderWidth(), GetRenderHeight(), out var target);
            if (smooth) BeginTextureMode(target);
            ClearBackground(Rl.Color.SkyBlue);
            DrawView(_eye, _eyeView, _eyeFar, withSky: true);
            if (smooth)
            {
                // Drawing must be back on the window before the smoothed picture is resolved to
                // it.
                EndTextureMode();
                _multisample.ResolveToScreen();
            }
            EndDrawing();
        }

        void DrawView(Rl.Camera3D camera, View view, float far, bool withSky)
        {
            // BeginMode3D builds its projection from these planes, so they have to be set before
            // it.
            Rlgl.SetClipPlanes(0.3, far);
            BeginMode3D(camera);
            if (withSky)
            {
                // The dome goes first and leaves no depth, so every mesh covers it however far
                // away it is. Backface culling is off because the camera sits inside the sphere.
                // All three states are put back before the meshes, which need them.
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                // Scales the unit sphere to half the far distance, inside the far plane, then
                // moves it to the camera. The order matters: with a far distance of 200,
                // translating first would also scale the camera's height of 6 to 600.
                DrawMesh(_dome, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(camera.Position)));
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                DrawCalls++;
                Triangles += _domeTriangles;
            }
            SetShaderValue(_shader, _texTransform, new Vector4(1f, 1f, 0f, 0f), Rl.ShaderUniformDataType.Vec4);
            for (int i = 0; i < view.Meshes.Length; i++)
            {
                // Maps is a pointer, so this writes to the material's own memory although the
                // field is readonly. DrawMesh sends the colour of map 0 with each draw, so it must
                // be set before the call.
                unsafe { _material.Maps[0].Color = view.Colours[i]; }
                DrawMesh(view.Meshes[i], _material, view.Models[i]);
                Triangles += view.Triangles[i];
            }
            DrawCalls += view.Meshes.Length;
            EndMode3D();
        }

        /// <summary>
        /// Raylib wants a point to look at, not a direction, so the target is one unit ahead of the
        /// camera. The result is a copy that does not follow later camera moves.
        /// </summary>
        static Rl.Camera3D ToRaylib(Camera camera)
        {
            Vector3 position = camera.Transform.Position;
            return new Rl.Camera3D(position, position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, Rl.CameraProjection.Perspective);
        }

        /// <summary>
        /// Frees only what this loop made. The scene's meshes and the multisampled target are
        /// shared, and Run releases them afterwards.
        /// </summary>
        public void Unload()
        {
            UnloadRenderTexture(_map);
            _ownMeshes.UnloadAll();
            UnloadShader(_shader);
            UnloadShader(_skyShader);
        }
    }
}
