/*
 * Checks that a real mouse click reaches a UI button drawn over a 3D scene. The test builds the
 * yard, a canvas, a minimap image and a button, then runs the host on its own thread while a
 * second thread drives xdotool against the private X server. ClickWatcher links the two: it
 * publishes the button's position, recolours the button on a click, then requests a screenshot and
 * quits. Once the host has returned, the test reads the saved picture and judges it by counting
 * pixels of known colours.
 */
using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// The whole desktop path at once: a window under Xvfb, the 3D yard with fog and the minimap camera, the UI drawn
/// with the game's fonts, and a click from outside the process (xdotool, as a player's mouse) that presses a button.
/// </summary>
[Collection(WindowCollection.Name)]
public class DesktopClickTests
{
    /// <summary>
    /// Before passes the red test in the pixel count (R above 170, G below 80) and After the green
    /// one (G above 170, R below 80, B below 100), so changing either colour means changing those
    /// limits too.
    /// </summary>
    static readonly Colour Before = Colour.FromBytes(200, 40, 40);
    static readonly Colour After = Colour.FromBytes(40, 200, 60);

    sealed class ClickWatcher : Behaviour
    {
        public UiButton Button = null!;
        public DesktopHost Host = null!;
        public string Shot = "";
        public volatile bool Ready;
        public Vector2 Centre;
        /// <summary>
        /// Stays at -1 until the button is clicked, which sets it to 0; from then on OnFrame
        /// advances it once a frame.
        /// </summary>
        int _framesSinceClick = -1;

        protected override void OnCreate() => Button.Clicked += () =>
        {
            // The pointer still rests on the button after the click, so the hover colour has to
            // change along with the normal one for the screenshot to show After.
            Button.NormalColor = After;
            Button.HoverColor = After;
            _framesSinceClick = 0;
        };

        protected override void OnFrame()
        {
            // Centre is written before the volatile Ready flag, so the clicker thread, which
            // checks Ready first, finds a filled-in position.
            Centre = Button.ScreenRect.Center;
            Ready = Time.Frame > 3;
            if (_framesSinceClick < 0) return;
            _framesSinceClick++;
            // The third count after a click asks for the picture, leaving time for the new colour
            // to be drawn; quitting waits until the sixth so the picture can be written first.
            if (_framesSinceClick == 3) Host.RequestScreenshot(Shot);
            if (_framesSinceClick == 6) Runtime.Quit();
        }
    }

    [Fact]
    public void A_real_click_presses_a_button_drawn_over_the_scene()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        string? xdotool = PrivateXServer.FindOnPath("xdotool");
        if (xdotool is null) Assert.Skip("xdotool is not installed; the click test needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-click-{Environment.ProcessId}.png");
        // A picture left under the same name would satisfy the File.Exists check without any
        // click, so it goes first.
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        // FrameLimit ends the run when no click arrives; the missing screenshot then fails the
        // test instead of leaving it hanging.
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, FrameLimit = 1500, Fonts = (GameFonts.Regular, GameFonts.Bold) });
        ClickWatcher watcher = null!;
        var yard = new TestYard();
        runtime.Scenes.Register("Yard", scene =>
        {
            yard.Build(scene);
            var canvas = scene.Create<UiCanvas>("Canvas");
            var minimap = scene.Create<UiImage>("Minimap", canvas.Owner);
            minimap.Rect.Pin(UiAnchor.TopLeft, new Vector2(24, 24), new Vector2(384, 384));
            minimap.Texture = yard.Minimap;
            var button = scene.Create<UiButton>("Press", canvas.Owner);
            button.Rect.Pin(UiAnchor.Center, new Vector2(0, 200), new Vector2(420, 140));
            // All three states start in one colour, so merely hovering or pressing cannot turn the
            // button green; only the Clicked handler can.
            button.NormalColor = Before;
            button.HoverColor = Before;
            button.PressedColor = Before;
            var caption = scene.Create<UiLabel>("Caption", button.Owner);
            caption.Rect.Fill();
            caption.Text = "PRESS ME";
            caption.FontSize = 48f;
            caption.Bold = true;
            watcher = scene.Create<ClickWatcher>("Watcher");
            watcher.Button = button;
            watcher.Host = host;
            watcher.Shot = shot;
        });

        var clicker = new Thread(() =>
        {
            var waited = Stopwatch.StartNew();
            // The scene is built inside host.Run, after this thread may have started, so watcher
            // can still be null here. The thread gives up after 30 seconds.
            while (watcher is null || !watcher.Ready)
            {
                if (waited.Elapsed > TimeSpan.FromSeconds(30)) return;
                Thread.Sleep(50);
            }
            // Held for a few frames: raylib sees a press and a release that fall between two of its polls as nothing.
            var centre = watcher.Centre;
            display.Run(xdotool, $"mousemove --sync {(int)centre.X} {(int)centre.Y}");
            Thread.Sleep(100);
            display.Run(xdotool, "mousedown 1");
            Thread.Sleep(200);
            display.Run(xdotool, "mouseup 1");
        })
        { IsBackground = true };
        clicker.Start();

        Assert.Equal(0, host.Run("Yard"));
        clicker.Join(TimeSpan.FromSeconds(10));
        Assert.True(File.Exists(shot), $"no screenshot after {host.Frames} frames: the click never arrived. " + string.Join("\n", log.Lines.Select(l => l.Line)));

        var image = LoadImage(shot);
        try
        {
            var colours = new HashSet<Rl.Color>();
            for (int y = 0; y < 720; y += 8)
                for (int x = 0; x < 1280; x += 8) colours.Add(GetImageColor(image, x, y));
            Assert.True(colours.Count > 200, $"only {colours.Count} colours on screen");

            // The button now wears its pressed-through colour; its caption is still drawn in white on it.
            var c = watcher.Centre;
            // The window of 260 by 80 pixels around the centre, read at every second pixel, gives
            // 130 x 40 = 5200 samples. Green needs more than 1500 of them, leaving room for the
            // caption, and a single red one fails.
            int green = 0, red = 0, white = 0;
            for (int y = (int)c.Y - 40; y < (int)c.Y + 40; y += 2)
            {
                for (int x = (int)c.X - 130; x < (int)c.X + 130; x += 2)
                {
                    var p = GetImageColor(image, x, y);
                    if (p.G > 170 && p.R < 80 && p.B < 100) green++;
                    if (p.R > 170 && p.G < 80) red++;
                    if (p.R > 230 && p.G > 230 && p.B > 230) white++;
                }
            }
            Assert.True(green > 1500 && red == 0, $"button pixels green {green}, red {red}");
            Assert.True(white > 100, $"caption pixels {white}");

            // The minimap camera's render target, drawn by the UI as an image in the top left corner.
            int blue = 0;
            // Every fourth pixel from 20 to 269 gives 63 x 63 = 3969 samples, so just over half
            // must be blue.
            for (int y = 20; y < 270; y += 4)
                for (int x = 20; x < 270; x += 4)
                {
                    var p = GetImageColor(image, x, y);
                    if (p.B > 150 && p.R < 60) blue++;
                }
            Assert.True(blue > 2000, $"minimap pixels {blue}");
        }
        finally
        {
            UnloadImage(image);
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
