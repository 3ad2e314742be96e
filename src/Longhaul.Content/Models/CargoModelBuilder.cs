/*
 * Turns a catalogue cargo and a deck size into one mesh built around the origin. Build shrinks the
 * deck to a load footprint, adds the boxes and cylinders of the cargo's shape through ModelKit,
 * then lays straps over them if asked. Each shape also sets a height, which only the straps read.
 * GarageModels.Cargo keeps the result by cargo index, deck size and secured flag, so equal
 * arguments share one mesh.
 */
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>
/// Builds a cargo load to fit a deck of the given length and width, standing on Y = 0. Loose loads are plain;
/// secured loads carry straps over them, so the two lists look different on the same vehicle.
/// </summary>
public static class CargoModelBuilder
{
    static readonly Colour Strap = Colour.FromBytes(230, 120, 20);

    public static Mesh Build(CargoSpec cargo, float deckLength, float deckWidth, bool secured)
    {
        var colour = ModelKit.Paint(cargo.Colour);
        // Even a deck length of 0 gives a load 2 long, so the row counts below never reach zero: 2
        // / 1.3 makes one row of bales, 2 / 0.7 two of barrels.
        float length = Math.Max(2f, deckLength * 0.85f);
        float width = deckWidth * 0.9f;
        var b = new MeshBuilder();
        float height;
        switch (cargo.Shape)
        {
            case CargoShape.Logs:
                height = 0.9f;
                for (int row = 0; row < 3; row++)
                    for (int i = 0; i < 4 - row; i++)
                    {
                        // Centres each row: row 0 has four logs from -0.75 to 0.75, row 1 three
                        // from -0.5 to 0.5, so an upper log lies over the gap between two below.
                        // The spacing ignores the deck width.
                        float x = (i - (3 - row) / 2f) * 0.5f;
                        b.CylinderZ(new Vector3(x, 0.25f + row * 0.42f, 0), 0.24f, length, colour * (0.9f + 0.05f * i));
                    }
                break;
            case CargoShape.Pipes:
                height = 0.7f;
                for (int row = 0; row < 2; row++)
                    for (int i = 0; i < 5; i++)
                    {
                        b.CylinderZ(new Vector3((i - 2f) * width / 5.2f, 0.18f + row * 0.36f, 0), 0.17f, length, colour);
                    }
                break;
            case CargoShape.Bales:
                height = 1.2f;
                for (int i = 0; i < (int)(length / 1.3f); i++)
                {
                    // Starts half a pitch in from the -Z end. A length of 8 gives 6 rows, from
                    // -3.35 to 3.15, and the 0.2 left over stays free at the +Z end.
                    float z = -length / 2f + 0.65f + i * 1.3f;
                    b.CylinderY(new Vector3(-width / 4f, 0, z), 0.6f, 1.2f, colour);
                    b.CylinderY(new Vector3(width / 4f, 0, z), 0.6f, 1.2f, colour * 0.94f);
                }
                break;
            case CargoShape.Barrels:
                height = 0.95f;
                for (int i = 0; i < (int)(length / 0.7f); i++)
                    for (int j = 0; j < 3; j++)
                    {
                        b.CylinderY(new Vector3((j - 1) * width / 3f, 0, -length / 2f + 0.35f + i * 0.7f), 0.3f, 0.95f, colour * (j == 1 ? 0.9f : 1f));
                    }
                break;
            case CargoShape.Machine:
                // A small excavator: tracks, a body, a cab and a folded arm.
                height = 2.2f;
                b.Box(new Vector3(-0.8f, 0.3f, 0), new Vector3(0.5f, 0.6f, 3f), ModelKit.Rubber);
                b.Box(new Vector3(0.8f, 0.3f, 0), new Vector3(0.5f, 0.6f, 3f), ModelKit.Rubber);
                b.Box(new Vector3(0, 0.95f, -0.2f), new Vector3(2f, 0.7f, 2.4f), colour);
                b.Box(new Vector3(0.45f, 1.75f, 0.4f), new Vector3(0.9f, 0.9f, 1f), colour * 0.9f);
                b.Box(new Vector3(0.45f, 1.85f, 0.91f), new Vector3(0.8f, 0.55f, 0.04f), ModelKit.Glass);
                b.Box(new Vector3(-0.4f, 1.6f, 1.3f), new Vector3(0.3f, 0.3f, 1.8f), colour);
                b.Box(new Vector3(-0.4f, 1.0f, 2.0f), new Vector3(0.9f, 0.5f, 0.5f), ModelKit.Chassis);
                break;
            default:
                // Crates stacked two high.
                height = 1.6f;
                int count = Math.Max(1, (int)(length / 1.2f));
                for (int i = 0; i < count; i++)
                {
                    float z = -length / 2f + 0.6f + i * 1.2f;
                    b.Box(new Vector3(0, 0.45f, z), new Vector3(width, 0.9f, 1.1f), colour * (i % 2 == 0 ? 1f : 0.9f));
                    // Crates 2, 5, 8 and so on stay one high; elsewhere the upper crate spans 0.9
                    // to 1.6, the height the straps are laid at.
                    if (i % 3 != 2) b.Box(new Vector3(0, 1.25f, z), new Vector3(width * 0.9f, 0.7f, 1.05f), colour * 0.85f);
                }
                break;
        }
        if (secured)
        {
            for (int i = 0; i < 3; i++)
            {
                // One strap in the middle and one a third of the length to either side. Its side
                // pieces stand 0.05 outside the load's width, and the top piece is wider by the
                // same amount to meet them.
                float z = (i - 1) * length / 3f;
                b.Box(new Vector3(0, height + 0.02f, z), new Vector3(width + 0.1f, 0.04f, 0.12f), Strap);
                b.Box(new Vector3(width / 2f + 0.05f, height / 2f, z), new Vector3(0.04f, height, 0.12f), Strap);
                b.Box(new Vector3(-width / 2f - 0.05f, height / 2f, z), new Vector3(0.04f, height, 0.12f), Strap);
            }
        }
        return b.Build($"{cargo.Name}{(secured ? " (secured)" : "")}");
    }
}
