using Longhaul.Content.Fonts;
using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Game.State;
using Longhaul.Tests.Desktop;
using Xunit;

namespace Longhaul.Tests.Support;

/// <summary>
/// The real "Playground" in a window on a private Xvfb display, driven by a behaviour of the test's own that takes
/// the screenshots and quits the host when done. The test skips where Xvfb is missing. Screenshots go to the folder
/// named by LONGHAUL_SHOTS when it is set, to keep them for a look; otherwise to a folder that goes with the test.
/// </summary>
sealed class PlaygroundWindow : IDisposable
{
    readonly PrivateXServer _display;
    readonly TempFolder _store;

    public PlaygroundWindow()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        _display = PrivateXServer.Start(xvfb, 1280, 720);
        _store = new TempFolder();
        Folder = Environment.GetEnvironmentVariable("LONGHAUL_SHOTS") is { Length: > 0 } keep ? keep : _store.Path;
    }

    public string Folder { get; }

    public MemoryLogSink Log { get; } = new();

    /// <summary>
    /// Runs the scene until <typeparamref name="T"/>, made and set up by <paramref name="setUp"/> before the window
    /// opens, quits the host; the game's shared state is reset afterwards whatever happened.
    /// </summary>
    public T Run<T>(Action<T, DesktopHost> setUp) where T : Behaviour, new()
    {
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(Log), StoreFolder = _store.Path });
        GameScenes.Register(runtime.Scenes);
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, Fonts = (GameFonts.Regular, GameFonts.Bold) });
        var driver = runtime.CreateObject<T>("Photographer");
        setUp(driver, host);
        try
        {
            Assert.Equal(0, host.Run(GameScenes.Playground));
        }
        finally
        {
            RunState.Reset();
        }
        return driver;
    }

    /// <summary>Each named screenshot was written and shows a real picture, not a blank or a single fill.</summary>
    public void AssertShots(IEnumerable<string> names)
    {
        foreach (var name in names)
        {
            string shot = Path.Combine(Folder, name + ".png");
            Assert.True(File.Exists(shot), $"no screenshot at {shot}");
            int colours = ScreenshotColours.Count(shot);
            Assert.True(colours > 40, $"only {colours} colours in {shot}");
        }
    }

    public void Dispose()
    {
        _store.Dispose();
        _display.Dispose();
    }
}
