using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground with one town junction "T" (radius 18 m) at the origin, laid out as the town hall's is: a highway with
/// two lanes each way arrives, "Bear Street" leaves a bear of 31° to its right and "Back Street" leaves back along it
/// (a sharp turn of 121° to the right); each street has one lane each way.
/// </summary>
internal sealed class TownCorner : TrafficFixture
{
    public const float Radius = 18f;

    public TownCorner() : base(Roads())
    {
        foreach (var junction in Network.Junctions) if (junction.Name == "T") Junction = junction.Index;
    }

    public int Junction { get; }

    /// <summary>The highway's lane <paramref name="number"/> (0 beside the centre line, 1 the kerb side) into the junction.</summary>
    public int HighwayIn(int number)
    {
        foreach (int lane in LanesOf("Highway"))
        {
            var l = Network.Lanes[lane];
            if (l.EndJunctionIndex == Junction && l.Number == number) return lane;
        }
        throw new ArgumentException($"No highway lane {number} into the junction");
    }

    /// <summary>The lane of a street that leaves the junction.</summary>
    public int OutOf(string street)
    {
        foreach (int lane in LanesOf(street)) if (Network.Lanes[lane].StartJunctionIndex == Junction) return lane;
        throw new ArgumentException($"No lane of {street} out of the junction");
    }

    public JunctionConnection Move(int inLane, string street) =>
        Network.Connections[Network.ConnectionBetween(inLane, OutOf(street))];

    /// <summary>A live vehicle on highway lane <paramref name="number"/>, its nose <paramref name="beforeLine"/> metres short of the stop line, bound for <paramref name="street"/>.</summary>
    public SceneObject Vehicle(TrafficTemplate template, int number, float beforeLine, string street, int seed)
    {
        var vehicle = TrafficVehicleFactory.Create(Host.Runtime, template, $"{template.Name} in lane {number} for {street}");
        int lane = HighwayIn(number);
        var path = vehicle.Get<LanePathFollower>()!;
        float distance = Network.Lanes[lane].Length - Radius - beforeLine - path.FrontOffset;
        TrafficVehicleFactory.PlaceOnLane(vehicle, Network, lane, distance, seed);
        path.TakeNext(OutOf(street));
        return Woken(vehicle);
    }

    /// <summary>Lights with one phase for each of the three roads, the highway's last so that it starts on red.</summary>
    public TrafficSignal Signal()
    {
        var signal = Host.Runtime.CreateObject("Signal T").Add<TrafficSignal>();
        signal.Network = Network;
        signal.Junction = Junction;
        signal.Phases = [[Road("Back Street")], [Road("Bear Street")], [Road("Highway")]];
        signal.GreenSeconds = 14f;
        // Set before it is first enabled: its clock starts from these.
        signal.Enabled = false;
        signal.Enabled = true;
        return signal;
    }

    static RoadNetwork Roads()
    {
        var roads = new RoadNetworkBuilder();
        int t = roads.AddJunction("T", Vector3.Zero, Radius);
        var highway = new Vector3(-250f, 0f, 150f);
        var bear = new Vector3(250f, 0f, 0f);
        var back = new Vector3(0f, 0f, 250f);
        int h = roads.AddJunction("Highway end", highway);
        int b = roads.AddJunction("Bear end", bear);
        int k = roads.AddJunction("Back end", back);
        roads.AddRoad("Highway", h, t, [highway, Vector3.Zero], RoadKind.Asphalt, 15f, 2, 90f);
        roads.AddRoad("Bear Street", t, b, [Vector3.Zero, bear], RoadKind.Asphalt, 8f, 1, 40f);
        roads.AddRoad("Back Street", t, k, [Vector3.Zero, back], RoadKind.Asphalt, 8f, 1, 40f);
        return roads.Build();
    }
}
