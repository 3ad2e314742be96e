using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground with two one-way roads at 50 km/h: "First" runs 600 m straight along +Z to a junction, where "Second"
/// bends away to the left. Cars are built from the real templates and woken through their real switch.
/// </summary>
internal sealed class TrafficTrack : IDisposable
{
    public const float FirstLength = 600f;

    public TrafficTrack()
    {
        var roads = new RoadNetworkBuilder();
        int a = roads.AddJunction("A", Vector3.Zero);
        int b = roads.AddJunction("B", new Vector3(0f, 0f, FirstLength));
        int c = roads.AddJunction("C", new Vector3(120f, 0f, FirstLength + 60f));
        roads.AddRoad("First", a, b, [Vector3.Zero, new Vector3(0f, 0f, FirstLength)], RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        roads.AddRoad("Second", b, c,
            [new Vector3(0f, 0f, FirstLength), new Vector3(15f, 0f, FirstLength + 40f), new Vector3(60f, 0f, FirstLength + 60f), new Vector3(120f, 0f, FirstLength + 60f)],
            RoadKind.Asphalt, 4f, 1, 50f, oneWay: true);
        Network = roads.Build();
        First = LaneOf(0);
        Second = LaneOf(1);
        Host = TestHost.OneScene(scene => scene.Create("Ground").Add<GroundCollider>().Extent = new Vector2(3000f, 3000f));
    }

    public HeadlessHost Host { get; }

    public RoadNetwork Network { get; }

    public int First { get; }

    public int Second { get; }

    public SceneObject Car(float distance, int seed = 1, TrafficTemplate? template = null)
    {
        var car = TrafficVehicleFactory.Create(Host.Runtime, template ?? TrafficTemplate.Car, $"Car {seed}");
        TrafficVehicleFactory.PlaceOnLane(car, Network, First, distance, seed);
        car.Get<TrafficToggle>()!.OnOrOff(true);
        return car;
    }

    public static float Speed(SceneObject car) => car.Get<RigidBody>()!.Velocity.Length();

    /// <summary>Horizontal distance from the car to the nearest lane centre.</summary>
    public float OffLane(SceneObject car)
    {
        var position = car.Transform.Position;
        var nearest = Network.NearestLanePoint(position).Position;
        return Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(nearest.X, nearest.Z));
    }

    /// <summary>Bumper to bumper along the road, for two cars of the same template one behind the other.</summary>
    public static float Gap(SceneObject behind, SceneObject ahead) =>
        Vector3.Distance(behind.Transform.Position, ahead.Transform.Position) - TrafficTemplate.Car.Length;

    public void Dispose() => Host.Dispose();

    int LaneOf(int road)
    {
        foreach (var lane in Network.Lanes) if (lane.Road == road) return lane.Index;
        throw new InvalidOperationException("The track has no lane on road " + road);
    }
}
