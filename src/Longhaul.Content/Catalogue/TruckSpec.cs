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
}
