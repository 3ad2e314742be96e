using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// What every traffic test ground has in common: a road network, a headless host on a manual clock running one
/// scene with the ground under those roads, and traffic vehicles built from the real templates. A fixture derived
/// from this builds its own road layout and passes it in, with its own ground where flat ground will not do.
/// </summary>
internal abstract class TrafficFixture : IDisposable
{
    /// <summary>Flat ground, 3 km square, under the roads.</summary>
    protected TrafficFixture(RoadNetwork network) : this(network, scene => FlatGround(scene, 3000f))
    {
    }

    /// <summary>The roads, and the scene that <paramref name="buildScene"/> sets up round them.</summary>
    protected TrafficFixture(RoadNetwork network, Action<SceneBuilder> buildScene)
    {
        Network = network;
        Host = TestHost.OneScene(buildScene);
    }

    public HeadlessHost Host { get; }

    public RoadNetwork Network { get; }

    /// <summary>The index of the road called <paramref name="name"/>.</summary>
    public int Road(string name)
    {
        foreach (var road in Network.Roads) if (road.Name == name) return road.Index;
        throw new ArgumentException("No road " + name);
    }

    /// <summary>Horizontal distance from a point to the nearest lane centre.</summary>
    public float OffLane(Vector3 position)
    {
        var nearest = Network.NearestLanePoint(position).Position;
        return Vector2.Distance(new Vector2(position.X, position.Z), new Vector2(nearest.X, nearest.Z));
    }

    /// <summary>Horizontal distance from a vehicle to the nearest lane centre.</summary>
    public float OffLane(SceneObject vehicle) => OffLane(vehicle.Transform.Position);

    public void Dispose() => Host.Dispose();

    /// <summary>A level ground collider named "Ground", <paramref name="extent"/> metres across each way.</summary>
    protected static void FlatGround(SceneBuilder scene, float extent) =>
        scene.Create("Ground").Add<GroundCollider>().Extent = new Vector2(extent, extent);

    /// <summary>The lanes of the road called <paramref name="road"/>.</summary>
    protected IReadOnlyList<int> LanesOf(string road) => Network.LanesOf(Road(road));

    /// <summary>
    /// A vehicle from its real template set at rest <paramref name="distance"/> metres along <paramref name="lane"/>,
    /// still asleep, so that the fixture can set it up before it wakes it.
    /// </summary>
    protected SceneObject PlacedVehicle(TrafficTemplate template, string name, int lane, float distance, int seed, TrafficTemplate? trailer = null)
    {
        var vehicle = TrafficVehicleFactory.Create(Host.Runtime, template, name, trailer: trailer);
        TrafficVehicleFactory.PlaceOnLane(vehicle, Network, lane, distance, seed);
        return vehicle;
    }

    /// <summary>Wakes a vehicle through its real switch, as its activation zone would.</summary>
    protected static SceneObject Woken(SceneObject vehicle)
    {
        vehicle.Get<TrafficToggle>()!.OnOrOff(true);
        return vehicle;
    }
}
