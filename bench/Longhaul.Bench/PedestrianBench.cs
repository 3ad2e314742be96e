using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic.Pedestrians;

namespace Longhaul.Bench;

/// <summary>
/// A headless frame of a town street with 28 pedestrians: all of them walking, waiting at the kerbs and crossing
/// (with the crossings' rays up the lanes), beside the same scene with the 28 asleep (hidden, as the spawner leaves
/// them far from the truck) and beside the bare street with nobody at all; then the same 28 with every other one
/// going the other way round, passing each other, and a truck parked across one pavement that holds some of them up.
/// Goals: a few microseconds per awake walker, nothing allocated per frame, and a sleeping pool that costs what an
/// empty street does.
/// </summary>
public static class PedestrianBench
{
    const int People = 28;

    public static void Run()
    {
        var awake = Frame(People, asleep: false, out var pool);
        var asleep = Frame(People, asleep: true, out _);
        var bare = Frame(0, asleep: false, out _);
        var results = Measure.Compare([awake, asleep, bare], samples: 3000);
        Measure.Print($"pedestrians: frame, {People} awake", results[0]);
        Measure.PrintPair($"pedestrians: same frame, {People} asleep", results[1], "pedestrians: same street, nobody", results[2]);
        int waiting = pool.Pool.Count(p => p.State == PedestrianState.Waiting), crossing = pool.Pool.Count(p => p.OnCrossing is not null);
        Console.WriteLine($"{"",-52} awake: {pool.AwakeCount}, at the kerb: {waiting}, on a crossing: {crossing}");
        Console.WriteLine($"{"",-52} per awake walker: {(results[0].MedianMs - results[2].MedianMs) * 1000.0 / People:F2} us");

        var busy = Frame(People, asleep: false, out var both, bothWaysAndATruck: true);
        var empty = Frame(0, asleep: false, out _, bothWaysAndATruck: true);
        var busyResults = Measure.Compare([busy, empty], samples: 3000);
        Measure.PrintPair($"pedestrians: {People} both ways, a truck parked", busyResults[0], "pedestrians: same street and truck, nobody", busyResults[1]);
        int held = both.Pool.Count(p => p.IsHeldByVehicle), reversed = both.Pool.Count(p => p.Reversed);
        Console.WriteLine($"{"",-52} going the other way: {reversed}, held up by the truck: {held}");
        Console.WriteLine($"{"",-52} per awake walker: {(busyResults[0].MedianMs - busyResults[1].MedianMs) * 1000.0 / People:F2} us");
    }

    static Action Frame(int people, bool asleep, out PedestrianSpawner spawner, bool bothWaysAndATruck = false)
    {
        var roads = new RoadNetworkBuilder();
        int a = roads.AddJunction("South", Vector3.Zero);
        int b = roads.AddJunction("North", new Vector3(0f, 0f, 160f));
        roads.AddRoad("High Street", a, b, [Vector3.Zero, new Vector3(0f, 0f, 160f)], RoadKind.Asphalt, 8f, 1, 40f, oneWay: false);
        var network = roads.Build();
        var pavements = PavementNetwork.Build(network, [new PavementRoad(0, 20f, 20f)]);
        PedestrianSpawner made = null!;
        var host = new HeadlessHost(scenes => scenes.Register("Bench", s =>
        {
            s.Create("Ground").Add<GroundCollider>().Extent = new Vector2(1000f, 1000f);
            var crossings = s.Create<PedestrianCrossings>("Crossings");
            crossings.Pavements = pavements;
            var centre = s.Create("Truck");
            centre.Transform.Position = new Vector3(0f, 0f, 80f);
            made = s.Create<PedestrianSpawner>("Pedestrians");
            made.Crossings = crossings;
            made.Player = centre.Transform;
            made.PoolSize = people;
            made.MinWakeDistance = 0f;
            made.InViewDistance = 0f;
        }));
        host.Start();
        host.RunFor(3f);
        if (bothWaysAndATruck)
        {
            // Nose across the first pavement, tail out in the road.
            var truck = host.Runtime.CreateObject("Parked truck");
            truck.Transform.Position = new Vector3(3f, 1.6f, 60f);
            truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            truck.Add<RigidBody>().Mass = 9000f;
            truck.Add<BoxCollider>().Size = new Vector3(2.5f, 3.2f, 9f);
            for (int i = 1; i < made.Pool.Count; i += 2)
            {
                var walker = made.Pool[i];
                if (walker.State == PedestrianState.Walking) walker.PlaceOn(walker.Loop!, walker.Leg, walker.Along, reversed: true);
            }
        }
        if (asleep) made.Player!.Position = new Vector3(0f, 0f, 900f);
        // Settled: everyone awake has walked a while, and some stand at the kerbs.
        host.RunFor(20f);
        spawner = made;
        // One physics step a frame, so that every frame does the same work.
        return () => host.RunFrame(PhysicsWorld.FixedStep);
    }
}
