using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// Draws the frame: every active camera in order (render-target cameras first, then by depth), each with its
/// sky, the lit and fogged meshes it can see, and then the UI overlay. Below quality level 4 the screen's 3D is
/// drawn at a fraction of the window's resolution and scaled up.
/// </summary>
public sealed class RaylibRenderer(Logger log) : IFrameRenderer
{
    const int CullFront = 0, CullBack = 1;
    // Every ten seconds or so, GPU copies unused for as long are let go: what a scene load left behind.
    const int SweepEvery = 600;
    // Every live renderer's mesh and texture count as used at least this often, drawn or not, so the sweep never
    // lets go of a map tile that was only out of view (seeing it again would upload it anew, a hitch mid-drive).
    // Well under the sweep's idle time, so that one pass missing a renderer the list moved does not matter.
    const int KeepAliveFrames = SweepEvery / 3;

    readonly Culler _culler = new();
    readonly List<MeshRenderer> _visible = [];
    readonly DrawList _drawList = new();
    readonly SpotLightPicker _spots = new();
    readonly Vector3[] _spotPositions = new Vector3[SpotLightPicker.MaxLights];
    readonly Vector3[] _spotDirections = new Vector3[SpotLightPicker.MaxLights];
    readonly Vector3[] _spotColours = new Vector3[SpotLightPicker.MaxLights];
    readonly Vector3[] _spotParams = new Vector3[SpotLightPicker.MaxLights];
    readonly HashSet<Texture> _drawnTargets = new(ReferenceEqualityComparer.Instance);
    long _frame;
    int _keepAliveCursor;
    Camera[] _order = new Camera[8];
    Rl.Shader _skyShader;
    Rl.Material _skyMaterial;
    LitProgram _lit = null!, _litInstanced = null!;
    Matrix4x4[] _instanceMatrices = new Matrix4x4[64];
    Rl.Texture2D _white;
    Rl.RenderTexture2D _sceneTarget;
    Mesh? _dome;
    string? _screenshotPath;
    bool _loaded;
    int _zenithLoc, _horizonLoc, _groundLoc, _skyFogColorLoc, _skyFogOnLoc;

    readonly MultisampleTarget _multisample = new(log);

    public GpuMeshCache Meshes { get; } = new();

    /// <summary>
    /// Lets the quality levels that ask for it smooth edges (off-screen multisampling); off leaves every level
    /// without, for a machine or a test that wants none.
    /// </summary>
    public bool SmoothEdges { get; set; } = true;

    /// <summary>Draws copies of one mesh with one material (trees, posts, lamps) in one call, from
    /// <see cref="MinInstances"/> copies in view; off draws every renderer on its own.</summary>
    public bool Instancing { get; set; } = true;

    /// <summary>Fewer copies than this are drawn one by one: below it one call each costs no more.</summary>
    public const int MinInstances = 4;

    /// <summary>Whether the last frame's 3D was drawn multisampled.</summary>
    public bool LastFrameSmoothed { get; private set; }

    public GpuTextures Textures { get; } = new(log);

    /// <summary>
    /// Drawn after the 3D, in window pixels: the lead wires the UI painter here
    /// (<c>renderer.DrawOverlay = painter.Draw</c>).
    /// </summary>
    public Action<Runtime>? DrawOverlay { get; set; }

    /// <summary>Drawn over everything after a requested screenshot is taken, so the host's own notices stay out of it.</summary>
    public Action? DrawOnTop { get; set; }

    /// <summary>Told after each requested screenshot: the path, and whether it was written.</summary>
    public Action<string, bool>? ScreenshotTaken { get; set; }

    public RenderStats LastFrame { get; private set; }

    /// <summary>Window-sized clear colour for frames with no camera (a loading screen drawn by the UI alone).</summary>
    public Colour EmptyColour { get; set; } = Colour.FromBytes(24, 26, 30);

    /// <summary>Needs the window open: compiles the shaders and makes the sky dome.</summary>
    public void Load()
    {
        if (_loaded) return;
        _lit = new LitProgram(ShaderSources.LitVertex, instanced: false);
        _litInstanced = new LitProgram(ShaderSources.LitInstancedVertex, instanced: true);
        _skyShader = LoadShaderFromMemory(ShaderSources.SkyVertex, ShaderSources.SkyFragment);
        if (!_lit.IsValid || !IsShaderValid(_skyShader)) log.Error("The world shaders did not compile; the 3D is drawn with raylib's plain shader.");
        if (!_litInstanced.IsValid) log.Warn("The shader for repeated meshes did not compile; they are drawn one by one.");
        _zenithLoc = GetShaderLocation(_skyShader, "zenithColor");
        _horizonLoc = GetShaderLocation(_skyShader, "horizonColor");
        _groundLoc = GetShaderLocation(_skyShader, "groundColor");
        _skyFogColorLoc = GetShaderLocation(_skyShader, "fogColor");
        _skyFogOnLoc = GetShaderLocation(_skyShader, "fogOn");

        _white = new Rl.Texture2D { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = Rl.PixelFormat.UncompressedR8G8B8A8 };
        _skyMaterial = LoadMaterialDefault();
        _skyMaterial.Shader = _skyShader;
        _dome = MeshBuilder.Sphere(1f, 16, 32, "SkyDome");
        _loaded = true;
    }

    public void Unload()
    {
        if (!_loaded) return;
        _loaded = false;
        Meshes.UnloadAll();
        Textures.UnloadAll();
        if (_sceneTarget.Id != 0) UnloadRenderTexture(_sceneTarget);
        _sceneTarget = default;
        _multisample.Release();
        // The materials' maps may still point at cached textures; hand them back the default before letting go.
        _lit.Unload();
        _litInstanced.Unload();
        ResetMaps(ref _skyMaterial);
        UnloadMaterial(_skyMaterial);
    }

    /// <summary>Saves the next drawn frame, overlay included, as a PNG.</summary>
    public void RequestScreenshot(string path) => _screenshotPath = path;

    public void Render(Runtime runtime)
    {
        BeginDrawing();
        DrawWorld(runtime);
        DrawOverlay?.Invoke(runtime);
        if (_screenshotPath is not null) SaveScreenshot(_screenshotPath);
        DrawOnTop?.Invoke();
        EndDrawing();
    }

    /// <summary>The 3D part of the frame, inside BeginDrawing: render-target cameras, then the screen's cameras.</summary>
    public void DrawWorld(Runtime runtime)
    {
        if (!_loaded) Load();
        var settings = runtime.Rendering;
        var stats = new RenderStats();
        int count = SortCameras(settings.Cameras);
        int screenWidth = Math.Max(1, GetRenderWidth()), screenHeight = Math.Max(1, GetRenderHeight());

        // Screen cameras clear their own viewports; the whole window only needs it when none covers it.
        if (!AnyFullScreenCamera(count)) ClearBackground(ToRl(EmptyColour));
        _lit.ForgetState();
        _litInstanced.ForgetState();
        // Below full quality a minimap keeps last frame's picture for a frame or two; nobody notices, and it halves its cost.
        _frame++;
        Meshes.Frame = Textures.Frame = _frame;
        KeepLiveRenderersUploaded(settings.Renderers);
        if (_frame % SweepEvery == 0)
        {
            Meshes.Sweep(SweepEvery);
            Textures.Sweep(SweepEvery);
            _drawnTargets.Clear();
        }
        bool refreshTargets = _frame % settings.Quality.TargetRefreshFrames == 0;
        for (int i = 0; i < count && _order[i].Target is not null; i++)
        {
            var camera = _order[i];
            if (!refreshTargets && _drawnTargets.Contains(camera.Target!)) continue;
            if (!Textures.TryGetTarget(camera.Target!, out var target)) continue;
            _drawnTargets.Add(camera.Target!);
            BeginTextureMode(target);
            DrawCamera(camera, settings, target.Texture.Width, target.Texture.Height, flipped: true, ref stats);
            EndTextureMode();
        }

        float scale = settings.Quality.RenderScale;
        bool scaled = scale < 0.999f;
        int width = screenWidth, height = screenHeight;
        // Smoothing draws the 3D into a multisampled buffer and resolves it onto the screen; below full resolution
        // the upscale softens edges anyway, so those levels never ask for it.
        LastFrameSmoothed = false;
        bool anyScreenCamera = count > 0 && _order[count - 1].Target is null;
        if (!anyScreenCamera)
        {
            // A frame of UI alone (a loading screen): the window was cleared above and there is no 3D to draw.
        }
        else if (!scaled && SmoothEdges && settings.Quality.AntiAliasing && _multisample.TryPrepare(screenWidth, screenHeight, out var smooth))
        {
            BeginTextureMode(smooth);
            if (!AnyFullScreenCamera(count)) ClearBackground(ToRl(EmptyColour));
            DrawScreenCameras(count, settings, width, height, flipped: false, ref stats);
            EndTextureMode();
            _multisample.ResolveToScreen();
            LastFrameSmoothed = true;
        }
        else if (scaled)
        {
            width = Math.Max(1, (int)(screenWidth * scale));
            height = Math.Max(1, (int)(screenHeight * scale));
            EnsureSceneTarget(width, height);
            BeginTextureMode(_sceneTarget);
            if (!AnyFullScreenCamera(count)) ClearBackground(ToRl(EmptyColour));
            DrawScreenCameras(count, settings, width, height, flipped: true, ref stats);
            EndTextureMode();
            DrawTexturePro(_sceneTarget.Texture, new Rl.Rectangle(0, 0, width, height), new Rl.Rectangle(0, 0, screenWidth, screenHeight),
                Vector2.Zero, 0f, Rl.Color.White);
        }
        else
        {
            DrawScreenCameras(count, settings, width, height, flipped: false, ref stats);
        }
        Array.Clear(_order, 0, count);
        LastFrame = stats;
    }

    /// <summary>Stamps a slice of the live renderers' GPU copies as used, so that each is stamped every <see cref="KeepAliveFrames"/>.</summary>
    void KeepLiveRenderersUploaded(IReadOnlyList<MeshRenderer> renderers)
    {
        int count = renderers.Count;
        int slice = (count + KeepAliveFrames - 1) / KeepAliveFrames;
        for (int k = 0; k < slice; k++)
        {
            if (_keepAliveCursor >= count) _keepAliveCursor = 0;
            var r = renderers[_keepAliveCursor++];
            if (r.Mesh is { } mesh) Meshes.Touch(mesh);
            if (r.Material?.MainTexture is { } texture) Textures.Touch(texture);
        }
    }

    void DrawScreenCameras(int count, RenderSettings settings, int width, int height, bool flipped, ref RenderStats stats)
    {
        for (int i = 0; i < count; i++)
        {
            if (_order[i].Target is null) DrawCamera(_order[i], settings, width, height, flipped, ref stats);
        }
    }

    void DrawCamera(Camera camera, RenderSettings settings, int targetWidth, int targetHeight, bool flipped, ref RenderStats stats)
    {
        ViewportRect rect = camera.Viewport.Clamped();
        int x = (int)(rect.X * targetWidth), y = (int)(rect.Y * targetHeight);
        int w = Math.Max(1, (int)(rect.Width * targetWidth)), h = Math.Max(1, (int)(rect.Height * targetHeight));
        // Render textures are drawn upside down (see GpuTextures), so their rows already run top first.
        int glY = flipped ? y : targetHeight - (y + h);
        float aspect = (float)w / h;
        QualityProfile quality = settings.Quality;
        float far = camera.EffectiveFar(quality);
        Vector3 eye = camera.Transform.Position;

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(x, glY, w, h);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, glY, w, h);
        var sky = camera.Clear == CameraClear.Sky ? settings.Sky : null;
        ClearBackground(ToRl(sky?.Horizon ?? camera.ClearColour));

        Matrix4x4 projection = GlProjection(camera.ProjectionMatrix(aspect, far), flipped);
        Rlgl.MatrixMode(Rl.MatrixMode.Projection);
        Rlgl.PushMatrix();
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.MatrixMode(Rl.MatrixMode.ModelView);
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.ViewMatrix));
        if (flipped) Rlgl.SetCullFace(CullFront);

        if (sky is not null) DrawSky(sky, settings, eye, far, ref stats);

        Rlgl.EnableDepthTest();
        SetLighting(settings, eye);
        _culler.Collect(camera, aspect, settings, _visible);
        stats.Culled += _culler.Considered - _visible.Count;
        _drawList.Fill(_visible, eye);
        DrawOpaque(_drawList.Opaque, ref stats);
        // See-through surfaces test depth against the opaque world but write none, so a shadow blob under a truck
        // and the route ribbon it stands on both show, each blended over what lies behind it.
        var transparent = _drawList.Transparent;
        if (transparent.Count > 0)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            for (int i = 0; i < transparent.Count; i++) DrawRenderer(transparent[i], ref stats);
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableDepthMask();
        }
        _drawList.Clear();
        _visible.Clear();

        if (flipped) Rlgl.SetCullFace(CullBack);
        EndMode3D();
        Rlgl.DisableScissorTest();
        Rlgl.Viewport(0, 0, targetWidth, targetHeight);
        stats.Cameras++;
    }

    void DrawSky(SkyMaterial sky, RenderSettings settings, Vector3 eye, float far, ref RenderStats stats)
    {
        SetVec3(_skyShader, _zenithLoc, sky.Zenith.ToVector3());
        SetVec3(_skyShader, _horizonLoc, sky.Horizon.ToVector3());
        SetVec3(_skyShader, _groundLoc, sky.Ground.ToVector3());
        SetShaderValue(_skyShader, _skyFogColorLoc, settings.FogColour.ToVector4(), Rl.ShaderUniformDataType.Vec4);
        SetShaderValue(_skyShader, _skyFogOnLoc, settings.FogEnabled ? 1 : 0, Rl.ShaderUniformDataType.Int);
        Rlgl.DisableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        var dome = Meshes.Get(_dome!);
        DrawMesh(dome, _skyMaterial, Matrix4x4.Transpose(Matrix4x4.CreateScale(far * 0.5f) * Matrix4x4.CreateTranslation(eye)));
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        stats.DrawCalls++;
        stats.Triangles += _dome!.TriangleCount;
    }

    void SetLighting(RenderSettings settings, Vector3 eye)
    {
        var sun = settings.Sun;
        Vector3 direction = sun is null ? new Vector3(0f, -1f, 0f) : Vector3.Normalize(sun.Direction);
        Vector3 colour = sun is null ? Vector3.Zero : sun.Colour.ToVector3() * sun.Intensity;
        int spots = _spots.Pick(settings.SpotLights, eye);
        for (int i = 0; i < spots; i++)
        {
            var light = _spots[i];
            _spotPositions[i] = light.Transform.Position;
            _spotDirections[i] = Vector3.Normalize(light.Direction);
            _spotColours[i] = light.Colour.ToVector3() * light.Intensity;
            _spotParams[i] = new Vector3(light.Range, MathF.Cos(light.OuterAngle * Angles.DegToRad), MathF.Cos(light.InnerAngle * Angles.DegToRad));
        }
        var lighting = new LitProgram.Lighting(direction, colour, settings.AmbientColour.ToVector3(), eye, settings.FogColour.ToVector4(),
            new Vector3(settings.FogEnabled ? 1f : 0f, settings.FogStart, MathF.Max(settings.FogEnd, settings.FogStart + 0.01f)),
            spots, _spotPositions, _spotDirections, _spotColours, _spotParams);
        _lit.SetLighting(lighting);
        if (Instancing) _litInstanced.SetLighting(lighting);
    }

    Rl.Texture2D TextureOf(Material material)
    {
        Rl.Texture2D texture = _white;
        if (material.MainTexture is { } main && !Textures.TryResolve(main, out texture)) texture = _white;
        return texture;
    }

    void DrawOpaque(IReadOnlyList<MeshRenderer> opaque, ref RenderStats stats)
    {
        bool instancing = Instancing && _litInstanced.IsValid;
        int i = 0;
        while (i < opaque.Count)
        {
            // The list comes sorted by mesh and material, so copies of one prop stand side by side.
            var first = opaque[i];
            int end = i + 1;
            while (end < opaque.Count && ReferenceEquals(opaque[end].Mesh, first.Mesh) && ReferenceEquals(opaque[end].Material, first.Material)) end++;
            int run = end - i;
            if (instancing && run >= MinInstances) DrawInstanced(opaque, i, run, ref stats);
            else for (int k = i; k < end; k++) DrawRenderer(opaque[k], ref stats);
            i = end;
        }
    }

    void DrawInstanced(IReadOnlyList<MeshRenderer> opaque, int start, int count, ref RenderStats stats)
    {
        var first = opaque[start];
        var mesh = first.Mesh!;
        if (_instanceMatrices.Length < count) _instanceMatrices = new Matrix4x4[Math.Max(count, _instanceMatrices.Length * 2)];
        for (int k = 0; k < count; k++) _instanceMatrices[k] = Matrix4x4.Transpose(opaque[start + k].Transform.WorldMatrix);
        var gpu = Meshes.Get(mesh);
        _litInstanced.Use(first.Material!, TextureOf(first.Material!));
        DrawMeshInstanced(gpu, _litInstanced.Material, _instanceMatrices, count);
        stats.DrawCalls++;
        stats.InstancedRenderers += count;
        stats.Triangles += mesh.TriangleCount * count;
    }

    void DrawRenderer(MeshRenderer r, ref RenderStats stats)
    {
        var mesh = r.Mesh!;
        var material = r.Material!;
        var gpu = Meshes.Get(mesh);
        _lit.Use(material, TextureOf(material));
        DrawMesh(gpu, _lit.Material, Matrix4x4.Transpose(r.Transform.WorldMatrix));
        stats.DrawCalls++;
        stats.Triangles += mesh.TriangleCount;
    }

    int SortCameras(IReadOnlyList<Camera> cameras)
    {
        int count = cameras.Count;
        if (_order.Length < count) _order = new Camera[Math.Max(count, _order.Length * 2)];
        for (int i = 0; i < count; i++)
        {
            // Insertion sort: a handful of cameras, and no delegate or allocation per frame.
            var camera = cameras[i];
            int j = i - 1;
            while (j >= 0 && DrawsAfter(_order[j], camera))
            {
                _order[j + 1] = _order[j];
                j--;
            }
            _order[j + 1] = camera;
        }
        return count;
    }

    bool AnyFullScreenCamera(int count)
    {
        for (int i = 0; i < count; i++)
        {
            var c = _order[i];
            if (c.Target is null && c.Viewport.Clamped() == ViewportRect.Full) return true;
        }
        return false;
    }

    static bool DrawsAfter(Camera a, Camera b)
    {
        bool aScreen = a.Target is null, bScreen = b.Target is null;
        if (aScreen != bScreen) return aScreen;
        return a.Depth > b.Depth;
    }

    /// <summary>OpenGL wants depth from -1 to 1, System.Numerics makes 0 to 1; and render textures draw flipped.</summary>
    static Matrix4x4 GlProjection(Matrix4x4 p, bool flipped)
    {
        // z' = 2z - w, applied to row-vector clip coordinates: column 3 becomes 2*col3 - col4.
        var gl = p;
        gl.M13 = 2f * p.M13 - p.M14;
        gl.M23 = 2f * p.M23 - p.M24;
        gl.M33 = 2f * p.M33 - p.M34;
        gl.M43 = 2f * p.M43 - p.M44;
        if (flipped)
        {
            gl.M12 = -gl.M12;
            gl.M22 = -gl.M22;
            gl.M32 = -gl.M32;
            gl.M42 = -gl.M42;
        }
        return gl;
    }

    void EnsureSceneTarget(int width, int height)
    {
        if (_sceneTarget.Id != 0 && _sceneTarget.Texture.Width == width && _sceneTarget.Texture.Height == height) return;
        if (_sceneTarget.Id != 0) UnloadRenderTexture(_sceneTarget);
        _sceneTarget = LoadRenderTexture(width, height);
        SetTextureFilter(_sceneTarget.Texture, Rl.TextureFilter.Bilinear);
    }

    void SaveScreenshot(string path)
    {
        _screenshotPath = null;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null) Directory.CreateDirectory(folder);
            Rlgl.DrawRenderBatchActive();
            var image = LoadImageFromScreen();
            bool saved = ExportImage(image, path);
            UnloadImage(image);
            if (saved) log.Info($"Screenshot saved to {path}.");
            else log.Error($"The screenshot could not be written to {path}.");
            ScreenshotTaken?.Invoke(path, saved);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The screenshot could not be written to {path}", e);
            ScreenshotTaken?.Invoke(path, false);
        }
    }

    static unsafe void ResetMaps(ref Rl.Material material)
    {
        if (material.Maps is null) return;
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = new Rl.Texture2D { Id = Rlgl.GetTextureIdDefault() };
    }

    static void SetVec3(Rl.Shader shader, int location, Vector3 value) => SetShaderValue(shader, location, value, Rl.ShaderUniformDataType.Vec3);

    static Rl.Color ToRl(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
}
