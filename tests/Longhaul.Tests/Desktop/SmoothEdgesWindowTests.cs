/*
 * Checks the choice of frame cap, and that edge smoothing can be switched in a running window with
 * a visible effect. The window test draws one tilted white card on black and uses the overlay
 * callback as a frame-by-frame script, which changes settings, requests two pictures and records
 * whether each frame was smoothed. Afterwards it compares that record with the expected sequence
 * and counts blended pixels in the pictures.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Xunit;
using static Raylib_cs.Raylib;

namespace Longhaul.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class SmoothEdgesWindowTests
{
    /// <summary>
    /// Readings of 75 and 144 pass through unchanged, while 0, -1, 5 and 100000 all give 60. The
    /// exact limits are not pinned down, only that they lie between these values.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-1, 60)]
    [InlineData(5, 60)]
    [InlineData(60, 60)]
    [InlineData(75, 75)]
    [InlineData(144, 144)]
    [InlineData(100000, 60)]
    public void The_frame_cap_is_the_display_refresh_or_60_when_the_reading_is_missing_or_absurd(int reported, int cap) =>
        Assert.Equal(cap, FrameCap.ForRefreshRate(reported));

    [Fact]
    public void Quality_levels_switch_smoothing_on_and_off_in_the_same_window_and_smoothing_really_softens_edges()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 640, 360);
        string smoothShot = Path.Combine(Path.GetTempPath(), $"longhaul-smooth-{Environment.ProcessId}.png");
        string hardShot = Path.Combine(Path.GetTempPath(), $"longhaul-hard-{Environment.ProcessId}.png");

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        runtime.Scenes.Register("Edge", scene =>
        {
            var eye = scene.Create<Camera>("Eye");
            eye.Clear = CameraClear.SolidColour;
            eye.ClearColour = Colour.Black;
            eye.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
            var card = scene.Create<MeshRenderer>("Card");
            card.Mesh = MeshBuilder.Box(new Vector3(3f, 3f, 0.1f));
            card.Material = new Material("White", Colour.White) { Unlit = true };
            // The tilt makes the card's edges cross the pixel grid at a slant. Edges lined up with
            // the grid could look the same with and without smoothing.
            card.Transform.LocalEulerAngles = new Vector3(0f, 0f, 17f);
        });
        var smoothed = new List<bool>();
        var host = new DesktopHost(runtime, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false, FrameLimit = 9 });
        host.WindowOpened = renderer => renderer.DrawOverlay = rt =>
        {
            // The flag is recorded before this frame's changes, so a change shows from the next
            // entry: switched off in frame 3, it first reads false in frame 4. The list's length
            // doubles as the frame number.
            smoothed.Add(renderer.LastFrameSmoothed);
            int frame = smoothed.Count;
            if (frame == 3) renderer.RequestScreenshot(smoothShot);
            if (frame == 3) renderer.SmoothEdges = false;
            if (frame == 6) renderer.RequestScreenshot(hardShot);
            if (frame == 6) rt.Rendering.QualityLevel = 0;
            // Both the quality level and the switch were turned down earlier, so both are restored
            // for the ninth and last frame.
            if (frame == 8) (rt.Rendering.QualityLevel, renderer.SmoothEdges) = (4, true);
        };
        runtime.Rendering.QualityLevel = 4;
        Assert.Equal(0, host.Run("Edge"));

        // Smoothing on for three frames, off by the renderer's switch, off at quality 0, and back at quality 4.
        Assert.Equal([true, true, true, false, false, false, false, false, true], smoothed);
        // A smoothed outline leaves hundreds of in-between pixels and a hard one almost none; the
        // wide gap between 200 and 10 keeps the test from hanging on exact counts.
        Assert.True(IntermediatePixels(smoothShot) > 200, $"smoothed edge: {IntermediatePixels(smoothShot)} blended pixels");
        Assert.True(IntermediatePixels(hardShot) < 10, $"hard edge: {IntermediatePixels(hardShot)} blended pixels");
        Assert.Equal(0, log.Count(LogLevel.Error));
        Assert.DoesNotContain(log.Lines, l => l.Line.Contains("Smooth edges"));
    }

    static int IntermediatePixels(string path)
    {
        var image = LoadImage(path);
        try
        {
            int count = 0;
            for (int y = 0; y < image.Height; y++)
            {
                for (int x = 0; x < image.Width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    // The unlit card is 255 and the background 0, so neither counts; an edge pixel
                    // half covered by the card, near 128, does. Red alone is enough because the
                    // scene has only greys.
                    if (c.R is > 20 and < 235) count++;
                }
            }
            return count;
        }
        finally
        {
            UnloadImage(image);
        }
    }
}
