namespace Longhaul.Content.Fonts;

/// <summary>The DejaVu Sans faces the UI is set in, embedded in this assembly (licence: LICENSE-DejaVu.txt).</summary>
public static class GameFonts
{
    public static byte[] Regular => Read("Longhaul.Fonts.DejaVuSans.ttf");

    public static byte[] Bold => Read("Longhaul.Fonts.DejaVuSans-Bold.ttf");

    static byte[] Read(string name)
    {
        using var stream = typeof(GameFonts).Assembly.GetManifestResourceStream(name)
            ?? throw new InvalidOperationException($"Font resource '{name}' is missing from the build.");
        // Read once at its known length: the launch waits for both faces before its first frame.
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }
}
