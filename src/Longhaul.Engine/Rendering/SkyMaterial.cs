namespace Longhaul.Engine.Rendering;

/// <summary>A sky painted as a vertical gradient: zenith overhead, horizon at eye level, ground below it.</summary>
public sealed class SkyMaterial(string name, Colour zenith, Colour horizon, Colour ground)
{
    public string Name { get; } = name;

    public Colour Zenith { get; set; } = zenith;

    public Colour Horizon { get; set; } = horizon;

    public Colour Ground { get; set; } = ground;

    /// <summary>A clear afternoon.</summary>
    public static SkyMaterial Day() => new("DaySky",
        Colour.FromBytes(74, 138, 222), Colour.FromBytes(196, 222, 240), Colour.FromBytes(128, 136, 130));

    /// <summary>A moonlit night: deep blue overhead, a faint glow at the horizon.</summary>
    public static SkyMaterial Night() => new("NightSky",
        Colour.FromBytes(6, 10, 28), Colour.FromBytes(34, 46, 78), Colour.FromBytes(14, 16, 20));

    public override string ToString() => Name;
}
