using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.State;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;

namespace Longhaul.Bench;

/// <summary>
/// A frame of one physics step on a town grid (three by three junctions, 150 m apart, the middle one signalled) with
/// 24 live cars driving round it for ever: every driver finds its leader along its path, keeps the junction rules and
/// weighs lane changes. Its twin is the same frame with the same cars and bodies, the drivers' decisions switched off
/// and their movers holding what they last asked for: the difference is what the drivers cost.
/// </summary>
public static class JunctionBench
{
    const int Cars = 24;
    const float Spacing = 150f;

    public static void Run()
    {
        var (drivers, paths) = Frame(driving: true);
        var (twin, _) = Frame(driving: false);
        int before = JunctionsTaken(paths);
        var results = Measure.Compare([drivers, twin], samples: 3000);
        Measure.PrintPair($"junctions: frame, {Cars} cars on a town grid, drivers deciding", results[0],
            "junctions: same frame, drivers' decisions off", results[1]);
        // The drivers really drove: junctions taken while they were measured.
        Console.WriteLine($"{"",-52} junctions taken by the deciding cars while measured: {JunctionsTaken(paths) - before}");
        RunState.Reset();
    }

    static int JunctionsTaken(List<LanePathFollower> paths)
    {
        int taken = 0;
        foreach (var path in paths) taken += path.LanesDriven;
        return taken;
    }

    static (Action Work, List<LanePathFollower> Paths) Frame(bool driving)
    {
        RunState.Reset();
        var roads = new RoadNetworkBuilder();
        var at = new int[3, 3];
        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < 3; k++) at[i, k] = roads.AddJunction($"J{i}{k}", new Vector3(i * Spacing, 0f, k * Spacing), 10f);
        }
        for (int i = 0; i < 3; i++)
        {
            for (int k = 0; k < 3; k++)
            {
                if (i < 2) roads.AddRoad($"E{i}{k}", at[i, k], at[i + 1, k], [new Vector3(i * Spacing, 0f, k * Spacing), new Vector3((i + 1) * Spacing, 0f, k * Spacing)], RoadKind.Asphalt, 8f, 1, 40f);
                if (k < 2) roads.AddRoad($"S{i}{k}", at[i, k], at[i, k + 1], [new Vector3(i * Spacing, 0f, k * Spacing), new Vector3(i * Spacing, 0f, (k + 1) * Spacing)], RoadKind.Asphalt, 8f, 1, 40f);
            }
        }
        var network = roads.Build();
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            b.Create("Ground").Add<GroundCollider>().Extent = new Vector2(2000f, 2000f);
            var signal = b.Create<TrafficSignal>("Signal");
            signal.Network = network;
            signal.Junction = at[1, 1];
            var middle = network.Junctions[at[1, 1]].Roads;
            signal.Phases = [[middle[0], middle[2]], [middle[1], middle[3]]];
        }));
        host.Start();
        host.RunFrames(3, fps: 50f);
        var drivers = new List<TrafficDriver>();
        var paths = new List<LanePathFollower>();
        for (int c = 0; c < Cars; c++)
        {
            var car = TrafficVehicleFactory.Create(host.Runtime, TrafficTemplate.Car, $"Car {c}");
            TrafficVehicleFactory.PlaceOnLane(car, network, c % network.Lanes.Count, 20f + 60f * (c / network.Lanes.Count), c + 1);
            car.Get<TrafficToggle>()!.OnOrOff(true);
            drivers.Add(car.Get<TrafficDriver>()!);
            paths.Add(car.Get<LanePathFollower>()!);
        }
        // Under way, queues formed at the lights: the steady state a town has.
        for (int f = 0; f < 60 * 50; f++) host.RunFrame(PhysicsWorld.FixedStep);
        if (!driving) foreach (var driver in drivers) driver.Enabled = false;
        return (() => host.RunFrame(PhysicsWorld.FixedStep), paths);
    }
}
