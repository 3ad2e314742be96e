using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground with two one-way roads at 50 km/h: "First" runs 600 m straight along +Z to a junction, where "Second"
/// bends away to the left. Cars are built from the real templates and woken through their real switch.
/// </summary>
internal sealed class TrafficTrack : TrafficFixture
{
    public const float FirstLength = 600f;

    public TrafficTrack() : base(Roads())
    {
        First = LanesOf("First")[0];
        Second = LanesOf("Second")[0];
    }

    public int First { get; }

    public int Second { get; }

    public SceneObject Car(float distance, int seed = 1, TrafficTemplate? template = null) =>
        Woken(PlacedVehicle(template ?? TrafficTemplate.Car, $"Car {seed}", First, distance, seed));

    public static float Speed(SceneObject car) => car.Get<RigidBody>()!.Velocity.Length();

    /// <summary>Bumper to bumper along the road, for two cars of the same template one behind the other.</summary>
    public static float Gap(SceneObject behind, SceneObject ahead) =>
        Vector3.Distance(behind.Transform.Position, ahead.Transform.Position) - TrafficTemplate.Car.Length;

    static RoadNetwork Roads()
    {
        var roads = new RoadNetworkBuilder();
        int a = roads.AddJunction("A", Vector3.Zero);
        int b = roads.AddJunction("B", new Vector3(0f, 0f, FirstLength));
        int c = roads.AddJunction("C", new Vector3(120f, 0f, FirstLength + 60f));
        roads.AddRoad("First", a, b, [Vector3.Zero, new Vector3(0f, 0f, FirstLength)], RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        roads.AddRoad("Second", b, c,
            [new Vector3(0f, 0f, FirstLength), new Vector3(15f, 0f, FirstLength + 40f), new Vector3(60f, 0f, FirstLength + 60f), new Vector3(120f, 0f, FirstLength + 60f)],
            RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        return roads.Build();
    }
}
