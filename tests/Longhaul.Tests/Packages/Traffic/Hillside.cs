using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// One steep hillside at a 12 % grade, 800 m long, with two one-way roads at 50 km/h side by side on it: "Down" from
/// the top along +Z, "Up" back from the bottom. Cars are built from the real templates and woken through their switch.
/// </summary>
internal sealed class Hillside : TrafficFixture
{
    public const float Length = 800f;

    public const float Grade = 0.12f;

    const float Drop = Length * Grade;

    public Hillside() : base(Roads(), Ground)
    {
        Down = LanesOf("Down")[0];
        Up = LanesOf("Up")[0];
    }

    public int Down { get; }

    public int Up { get; }

    public SceneObject Car(int lane, float distance, int seed)
    {
        var car = PlacedVehicle(TrafficTemplate.Car, $"Car {seed}", lane, distance, seed);
        car.Get<TrafficDriver>()!.Temperament = DriverTemperament.Calm;
        return Woken(car);
    }

    /// <summary>The speed the car's driver wants on these roads.</summary>
    public float DesiredSpeed(int lane) => Network.Lanes[lane].SpeedLimit * DriverTemperament.Calm.SpeedFactor;

    static RoadNetwork Roads()
    {
        var roads = new RoadNetworkBuilder();
        int top = roads.AddJunction("Top", new Vector3(0f, Drop, 0f));
        int bottom = roads.AddJunction("Bottom", new Vector3(0f, 0f, Length));
        int bottomEast = roads.AddJunction("Bottom east", new Vector3(12f, 0f, Length));
        int topEast = roads.AddJunction("Top east", new Vector3(12f, Drop, 0f));
        roads.AddRoad("Down", top, bottom, [new Vector3(0f, Drop, 0f), new Vector3(0f, 0f, Length)], RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        roads.AddRoad("Up", bottomEast, topEast, [new Vector3(12f, 0f, Length), new Vector3(12f, Drop, 0f)], RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        return roads.Build();
    }

    static void Ground(SceneBuilder scene)
    {
        // The plane through both roads: tipped about X so that +Z runs downhill.
        var ground = scene.Create("Hillside");
        ground.Transform.SetPose(new Vector3(0f, Drop * 0.5f, Length * 0.5f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Atan(Grade)));
        ground.Add<GroundCollider>().Extent = new Vector2(400f, 3000f);
    }
}
