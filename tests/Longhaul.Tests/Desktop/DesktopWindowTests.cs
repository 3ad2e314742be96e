/*
 * Runs the real host for six frames on a private X server and checks the picture it saves. The
 * overlay hook draws the yard's minimap texture over the 3D view, and the screenshot is requested
 * before the run starts. Afterwards the test projects both crates through the yard's camera to
 * find their pixels, compares their colours with the fog colour, and counts marker and background
 * pixels in the minimap's corner.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class DesktopWindowTests
{
    [Fact]
    public void The_real_host_draws_a_lit_fogged_scene_with_the_minimap_on_screen()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-yard-{Environment.ProcessId}.png");
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        var yard = new TestYard();
        runtime.Scenes.Register("Yard", yard.Build);
        var host = new DesktopHost(runtime, new DesktopOptions { VSync = false, Audio = false, FrameLimit = 6 });
        // The renderer is handed over only when the window opens, so the overlay is hooked up from
        // that callback, which must be set before Run. If the texture does not resolve, nothing is
        // drawn and the blue count below fails.
        host.WindowOpened = renderer => renderer.DrawOverlay = _ =>
        {
            // Stands in for the UI painter: the minimap texture in the top left corner.
            if (renderer.Textures.TryResolve(yard.Minimap, out var texture)) DrawTexture(texture, 16, 16, Rl.Color.White);
        };
        host.RequestScreenshot(shot);

        Assert.Equal(0, host.Run("Yard"));
        Assert.Equal(6, host.Frames);
        Assert.True(File.Exists(shot), string.Join("\n", log.Lines.Select(l => l.Line)));

        var image = LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            var colours = new HashSet<Rl.Color>();
            // One pixel in eight each way gives 160 x 90 = 14400 samples; a blank or flat-coloured
            // frame would fall far short of 200 distinct colours.
            for (int y = 0; y < 720; y += 8)
                for (int x = 0; x < 1280; x += 8) colours.Add(GetImageColor(image, x, y));
            Assert.True(colours.Count > 200, $"only {colours.Count} colours on screen");

            // The far crate sits deep in the fog, the near one in clear air: the far one is closer to the fog colour.
            Vector2 near = yard.ToScreen(yard.NearCrate.Position - new Vector3(0f, 0f, 1f), 1280, 720);
            Vector2 far = yard.ToScreen(yard.FarCrate.Position - new Vector3(0f, 0f, 8f), 1280, 720);
            var nearColour = GetImageColor(image, (int)near.X, (int)near.Y);
            var farColour = GetImageColor(image, (int)far.X, (int)far.Y);
            Assert.True(nearColour.R > nearColour.G + 60, $"near crate reads {nearColour}");
            Assert.True(DistanceToFog(farColour) < DistanceToFog(nearColour) * 0.6f, $"far {farColour} near {nearColour}");

            // The minimap shows its clear colour and the marker, upright: the marker north of centre is in the top half.
            int topYellow = 0, bottomYellow = 0, blue = 0;
            // The region matches the overlay's offset of 16 and spans 256 pixels, so row 144 (16 +
            // 128) is its middle. A vertically flipped render target would put the yellow marker
            // in the bottom half, where even one pixel fails the test.
            for (int y = 16; y < 272; y += 2)
            {
                for (int x = 16; x < 272; x += 2)
                {
                    var c = GetImageColor(image, x, y);
                    if (c.R > 200 && c.G > 180 && c.B < 80) { if (y < 144) topYellow++; else bottomYellow++; }
                    if (c.B > 150 && c.R < 60) blue++;
                }
            }
            Assert.True(blue > 4000, $"minimap background pixels: {blue}");
            Assert.True(topYellow > 50 && bottomYellow == 0, $"marker pixels top {topYellow}, bottom {bottomYellow}");
        }
        finally
        {
            UnloadImage(image);
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Straight-line distance in RGB, with the pixel's bytes scaled to 0..1 to match the fog
    /// colour; 0 means the pixel has the fog's exact colour.
    /// </summary>
    static float DistanceToFog(Rl.Color c)
    {
        var fog = TestYard.Fog;
        return new Vector3(c.R / 255f - fog.R, c.G / 255f - fog.G, c.B / 255f - fog.B).Length();
    }
}
