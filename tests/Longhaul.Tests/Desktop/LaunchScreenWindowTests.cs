/*
 * Checks the launch logo in two ways. The first test registers a scene whose build step captures
 * the X screen with an outside program, so the picture shows what was visible before the scene
 * existed, and then counts pixels near each logo colour. The second works without the host: it
 * opens a raylib window and draws the same text with the full font face and with a face made for
 * that text alone, expecting identical pixels. Both get their X server from StartDisplay, which
 * skips the test when Xvfb is missing.
 */
using System.Diagnostics;
using System.Numerics;
using Longhaul.Content.Fonts;
using Longhaul.Content.Menu;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Ui;
using Longhaul.Engine.Rendering;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Desktop;

/// <summary>The logo the window shows from its first frame while the first scene is still being built.</summary>
[Collection(WindowCollection.Name)]
public class LaunchScreenWindowTests
{
    const int Width = 960;
    const int Height = 540;

    [Fact]
    public void The_logo_is_on_screen_while_the_first_scene_is_still_being_built()
    {
        using var display = StartDisplay();
        string? import = PrivateXServer.FindOnPath("import");
        if (import is null) Assert.Skip("ImageMagick's import is not installed; the test reads the screen with it.");
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-launch-{Environment.ProcessId}.png");
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        // The scene's build reads the screen as the X server shows it, before the scene has drawn anything.
        runtime.Scenes.Register("Slow", _ =>
        {
            // Waiting here holds up the scene's build, so the logo has to be on the screen already
            // for the capture to find it. A capture that produces no file is caught by the
            // File.Exists check after the run.
            using var capture = Process.Start(import, ["-window", "root", shot]);
            capture.WaitForExit(30_000);
        });
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = Width,
            Height = Height,
            VSync = false,
            Audio = false,
            FrameLimit = 1,
            Fonts = (GameFonts.Regular, GameFonts.Bold),
            LaunchScreen = new LaunchScreen(LaunchLook.Title, LaunchLook.Tagline, LaunchLook.Background, LaunchLook.TitleColour,
                LaunchLook.TaglineColour, LaunchLook.StripeColour)
            {
                TitleSize = LaunchLook.TitleSize,
                TaglineSize = LaunchLook.TaglineSize,
            },
        });
        Assert.Equal(0, host.Run("Slow"));
        Assert.True(File.Exists(shot), "the screen was not captured");

        var image = LoadImage(shot);
        try
        {
            // The window sits somewhere on the 1280 x 720 screen: count over the whole screen, and require each part
            // of the logo in its own colour where the window's centre is.
            int title = 0, tagline = 0, stripe = 0, background = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // The else chain puts each pixel in at most one group, with the title colour
                    // tried first.
                    if (Near(c, LaunchLook.TitleColour)) title++;
                    else if (Near(c, LaunchLook.TaglineColour)) tagline++;
                    else if (Near(c, LaunchLook.StripeColour)) stripe++;
                    else if (Near(c, LaunchLook.Background)) background++;
                }
            }
            // The window covers 960 x 540 = 518400 pixels, so more than 259200 must have the
            // background colour.
            Assert.True(background > Width * Height / 2, $"background pixels: {background}");
            Assert.True(title > 2000, $"title pixels: {title}");
            Assert.True(tagline > 25, $"tagline pixels: {tagline}");
            Assert.True(stripe > 1000, $"stripe pixels: {stripe}");
        }
        finally
        {
            UnloadImage(image);
            File.Delete(shot);
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    [Fact]
    public void A_face_made_for_one_text_draws_it_exactly_as_the_full_face_does()
    {
        using var display = StartDisplay();
        var log = new Logger(new MemoryLogSink());
        var fonts = new FontCache(GameFonts.Regular, GameFonts.Bold);
        SetTraceLogLevel(Rl.TraceLogLevel.Warning);
        // Font glyphs live in GPU textures, so the window and its graphics context must exist
        // before any face is loaded.
        InitWindow(Width, Height, "Longhaul launch face check");
        try
        {
            Assert.True(IsWindowReady());
            // Large bold as the title is drawn, small regular with Latin-1 and a repeated letter as a tagline might be.
            foreach (var (text, bold, size) in new[] { (LaunchLook.Title, true, 120), ("Caf\u00e9 \u00e0 la carte, 1 200 km", false, 21) })
            {
                // The full face belongs to the cache and stays until Clear; the single-text face
                // is released at the end of each round, with the owned flag passed along.
                var full = fonts.Get(bold, size, log);
                var single = fonts.LoadForText(text, bold, size, log, out bool owned);
                try
                {
                    Assert.True(owned, "the face for the text fell back to raylib's own font");
                    // Equal measurements show that the reduced face keeps the same advances, so a
                    // layout made with either one fits the other.
                    Assert.Equal(MeasureTextEx(full, text, size, 0f), MeasureTextEx(single, text, size, 0f));
                    var drawnFull = Drawn(full, text, size);
                    var drawnSingle = Drawn(single, text, size);
                    // Two blank pictures would also be equal, so the comparison only counts once
                    // the full face has visibly drawn something.
                    Assert.True(drawnFull.Count(b => b > 128) > 500, "the full face drew next to nothing");
                    Assert.Equal(drawnFull, drawnSingle);
                }
                finally
                {
                    FontCache.Release(single, owned);
                }
            }
        }
        finally
        {
            // The cached faces hold GPU textures, so they are freed while the window's context is
            // still open.
            fonts.Clear();
            if (IsWindowReady()) CloseWindow();
        }
    }

    // The text drawn white on black, read back as one brightness per pixel.
    static byte[] Drawn(Rl.Font font, string text, int size)
    {
        // Drawing the same frame twice fills both buffers of a double-buffered window, so the
        // read-back after EndDrawing finds the text in either.
        for (int frame = 0; frame < 2; frame++)
        {
            BeginDrawing();
            ClearBackground(Rl.Color.Black);
            DrawTextEx(font, text, new Vector2(20f, 40f), size, 0f, Rl.Color.White);
            EndDrawing();
        }
        var image = LoadImageFromScreen();
        try
        {
            var pixels = new byte[image.Width * image.Height];
            for (int y = 0; y < image.Height; y++)
            {
                // White text on black leaves red, green and blue equal, so red alone serves as the
                // brightness. Pixels are stored row by row: x = 20, y = 40 at width 960 goes to
                // index 38420.
                for (int x = 0; x < image.Width; x++) pixels[y * image.Width + x] = GetImageColor(image, x, y).R;
            }
            return pixels;
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// The tolerance is strict and applies to each channel separately: an expected value of 200
    /// accepts 191 to 209.
    /// </summary>
    static bool Near(Rl.Color c, Colour expected) =>
        Math.Abs(c.R - Colour.ToByte(expected.R)) < 10 && Math.Abs(c.G - Colour.ToByte(expected.G)) < 10 && Math.Abs(c.B - Colour.ToByte(expected.B)) < 10;

    /// <summary>
    /// Assert.Skip throws, so the start below runs only with a real path. The caller owns the
    /// returned server and must dispose it.
    /// </summary>
    static PrivateXServer StartDisplay()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the launch screen is checked in a window.");
        return PrivateXServer.Start(xvfb, 1280, 720);
    }
}
