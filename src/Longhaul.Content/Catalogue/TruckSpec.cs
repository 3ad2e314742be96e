namespace Longhaul.Content.Catalogue;

/// <summary>
/// One truck of the garage: what the specification sheet shows, what it costs, and the figures its handling and
/// its model are made from.
/// </summary>
public sealed record TruckSpec(
    string Name,
    int Price,
    int PowerHp,
    int TopSpeedKmh,
    int PayloadTonnes,
    int Gears,
    float MassKg,
    float LengthM,
    float WidthM,
    float CabHeightM,
    int Axles,
    (byte R, byte G, byte B) Paint,
    bool PullsTrailer)
{
    /// <summary>The cab's shape; trucks without one named here have a day cab.</summary>
    public CabStyle Cab { get; init; } = CabStyle.Day;

    /// <summary>How far a long-nose truck's bonnet reaches ahead of its cab, metres; 0 for a cab over the engine.</summary>
    public float BonnetLength => Cab == CabStyle.LongNose ? 1.4f : 0f;

    /// <summary>Where the cab's face (the windscreen) stands, metres ahead of the truck's centre.</summary>
    public float CabFrontZ => LengthM / 2f - BonnetLength;
}
