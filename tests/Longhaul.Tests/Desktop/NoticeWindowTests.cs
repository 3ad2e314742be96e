/*
 * Runs the desktop host for eight frames with two notices already queued, then reads the
 * screenshot back and judges the toasts by pixel colour. The private X server must be up before
 * the host opens its window, and it is disposed last, after the picture has been checked. Both
 * window sizes go through the same steps, with pass marks that scale with the width.
 */
using Longhaul.Content.Fonts;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Xunit;
using static Raylib_cs.Raylib;

namespace Longhaul.Tests.Desktop;

/// <summary>Notices as the player sees them: toasts drawn over the scene in a real window, at a large and a small size.</summary>
[Collection(WindowCollection.Name)]
public class NoticeWindowTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    public void Notices_are_drawn_as_toasts_at_the_top_with_readable_text_inside_the_window(int width, int height)
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        string shot = Path.Combine(Path.GetTempPath(), $"longhaul-notice-{Environment.ProcessId}-{width}.png");
        // A picture left by an earlier process with the same id would satisfy the File.Exists
        // check below, so it is removed before the run.
        File.Delete(shot);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        runtime.Scenes.Register("Yard", new TestYard().Build);
        runtime.Notices.Show("Screenshot saved as longhaul-20261224-031500.png");
        runtime.Notices.Show("Your progress cannot be saved right now, so this run's progress may not be kept. "
            + "The game keeps trying, less and less often, and says so when saving works again.");
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = width,
            Height = height,
            VSync = false,
            Audio = false,
            FrameLimit = 8,
            Fonts = (GameFonts.Regular, GameFonts.Bold),
        });
        host.RequestScreenshot(shot);
        Assert.Equal(0, host.Run("Yard"));
        // On failure the whole log becomes the message, since the reason a picture was not written
        // would be found there.
        Assert.True(File.Exists(shot), string.Join("\n", log.Lines.Select(l => l.Line)));

        var image = LoadImage(shot);
        try
        {
            Assert.Equal(width, image.Width);
            // Edge pixels in the toasts' amber and white glyph pixels on their dark backing, all in the top half and
            // clear of the window's sides.
            int edge = 0, text = 0, edgeAtSides = 0;
            for (int y = 0; y < height / 2; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    var c = GetImageColor(image, x, y);
                    bool amber = c.R > 230 && c.G is > 170 and < 220 && c.B < 100;
                    if (amber) edge++;
                    if (amber && (x < 4 || x >= width - 4)) edgeAtSides++;
                    if (c.R > 235 && c.G > 235 && c.B > 235) text++;
                }
            }
            // The floors grow with the window: at 1280 wide there must be more than 640 amber and
            // 320 white pixels, at 640 wide more than 320 and 160. A missing toast or unreadably
            // thin text falls short.
            Assert.True(edge > width / 2, $"toast edge pixels: {edge}");
            Assert.Equal(0, edgeAtSides);
            Assert.True(text > width / 4, $"text pixels: {text}");
        }
        finally
        {
            UnloadImage(image);
        }
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
