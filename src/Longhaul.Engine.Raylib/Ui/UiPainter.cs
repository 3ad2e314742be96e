using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;
using Rlgl = Raylib_cs.Rlgl;

namespace Longhaul.Engine.Raylib.Ui;

/// <summary>
/// Draws the shown UI over the 3D view, back to front in the UI system's draw order. Call <see cref="Load"/> once the
/// window exists, <see cref="Draw"/> every frame between BeginDrawing and EndDrawing after the scene, and
/// <see cref="Unload"/> before the window closes.
/// </summary>
public sealed class UiPainter(byte[] regularFont, byte[] boldFont, ITextureResolver textures)
{
    // GL's quad mode, as rlgl's immediate-mode calls take it. raylib itself draws textured triangles as quads with
    // one corner doubled: its batches keep their texture across quads, while a switch to triangles drops it.
    const int QuadMode = 0x0007;
    const float LineHeight = 1.2f;
    const int CornerSegments = 8;

    readonly FontCache _fonts = new(regularFont, boldFont);
    // The launch screen's faces, held until the frame that drew them has ended.
    readonly List<(Rl.Font Font, bool Owned)> _launchFonts = [];
    NoticePainter? _notices;
    readonly Vector2[] _fan = new Vector2[UiFill.MaxFanPoints];
    bool _loaded;
    bool _reportedNotLoaded;

    /// <summary>Readies the painter; fonts are rasterised as sizes are first needed.</summary>
    public void Load()
    {
        _loaded = IsWindowReady();
    }

    public void Unload()
    {
        ReleaseLaunchFonts();
        if (_loaded) _fonts.Clear();
        _loaded = false;
    }

    public void Draw(Runtime runtime)
    {
        if (!_loaded)
        {
            if (!_reportedNotLoaded) runtime.Log.Error($"{nameof(UiPainter)}.{nameof(Draw)} was called before {nameof(Load)} (or without a window); the UI is not drawn.");
            _reportedNotLoaded = true;
            return;
        }
        if (_launchFonts.Count > 0) ReleaseLaunchFonts();
        var ui = runtime.Ui;
        ui.Refresh();
        _fonts.BeginFrame();
        float scale = ui.Scale;
        var order = ui.DrawOrder;
        for (int i = 0; i < order.Count; i++)
        {
            var element = order[i];
            var rect = element.ScreenRect;
            if (rect.Width <= 0f || rect.Height <= 0f) continue;
            switch (element)
            {
                case UiPanel panel: DrawBox(rect, panel.CornerRadius * scale, panel.Color); break;
                case UiImage image: DrawImage(image, rect, scale); break;
                case UiButton button: DrawButton(button, rect, scale); break;
                case UiLabel label: DrawLabel(label, rect, scale, runtime.Log); break;
                case UiSlider slider: DrawSlider(slider, rect); break;
                case UiScrollBar bar: DrawScrollBar(bar, rect); break;
                case UiDragArea area: DrawBox(rect, 0f, area.Color); break;
            }
        }
        (_notices ??= new NoticePainter(_fonts)).Draw(runtime);
    }

    /// <summary>
    /// A one-line notice from the host (a screenshot saved), centred near the top of the window over everything,
    /// sized to the window so it reads at any size.
    /// </summary>
    public void DrawNotice(string text, Logger log)
    {
        if (!_loaded || text.Length == 0) return;
        float scale = Math.Clamp(GetScreenHeight() / 720f, 0.75f, 3f);
        int pixelSize = Math.Max(FontCache.MinPixelSize, (int)MathF.Round(20f * scale));
        var font = _fonts.Get(false, pixelSize, log);
        Vector2 size = MeasureTextEx(font, text, pixelSize, 0f);
        float padX = 18f * scale, padY = 10f * scale;
        float width = MathF.Min(size.X + padX * 2f, GetScreenWidth() - 16f), height = size.Y + padY * 2f;
        var rect = new ScreenRect((GetScreenWidth() - width) * 0.5f, 24f * scale, width, height);
        DrawBox(rect, 8f * scale, new Colour(0.08f, 0.09f, 0.11f, 0.85f));
        var position = new Vector2(MathF.Round(rect.X + padX), MathF.Round(rect.Y + padY));
        DrawTextEx(font, text, position, pixelSize, 0f, Rl.Color.White);
    }

    /// <summary>
    /// The launch screen's picture over the whole window, scaled as the UI is. Its texts are set in faces holding only
    /// their own characters, so the first frame does not wait for whole fonts; they are let go at the next
    /// <see cref="Draw"/> or <see cref="Unload"/>.
    /// </summary>
    public void DrawLaunchScreen(LaunchScreen look, Logger log)
    {
        if (!_loaded) return;
        float width = GetScreenWidth(), height = GetScreenHeight();
        float scale = MathF.Min(width / UiSystem.ReferenceResolution.X, height / UiSystem.ReferenceResolution.Y);
        Vector2 centre = new(width * 0.5f, height * 0.5f);
        DrawLaunchText(look.Title, true, look.TitleSize * scale, centre + new Vector2(0f, look.TitleOffset * scale), look.TitleColour, log);
        DrawLaunchText(look.Tagline, false, look.TaglineSize * scale, centre + new Vector2(0f, look.TaglineOffset * scale), look.TaglineColour, log);
        float stripeWidth = look.StripeWidth * scale, stripeHeight = look.StripeHeight * scale;
        var stripe = new ScreenRect(centre.X - stripeWidth * 0.5f, centre.Y + look.StripeOffset * scale - stripeHeight * 0.5f, stripeWidth, stripeHeight);
        DrawBox(stripe, stripeHeight * 0.5f, look.StripeColour);
    }

    void DrawLaunchText(string text, bool bold, float size, Vector2 centre, Colour colour, Logger log)
    {
        if (text.Length == 0) return;
        int pixelSize = Math.Clamp((int)MathF.Round(size), FontCache.MinPixelSize, FontCache.MaxPixelSize);
        var font = _fonts.LoadForText(text, bold, pixelSize, log, out bool owned);
        _launchFonts.Add((font, owned));
        Vector2 extent = MeasureTextEx(font, text, pixelSize, 0f);
        var position = new Vector2(MathF.Round(centre.X - extent.X * 0.5f), MathF.Round(centre.Y - pixelSize * 0.5f));
        DrawTextEx(font, text, position, pixelSize, 0f, ToRaylib(colour));
    }

    void ReleaseLaunchFonts()
    {
        foreach (var (font, owned) in _launchFonts) FontCache.Release(font, owned);
        _launchFonts.Clear();
    }

    void DrawButton(UiButton button, ScreenRect rect, float scale)
    {
        var color = button.CurrentColor;
        if (button.Texture is { } texture && Resolve(texture, out var gpu)) DrawTextureIn(gpu, texture, rect, 1f, color);
        else DrawBox(rect, button.CornerRadius * scale, color);
        if (button.IsFocused) DrawFocusRing(rect, button.CornerRadius * scale, scale);
    }

    /// <summary>A white ring just outside a button that the keyboard or gamepad focus is on.</summary>
    static void DrawFocusRing(ScreenRect rect, float radius, float scale)
    {
        float gap = MathF.Max(2f, 5f * scale);
        float thickness = MathF.Max(2f, 4f * scale);
        var rec = new Rl.Rectangle(rect.X - gap, rect.Y - gap, rect.Width + 2f * gap, rect.Height + 2f * gap);
        float shorter = MathF.Min(rec.Width, rec.Height);
        float roundness = radius <= 0.5f ? 0f : MathF.Min(1f, 2f * (radius + gap) / shorter);
        DrawRectangleRoundedLinesEx(rec, roundness, CornerSegments, thickness, Rl.Color.White);
    }

    void DrawImage(UiImage image, ScreenRect rect, float scale)
    {
        float amount = image.FillAmount;
        if (amount <= 0f || image.Color.A <= 0f) return;
        var texture = image.Texture;
        Rl.Texture2D gpu = default;
        bool textured = texture is not null && Resolve(texture, out gpu);
        bool radial = image.FillMethod == UiFillMethod.Radial;
        if (textured && amount >= 1f && image.Rotation != 0f) DrawTextureTurned(gpu, texture!, rect, image.Rotation, image.Color);
        else if (textured && radial && amount < 1f) DrawTexturedFan(gpu, texture!, rect, amount, image.Color);
        else if (textured) DrawTextureIn(gpu, texture!, rect, radial ? 1f : amount, image.Color);
        else if (radial) DrawPie(rect, amount, image.Color);
        else DrawBox(UiFill.HorizontalPart(rect, amount), image.CornerRadius * scale, image.Color);
    }

    void DrawLabel(UiLabel label, ScreenRect rect, float scale, Logger log)
    {
        if (label.Text.Length == 0 || label.Color.A <= 0f) return;
        int pixelSize = Math.Max(FontCache.MinPixelSize, (int)MathF.Round(label.FontSize * scale));
        var font = _fonts.Get(label.Bold, pixelSize, log);
        if (label.PainterState is not LabelText text) label.PainterState = text = new LabelText();
        text.Update(label, font, (label.Bold ? 1 << 16 : 0) | pixelSize, pixelSize, rect.Width);

        float lineHeight = MathF.Round(pixelSize * LineHeight);
        float blockHeight = lineHeight * text.LineCount;
        int column = (int)label.Align % 3;
        int row = (int)label.Align / 3;
        float top = row switch
        {
            0 => rect.Y,
            1 => rect.Y + (rect.Height - blockHeight) * 0.5f,
            _ => rect.Bottom - blockHeight,
        };
        // Half the leading above each line centres the type in its line box.
        top += (lineHeight - pixelSize) * 0.5f;
        // A caption on a disabled button fades with it, so the whole button reads as unavailable.
        var labelColor = label.Owner.Parent?.Get<UiButton>() is { Interactable: false } ? label.Color.Faded(0.5f) : label.Color;
        var color = ToRaylib(labelColor);
        for (int i = 0; i < text.LineCount; i++)
        {
            float width = text.GetLine(i).Width;
            float left = column switch
            {
                0 => rect.X,
                1 => rect.X + (rect.Width - width) * 0.5f,
                _ => rect.Right - width,
            };
            // Whole pixels: a glyph atlas made at this exact size stays crisp only when it is not resampled.
            var position = new Vector2(MathF.Round(left), MathF.Round(top + i * lineHeight));
            text.DrawLine(i, font, position, color);
        }
    }

    static void DrawSlider(UiSlider slider, ScreenRect rect)
    {
        float trackHeight = MathF.Max(2f, rect.Height * 0.3f);
        var track = new ScreenRect(rect.X, rect.Center.Y - trackHeight * 0.5f, rect.Width, trackHeight);
        DrawBox(track, trackHeight * 0.5f, slider.TrackColor);
        var fill = UiFill.HorizontalPart(track, slider.Normalized);
        if (fill.Width > 0f) DrawBox(fill, trackHeight * 0.5f, slider.FillColor);
        var handleColor = slider.Interactable ? slider.HandleColor : slider.HandleColor.Faded(0.5f);
        DrawCircleV(new Vector2(fill.Right, rect.Center.Y), rect.Height * 0.45f, ToRaylib(handleColor));
    }

    static void DrawScrollBar(UiScrollBar bar, ScreenRect rect)
    {
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        DrawBox(rect, radius, bar.TrackColor);
        var handle = bar.HandleRect;
        if (handle.Width > 0f && handle.Height > 0f) DrawBox(handle, radius, bar.HandleColor);
    }

    static void DrawBox(ScreenRect rect, float radius, Colour color)
    {
        if (color.A <= 0f || rect.Width <= 0f || rect.Height <= 0f) return;
        var rec = new Rl.Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        float shorter = MathF.Min(rect.Width, rect.Height);
        if (radius <= 0.5f) DrawRectangleRec(rec, ToRaylib(color));
        else DrawRectangleRounded(rec, MathF.Min(1f, 2f * radius / shorter), CornerSegments, ToRaylib(color));
    }

    static void DrawPie(ScreenRect rect, float amount, Colour color)
    {
        float radius = MathF.Min(rect.Width, rect.Height) * 0.5f;
        // raylib's angles run clockwise on screen from the +X axis, so straight up is -90 degrees.
        int segments = Math.Max(4, (int)(amount * 64f));
        DrawCircleSector(rect.Center, radius, -90f, -90f + 360f * amount, segments, ToRaylib(color));
    }

    static void DrawTextureIn(Rl.Texture2D gpu, Texture texture, ScreenRect rect, float amount, Colour tint)
    {
        float width = gpu.Width * amount;
        // Render targets need no turning over: the renderer draws cameras into them with a flipped projection, so
        // their rows already run top first like any picture's.
        float height = gpu.Height;
        var source = new Rl.Rectangle(0f, 0f, width, height);
        var dest = new Rl.Rectangle(rect.X, rect.Y, rect.Width * amount, rect.Height);
        DrawTexturePro(gpu, source, dest, Vector2.Zero, 0f, ToRaylib(tint));
    }

    static void DrawTextureTurned(Rl.Texture2D gpu, Texture texture, ScreenRect rect, float degrees, Colour tint)
    {
        var source = new Rl.Rectangle(0f, 0f, gpu.Width, gpu.Height);
        // raylib turns about the origin given in the destination, so place the destination by its centre.
        var centre = rect.Center;
        var dest = new Rl.Rectangle(centre.X, centre.Y, rect.Width, rect.Height);
        DrawTexturePro(gpu, source, dest, new Vector2(rect.Width / 2f, rect.Height / 2f), degrees, ToRaylib(tint));
    }

    void DrawTexturedFan(Rl.Texture2D gpu, Texture texture, ScreenRect rect, float amount, Colour tint)
    {
        int count = UiFill.RadialFan(rect, amount, _fan);
        if (count < 3) return;
        Rlgl.SetTexture(gpu.Id);
        Rlgl.Begin(QuadMode);
        var c = ToRaylib(tint);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 1; i < count - 1; i++)
        {
            // The fan sweeps clockwise on screen; raylib keeps counter-clockwise faces, so each is given reversed.
            Vertex(_fan[0], rect);
            Vertex(_fan[i + 1], rect);
            Vertex(_fan[i + 1], rect);
            Vertex(_fan[i], rect);
        }
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    static void Vertex(Vector2 point, ScreenRect rect)
    {
        float u = (point.X - rect.X) / rect.Width;
        float v = (point.Y - rect.Y) / rect.Height;
        Rlgl.TexCoord2f(u, v);
        Rlgl.Vertex2f(point.X, point.Y);
    }

    // The resolver reports its own failures; an element whose texture is missing draws in its plain colour.
    bool Resolve(Texture texture, out Rl.Texture2D gpu) => textures.TryResolve(texture, out gpu) && gpu.Id != 0;

    static Rl.Color ToRaylib(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
}
