using System.Diagnostics;
using System.Globalization;
using Longhaul.Engine.Core;
using Longhaul.Engine.Raylib.Audio;
using Longhaul.Engine.Raylib.Input;
using Longhaul.Engine.Raylib.Rendering;
using Longhaul.Engine.Raylib.Window;
using Longhaul.Engine.Storage;
using Longhaul.Engine.Timing;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: opens the window, the audio device and the renderer, drives the frame loop
/// once per displayed frame, and on close saves the preferences and lets go of everything in order.
/// F11 or Alt+Enter toggles fullscreen, F12 saves a screenshot.
/// </summary>
public sealed class DesktopHost(Runtime runtime, DesktopOptions? options = null)
{
    public const string Title = "Longhaul";

    readonly DesktopOptions _options = options ?? new DesktopOptions();
    string? _pendingScreenshot;

    /// <summary>The renderer, once the window is open.</summary>
    public RaylibRenderer? Renderer { get; private set; }

    /// <summary>Called once the window is open, before the first scene loads: wire the UI painter here.</summary>
    public Action<RaylibRenderer>? WindowOpened { get; set; }

    /// <summary>Called before the window closes, while the GPU is still there.</summary>
    public Action? WindowClosing { get; set; }

    /// <summary>The host's own line over the game (a screenshot's file name).</summary>
    public ScreenNotice Notice { get; } = new();

    /// <summary>Frames drawn so far.</summary>
    public long Frames { get; private set; }

    /// <summary>Saves the next drawn frame as a PNG at <paramref name="path"/>.</summary>
    public void RequestScreenshot(string path)
    {
        if (Renderer is not null) Renderer.RequestScreenshot(path);
        else _pendingScreenshot = path;
    }

    public int Run(string firstScene)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        var flags = Rl.ConfigFlags.ResizableWindow;
        if (_options.VSync) flags |= Rl.ConfigFlags.VSyncHint;
        SetConfigFlags(flags);
        // The window opens at the size and place the player left it, under the class its desktop entry names.
        var keeper = new WindowKeeper(runtime.Prefs, runtime.Log);
        var remembered = keeper.Remembered(_options.Width, _options.Height);
        WindowClass.Apply();
        InitWindow(remembered.Width, remembered.Height, Title);
        if (!IsWindowReady())
        {
            runtime.Log.Error("The window could not be created.");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        SetWindowMinSize(WindowPlacement.MinWidth, WindowPlacement.MinHeight);
        keeper.Restore();

        var renderer = new RaylibRenderer(runtime.Log) { SmoothEdges = _options.Multisampling };
        RaylibAudio? audio = null;
        Ui.UiPainter? painter = null;
        try
        {
            if (_options.Fonts is { } fonts)
            {
                painter = new Ui.UiPainter(fonts.Regular, fonts.Bold, renderer.Textures);
                painter.Load();
            }
            // The logo is on screen from the first frame; the icon, the shaders, the audio and the garage are made behind it.
            DrawLaunchScreen(painter);
            // Capped only from here: raylib would otherwise hold the launch frame back to a whole frame's time after
            // the window opened.
            SetTargetFPS(_options.UnlimitedFrameRate ? 0 : FrameCap.ForRefreshRate(GetMonitorRefreshRate(GetCurrentMonitor())));
            WindowIcon.Apply();
            renderer.Load();
            if (painter is not null)
            {
                renderer.DrawOverlay = painter.Draw;
                var notices = painter;
                renderer.DrawOnTop = () =>
                {
                    if (Notice.Text is { } text) notices.DrawNotice(text, runtime.Log);
                };
            }
            renderer.ScreenshotTaken = (path, saved) => Notice.Show(ScreenNotice.ForScreenshot(path, saved));
            Renderer = renderer;
            if (_pendingScreenshot is not null) renderer.RequestScreenshot(_pendingScreenshot);
            audio = new RaylibAudio(runtime.Log, openDevice: _options.Audio);
            runtime.Audio.Attach(audio);
            WindowOpened?.Invoke(renderer);

            var loop = new FrameLoop(runtime, new StopwatchClock(), new RaylibInput(), renderer);
            runtime.Scenes.LoadNow(firstScene);
            while (!WindowShouldClose() && !runtime.QuitRequested && (_options.FrameLimit is not { } limit || Frames < limit))
            {
                HandleWindowKeys();
                keeper.Track();
                loop.RunFrame();
                runtime.Audio.Update();
                Frames++;
                if (Frames == 1) FirstSceneFrameDrawn();
            }
        }
        finally
        {
            keeper.Track();
            keeper.Remember();
            runtime.Prefs.SaveIfChanged();
            WindowClosing?.Invoke();
            runtime.Audio.Detach();
            audio?.Dispose();
            painter?.Unload();
            renderer.Unload();
            Renderer = null;
            CloseWindow();
        }
        return 0;
    }

    void DrawLaunchScreen(Ui.UiPainter? painter)
    {
        var look = _options.LaunchScreen;
        var background = look?.Background ?? Engine.Rendering.Colour.FromBytes(24, 26, 30);
        BeginDrawing();
        ClearBackground(new Rl.Color(Engine.Rendering.Colour.ToByte(background.R), Engine.Rendering.Colour.ToByte(background.G), Engine.Rendering.Colour.ToByte(background.B), (byte)255));
        if (look is not null) painter?.DrawLaunchScreen(look, runtime.Log);
        EndDrawing();
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame on screen {SinceStart():F0} ms after start."));
    }

    void FirstSceneFrameDrawn()
    {
        runtime.Log.Info(string.Create(CultureInfo.InvariantCulture, $"First scene frame on screen {SinceStart():F0} ms after start."));
        if (_options.QuitAfterFirstFrame) runtime.Quit();
    }

    static double SinceStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    void HandleWindowKeys()
    {
        bool alt = IsKeyDown(Rl.KeyboardKey.LeftAlt) || IsKeyDown(Rl.KeyboardKey.RightAlt);
        if (IsKeyPressed(Rl.KeyboardKey.F11) || (alt && IsKeyPressed(Rl.KeyboardKey.Enter))) ToggleBorderlessWindowed();
        if (IsKeyPressed(Rl.KeyboardKey.F12))
        {
            string folder = _options.ScreenshotFolder ?? Path.Combine(DataFolder.Resolve(), "screenshots");
            string name = string.Create(CultureInfo.InvariantCulture, $"longhaul-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
            Renderer?.RequestScreenshot(Path.Combine(folder, name));
        }
    }
}
