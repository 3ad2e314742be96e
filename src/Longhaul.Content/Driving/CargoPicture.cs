/*
 * Paints a cargo's picture into an RGBA byte buffer and turns it into a texture. Draw picks a
 * layout by cargo shape and lays it out with Box and Disc, which both write through Put. Later
 * shapes paint over earlier ones, so call order decides what shows where they overlap. Pixels that
 * nothing touches keep alpha 0.
 */
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Driving;

/// <summary>A small flat picture of a cargo for the map panel, drawn from its shape and colour.</summary>
internal static class CargoPicture
{
    const int Width = 192, Height = 128;

    public static Texture Draw(CargoSpec cargo)
    {
        var pixels = new byte[Width * Height * 4];
        var colour = (cargo.Colour.R, cargo.Colour.G, cargo.Colour.B);
        // The edge colour is the fill at 60 percent, truncated by the cast: a red of 176 gives
        // 105.
        var dark = ((byte)(colour.R * 0.6f), (byte)(colour.G * 0.6f), (byte)(colour.B * 0.6f));
        switch (cargo.Shape)
        {
            case CargoShape.Crates:
                for (int i = 0; i < 3; i++) Box(pixels, 16 + i * 56, 56, 52, 52, colour, dark);
                Box(pixels, 44, 8, 52, 46, colour, dark);
                Box(pixels, 100, 8, 52, 46, colour, dark);
                break;
            case CargoShape.Logs:
            case CargoShape.Pipes:
                for (int row = 0; row < 3; row++)
                {
                    // Each row holds one disc fewer and starts 20 pixels, half the spacing,
                    // further right, so discs sit over the gaps: row 0 starts at x 36, row 1 at
                    // 56.
                    for (int i = 0; i < 4 - row; i++) Disc(pixels, 36 + i * 40 + row * 20, 100 - row * 34, 18, colour, dark, hollow: cargo.Shape == CargoShape.Pipes);
                }
                break;
            case CargoShape.Bales:
                for (int i = 0; i < 3; i++) Disc(pixels, 40 + i * 56, 84, 26, colour, dark, hollow: false);
                Disc(pixels, 68, 40, 26, colour, dark, hollow: false);
                Disc(pixels, 124, 40, 26, colour, dark, hollow: false);
                break;
            case CargoShape.Barrels:
                for (int i = 0; i < 4; i++) Box(pixels, 16 + i * 42, 28, 36, 92, colour, dark);
                break;
            default:
                Box(pixels, 20, 70, 120, 40, colour, dark);
                Box(pixels, 60, 36, 56, 36, colour, dark);
                Box(pixels, 116, 20, 56, 14, colour, dark);
                Box(pixels, 160, 20, 14, 60, colour, dark);
                break;
        }
        return Texture.FromPixels($"CargoPicture {cargo.Name}", Width, Height, pixels);
    }

    /// <summary>
    /// The rim is 3 pixels wide and lies inside w by h, so the box never grows past its given size.
    /// </summary>
    static void Box(byte[] pixels, int x0, int y0, int w, int h, (byte R, byte G, byte B) fill, (byte R, byte G, byte B) edge)
    {
        for (int y = y0; y < y0 + h; y++)
        {
            for (int x = x0; x < x0 + w; x++)
            {
                bool rim = x < x0 + 3 || x >= x0 + w - 3 || y < y0 + 3 || y >= y0 + h - 3;
                Put(pixels, x, y, rim ? edge : fill);
            }
        }
    }

    static void Disc(byte[] pixels, int cx, int cy, int r, (byte R, byte G, byte B) fill, (byte R, byte G, byte B) edge, bool hollow)
    {
        for (int y = cy - r; y <= cy + r; y++)
        {
            for (int x = cx - r; x <= cx + r; x++)
            {
                // Squared distances avoid a root. With r 18, the rim is d2 from 226 to 324 and a
                // hollow disc skips d2 below 81, leaving whatever was there before; a solid one
                // gets a dark centre dot instead.
                int d2 = (x - cx) * (x - cx) + (y - cy) * (y - cy);
                if (d2 > r * r) continue;
                bool rim = d2 > (r - 3) * (r - 3);
                bool hole = hollow && d2 < (r / 2) * (r / 2);
                if (hole) continue;
                Put(pixels, x, y, rim || (!hollow && d2 < 16) ? edge : fill);
            }
        }
    }

    static void Put(byte[] pixels, int x, int y, (byte R, byte G, byte B) c)
    {
        // Without this check, an x of 192 would land on the next row's first pixel.
        if (x < 0 || y < 0 || x >= Width || y >= Height) return;
        int i = (y * Width + x) * 4;
        pixels[i] = c.R;
        pixels[i + 1] = c.G;
        pixels[i + 2] = c.B;
        pixels[i + 3] = 255;
    }
}
