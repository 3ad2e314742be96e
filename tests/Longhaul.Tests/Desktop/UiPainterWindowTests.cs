/*
 * Checks UiPainter by drawing a small UI into a real raylib window on a private X server and
 * counting pixels in a screenshot. A HeadlessHost lays out the canvas at the window's size, the
 * painter draws it, and the rectangles the elements report say where to look in the picture.
 * ReadFont supplies the font bytes, UploadingResolver turns engine textures into GPU ones, and
 * Count with Near measures colours. GPU work has to stay between InitWindow and CloseWindow; the
 * pixel checks run afterwards on the loaded image alone.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Ui;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Xunit;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Tests.Desktop;

public class UiPainterWindowTests
{
    const int Width = 960;
    const int Height = 540; // half the reference size: every reference unit is half a pixel

    static readonly Colour ButtonColor = Colour.FromBytes(230, 30, 200);
    static readonly Colour GaugeColor = Colour.FromBytes(30, 220, 60);

    /// <summary>Uploads textures on first use, the way the game's texture cache does.</summary>
    sealed class UploadingResolver : ITextureResolver
    {
        /// <summary>
        /// Filled only by TryResolve, so UnloadAll frees exactly the textures made here. The
        /// entries stay after UnloadAll, which makes that the final call on a resolver.
        /// </summary>
        readonly Dictionary<Texture, Rl.Texture2D> _uploaded = [];

        /// <summary>
        /// Needs an open window, since uploading takes a graphics context. A texture without pixels
        /// gives false and is not remembered, so it is looked at again on the next call.
        /// </summary>
        public bool TryResolve(Texture texture, out Rl.Texture2D gpuTexture)
        {
            if (_uploaded.TryGetValue(texture, out gpuTexture)) return true;
            if (texture.Pixels is null) return false;
            // The blank image only sets the size and the four-bytes-a-pixel format; UpdateTexture
            // then fills in the real pixels, which must be laid out the same way.
            var blank = GenImageColor(texture.Width, texture.Height, Rl.Color.Blank);
            gpuTexture = LoadTextureFromImage(blank);
            UnloadImage(blank);
            UpdateTexture(gpuTexture, texture.Pixels);
            _uploaded[texture] = gpuTexture;
            return true;
        }

        public void UnloadAll()
        {
            foreach (var t in _uploaded.Values) UnloadTexture(t);
        }
    }

    [Fact]
    public void Painter_draws_buttons_text_and_fills_into_a_real_window()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("No Xvfb binary on PATH: the painter cannot be checked in a window here.");

        using var display = PrivateXServer.Start(xvfb, 1280, 720);
        Assert.Null(DisplayProbe.WhyNoDisplay());

        // A blue-to-transparent checker stands in for a picture, to see textures go through the resolver.
        var checker = new byte[16 * 16 * 4];
        for (int i = 0; i < 256; i++)
        {
            // Cells are 4 x 4 pixels: i = 4 gives 1 + 0, odd and transparent; i = 68 is column 4,
            // row 4, giving 1 + 1, even and opaque.
            bool on = ((i % 16) / 4 + (i / 16) / 4) % 2 == 0;
            checker[i * 4 + 2] = 255;
            checker[i * 4 + 3] = on ? (byte)255 : (byte)0;
        }
        var picture = Texture.FromPixels("checker", 16, 16, checker, smooth: false);

        UiButton button = null!;
        UiImage gauge = null!, textured = null!;
        // The lambda fills button, gauge and textured when the scene is built, so they may be read
        // only after host.Start.
        using var host = new HeadlessHost(scenes => scenes.Register("Ui", b =>
        {
            var canvas = b.Create<UiCanvas>("Canvas").Owner;
            b.Create<UiPanel>("Backdrop", canvas).Rect.Fill(40);
            button = b.Create<UiButton>("Play", canvas);
            button.Rect.Pin(UiAnchor.Center, new Vector2(-300, 0), new Vector2(600, 200));
            button.NormalColor = ButtonColor;
            var caption = b.Create<UiLabel>("Caption", button.Owner);
            caption.Rect.Fill();
            caption.Text = "PLAY";
            caption.Bold = true;
            caption.FontSize = 96;
            caption.Color = Colour.White;

            gauge = b.Create<UiImage>("Gauge", canvas);
            gauge.Rect.Pin(UiAnchor.Center, new Vector2(400, 0), new Vector2(300, 300));
            gauge.Color = GaugeColor;
            gauge.FillMethod = UiFillMethod.Radial;
            gauge.FillAmount = 0.25f;

            textured = b.Create<UiImage>("Picture", canvas);
            textured.Rect.Pin(UiAnchor.TopLeft, new Vector2(80, 80), new Vector2(160, 160));
            textured.Texture = picture;
            textured.FillMethod = UiFillMethod.Radial;
            textured.FillAmount = 0.5f;
        }));
        host.Input.ScreenSize = new Vector2(Width, Height);
        host.Start();
        host.RunFrame();

        string folder = Directory.CreateTempSubdirectory("longhaul-ui-").FullName;
        string previousFolder = Directory.GetCurrentDirectory();
        var resolver = new UploadingResolver();
        var painter = new UiPainter(ReadFont("DejaVuSans.ttf"), ReadFont("DejaVuSans-Bold.ttf"), resolver);
        Rl.Image shot;
        try
        {
            // raylib writes screenshots into the folder that was current when the window opened.
            Directory.SetCurrentDirectory(folder);
            SetTraceLogLevel(Rl.TraceLogLevel.Warning);
            InitWindow(Width, Height, "Longhaul UI check");
            Assert.True(IsWindowReady());
            painter.Load();
            // The host is not stepped between frames, so all three draw the same UI state.
            for (int frame = 0; frame < 3; frame++)
            {
                BeginDrawing();
                ClearBackground(Rl.Color.Black);
                painter.Draw(host.Runtime);
                EndDrawing();
            }
            TakeScreenshot("ui.png");
            shot = LoadImage(Path.Combine(folder, "ui.png"));
            Assert.True(shot.Width == Width && shot.Height == Height, $"screenshot is {shot.Width} x {shot.Height}");
        }
        finally
        {
            // GPU resources go before CloseWindow takes the graphics context with it. The working
            // directory belongs to the whole process, so it is put back even when a check above
            // fails.
            painter.Unload();
            resolver.UnloadAll();
            if (IsWindowReady()) CloseWindow();
            Directory.SetCurrentDirectory(previousFolder);
        }

        try
        {
            var buttonRect = button.ScreenRect;
            int buttonPixels = Count(shot, buttonRect, c => Near(c, ButtonColor));
            int whitePixels = Count(shot, buttonRect, c => c.R > 240 && c.G > 240 && c.B > 240);
            int greyPixels = Count(shot, buttonRect, c => !Near(c, ButtonColor) && !(c.R > 240 && c.G > 240 && c.B > 240));
            // The button is 600 x 200 reference units, so 300 x 100 pixels here: more than 18,000
            // of the 30,000 must keep its colour, which leaves room for the caption.
            Assert.True(buttonPixels > buttonRect.Width * buttonRect.Height * 0.6f, $"button colour on {buttonPixels} pixels");
            Assert.True(whitePixels > 800, $"solid text pixels: {whitePixels}");
            // Sharp text is mostly solid: few blended edge pixels for each solid one.
            Assert.True(greyPixels < whitePixels * 2, $"edge pixels {greyPixels} against {whitePixels} solid ones");

            // A quarter of the gauge: the top-right quadrant is lit, the bottom-left one is not.
            var g = gauge.ScreenRect;
            var quarter = new ScreenRect(g.X, g.Y, g.Width / 2, g.Height / 2);
            // The quadrant is 75 pixels square; moving in 10 pixels on each side leaves 55, so
            // pixels on the border of the fill decide nothing.
            Assert.True(Count(shot, quarter with { X = g.Center.X + 10, Width = g.Width / 2 - 20, Y = g.Y + 10, Height = g.Height / 2 - 20 }, c => Near(c, GaugeColor)) > 0);
            Assert.Equal(0, Count(shot, quarter with { Y = g.Center.Y + 10, Height = g.Height / 2 - 20 }, c => Near(c, GaugeColor)));

            // The half-filled picture: blue on its right half, none on its left.
            var p = textured.ScreenRect;
            // The checker's transparent cells show no blue, so the test asks for some blue and not
            // for a share of the area.
            Assert.True(Count(shot, p with { X = p.Center.X + 2, Width = p.Width / 2 - 4 }, c => c.B > 200 && c.R < 80) > 0);
            Assert.Equal(0, Count(shot, p with { Width = p.Width / 2 - 4 }, c => c.B > 200 && c.R < 80));
        }
        finally
        {
            UnloadImage(shot);
        }
        // Kept only when an assertion failed, to look at.
        Directory.Delete(folder, recursive: true);
    }

    // The game's own font files, read from the content project's folder (the app hands the same bytes in).
    static byte[] ReadFont(string file)
    {
        // Climbs from the test's output folder towards the root until a parent holds the font, so
        // the depth of the build folder does not matter.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            string path = Path.Combine(dir.FullName, "src", "Longhaul.Content", "Fonts", file);
            if (File.Exists(path)) return File.ReadAllBytes(path);
        }
        throw new FileNotFoundException($"{file} was not found above {AppContext.BaseDirectory}.");
    }

    /// <summary>
    /// Each channel may be off by 11 at most, so an expected 230 accepts 219 to 241. Alpha is not
    /// compared.
    /// </summary>
    static bool Near(Rl.Color c, Colour expected) =>
        Math.Abs(c.R - Colour.ToByte(expected.R)) < 12 && Math.Abs(c.G - Colour.ToByte(expected.G)) < 12 && Math.Abs(c.B - Colour.ToByte(expected.B)) < 12;

    /// <summary>
    /// Edges are cut to whole pixels, and the right and bottom ones are left out: X = 10.6 with
    /// Right = 13.2 visits columns 10, 11 and 12.
    /// </summary>
    static int Count(Rl.Image image, ScreenRect rect, Func<Rl.Color, bool> test)
    {
        int count = 0;
        for (int y = (int)rect.Y; y < (int)rect.Bottom; y++)
        {
            for (int x = (int)rect.X; x < (int)rect.Right; x++)
            {
                if (test(GetImageColor(image, x, y))) count++;
            }
        }
        return count;
    }
}
