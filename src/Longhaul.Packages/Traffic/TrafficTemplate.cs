using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Packages.Traffic;

/// <summary>The measurements an AI vehicle is built from: a simple procedural body on four wheels.</summary>
public sealed record TrafficTemplate(string Name, Vector3 BodySize, float Mass, float Wheelbase, float TrackWidth, Colour Colour)
{
    /// <summary>Height of the body's underside above the road at rest.</summary>
    public const float Clearance = 0.45f;

    public static TrafficTemplate Car { get; } = new("Car", new Vector3(1.8f, 1.35f, 4.3f), 1300f, 2.7f, 1.55f, new Colour(0.7f, 0.15f, 0.12f));

    public static TrafficTemplate Van { get; } = new("Van", new Vector3(2f, 2.2f, 5.3f), 2500f, 3.3f, 1.7f, new Colour(0.85f, 0.85f, 0.82f));

    public static TrafficTemplate Truck { get; } = new("Truck", new Vector3(2.4f, 2.8f, 6f), 7000f, 3.8f, 1.9f, new Colour(0.15f, 0.3f, 0.6f));

    /// <summary>A town bus: long, with a long wheelbase; it stops at the bus stops on its way (see <see cref="BusStopper"/>).</summary>
    public static TrafficTemplate Bus { get; } = new("Bus", new Vector3(2.5f, 3f, 11f), 11000f, 6f, 2f, new Colour(0.2f, 0.55f, 0.35f))
    {
        StopsAtBusStops = true,
    };

    /// <summary>A trailer's wheelbase is from its nose to its one axle; its front rides on the hitch.</summary>
    public static TrafficTemplate BoxTrailer { get; } = new("Trailer", new Vector3(2.4f, 3f, 9f), 4000f, 7f, 1.9f, new Colour(0.8f, 0.8f, 0.75f));

    /// <summary>Vehicles of this template pull in at every bus stop on their way and wait there a while.</summary>
    public bool StopsAtBusStops { get; init; }

    public float Length => BodySize.Z;
}
