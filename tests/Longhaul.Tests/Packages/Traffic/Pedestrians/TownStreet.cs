using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Traffic.Pedestrians;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Packages.Traffic.Pedestrians;

/// <summary>
/// Flat ground and one two-way street 400 m along +Z, 8 m wide, one lane each way, with pavements on both sides
/// that stop 170 m short of each end (out of sight of where the cars come from), where the crossings are. The northbound lane (+Z) runs on the -X side.
/// </summary>
internal sealed class TownStreet : IDisposable
{
    public const float Length = 400f;
    public const float Width = 8f;
    public const float Trim = 170f;

    public TownStreet()
    {
        var roads = new RoadNetworkBuilder();
        int a = roads.AddJunction("South", Vector3.Zero);
        int b = roads.AddJunction("North", new Vector3(0f, 0f, Length));
        roads.AddRoad("High Street", a, b, [Vector3.Zero, new Vector3(0f, 0f, Length)], RoadKind.Asphalt, Width, 1, 50f, oneWay: false);
        Network = roads.Build();
        Pavements = PavementNetwork.Build(Network, [new PavementRoad(0, Trim, Trim)]);
        Host = TestHost.OneScene(scene => scene.Create("Ground").Add<GroundCollider>().Extent = new Vector2(2000f, 2000f));
        Crossings = Host.Runtime.CreateObject<PedestrianCrossings>("Crossings");
        Crossings.Pavements = Pavements;
    }

    public HeadlessHost Host { get; }

    public RoadNetwork Network { get; }

    public PavementNetwork Pavements { get; }

    public PedestrianCrossings Crossings { get; }

    public int Northbound => LaneRunning(+1f);

    public int Southbound => LaneRunning(-1f);

    /// <summary>A live AI car on a lane, <paramref name="distance"/> metres along it, already moving at <paramref name="speed"/>.</summary>
    public SceneObject Car(int lane, float distance, int seed, float speed = 0f)
    {
        var car = TrafficVehicleFactory.Create(Host.Runtime, TrafficTemplate.Car, $"Car {seed}");
        TrafficVehicleFactory.PlaceOnLane(car, Network, lane, distance, seed);
        car.Get<TrafficToggle>()!.OnOrOff(true);
        car.Get<RigidBody>()!.Velocity = car.Transform.Forward * speed;
        return car;
    }

    /// <summary>A pool of walkers around the middle of the street, all awake.</summary>
    public PedestrianSpawner People(int count, int seed = 3)
    {
        var centre = Host.Runtime.CreateObject("Centre");
        centre.Transform.Position = new Vector3(0f, 0f, Length / 2f);
        var spawner = Host.Runtime.CreateObject<PedestrianSpawner>("Pedestrians");
        spawner.Crossings = Crossings;
        spawner.Player = centre.Transform;
        spawner.Seed = seed;
        spawner.PoolSize = count;
        spawner.MinWakeDistance = 0f;
        spawner.InViewDistance = 0f;
        spawner.MaxWakeDistance = 1000f;
        spawner.SleepDistance = 1000f;
        return spawner;
    }

    /// <summary>
    /// A plain heavy body of <paramref name="size"/> standing on the ground at <paramref name="at"/>, turned
    /// <paramref name="yawDegrees"/> about the vertical: a parked truck as the walkers see it.
    /// </summary>
    public RigidBody Parked(Vector3 at, Vector3 size, float yawDegrees)
    {
        var truck = Host.Runtime.CreateObject("Parked truck");
        truck.Transform.SetPose(at + Vector3.UnitY * (size.Y / 2f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, yawDegrees * MathF.PI / 180f));
        var body = truck.Add<RigidBody>();
        body.Mass = 9000f;
        truck.Add<BoxCollider>().Size = size;
        return body;
    }

    /// <summary>Metres on the flat from a point to the nearest side of an upright box of <paramref name="size"/> on <paramref name="body"/>, zero inside it.</summary>
    public static float Clearance(Vector3 point, RigidBody body, Vector3 size)
    {
        var local = Vector3.Transform(point - body.Transform.Position, Quaternion.Conjugate(body.Transform.Rotation));
        var outside = Vector3.Max(Vector3.Abs(local with { Y = 0f }) - (size / 2f) with { Y = 0f }, Vector3.Zero);
        return outside.Length();
    }

    public static float Speed(SceneObject car) => car.Get<RigidBody>()!.Velocity.Length();

    /// <summary>Whether a point is on the carriageway (between the kerbs).</summary>
    public static bool OnCarriageway(Vector3 p) => MathF.Abs(p.X) < Width / 2f && p.Z > 0f && p.Z < Length;

    /// <summary>Metres from a point to the nearest face of a car's body, zero inside it.</summary>
    public static float Clearance(Vector3 point, SceneObject car)
    {
        var local = Vector3.Transform(point - car.Transform.Position, Quaternion.Conjugate(car.Transform.Rotation));
        var half = TrafficTemplate.Car.BodySize / 2f;
        var outside = Vector3.Max(Vector3.Abs(local with { Y = 0f }) - half with { Y = 0f }, Vector3.Zero);
        return outside.Length();
    }

    public void Dispose() => Host.Dispose();

    int LaneRunning(float way)
    {
        foreach (var lane in Network.Lanes)
        {
            if ((lane.Points[^1].Z - lane.Points[0].Z) * way > 0f) return lane.Index;
        }
        throw new InvalidOperationException("no such lane");
    }
}
