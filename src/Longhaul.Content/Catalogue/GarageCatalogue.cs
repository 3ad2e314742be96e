namespace Longhaul.Content.Catalogue;

/// <summary>
/// The trucks, trailers and cargos on offer, by number. The numbers are the same in every list of both scenes:
/// trucks 0 and 1 carry their cargo themselves, trucks from 2 up pull a trailer.
/// </summary>
public static class GarageCatalogue
{
    public static readonly IReadOnlyList<TruckSpec> Trucks =
    [
        new("Ranger 4x2",     0,      180, 110,  6, 6,  7_500f, 7.2f, 2.35f, 3.0f, 2, (214, 64, 48),  PullsTrailer: false),
        // A dropside flatbed: the load rides in plain view, which is what the garage and the driver need to see.
        new("Atlas Flatbed 6x2", 1_000, 260, 115, 12, 9, 11_000f, 9.0f, 2.50f, 3.4f, 3, (38, 110, 190), PullsTrailer: false),
        new("Meridian 420",   9_000,  420, 120, 26, 12, 8_200f, 6.2f, 2.50f, 3.8f, 2, (240, 186, 40), PullsTrailer: true) { Cab = CabStyle.Day },
        new("Northline 500",  15_000, 500, 125, 32, 12, 8_800f, 6.4f, 2.50f, 3.9f, 3, (60, 150, 90),  PullsTrailer: true) { Cab = CabStyle.Sleeper },
        new("Titan V8 580",   24_000, 580, 130, 40, 16, 9_400f, 6.6f, 2.55f, 4.0f, 3, (30, 30, 36),  PullsTrailer: true) { Cab = CabStyle.LongNose },
        new("Summit 650 XL",  36_000, 650, 135, 44, 16, 9_900f, 6.9f, 2.55f, 4.1f, 3, (236, 236, 230), PullsTrailer: true) { Cab = CabStyle.HighRoof },
    ];

    public static readonly IReadOnlyList<TrailerSpec> Trailers =
    [
        new("Flatbed",    TrailerShape.Flatbed,   13.6f, 6_500f, 3, (150, 150, 156)),
        new("Box van",    TrailerShape.Box,       13.6f, 7_800f, 3, (220, 220, 214)),
        new("Tanker",     TrailerShape.Tanker,    12.5f, 7_200f, 3, (200, 204, 210)),
        new("Low loader", TrailerShape.LowLoader, 15.0f, 9_000f, 4, (196, 72, 44)),
        new("Container",  TrailerShape.Container, 12.2f, 7_000f, 3, (40, 96, 150)),
    ];

    public static readonly IReadOnlyList<CargoSpec> Cargos =
    [
        new("Crates",  CargoShape.Crates,  4_000f, (176, 128, 72)),
        new("Logs",    CargoShape.Logs,    9_000f, (120, 82, 52)),
        new("Pipes",   CargoShape.Pipes,   6_000f, (150, 156, 164)),
        new("Hay bales", CargoShape.Bales, 3_000f, (214, 184, 96)),
        new("Barrels", CargoShape.Barrels, 5_000f, (60, 120, 170)),
        new("Excavator", CargoShape.Machine, 12_000f, (232, 170, 30)),
    ];

    /// <summary>The menu's price step per trailer number: trailer n costs n times this.</summary>
    public const int TrailerPriceStep = 2500;
}
