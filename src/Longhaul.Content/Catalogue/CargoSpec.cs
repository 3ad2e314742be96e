namespace Longhaul.Content.Catalogue;

public enum CargoShape
{
    Crates,
    Logs,
    Pipes,
    Bales,
    Barrels,
    Machine,
}

/// <summary>One cargo; the same number names it in the droppable and the non-droppable list.</summary>
public sealed record CargoSpec(string Name, CargoShape Shape, float MassKg, (byte R, byte G, byte B) Colour);
