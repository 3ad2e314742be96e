using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Ui;

/// <summary>
/// Draws the runtime's notices as toasts over everything else, top centre, one under the other, fading out at the
/// end of their time. Sizes are in reference units, so a toast reads the same at every window size.
/// </summary>
internal sealed class NoticePainter(FontCache fonts)
{
    const float Width = 1100f;
    const float TopMargin = 96f;
    const float Gap = 14f;
    const float Padding = 22f;
    const float FontSize = 30f;
    const float CornerRadius = 14f;
    const float LineHeight = 1.2f;

    // A notice says something the player must not miss: in a small window it stays readable even where the rest
    // of the UI has scaled below this.
    const int MinPixelSize = 14;

    static readonly Colour Backing = Colour.FromBytes(18, 22, 28, 235);
    static readonly Colour Edge = Colour.FromBytes(255, 196, 64);

    // Detached labels carry each slot's text into the painter's measured, encoded form; nothing is allocated while a
    // notice stays up.
    readonly UiLabel[] _labels = [.. Enumerable.Range(0, Notices.MaxShown).Select(_ => new UiLabel { Wrap = true })];
    readonly LabelText[] _texts = [.. Enumerable.Range(0, Notices.MaxShown).Select(_ => new LabelText())];

    public void Draw(Runtime runtime)
    {
        var notices = runtime.Notices;
        var shown = notices.Shown;
        if (shown.Count == 0) return;
        var ui = runtime.Ui;
        float scale = ui.Scale;
        Vector2 screen = ui.ScreenSize;
        int pixelSize = Math.Max(MinPixelSize, (int)MathF.Round(FontSize * scale));
        float grow = pixelSize / (FontSize * scale);
        var font = fonts.Get(false, pixelSize, runtime.Log);
        float lineHeight = MathF.Round(pixelSize * LineHeight);
        float width = MathF.Min(Width * scale * grow, screen.X * 0.94f);
        float padding = Padding * scale * grow;
        float y = TopMargin * scale;

        for (int i = 0; i < shown.Count && i < _labels.Length; i++)
        {
            var notice = shown[i];
            float opacity = notices.OpacityOf(notice);
            var label = _labels[i];
            label.Text = notice.Text;
            var text = _texts[i];
            text.Update(label, font, pixelSize, pixelSize, width - 2f * padding);

            float height = text.LineCount * lineHeight + 2f * padding;
            var box = new Rl.Rectangle((screen.X - width) * 0.5f, y, width, height);
            float roundness = MathF.Min(1f, 2f * CornerRadius * scale / MathF.Min(width, height));
            DrawRectangleRounded(box, roundness, 8, ToRaylib(Backing.Faded(opacity)));
            DrawRectangleRoundedLinesEx(box, roundness, 8, MathF.Max(1f, 2f * scale), ToRaylib(Edge.Faded(opacity)));

            var colour = ToRaylib(Colour.White.Faded(opacity));
            float top = y + padding + (lineHeight - pixelSize) * 0.5f;
            for (int line = 0; line < text.LineCount; line++)
            {
                float left = box.X + (width - text.GetLine(line).Width) * 0.5f;
                text.DrawLine(line, font, new Vector2(MathF.Round(left), MathF.Round(top + line * lineHeight)), colour);
            }
            y += height + Gap * scale * grow;
        }
    }

    static Rl.Color ToRaylib(Colour c) => new(Colour.ToByte(c.R), Colour.ToByte(c.G), Colour.ToByte(c.B), Colour.ToByte(c.A));
}
