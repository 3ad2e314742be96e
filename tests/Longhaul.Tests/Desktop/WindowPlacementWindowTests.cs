/*
 * Runs the real game as a separate process on a private X server and checks what it does with a
 * remembered window placement. Each test writes a WindowPlacement to a preference folder, starts
 * the game on it, inspects the window from outside with X tools through Run, then ends the game
 * with SIGTERM and loads the saved placement again. The order matters: the preferences must be on
 * disk before the game starts, and are read back only after it has exited.
 */
using System.Diagnostics;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib.Window;
using Longhaul.Engine.Storage;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Desktop;

/// <summary>The real window under a private Xvfb: where it opens from what was remembered, its class and its icon.</summary>
[Collection(WindowCollection.Name)]
public class WindowPlacementWindowTests
{
    static readonly TimeSpan StartTimeout = TimeSpan.FromSeconds(60);

    [Fact]
    public void A_window_remembered_off_screen_opens_centred_and_its_new_place_is_remembered_on_close()
    {
        string? xvfb = PrivateXServer.FindBinary();
        string? xdotool = PrivateXServer.FindOnPath("xdotool");
        string? xprop = PrivateXServer.FindOnPath("xprop");
        if (xvfb is null || xdotool is null || xprop is null) Assert.Skip("Xvfb, xdotool and xprop are needed to look at the real window.");
        // Disposal runs in reverse order: the game ends first, then its folder is removed, then
        // the display goes.
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "longhaul");
        Directory.CreateDirectory(folder);
        var before = new PreferenceStore(folder, new Logger());
        // The position is far outside the 1280 x 720 screen, so the game has to centre the window;
        // the size still fits and must survive.
        new WindowPlacement(6000, 5000, 800, 500, false, 3, HasPosition: true).Save(before);
        before.SaveIfChanged();

        using var game = GameProcess.Start(data.Path, $":{display.Number}");
        Assert.True(game.WaitForOutput("First scene frame on screen", StartTimeout), game.Output);
        string window = Run(xdotool, display, "search --name ^Longhaul$").Split('\n')[0].Trim();
        string geometry = Run(xdotool, display, $"getwindowgeometry {window}");
        // Centred: (1280 - 800) / 2 = 240 and (720 - 500) / 2 = 110.
        Assert.Contains("Position: 240,110", geometry);
        Assert.Contains("Geometry: 800x500", geometry);
        Assert.Contains("off every display", game.Output);

        string properties = Run(xprop, display, $"-id {window} WM_CLASS _NET_WM_ICON");
        Assert.Contains("WM_CLASS(STRING) = \"longhaul\", \"Longhaul\"", properties);
        Assert.Contains("Icon (64 x 64)", properties);

        Run(xdotool, display, $"windowmove {window} 40 30");
        // Gives the game time to notice the move before it is told to close.
        Thread.Sleep(800);
        game.Signal(GameProcess.SigTerm);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        // A fresh store, so the values come from what the game saved and not from the memory of
        // the first store.
        var after = WindowPlacement.Load(new PreferenceStore(folder, new Logger()), new Logger(), 1280, 720);
        Assert.Equal((40, 30, 800, 500, false, 0), (after.X, after.Y, after.Width, after.Height, after.Fullscreen, after.Display));
    }

    [Fact]
    public void A_window_left_fullscreen_opens_fullscreen_and_keeps_its_window_size_for_the_way_back()
    {
        string? xvfb = PrivateXServer.FindBinary();
        string? xdotool = PrivateXServer.FindOnPath("xdotool");
        if (xvfb is null || xdotool is null) Assert.Skip("Xvfb and xdotool are needed to look at the real window.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        using var data = new TempFolder();
        string folder = Path.Combine(data.Path, "longhaul");
        Directory.CreateDirectory(folder);
        var before = new PreferenceStore(folder, new Logger());
        new WindowPlacement(100, 80, 900, 560, true, 0, HasPosition: true).Save(before);
        before.SaveIfChanged();

        using var game = GameProcess.Start(data.Path, $":{display.Number}");
        Assert.True(game.WaitForOutput("First scene frame on screen", StartTimeout), game.Output);
        string window = Run(xdotool, display, "search --name ^Longhaul$").Split('\n')[0].Trim();
        string geometry = Run(xdotool, display, $"getwindowgeometry {window}");
        // The window covers the whole screen, while the saved 900 x 560 at 100, 80 must come
        // through the run unchanged.
        Assert.Contains("Geometry: 1280x720", geometry);

        game.Signal(GameProcess.SigTerm);
        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)));
        var after = WindowPlacement.Load(new PreferenceStore(folder, new Logger()), new Logger(), 1280, 720);
        Assert.Equal((100, 80, 900, 560, true), (after.X, after.Y, after.Width, after.Height, after.Fullscreen));
    }

    /// <summary>
    /// Splits on spaces, so no single argument may hold one; with no shell between, ^Longhaul$
    /// reaches xdotool as written. DISPLAY is set for the child only. The exit code is not looked
    /// at: a failed tool shows up as text missing from the output.
    /// </summary>
    static string Run(string binary, PrivateXServer display, string arguments)
    {
        var start = new ProcessStartInfo(binary) { UseShellExecute = false, RedirectStandardOutput = true };
        foreach (var part in arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries)) start.ArgumentList.Add(part);
        start.Environment["DISPLAY"] = $":{display.Number}";
        using var process = Process.Start(start)!;
        // Read to the end before waiting: a child blocked on a full pipe would not exit.
        string output = process.StandardOutput.ReadToEnd();
        process.WaitForExit(5000);
        return output;
    }
}
