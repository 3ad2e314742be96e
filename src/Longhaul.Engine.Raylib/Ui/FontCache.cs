using Longhaul.Engine.Logging;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Ui;

/// <summary>
/// DejaVu faces rasterised at exactly the pixel sizes the UI draws, so text stays sharp at every window size instead
/// of blowing up one small atlas. Sizes are made on first use and the least recently used are dropped beyond a
/// handful, so resizing the window does not pile up atlases.
/// </summary>
internal sealed class FontCache(byte[] regular, byte[] bold)
{
    /// <summary>Largest size rasterised; bigger text scales this one up, which still reads cleanly with bilinear filtering.</summary>
    public const int MaxPixelSize = 160;

    public const int MinPixelSize = 6;

    const int Capacity = 24;

    // Printable ASCII and Latin-1: what the game's texts and prices use.
    static readonly int[] s_codepoints = BuildCodepoints();

    readonly Dictionary<int, Entry> _fonts = [];
    long _clock;
    bool _reportedFailure;

    record struct Entry(Rl.Font Font, long LastUsed, bool Owned);

    /// <summary>The face at the pixel size nearest to <paramref name="pixelSize"/> that is rasterised (at most <see cref="MaxPixelSize"/>).</summary>
    public Rl.Font Get(bool isBold, int pixelSize, Logger log)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        int key = (isBold ? 1 << 16 : 0) | pixelSize;
        if (_fonts.TryGetValue(key, out var entry))
        {
            _fonts[key] = entry with { LastUsed = _clock };
            return entry.Font;
        }
        if (_fonts.Count >= Capacity) EvictOldest();
        var font = Load(isBold ? bold : regular, pixelSize, log, out bool owned);
        _fonts[key] = new Entry(font, _clock, owned);
        return font;
    }

    /// <summary>Starts a frame; fonts used in it are not dropped before it ends, since the draw batch still refers to them.</summary>
    public void BeginFrame() => _clock++;

    public void Clear()
    {
        foreach (var entry in _fonts.Values)
        {
            if (entry.Owned) UnloadFont(entry.Font);
        }
        _fonts.Clear();
    }

    /// <summary>
    /// A face with only the characters of <paramref name="text"/>, outside the cache: for a picture drawn once, such
    /// as the launch screen on the window's first frame, where rasterising a handful of glyphs instead of the full
    /// set at a large size takes a fraction of the time. The glyphs are the cache's own, pixel for pixel. The caller
    /// unloads it (<see cref="Release"/>) once the frame that draws it has ended.
    /// </summary>
    public Rl.Font LoadForText(string text, bool isBold, int pixelSize, Logger log, out bool owned)
    {
        pixelSize = Math.Clamp(pixelSize, MinPixelSize, MaxPixelSize);
        var distinct = new SortedSet<int>();
        foreach (var rune in text.EnumerateRunes()) distinct.Add(rune.Value);
        var codepoints = new int[distinct.Count];
        distinct.CopyTo(codepoints);
        return Load(isBold ? bold : regular, pixelSize, codepoints, log, out owned);
    }

    /// <summary>Unloads a face from <see cref="LoadForText"/>.</summary>
    public static void Release(Rl.Font font, bool owned)
    {
        if (owned) UnloadFont(font);
    }

    Rl.Font Load(byte[] data, int pixelSize, Logger log, out bool owned) => Load(data, pixelSize, s_codepoints, log, out owned);

    Rl.Font Load(byte[] data, int pixelSize, int[] codepoints, Logger log, out bool owned)
    {
        var font = data.Length > 0 && codepoints.Length > 0 ? LoadFontFromMemory(".ttf", data, pixelSize, codepoints, codepoints.Length) : default;
        if (IsFontValid(font) && font.Texture.Id != 0)
        {
            SetTextureFilter(font.Texture, Rl.TextureFilter.Bilinear);
            owned = true;
            return font;
        }
        if (!_reportedFailure)
        {
            _reportedFailure = true;
            log.Error($"The UI font could not be loaded at {pixelSize} px ({data.Length} bytes of font data); raylib's built-in font stands in.");
        }
        owned = false;
        return GetFontDefault();
    }

    void EvictOldest()
    {
        int oldestKey = -1;
        long oldest = long.MaxValue;
        foreach (var (key, entry) in _fonts)
        {
            if (entry.LastUsed < oldest && entry.LastUsed != _clock)
            {
                oldest = entry.LastUsed;
                oldestKey = key;
            }
        }
        if (oldestKey < 0) return;
        if (_fonts[oldestKey].Owned) UnloadFont(_fonts[oldestKey].Font);
        _fonts.Remove(oldestKey);
    }

    static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        return [.. list];
    }
}
