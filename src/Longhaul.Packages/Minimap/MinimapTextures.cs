using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Minimap;

/// <summary>The small pictures the minimap and the turn hint draw, made once from code.</summary>
public static class MinimapTextures
{
    const int Size = 64;

    static Texture? s_arrow;

    /// <summary>A white arrowhead pointing up, soft-edged, on a clear background: tint it with the image colour.</summary>
    public static Texture Arrow => s_arrow ??= MakeArrow();

    static Texture MakeArrow()
    {
        var pixels = new byte[Size * Size * 4];
        // An arrowhead with a notch at its base: inside the triangle tip-(8,56)-(56,56) and outside the notch.
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float coverage = 0f;
                // 4 x 4 samples a pixel, for a smooth edge without a filter pass.
                for (int sy = 0; sy < 4; sy++)
                {
                    for (int sx = 0; sx < 4; sx++)
                    {
                        float px = x + (sx + 0.5f) / 4f, py = y + (sy + 0.5f) / 4f;
                        if (InArrow(px, py)) coverage += 1f / 16f;
                    }
                }

                int i = (y * Size + x) * 4;
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 255;
                pixels[i + 3] = (byte)(coverage * 255f);
            }
        }

        return Texture.FromPixels("Minimap arrow", Size, Size, pixels);
    }

    static bool InArrow(float x, float y)
    {
        const float tipY = 6f, baseY = 58f, halfWidth = 24f, notchY = 44f, centre = Size / 2f;
        if (y < tipY || y > baseY) return false;
        float half = halfWidth * (y - tipY) / (baseY - tipY);
        if (MathF.Abs(x - centre) > half) return false;
        // The notch: a smaller triangle cut from the base, rising to notchY at the centre.
        float notchHalf = halfWidth * (y - notchY) / (baseY - notchY);
        return !(y > notchY && MathF.Abs(x - centre) < notchHalf);
    }
}
