using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground with one crossroads "X" (radius 10 m) at the origin: a main road west to east at 50 km/h and a side
/// road north to south at 30 km/h, each arm 220 m long and two-way with one lane each way. Cars are built from the
/// real templates, sent the way a test wants and woken through their real switch.
/// </summary>
internal sealed class Crossroads : TrafficFixture
{
    public const float Arm = 220f;
    public const float Radius = 10f;

    public Crossroads() : base(Roads())
    {
        foreach (var junction in Network.Junctions) if (junction.Name == "X") Junction = junction.Index;
    }

    public int Junction { get; }

    public List<SceneObject> Cars { get; } = [];

    /// <summary>The lane of <paramref name="road"/> that arrives at the crossroads.</summary>
    public int Into(string road) => LaneOf(road, arriving: true);

    /// <summary>The lane of <paramref name="road"/> that leaves the crossroads.</summary>
    public int OutOf(string road) => LaneOf(road, arriving: false);

    /// <summary>A live car on the road <paramref name="from"/>, its nose <paramref name="beforeLine"/> metres short of the stop line, bound for <paramref name="to"/>.</summary>
    public SceneObject Car(string from, float beforeLine, string to, int seed = 1, TrafficTemplate? template = null)
    {
        // Placed by its nose, so it is built before it is put on the lane.
        var car = TrafficVehicleFactory.Create(Host.Runtime, template ?? TrafficTemplate.Car, $"Car {Cars.Count} from {from}");
        int lane = Into(from);
        var path = car.Get<LanePathFollower>()!;
        float distance = Network.Lanes[lane].Length - Radius - beforeLine - path.FrontOffset;
        TrafficVehicleFactory.PlaceOnLane(car, Network, lane, distance, seed);
        path.TakeNext(OutOf(to));
        Woken(car);
        Cars.Add(car);
        return car;
    }

    public TrafficSignal Signal(params string[][] phases)
    {
        var signal = Host.Runtime.CreateObject("Signal X").Add<TrafficSignal>();
        signal.Network = Network;
        signal.Junction = Junction;
        signal.Phases = Array.ConvertAll(phases, phase => Array.ConvertAll(phase, Road));
        // Set before it is first enabled: its clock starts from these.
        signal.Enabled = false;
        signal.Enabled = true;
        return signal;
    }

    /// <summary>Whether any part of the car's body is over the junction area.</summary>
    public static bool IsInside(SceneObject car)
    {
        var p = car.Transform.Position;
        return new Vector2(p.X, p.Z).Length() < Radius + 0.5f;
    }

    /// <summary>Whether two cars' bodies overlap, seen from above (rectangles, separating axes).</summary>
    public static bool Overlap(SceneObject a, SceneObject b)
    {
        Span<Vector2> axes = [Flat(a.Transform.Forward), Flat(a.Transform.Right), Flat(b.Transform.Forward), Flat(b.Transform.Right)];
        foreach (var axis in axes)
        {
            if (axis.LengthSquared() < 1e-6f) continue;
            var (minA, maxA) = Project(a, axis);
            var (minB, maxB) = Project(b, axis);
            if (maxA < minB || maxB < minA) return false;
        }
        return true;
    }

    static (float Min, float Max) Project(SceneObject car, Vector2 axis)
    {
        var size = car.GetChild(0).Get<BoxCollider>()!.Size;
        var position = car.Transform.Position;
        var centre = new Vector2(position.X, position.Z);
        float reach = MathF.Abs(Vector2.Dot(Flat(car.Transform.Forward), axis)) * size.Z * 0.5f +
                      MathF.Abs(Vector2.Dot(Flat(car.Transform.Right), axis)) * size.X * 0.5f;
        float middle = Vector2.Dot(centre, axis);
        return (middle - reach, middle + reach);
    }

    /// <summary>A direction seen from above, unit length.</summary>
    static Vector2 Flat(Vector3 direction) => Vector2.Normalize(new Vector2(direction.X, direction.Z) + new Vector2(1e-9f, 0f));

    static RoadNetwork Roads()
    {
        var roads = new RoadNetworkBuilder();
        int x = roads.AddJunction("X", Vector3.Zero, Radius);
        int w = roads.AddJunction("W", new Vector3(-Arm, 0f, 0f));
        int e = roads.AddJunction("E", new Vector3(Arm, 0f, 0f));
        int n = roads.AddJunction("N", new Vector3(0f, 0f, -Arm));
        int s = roads.AddJunction("S", new Vector3(0f, 0f, Arm));
        roads.AddRoad("Main West", w, x, [new Vector3(-Arm, 0f, 0f), Vector3.Zero], RoadKind.Asphalt, 8f, 1, 50f);
        roads.AddRoad("Main East", x, e, [Vector3.Zero, new Vector3(Arm, 0f, 0f)], RoadKind.Asphalt, 8f, 1, 50f);
        roads.AddRoad("Side North", n, x, [new Vector3(0f, 0f, -Arm), Vector3.Zero], RoadKind.Asphalt, 8f, 1, 30f);
        roads.AddRoad("Side South", x, s, [Vector3.Zero, new Vector3(0f, 0f, Arm)], RoadKind.Asphalt, 8f, 1, 30f);
        return roads.Build();
    }

    int LaneOf(string name, bool arriving)
    {
        foreach (int lane in LanesOf(name))
        {
            bool arrives = Network.Lanes[lane].EndJunctionIndex == Junction;
            if (arrives == arriving) return lane;
        }
        throw new ArgumentException($"No lane of {name} {(arriving ? "into" : "out of")} the crossroads");
    }

    /// <summary>
    /// A box the size of a loaded truck, resting on the ground, solid and heavy, with its body as the first child as a
    /// vehicle's is. <paramref name="onTheLanes"/> also puts it on the lane index and counts it in junctions, as the
    /// player's truck is.
    /// </summary>
    public SceneObject StandingTruck(Vector3 at, float yaw, bool onTheLanes = false)
    {
        var truck = Host.Runtime.CreateObject("Standing truck");
        var body = truck.Add<RigidBody>();
        body.Mass = 15000f;
        var shell = Host.Runtime.CreateObject("Standing truck body", truck);
        var size = new Vector3(2.5f, 3f, 12f);
        shell.Transform.LocalPosition = new Vector3(0f, size.Y * 0.5f + 0.02f, 0f);
        shell.Add<BoxCollider>().Size = size;
        if (onTheLanes)
        {
            var tracker = truck.Add<LaneOccupantTracker>();
            tracker.Network = Network;
            tracker.HalfLength = size.Z * 0.5f;
            tracker.HalfWidth = size.X * 0.5f;
        }
        body.Teleport(at, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
        return truck;
    }
}
