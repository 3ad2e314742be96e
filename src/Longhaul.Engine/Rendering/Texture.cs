namespace Longhaul.Engine.Rendering;

/// <summary>
/// An image the game can draw: either pixels made on the CPU (RGBA, 8 bits a channel, rows top to bottom), or a
/// render target that a camera draws into. The desktop backend uploads it to the GPU and re-uploads after
/// <see cref="MarkChanged"/>; the headless host never touches the GPU.
/// </summary>
public sealed class Texture
{
    Texture(string name, int width, int height, byte[]? pixels)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Pixels = pixels;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>RGBA pixels, or null for a render target.</summary>
    public byte[]? Pixels { get; }

    public bool IsRenderTarget => Pixels is null;

    /// <summary>Smooth (bilinear) sampling when true, crisp pixels when false.</summary>
    public bool Smooth { get; init; } = true;

    /// <summary>Repeats outside 0..1 texture coordinates when true (roads, ground); clamps otherwise.</summary>
    public bool Repeat { get; init; }

    /// <summary>Bumped whenever the pixels change, so the backend knows to upload them again.</summary>
    public int Version { get; private set; }

    public static Texture FromPixels(string name, int width, int height, byte[] rgba, bool smooth = true, bool repeat = false)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException($"Texture '{name}' needs {width * height * 4} bytes, got {rgba.Length}.", nameof(rgba));
        return new Texture(name, width, height, rgba) { Smooth = smooth, Repeat = repeat };
    }

    /// <summary>
    /// White with alpha falling smoothly from the centre to nothing at the edge of the circle: a soft shadow blob
    /// under a vehicle (with a dark, translucent material), or the glow around a lamp.
    /// </summary>
    public static Texture SoftBlob(string name, int size = 64)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 2);
        var rgba = new byte[size * size * 4];
        float half = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x + 0.5f - half) / half, dy = (y + 0.5f - half) / half;
                float t = Math.Clamp(1f - MathF.Sqrt(dx * dx + dy * dy), 0f, 1f);
                int i = (y * size + x) * 4;
                rgba[i] = rgba[i + 1] = rgba[i + 2] = 255;
                // Smoothstep, so the blob has no visible rim where it meets the ground.
                rgba[i + 3] = Colour.ToByte(t * t * (3f - 2f * t));
            }
        }
        return FromPixels(name, size, size, rgba);
    }

    public static Texture RenderTarget(string name, int width, int height) => new(name, width, height, null);

    public void MarkChanged() => Version++;
}
