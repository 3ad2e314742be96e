using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Tests.Packages.Traffic;

/// <summary>
/// Flat ground with a town block: four two-way streets, 200 m each, round a square (corners A, B, C, D), and at every
/// corner an arm of 120 m leading out of town to a dead end, so that each corner is a junction where a bus may go
/// on round the block or leave it. Bus stops sit half way along "North" (A to B), "East" (B to C) and "South" (C to D),
/// on the lanes that run that way round.
/// </summary>
internal sealed class TownBlock : TrafficFixture
{
    public const float Side = 200f;

    public TownBlock() : base(Roads())
    {
        Stops = [new BusStop("North", RoundLane("North"), Side * 0.5f), new BusStop("East", RoundLane("East"), Side * 0.5f), new BusStop("South", RoundLane("South"), Side * 0.5f)];
    }

    public BusStop[] Stops { get; }

    /// <summary>The lane of a street that runs the way round the block (A, B, C, D).</summary>
    public int RoundLane(string street) => LaneOf(street, forward: true);

    /// <summary>The lane of a street that runs the other way round the block (D, C, B, A).</summary>
    public int BackLane(string street) => LaneOf(street, forward: false);

    /// <summary>The lane of an arm that comes in from its dead end to the corner.</summary>
    public int Inbound(string arm) => LaneOf(arm, forward: false);

    /// <summary>A live bus with the block's stops, <paramref name="distance"/> metres along <paramref name="lane"/>.</summary>
    public SceneObject Bus(int lane, float distance, int seed)
    {
        var bus = PlacedVehicle(TrafficTemplate.Bus, $"Bus {seed}", lane, distance, seed);
        var stopper = bus.Get<BusStopper>()!;
        stopper.Stops = Stops;
        stopper.Network = Network;
        return Woken(bus);
    }

    /// <summary>A live car <paramref name="distance"/> metres along <paramref name="lane"/>, turning as its seed says.</summary>
    public SceneObject Car(int lane, float distance, int seed) =>
        Woken(PlacedVehicle(TrafficTemplate.Car, $"Car {seed}", lane, distance, seed));

    static RoadNetwork Roads()
    {
        var roads = new RoadNetworkBuilder();
        Vector3[] corners = [Vector3.Zero, new(Side, 0f, 0f), new(Side, 0f, Side), new(0f, 0f, Side)];
        Vector3[] outward = [new(-1f, 0f, -1f), new(1f, 0f, -1f), new(1f, 0f, 1f), new(-1f, 0f, 1f)];
        string[] names = ["A", "B", "C", "D"];
        var junctions = new int[4];
        for (int i = 0; i < 4; i++) junctions[i] = roads.AddJunction(names[i], corners[i]);
        string[] streets = ["North", "East", "South", "West"];
        for (int i = 0; i < 4; i++)
        {
            int j = (i + 1) % 4;
            roads.AddRoad(streets[i], junctions[i], junctions[j], [corners[i], corners[j]], RoadKind.Asphalt, 8f, 1, 50f);
        }
        for (int i = 0; i < 4; i++)
        {
            var end = corners[i] + Vector3.Normalize(outward[i]) * 120f;
            int dead = roads.AddJunction("Out of " + names[i], end);
            roads.AddRoad("Arm " + names[i], junctions[i], dead, [corners[i], end], RoadKind.Asphalt, 8f, 1, 50f);
        }
        return roads.Build();
    }

    int LaneOf(string road, bool forward)
    {
        foreach (int lane in LanesOf(road)) if (Network.Lanes[lane].Forward == forward) return lane;
        throw new ArgumentException("No lane on " + road);
    }
}
