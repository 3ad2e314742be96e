using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>
/// Builds a truck from its catalogue entry: a cab in the truck's paint with glass, lights and a chrome grille, a
/// dark chassis, wheels on every axle, and either a cargo bed (trucks that carry their own load) or a fifth-wheel
/// plate for a trailer.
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
        float cabLength = truck.PullsTrailer ? 2.4f : 2.2f;
        float cabFront = half;
        float cabBack = cabFront - cabLength;
        float frameHeight = 1.05f;
        var wheel = MeshBuilder.Wheel(WheelRadius, 0.36f, 0.26f, 14);
        var b = new MeshBuilder();

        // Chassis rails and bumper.
        b.Box(new Vector3(0, frameHeight - 0.2f, 0), new Vector3(width * 0.55f, 0.28f, truck.LengthM - 0.3f), ModelKit.Chassis);
        b.Box(new Vector3(0, 0.62f, half - 0.05f), new Vector3(width, 0.32f, 0.22f), ModelKit.Chassis);

        // Cab: a body, a roof fairing on the long-haul tractors, the windscreen, side windows, grille and lights.
        float cabHeight = truck.CabHeightM - frameHeight;
        var cabCentre = new Vector3(0, frameHeight + cabHeight / 2f, cabBack + cabLength / 2f);
        b.Box(cabCentre, new Vector3(width, cabHeight, cabLength), paint);
        if (truck.PullsTrailer)
        {
            b.Box(new Vector3(0, truck.CabHeightM + 0.25f, cabBack + cabLength * 0.45f), new Vector3(width * 0.92f, 0.5f, cabLength * 0.8f), paint * 0.92f);
        }
        float glassBottom = frameHeight + cabHeight * 0.5f;
        float glassHeight = cabHeight * 0.38f;
        b.Box(new Vector3(0, glassBottom + glassHeight / 2f, cabFront + 0.01f), new Vector3(width * 0.86f, glassHeight, 0.04f), ModelKit.Glass);
        b.Box(new Vector3(width / 2f + 0.01f, glassBottom + glassHeight / 2f, cabFront - 0.6f), new Vector3(0.04f, glassHeight * 0.9f, 0.9f), ModelKit.Glass);
        b.Box(new Vector3(-width / 2f - 0.01f, glassBottom + glassHeight / 2f, cabFront - 0.6f), new Vector3(0.04f, glassHeight * 0.9f, 0.9f), ModelKit.Glass);
        b.Box(new Vector3(0, frameHeight + cabHeight * 0.22f, cabFront + 0.02f), new Vector3(width * 0.5f, cabHeight * 0.3f, 0.05f), ModelKit.Chrome);
        b.Box(new Vector3(width * 0.38f, frameHeight + 0.12f, cabFront + 0.03f), new Vector3(0.34f, 0.16f, 0.05f), ModelKit.Headlight);
        b.Box(new Vector3(-width * 0.38f, frameHeight + 0.12f, cabFront + 0.03f), new Vector3(0.34f, 0.16f, 0.05f), ModelKit.Headlight);
        // Mirrors and an exhaust stack, the details that make it read as a truck from afar.
        b.Box(new Vector3(width / 2f + 0.18f, glassBottom + 0.2f, cabFront - 0.15f), new Vector3(0.08f, 0.45f, 0.12f), ModelKit.Chassis);
        b.Box(new Vector3(-width / 2f - 0.18f, glassBottom + 0.2f, cabFront - 0.15f), new Vector3(0.08f, 0.45f, 0.12f), ModelKit.Chassis);
        b.CylinderY(new Vector3(width / 2f - 0.15f, frameHeight, cabBack - 0.15f), 0.09f, cabHeight + 0.6f, ModelKit.Chrome);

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
