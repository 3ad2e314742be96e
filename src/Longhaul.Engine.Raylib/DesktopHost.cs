using Longhaul.Engine.Core;
using Longhaul.Engine.Timing;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window: opens the window, drives the frame loop once per displayed frame, and
/// saves the preferences when the window closes.
/// </summary>
public sealed class DesktopHost(Runtime runtime)
{
    public const string Title = "Longhaul";

    public int Run(string firstScene)
    {
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        SetConfigFlags(Rl.ConfigFlags.ResizableWindow | Rl.ConfigFlags.VSyncHint);
        InitWindow(1280, 720, Title);
        if (!IsWindowReady())
        {
            runtime.Log.Error("The window could not be created.");
            return 1;
        }
        SetExitKey(Rl.KeyboardKey.Null);
        try
        {
            var loop = new FrameLoop(runtime, new StopwatchClock(), input: null, renderer: new ClearRenderer());
            runtime.Scenes.LoadNow(firstScene);
            while (!WindowShouldClose() && !runtime.QuitRequested) loop.RunFrame();
        }
        finally
        {
            runtime.Prefs.SaveIfChanged();
            CloseWindow();
        }
        return 0;
    }

    sealed class ClearRenderer : IFrameRenderer
    {
        public void Render(Runtime runtime)
        {
            BeginDrawing();
            ClearBackground(new Rl.Color(40, 44, 52, 255));
            DrawText($"{Title} - {runtime.Scenes.ActiveName}", 20, 20, 30, Rl.Color.RayWhite);
            EndDrawing();
        }
    }
}
