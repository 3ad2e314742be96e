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
/// Whole frames at 1280x720 with vsync off: a reference scene (about 20,000 triangles in a few hundred objects,
/// fog, a 256x256 minimap camera) drawn by the engine at quality 4, 2 and 0, against a plain raylib loop that
/// draws the same GPU meshes with the same shaders and no engine. Needs a display (DISPLAY set by the caller).
/// </summary>
public static class RenderBench
{
    const int Warmup = 60, Samples = 400;

    public static void Run()
    {
        if (DisplayProbe.WhyNoDisplay() is string why)
        {
            Console.WriteLine($"render: skipped, {why}");
            return;
        }
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.Msaa4xHint);
        InitWindow(1280, 720, "Longhaul render bench");
        SetTargetFPS(0);
        var log = new Logger(new ConsoleLogSink());
        var runtime = new Runtime(new RuntimeOptions { Log = log });
        var scene = new ReferenceScene();
        runtime.Scenes.Register("Reference", scene.Build);
        runtime.Scenes.LoadNow("Reference");
        var renderer = new RaylibRenderer(log);
        renderer.Load();
        var loop = new FrameLoop(runtime, new StopwatchClock(), null, renderer);

        var plain = new PlainLoop(scene, renderer.Meshes, runtime.Rendering);
        // Warm both paths up first, then take the plain loop's figure between the engine's so drift shows.
        for (int i = 0; i < 200; i++) { plain.Frame(); loop.RunFrame(); }
        var plainBefore = Measure.Run(plain.Frame, Warmup, Samples);
        var results = new Dictionary<int, Measure.Result>();
        foreach (int level in (int[])[4, 2, 0])
        {
            runtime.Rendering.QualityLevel = level;
            results[level] = Measure.Run(loop.RunFrame, Warmup, Samples);
            var stats = renderer.LastFrame;
            Measure.Print($"render: engine frame, quality {level}", results[level]);
            Console.WriteLine($"        {stats.Cameras} cameras, {stats.DrawCalls} draw calls, {stats.Triangles} triangles, {stats.Culled} culled");
        }
        var plainAfter = Measure.Run(plain.Frame, Warmup, Samples);
        Measure.Print("render: plain raylib loop (before)", plainBefore);
        Measure.Print("render: plain raylib loop (after)", plainAfter);
        Console.WriteLine($"        {plain.DrawCalls} draw calls, {plain.Triangles} triangles");
        double plainMs = Math.Min(plainBefore.MedianMs, plainAfter.MedianMs);
        Console.WriteLine($"render: engine q4 / plain = {results[4].MedianMs / plainMs:F2} (goal <= 1.3)");
        Console.WriteLine($"render: engine q0 / q4    = {results[0].MedianMs / results[4].MedianMs:F2} (goal <= 0.6)");

        plain.Unload();
        renderer.Unload();
        CloseWindow();
    }

    /// <summary>Trees, trucks and crates over a ground plane, all in front of the camera; a minimap above.</summary>
    sealed class ReferenceScene
    {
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
            var random = new Random(5);
            // In a wedge ahead of the camera, so that the engine and the plain loop draw the same things.
            for (int i = 0; i < 240; i++) Add(scene, $"Tree{i}", tree, Colour.White, Ahead(random, 10f, 200f), random.NextSingle() * 360f);
            for (int i = 0; i < 10; i++) Add(scene, $"Truck{i}", truck, new Colour(0.9f, 0.9f, 0.92f), Ahead(random, 15f, 120f), random.NextSingle() * 360f);
            for (int i = 0; i < 60; i++) Add(scene, $"Crate{i}", crate, new Colour(0.8f, 0.2f, 0.15f), Ahead(random, 8f, 150f) + new Vector3(0f, 0.5f, 0f), 0f);
        }

        static Vector3 Ahead(Random random, float near, float far)
        {
            float z = near + random.NextSingle() * (far - near);
            return new Vector3((random.NextSingle() - 0.5f) * z * 0.9f, 0f, z);
        }

        void Add(SceneBuilder scene, string name, Mesh mesh, Colour colour, Vector3 position, float yaw)
        {
            var r = scene.Create<MeshRenderer>(name);
            r.Mesh = mesh;
            r.Material = new Material(name, colour);
            r.Transform.LocalPosition = position;
            r.Transform.LocalEulerAngles = new Vector3(0f, yaw, 0f);
            Renderers.Add(r);
        }
    }

    /// <summary>The same draws with no engine in between: matrices worked out once, every mesh drawn every frame.</summary>
    sealed class PlainLoop
    {
        readonly Rl.Mesh[] _meshes;
        readonly Matrix4x4[] _models;
        readonly Rl.Color[] _colours;
        readonly int[] _triangles;
        readonly Rl.Shader _shader, _skyShader;
        readonly Rl.Material _material, _skyMaterial;
        readonly Rl.Mesh _dome;
        readonly int _domeTriangles;
        readonly Rl.RenderTexture2D _map;
        readonly Rl.Camera3D _eye, _mapEye;
        readonly int _texTransform;

        public PlainLoop(ReferenceScene scene, GpuMeshCache meshes, RenderSettings settings)
        {
            int n = scene.Renderers.Count;
            _meshes = new Rl.Mesh[n];
            _models = new Matrix4x4[n];
            _colours = new Rl.Color[n];
            _triangles = new int[n];
            for (int i = 0; i < n; i++)
            {
                var r = scene.Renderers[i];
                _meshes[i] = meshes.Get(r.Mesh!);
                _models[i] = Matrix4x4.Transpose(r.Transform.WorldMatrix);
                var c = r.Material!.Colour;
                _colours[i] = new Rl.Color(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), (byte)255);
                _triangles[i] = r.Mesh!.TriangleCount;
            }
            var dome = MeshBuilder.Sphere(1f, 16, 32);
            _dome = meshes.Get(dome);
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
            SetShaderValue(_shader, GetShaderLocation(_shader, "fogParams"), new Vector3(1f, settings.FogStart, settings.FogEnd), Rl.ShaderUniformDataType.Vec3);
            var sky = settings.Sky!;
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "zenithColor"), sky.Zenith.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "horizonColor"), sky.Horizon.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "groundColor"), sky.Ground.ToVector3(), Rl.ShaderUniformDataType.Vec3);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogColor"), settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
            SetShaderValue(_skyShader, GetShaderLocation(_skyShader, "fogOn"), 1, Rl.ShaderUniformDataType.Int);
            _map = LoadRenderTexture(256, 256);
            _eye = ToRaylib(scene.Eye);
            _mapEye = ToRaylib(scene.Map);
        }

        public int DrawCalls { get; private set; }

        public int Triangles { get; private set; }

        public void Frame()
        {
            DrawCalls = Triangles = 0;
            BeginDrawing();
            BeginTextureMode(_map);
            ClearBackground(new Rl.Color(40, 44, 52, 255));
            DrawView(_mapEye, withSky: false);
            EndTextureMode();
            ClearBackground(Rl.Color.SkyBlue);
            DrawView(_eye, withSky: true);
            DrawTexture(_map.Texture, 16, 16, Rl.Color.White);
            EndDrawing();
        }

        void DrawView(Rl.Camera3D camera, bool withSky)
        {
            Rlgl.SetClipPlanes(0.3, 1000.0);
            BeginMode3D(camera);
            if (withSky)
            {
                Rlgl.DisableDepthTest();
                Rlgl.DisableDepthMask();
                Rlgl.DisableBackfaceCulling();
                DrawMesh(_dome, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(450f) * Matrix4x4.CreateTranslation(camera.Position)));
                Rlgl.EnableBackfaceCulling();
                Rlgl.EnableDepthMask();
                Rlgl.EnableDepthTest();
                DrawCalls++;
                Triangles += _domeTriangles;
            }
            SetShaderValue(_shader, _texTransform, new Vector4(1f, 1f, 0f, 0f), Rl.ShaderUniformDataType.Vec4);
            for (int i = 0; i < _meshes.Length; i++)
            {
                unsafe { _material.Maps[0].Color = _colours[i]; }
                DrawMesh(_meshes[i], _material, _models[i]);
                Triangles += _triangles[i];
            }
            DrawCalls += _meshes.Length;
            EndMode3D();
        }

        static Rl.Camera3D ToRaylib(Camera camera)
        {
            Vector3 position = camera.Transform.Position;
            return new Rl.Camera3D(position, position + camera.Transform.Forward, camera.Transform.Up, camera.FieldOfView, Rl.CameraProjection.Perspective);
        }

        public void Unload()
        {
            UnloadRenderTexture(_map);
            UnloadShader(_shader);
            UnloadShader(_skyShader);
        }
    }
}
