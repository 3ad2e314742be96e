using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Sandbox;

/// <summary>A steering wheel drawn in code: a rim, three spokes, a hub and a yellow mark at the top to show its turn.</summary>
public static class SteeringWheelPicture
{
    const int Size = 256;
    static readonly Lazy<Texture> s_texture = new(Draw);

    public static Texture Texture => s_texture.Value;

    static Texture Draw()
    {
        var pixels = new byte[Size * Size * 4];
        var rim = new Vector3(40, 42, 48);
        var rimEdge = new Vector3(96, 100, 110);
        var mark = new Vector3(255, 196, 40);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Position in -1..1 with +Y up, so angles read like a clock face.
                var p = new Vector2((x + 0.5f) / Size * 2f - 1f, 1f - (y + 0.5f) / Size * 2f);
                float r = p.Length();
                float angle = MathF.Atan2(p.X, p.Y); // 0 at the top, clockwise positive
                float alpha = 0f;
                Vector3 colour = rim;

                float rimCover = Band(r, 0.76f, 0.96f);
                if (rimCover > 0f)
                {
                    alpha = rimCover;
                    colour = Vector3.Lerp(rim, rimEdge, Math.Clamp((r - 0.86f) / 0.1f, 0f, 1f));
                    if (MathF.Abs(angle) < 0.12f) colour = mark;
                }
                // Spokes at quarter past, quarter to and half past, as a real wheel's.
                float spoke = MathF.Max(Spoke(p, new Vector2(1f, 0f)), MathF.Max(Spoke(p, new Vector2(-1f, 0f)), Spoke(p, new Vector2(0f, -1f))));
                if (r < 0.8f && spoke > alpha)
                {
                    alpha = spoke;
                    colour = rim;
                }
                float hub = Band(r, -1f, 0.22f);
                if (hub > 0f)
                {
                    alpha = MathF.Max(alpha, hub);
                    colour = Vector3.Lerp(rimEdge, rim, r / 0.22f);
                }

                int i = (y * Size + x) * 4;
                pixels[i] = (byte)colour.X;
                pixels[i + 1] = (byte)colour.Y;
                pixels[i + 2] = (byte)colour.Z;
                pixels[i + 3] = (byte)(alpha * 235f);
            }
        }
        return Texture.FromPixels("SteeringWheel", Size, Size, pixels);
    }

    /// <summary>Coverage of a ring between two radii, with a soft one-pixel edge.</summary>
    static float Band(float r, float inner, float outer)
    {
        const float Edge = 2f / Size;
        return Math.Clamp((r - inner) / Edge, 0f, 1f) * Math.Clamp((outer - r) / Edge, 0f, 1f);
    }

    /// <summary>Coverage of a spoke from the centre along <paramref name="direction"/>.</summary>
    static float Spoke(Vector2 p, Vector2 direction)
    {
        float along = Vector2.Dot(p, direction);
        if (along < 0f) return 0f;
        float across = MathF.Abs(p.X * direction.Y - p.Y * direction.X);
        return Math.Clamp((0.07f - across) / (2f / Size), 0f, 1f);
    }
}
