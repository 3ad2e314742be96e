namespace Longhaul.Engine.UI;

/// <summary>An 8-bit-per-channel colour with alpha, as the UI is painted.</summary>
public readonly record struct UiColor(byte R, byte G, byte B, byte A = 255)
{
    public static UiColor White => new(255, 255, 255);

    public static UiColor Black => new(0, 0, 0);

    public static UiColor Transparent => new(0, 0, 0, 0);

    /// <summary>The same colour with its alpha multiplied by <paramref name="factor"/> (0..1).</summary>
    public UiColor Faded(float factor) => this with { A = (byte)Math.Clamp(MathF.Round(A * factor), 0f, 255f) };

    /// <summary>Channel-wise product, for tinting one colour by another.</summary>
    public UiColor Times(UiColor other) =>
        new((byte)(R * other.R / 255), (byte)(G * other.G / 255), (byte)(B * other.B / 255), (byte)(A * other.A / 255));

    /// <summary>A colour from 0xRRGGBB, fully opaque.</summary>
    public static UiColor FromRgb(int rgb) => new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb);
}
