namespace Longhaul.Content.Catalogue;

public enum TrailerShape
{
    Flatbed,
    Box,
    Tanker,
    LowLoader,
    Container,
}

/// <summary>One trailer of the garage. Its price is fixed by its number (the menu's price step times it).</summary>
public sealed record TrailerSpec(string Name, TrailerShape Shape, float LengthM, float MassKg, int Axles, (byte R, byte G, byte B) Paint);
