/*
 * Checks that the message about a saved screenshot reaches the player's screen but stays out of
 * the saved pictures. The windowed test wraps the renderer's two drawing callbacks, asks for a
 * second picture while the first one's notice is up, and counts dark pixels on the live screen and
 * in both files. The other test covers the failure wording and the expiry of a notice without a
 * window.
 */
using Longhaul.Content.Fonts;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Xunit;
using static Raylib_cs.Raylib;

namespace Longhaul.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class ScreenshotNoticeWindowTests
{
    [Fact]
    public void A_saved_screenshot_shows_its_file_name_on_screen_but_not_in_the_picture_itself()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 800, 450);
        // The test does not create this folder itself, so saving the first picture has to.
        string folder = Path.Combine(Path.GetTempPath(), $"longhaul-notice-{Environment.ProcessId}");
        string first = Path.Combine(folder, "first.png"), second = Path.Combine(folder, "second.png");

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        // A plain mid-grey scene, about 127 in each channel, has nothing under the dark limit of
        // 60, so any dark pixel comes from something drawn over it.
        runtime.Scenes.Register("Grey", scene =>
        {
            var eye = scene.Create<Camera>("Eye");
            eye.Clear = CameraClear.SolidColour;
            eye.ClearColour = new Colour(0.5f, 0.5f, 0.5f);
        });
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = 800,
            Height = 450,
            VSync = false,
            Audio = false,
            FrameLimit = 4,
            Fonts = (GameFonts.Regular, GameFonts.Bold),
        });
        string? noticeAtSecond = null;
        // Stays at -1 if the screen is never read back, which fails the check for more than 2000
        // pixels.
        int noticePixelsOnScreen = -1;
        host.WindowOpened = renderer =>
        {
            // The callbacks already installed are kept and called first by their replacements;
            // without that the interface and the notice would not be drawn.
            var ui = renderer.DrawOverlay!;
            var onTop = renderer.DrawOnTop!;
            int frame = 0;
            renderer.DrawOverlay = rt =>
            {
                ui(rt);
                // The count is shared with DrawOnTop, which relies on the overlay having run
                // earlier in the same frame and so still sees 3.
                if (++frame == 3)
                {
                    noticeAtSecond = host.Notice.Text;
                    renderer.RequestScreenshot(second);
                }
            };
            // What the player sees is the screen after the notice is drawn: read it back there.
            renderer.DrawOnTop = () =>
            {
                onTop();
                if (frame != 3) return;
                // Raylib batches its draws, so they are flushed here; otherwise the read-back
                // could miss the notice just drawn.
                Raylib_cs.Rlgl.DrawRenderBatchActive();
                var screen = LoadImageFromScreen();
                noticePixelsOnScreen = DarkPixelsNearTheTop(screen);
                UnloadImage(screen);
            };
        };
        host.RequestScreenshot(first);
        try
        {
            Assert.Equal(0, host.Run("Grey"));
            Assert.Equal("Screenshot saved: first.png", noticeAtSecond);
            Assert.True(noticePixelsOnScreen > 2000, $"{noticePixelsOnScreen} notice pixels on screen");
            // The saved pictures are of the game alone.
            Assert.Equal(0, DarkPixelsNearTheTop(first));
            // This picture was requested while the first notice was showing, so zero dark pixels
            // here proves that the notice is left out.
            Assert.Equal(0, DarkPixelsNearTheTop(second));
            Assert.Equal("Screenshot saved: second.png", host.Notice.Text);
        }
        finally
        {
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void A_screenshot_that_could_not_be_written_says_so_with_the_folder()
    {
        Assert.Equal("The screenshot could not be saved to /nowhere", ScreenNotice.ForScreenshot("/nowhere/shot.png", saved: false));
        var notice = new ScreenNotice();
        Assert.Null(notice.Text);
        notice.Show("Hello", 5f);
        Assert.Equal("Hello", notice.Text);
        // A zero duration replaces the five-second notice at once, and after the short sleep no
        // text may remain.
        notice.Show("Gone", 0f);
        Thread.Sleep(150);
        Assert.Null(notice.Text);
    }

    static int DarkPixelsNearTheTop(string path)
    {
        var image = LoadImage(path);
        try
        {
            return DarkPixelsNearTheTop(image);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    /// <summary>
    /// Looks at the top quarter and the middle half of the width, where the notice appears. At 800
    /// by 450 that is rows 0 to 111 and columns 200 to 599, 44,800 pixels in all.
    /// </summary>
    static int DarkPixelsNearTheTop(Raylib_cs.Image image)
    {
        int count = 0;
        for (int y = 0; y < image.Height / 4; y++)
        {
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x++)
            {
                if (GetImageColor(image, x, y).R < 60) count++;
            }
        }
        return count;
    }
}
