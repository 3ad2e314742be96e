using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>
/// Builds a truck from its catalogue entry: a cab of its style (day, sleeper, long-nose or high-roof) in the
/// truck's paint with glass, lights and a chrome grille, a dark chassis, wheels on every axle, and either a cargo
/// bed (trucks that carry their own load) or a fifth-wheel plate for a trailer.
/// </summary>
public static class TruckModelBuilder
{
    const float WheelRadius = 0.52f;

    /// <param name="withWheels">Bake the wheels into the body (a showcase model); a driven truck draws its own.</param>
    public static VehicleModel Build(TruckSpec truck, bool withWheels = true)
    {
        var paint = ModelKit.Paint(truck.Paint);
        float half = truck.LengthM / 2f;
        float width = truck.WidthM;
        var style = truck.Cab;
        // A long-nose truck has its engine under a bonnet ahead of the cab; the others sit the cab over it.
        float hood = truck.BonnetLength;
        float cabLength = style switch
        {
            CabStyle.Sleeper => 2.9f,
            CabStyle.LongNose => 2.3f,
            CabStyle.HighRoof => 3.2f,
            _ => truck.PullsTrailer ? 2.0f : 2.2f,
        };
        float cabFront = truck.CabFrontZ;
        float cabBack = cabFront - cabLength;
        float frameHeight = 1.05f;
        var wheel = MeshBuilder.Wheel(WheelRadius, 0.36f, 0.26f, 14);
        var b = new MeshBuilder();

        // Chassis rails and bumper.
        b.Box(new Vector3(0, frameHeight - 0.2f, 0), new Vector3(width * 0.55f, 0.28f, truck.LengthM - 0.3f), ModelKit.Chassis);
        b.Box(new Vector3(0, 0.62f, half - 0.05f), new Vector3(width, 0.32f, 0.22f), ModelKit.Chassis);

        // Cab body, then what sets the styles apart: the roof, the bonnet, the skirts.
        float cabHeight = truck.CabHeightM - frameHeight;
        var cabCentre = new Vector3(0, frameHeight + cabHeight / 2f, cabBack + cabLength / 2f);
        b.Box(cabCentre, new Vector3(width, cabHeight, cabLength), paint);
        switch (style)
        {
            case CabStyle.Sleeper:
                // A raised roof over the bunk.
                b.Box(new Vector3(0, truck.CabHeightM + 0.2f, cabBack + cabLength * 0.4f), new Vector3(width * 0.94f, 0.4f, cabLength * 0.75f), paint * 0.92f);
                break;
            case CabStyle.HighRoof:
                // A full-height roof stepping up from the windscreen, and skirts between the axles.
                b.Box(new Vector3(0, truck.CabHeightM + 0.45f, cabBack + cabLength * 0.45f), new Vector3(width, 0.9f, cabLength * 0.9f), paint * 0.95f);
                b.Box(new Vector3(0, truck.CabHeightM + 0.15f, cabFront - 0.35f), new Vector3(width * 0.96f, 0.3f, 0.5f), paint * 0.9f);
                b.Box(new Vector3(width / 2f - 0.05f, frameHeight - 0.25f, cabBack - 0.9f), new Vector3(0.06f, 0.5f, 1.9f), paint * 0.85f);
                b.Box(new Vector3(-width / 2f + 0.05f, frameHeight - 0.25f, cabBack - 0.9f), new Vector3(0.06f, 0.5f, 1.9f), paint * 0.85f);
                break;
            case CabStyle.LongNose:
                // The bonnet, lower and narrower than the cab, with the grille at its nose.
                float hoodHeight = cabHeight * 0.5f;
                b.Box(new Vector3(0, frameHeight + hoodHeight / 2f, cabFront + hood / 2f), new Vector3(width * 0.78f, hoodHeight, hood), paint);
                b.Box(new Vector3(0, frameHeight + 0.35f, cabFront + hood * 0.55f), new Vector3(width, 0.12f, hood * 0.7f), ModelKit.Chassis); // wings
                b.Box(new Vector3(0, truck.CabHeightM + 0.15f, cabBack + cabLength * 0.35f), new Vector3(width * 0.9f, 0.3f, cabLength * 0.6f), paint * 0.9f);
                break;
        }
        float glassBottom = frameHeight + cabHeight * 0.5f;
        float glassHeight = cabHeight * 0.38f;
        b.Box(new Vector3(0, glassBottom + glassHeight / 2f, cabFront + 0.01f), new Vector3(width * 0.86f, glassHeight, 0.04f), ModelKit.Glass);
        b.Box(new Vector3(width / 2f + 0.01f, glassBottom + glassHeight / 2f, cabFront - 0.6f), new Vector3(0.04f, glassHeight * 0.9f, 0.9f), ModelKit.Glass);
        b.Box(new Vector3(-width / 2f - 0.01f, glassBottom + glassHeight / 2f, cabFront - 0.6f), new Vector3(0.04f, glassHeight * 0.9f, 0.9f), ModelKit.Glass);
        if (style == CabStyle.Sleeper || style == CabStyle.HighRoof)
        {
            // The bunk's small side window.
            b.Box(new Vector3(width / 2f + 0.01f, glassBottom + glassHeight * 0.6f, cabBack + 0.5f), new Vector3(0.04f, glassHeight * 0.4f, 0.5f), ModelKit.Glass);
            b.Box(new Vector3(-width / 2f - 0.01f, glassBottom + glassHeight * 0.6f, cabBack + 0.5f), new Vector3(0.04f, glassHeight * 0.4f, 0.5f), ModelKit.Glass);
        }
        // Grille and lights at the very front: the cab face, or the bonnet's nose.
        float nose = half;
        float grilleHeight = style == CabStyle.LongNose ? cabHeight * 0.4f : cabHeight * 0.3f;
        float grilleWidth = style == CabStyle.LongNose ? width * 0.6f : width * 0.5f;
        b.Box(new Vector3(0, frameHeight + grilleHeight * 0.7f, nose + 0.02f), new Vector3(grilleWidth, grilleHeight, 0.05f), ModelKit.Chrome);
        b.Box(new Vector3(width * 0.38f, frameHeight + 0.12f, nose + 0.03f), new Vector3(0.34f, 0.16f, 0.05f), ModelKit.Headlight);
        b.Box(new Vector3(-width * 0.38f, frameHeight + 0.12f, nose + 0.03f), new Vector3(0.34f, 0.16f, 0.05f), ModelKit.Headlight);
        // Mirrors and exhaust stacks, the details that make it read as a truck from afar; the long-nose has two.
        b.Box(new Vector3(width / 2f + 0.18f, glassBottom + 0.2f, cabFront - 0.15f), new Vector3(0.08f, 0.45f, 0.12f), ModelKit.Chassis);
        b.Box(new Vector3(-width / 2f - 0.18f, glassBottom + 0.2f, cabFront - 0.15f), new Vector3(0.08f, 0.45f, 0.12f), ModelKit.Chassis);
        float stack = cabHeight + (style == CabStyle.LongNose ? 0.8f : 0.6f);
        b.CylinderY(new Vector3(width / 2f - 0.15f, frameHeight, cabBack - 0.15f), 0.09f, stack, ModelKit.Chrome);
        if (style == CabStyle.LongNose) b.CylinderY(new Vector3(-width / 2f + 0.15f, frameHeight, cabBack - 0.15f), 0.09f, stack, ModelKit.Chrome);

        Vector3 deck;
        float deckLength;
        if (truck.PullsTrailer)
        {
            // The fifth-wheel plate sits over the rear axles.
            deckLength = 0f;
            deck = new Vector3(0, frameHeight + 0.05f, -half + 1.3f);
            b.Box(deck, new Vector3(1.1f, 0.12f, 1.1f), ModelKit.Chassis * 1.4f);
        }
        else
        {
            // A flat bed with low side boards, the load stands on it.
            deckLength = cabBack - (-half) - 0.2f;
            float deckCentreZ = -half + deckLength / 2f;
            deck = new Vector3(0, frameHeight + 0.12f, deckCentreZ);
            b.Box(new Vector3(0, frameHeight + 0.05f, deckCentreZ), new Vector3(width, 0.14f, deckLength), paint * 0.8f);
            b.Box(new Vector3(width / 2f - 0.04f, frameHeight + 0.3f, deckCentreZ), new Vector3(0.08f, 0.36f, deckLength), paint * 0.7f);
            b.Box(new Vector3(-width / 2f + 0.04f, frameHeight + 0.3f, deckCentreZ), new Vector3(0.08f, 0.36f, deckLength), paint * 0.7f);
            b.Box(new Vector3(0, frameHeight + 0.3f, -half + 0.04f), new Vector3(width, 0.36f, 0.08f), paint * 0.7f);
        }
        b.Box(new Vector3(width * 0.4f, 0.75f, -half + 0.02f), new Vector3(0.25f, 0.12f, 0.04f), ModelKit.TailLight);
        b.Box(new Vector3(-width * 0.4f, 0.75f, -half + 0.02f), new Vector3(0.25f, 0.12f, 0.04f), ModelKit.TailLight);

        // Wheels: one steered axle at the front, the driven ones behind.
        float track = width - 0.3f;
        if (withWheels)
        {
            b.Axle(wheel, half - 1.25f, track, WheelRadius);
            for (int axle = 1; axle < truck.Axles; axle++)
            {
                b.Axle(wheel, -half + 1.2f + (axle - 1) * 1.35f, track, WheelRadius);
            }
        }

        return new VehicleModel(b.Build(truck.Name), deck, deckLength, width - 0.2f);
    }
}
