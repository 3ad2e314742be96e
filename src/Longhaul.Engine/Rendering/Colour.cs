namespace Longhaul.Engine.Rendering;

/// <summary>
/// A colour as four floats (red, green, blue, alpha), 0 to 1: lighting, materials and the UI all speak it.
/// <see cref="FromBytes"/> takes the 0-255 channels designers pick.
/// </summary>
public readonly record struct Colour(float R, float G, float B, float A = 1f)
{
    public static Colour White => new(1f, 1f, 1f);

    public static Colour Black => new(0f, 0f, 0f);

    public static Colour Transparent => new(0f, 0f, 0f, 0f);

    /// <summary>A colour from 0-255 channels, as designers pick them.</summary>
    public static Colour FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    public static Colour Lerp(Colour from, Colour to, float t) => new(
        from.R + (to.R - from.R) * t,
        from.G + (to.G - from.G) * t,
        from.B + (to.B - from.B) * t,
        from.A + (to.A - from.A) * t);

    public Colour WithAlpha(float alpha) => this with { A = alpha };

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1): a greyed-out look.</summary>
    public Colour Faded(float factor) => this with { A = A * Math.Clamp(factor, 0f, 1f) };

    public Vector4 ToVector4() => new(R, G, B, A);

    public Vector3 ToVector3() => new(R, G, B);

    public static Colour operator *(Colour a, Colour b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    public static Colour operator *(Colour a, float k) => new(a.R * k, a.G * k, a.B * k, a.A);

    /// <summary>Channel value 0-255, clamped.</summary>
    public static byte ToByte(float channel) => (byte)Math.Clamp((int)MathF.Round(channel * 255f), 0, 255);
}
