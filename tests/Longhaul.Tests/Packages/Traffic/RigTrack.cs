using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground for trucks with trailers: a long one-way straight at a chosen limit ("Straight", along +Z from the
/// origin), and apart from it a one-way ring of four quarter arcs (junctions "N", "W", "S", "E", driven anticlockwise
/// seen from above) whose only way on is round again, as a roundabout that nobody leaves.
/// </summary>
internal sealed class RigTrack : TrafficFixture
{
    public const float StraightLength = 1500f;

    public const float RingRadius = 24f;

    public static readonly Vector3 RingCentre = new(200f, 0f, 200f);

    public RigTrack(float straightLimitKmh = 50f, float ringLimitKmh = 30f) : base(Roads(straightLimitKmh, ringLimitKmh), GroundAndZone)
    {
        Straight = LanesOf("Straight")[0];
        Ring = LanesOf("Ring 0")[0];
    }

    public int Straight { get; }

    public int Ring { get; }

    /// <summary>A truck with its trailer coupled behind it, set up dormant as the spawner leaves it and woken by the zone, <paramref name="distance"/> metres along <paramref name="lane"/>.</summary>
    public (SceneObject Truck, SceneObject Trailer) Rig(int lane, float distance, int seed = 3)
    {
        var truck = PlacedVehicle(TrafficTemplate.Truck, $"Truck {seed}", lane, distance, seed, trailer: TrafficTemplate.BoxTrailer);
        var trailer = truck.Get<TrafficTrailerAdder>()!.AddTrailer();
        var toggle = truck.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
        return (truck, trailer);
    }

    /// <summary>Angle in degrees between the truck's heading and its trailer's, seen from above.</summary>
    public static float HitchAngle(SceneObject truck, SceneObject trailer)
    {
        var a = truck.Transform.Forward;
        var b = trailer.Transform.Forward;
        float turn = MathF.Atan2(a.X * b.Z - a.Z * b.X, a.X * b.X + a.Z * b.Z);
        return MathF.Abs(turn) * 180f / MathF.PI;
    }

    /// <summary>Where a vehicle's wheels touch the road, from its mounts.</summary>
    public static IEnumerable<Vector3> WheelPoints(SceneObject vehicle)
    {
        foreach (var mount in vehicle.Get<TrafficWheels>()!.Mounts) yield return vehicle.Transform.TransformPoint(mount);
    }

    static RoadNetwork Roads(float straightLimitKmh, float ringLimitKmh)
    {
        var roads = new RoadNetworkBuilder();
        int a = roads.AddJunction("A", Vector3.Zero);
        int b = roads.AddJunction("B", new Vector3(0f, 0f, StraightLength));
        roads.AddRoad("Straight", a, b, [Vector3.Zero, new Vector3(0f, 0f, StraightLength)], RoadKind.Asphalt, 4f, 1,
                      straightLimitKmh, oneWay: true);
        var ring = new int[4];
        string[] names = ["N", "W", "S", "E"];
        for (int i = 0; i < 4; i++) ring[i] = roads.AddJunction(names[i], RingPoint(i * 90f), radius: 4f);
        for (int i = 0; i < 4; i++)
        {
            var arc = new Vector3[7];
            for (int k = 0; k < arc.Length; k++) arc[k] = RingPoint(i * 90f + k * 15f);
            roads.AddRoad("Ring " + i, ring[i], ring[(i + 1) % 4], arc, RoadKind.Asphalt, 5f, 1, ringLimitKmh, oneWay: true);
        }
        return roads.Build();
    }

    static void GroundAndZone(SceneBuilder scene)
    {
        FlatGround(scene, 4000f);
        // Traffic lives inside its activation zones; this one covers the whole track.
        var zone = scene.Create("Traffic zone");
        zone.Tag = "TToggle";
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(4000f, 50f, 4000f);
    }

    static Vector3 RingPoint(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        // Anticlockwise from +Z seen from above (+Y up): north, then west, south, east.
        return RingCentre + new Vector3(-MathF.Sin(r), 0f, MathF.Cos(r)) * RingRadius;
    }
}
