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
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}
