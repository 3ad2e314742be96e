/*
 * Builds a trailer as one mesh centred on X and Z with the ground at Y = 0, and reports where a
 * load can stand on it. Build first adds the frame, deck plate and landing legs common to all
 * shapes, then the body of the given shape, then the tail lights and, if asked, the wheels. The
 * load point and length start from general values that some shapes replace, so a new shape must
 * check that they clear its own body.
 */
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.Models;

/// <summary>Builds a semi-trailer from its catalogue entry. Its kingpin is at the origin's front end (+Z).</summary>
public static class TrailerModelBuilder
{
    const float WheelRadius = 0.5f;
    const float Width = 2.5f;

    /// <param name="withWheels">Bake the wheels into the body (a showcase model); a driven trailer draws its own.</param>
    public static VehicleModel Build(TrailerSpec trailer, bool withWheels = true)
    {
        var paint = ModelKit.Paint(trailer.Paint);
        float half = trailer.LengthM / 2f;
        float deckHeight = trailer.Shape == TrailerShape.LowLoader ? 0.9f : 1.35f;
        var wheel = MeshBuilder.Wheel(WheelRadius, 0.34f, 0.24f, 14);
        var b = new MeshBuilder();

        b.Box(new Vector3(0, deckHeight - 0.25f, 0), new Vector3(1.0f, 0.3f, trailer.LengthM - 0.2f), ModelKit.Chassis);
        b.Box(new Vector3(0, deckHeight, 0), new Vector3(Width, 0.16f, trailer.LengthM), paint * 0.75f);
        // Landing legs behind the kingpin.
        b.Box(new Vector3(0.8f, (deckHeight - 0.3f) / 2f, half - 2.2f), new Vector3(0.12f, deckHeight - 0.3f, 0.12f), ModelKit.Chassis);
        b.Box(new Vector3(-0.8f, (deckHeight - 0.3f) / 2f, half - 2.2f), new Vector3(0.12f, deckHeight - 0.3f, 0.12f), ModelKit.Chassis);

        // The deck plate is 0.16 thick and centred on deckHeight, so its top, where the load
        // stands, is 0.08 higher. Box and flatbed trailers keep this point and length.
        Vector3 loadDeck = new(0, deckHeight + 0.08f, -0.3f);
        float loadLength = trailer.LengthM - 1.2f;
        switch (trailer.Shape)
        {
            case TrailerShape.Box:
                b.Box(new Vector3(0, deckHeight + 1.4f, 0), new Vector3(Width, 2.6f, trailer.LengthM), paint);
                b.Box(new Vector3(0, deckHeight + 0.1f, -half - 0.02f), new Vector3(Width * 0.96f, 0.2f, 0.04f), ModelKit.Chrome);
                // The load travels inside: it sits on the floor, hidden by the walls when the doors are shut.
                break;
            case TrailerShape.Tanker:
                b.CylinderZ(new Vector3(0, deckHeight + 1.1f, 0), 1.05f, trailer.LengthM - 0.6f, paint);
                b.Box(new Vector3(0, deckHeight + 2.2f, 0), new Vector3(0.5f, 0.12f, trailer.LengthM * 0.8f), ModelKit.Chrome);
                // The load goes on top of the tank: the chrome strip ends at deckHeight + 2.26,
                // just under this point.
                loadDeck = new Vector3(0, deckHeight + 2.3f, 0);
                loadLength = trailer.LengthM * 0.6f;
                break;
            case TrailerShape.Container:
                b.Box(new Vector3(0, deckHeight + 1.35f, 0), new Vector3(Width - 0.05f, 2.55f, trailer.LengthM - 0.4f), paint);
                for (int rib = 0; rib < 12; rib++)
                {
                    // Twelve ribs make eleven gaps, hence the division by 11, which puts the first
                    // and last 0.6 in from the ends. They are wider than the container, so they
                    // stand out from its sides.
                    float z = -half + 0.6f + rib * (trailer.LengthM - 1.2f) / 11f;
                    b.Box(new Vector3(0, deckHeight + 1.35f, z), new Vector3(Width + 0.02f, 2.5f, 0.06f), paint * 0.85f);
                }
                loadDeck = new Vector3(0, deckHeight + 2.68f, 0);
                break;
            case TrailerShape.LowLoader:
                // A raised gooseneck at the front, the long low deck behind it.
                b.Box(new Vector3(0, 1.3f, half - 1.2f), new Vector3(Width, 0.3f, 2.4f), paint);
                b.Box(new Vector3(0, deckHeight + 0.2f, -half + 0.3f), new Vector3(Width, 0.3f, 0.5f), ModelKit.TailLight * 1.2f);
                // Keeps the load between the gooseneck and the rear bar. With a length of 14 it
                // runs from -6.4 to 4.4, while the gooseneck starts at 4.6 and the bar ends at
                // -6.45.
                loadLength = trailer.LengthM - 3.2f;
                loadDeck = new Vector3(0, deckHeight + 0.08f, -1.0f);
                break;
            default:
                // Flatbed: stake pockets along the edges.
                for (int stake = 0; stake < 8; stake++)
                {
                    float z = -half + 0.5f + stake * (trailer.LengthM - 1f) / 7f;
                    b.Box(new Vector3(Width / 2f - 0.05f, deckHeight + 0.3f, z), new Vector3(0.08f, 0.5f, 0.08f), ModelKit.Chassis);
                    b.Box(new Vector3(-Width / 2f + 0.05f, deckHeight + 0.3f, z), new Vector3(0.08f, 0.5f, 0.08f), ModelKit.Chassis);
                }
                break;
        }

        b.Box(new Vector3(Width * 0.4f, deckHeight - 0.25f, -half - 0.02f), new Vector3(0.3f, 0.14f, 0.04f), ModelKit.TailLight);
        b.Box(new Vector3(-Width * 0.4f, deckHeight - 0.25f, -half - 0.02f), new Vector3(0.3f, 0.14f, 0.04f), ModelKit.TailLight);
        // Axles are counted from the rear forwards, 1.3 apart, so adding one leaves the others in
        // place: a length of 14 with three axles puts them at -5.7, -4.4 and -3.1. Without wheels
        // the loop never runs. WheelRadius is also the axle height, which makes the wheels touch
        // the ground.
        for (int axle = 0; withWheels && axle < trailer.Axles; axle++)
        {
            b.Axle(wheel, -half + 1.3f + axle * 1.3f, Width - 0.3f, WheelRadius);
        }
        return new VehicleModel(b.Build(trailer.Name), loadDeck, loadLength, Width - 0.2f);
    }
}
