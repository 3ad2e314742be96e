using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class JunctionDrivingTests
{
    [Fact]
    public void A_side_road_driver_waits_for_the_main_road_car_then_goes()
    {
        using var x = new Crossroads();
        var main = x.Car("Main West", beforeLine: 190f, to: "Main East", seed: 3);
        // The side-road car turns up as the main-road car, well under way, is some ten seconds off: too close a gap
        // to pull out into, too far for the main-road car to have committed to the crossing yet.
        while (main.Transform.Position.X < -120f) x.Host.RunFrame();
        Assert.True(TrafficTrack.Speed(main) > 9f, "the main-road car should be under way");
        var side = x.Car("Side North", beforeLine: 12f, to: "Side South", seed: 4);
        var sideDriver = side.Get<TrafficDriver>()!;
        var sidePath = side.Get<LanePathFollower>()!;

        bool gaveWay = false, mainBraked = false, sideWentFirst = false;
        float mainTop = 0f;
        for (int frame = 0; frame < 40 * 60 && sidePath.Lane != x.OutOf("Side South"); frame++)
        {
            x.Host.RunFrame();
            gaveWay |= sideDriver.IsWaiting && sideDriver.LastVerdict == JunctionVerdict.GiveWay && TrafficTrack.Speed(side) < 0.5f;
            float mainSpeed = TrafficTrack.Speed(main);
            mainTop = MathF.Max(mainTop, mainSpeed);
            mainBraked |= main.Get<LanePathFollower>()!.Lane == x.Into("Main West") && mainSpeed < mainTop - 2f;
            sideWentFirst |= Crossroads.IsInside(side) && main.Transform.Position.X < -Crossroads.Radius;
            Assert.False(Crossroads.Overlap(main, side), "the two cars touched");
        }

        Assert.True(gaveWay, "the side-road car should have stopped to give way");
        Assert.False(sideWentFirst, "the side-road car pulled out in front of the main-road car");
        Assert.False(mainBraked, "the main-road car should not have had to brake for it");
        Assert.Equal(x.OutOf("Side South"), sidePath.Lane);
    }

    [Fact]
    public void Several_drivers_through_an_unsignalled_crossroads_never_overlap_and_never_stand_for_ever()
    {
        using var x = new Crossroads();
        string[] roads = ["Main West", "Main East", "Side North", "Side South"];
        var random = new Random(5);
        for (int a = 0; a < roads.Length; a++)
        {
            for (int k = 0; k < 2; k++) x.Car(roads[a], beforeLine: 15f + 40f * k, to: roads[(a + 1 + random.Next(3)) % 4], seed: 20 + 4 * a + k);
        }

        int through = 0;
        var standing = new float[x.Cars.Count];
        for (int frame = 0; frame < 150 * 60; frame++)
        {
            x.Host.RunFrame();
            for (int i = 0; i < x.Cars.Count; i++)
            {
                var car = x.Cars[i];
                for (int j = i + 1; j < x.Cars.Count; j++) Assert.False(Crossroads.Overlap(car, x.Cars[j]), $"{car.Name} and {x.Cars[j].Name} overlap at {car.Transform.Position}");
                standing[i] = TrafficTrack.Speed(car) < 0.3f ? standing[i] + 1f / 60f : 0f;
                Assert.True(standing[i] < 45f, $"{car.Name} has stood for 45 s at {car.Transform.Position}");

                // Out through the crossroads and 60 m on: back to the start of an arm, bound somewhere at random.
                var path = car.Get<LanePathFollower>()!;
                int leftBy = Array.FindIndex(roads, r => x.OutOf(r) == path.Lane);
                if (leftBy < 0 || path.Distance < 60f) continue;
                int arm = (leftBy + 1 + random.Next(3)) % 4;
                int start = x.Into(roads[arm]);
                if (Clear(x, start))
                {
                    TrafficVehicleFactory.PlaceOnLane(car, x.Network, start, 5f, 100 + frame);
                    path.TakeNext(x.OutOf(roads[(arm + 1 + random.Next(3)) % 4]));
                    through++;
                }
            }
        }
        Assert.True(through >= 24, $"only {through} trips through the crossroads in 150 s");
    }

    /// <summary>No car near the start of a lane, so that one put there stands in nobody.</summary>
    static bool Clear(Crossroads x, int lane)
    {
        foreach (var car in x.Cars)
        {
            var path = car.Get<LanePathFollower>()!;
            if (path.Lane == lane && path.Distance < 30f) return false;
        }
        return true;
    }

    [Fact]
    public void Lights_stop_red_and_let_green_go_and_the_junction_is_empty_whenever_a_direction_turns_green()
    {
        using var x = new Crossroads();
        var signal = x.Signal(["Main West", "Main East"], ["Side North", "Side South"]);
        string[] from = ["Main West", "Main East", "Side North", "Side South"];
        string[] to = ["Main East", "Main West", "Side South", "Side North"];
        int[] crossed = new int[from.Length];
        var roadOf = new Dictionary<SceneObject, int>();
        for (int a = 0; a < from.Length; a++)
        {
            for (int k = 0; k < 3; k++) roadOf[x.Car(from[a], beforeLine: 20f + 25f * k, to: to[a], seed: 10 * a + k)] = a;
        }

        var light = new SignalLight[from.Length];
        var redSince = new float[from.Length];
        var passed = new HashSet<SceneObject>();
        int greens = 0;
        for (int frame = 0; frame < 120 * 60; frame++)
        {
            x.Host.RunFrame();
            float now = x.Host.Runtime.Time.SinceStart;
            for (int a = 0; a < from.Length; a++)
            {
                var shown = signal.LightFor(x.Road(from[a]));
                if (shown == SignalLight.Green && light[a] != SignalLight.Green)
                {
                    greens++;
                    foreach (var car in x.Cars) Assert.False(Crossroads.IsInside(car), $"{car.Name} is inside the junction as {from[a]} turns green");
                }
                if (shown == SignalLight.Red && light[a] != SignalLight.Red) redSince[a] = now;
                light[a] = shown;
            }
            foreach (var car in x.Cars)
            {
                var path = car.Get<LanePathFollower>()!;
                int a = roadOf[car];
                if (passed.Contains(car) || path.Lane != x.Into(from[a])) continue;
                float line = x.Network.Lanes[path.Lane].Length - Crossroads.Radius;
                if (path.Distance + path.FrontOffset < line) continue;
                passed.Add(car);
                crossed[a]++;
                // Only a car already too close to stop when the amber came may still be crossing the line as it goes red.
                Assert.True(light[a] != SignalLight.Red || now - redSince[a] < 1f, $"{car.Name} ran the red light");
            }
        }

        Assert.True(greens >= 4, "the lights should have cycled");
        // Everyone queued at every approach got through on some green.
        Assert.All(crossed, count => Assert.Equal(3, count));
    }
    /// <summary>
    /// At a town corner with lights, a van in the highway's inner lane bears right while a bus beside it in the kerb
    /// lane takes the sharp turn back: their paths run side by side, so one green lets both through together, and the
    /// bus turns in round the corner instead of from the middle of the junction.
    /// </summary>
    [Fact]
    public void Side_by_side_lanes_turning_the_same_way_both_go_on_one_green()
    {
        using var corner = new TownCorner();
        var signal = corner.Signal();
        int highway = corner.Road("Highway");
        // The bus is first at the line, so that it is the one let in first.
        var bus = corner.Vehicle(TrafficTemplate.Bus, number: 1, beforeLine: 3f, street: "Back Street", seed: 5);
        var van = corner.Vehicle(TrafficTemplate.Van, number: 0, beforeLine: 8f, street: "Bear Street", seed: 6);
        Assert.True(corner.Host.RunUntil(() => signal.LightFor(highway) == SignalLight.Green, maxSeconds: 60f), "the highway never turned green");
        Assert.True(TrafficTrack.Speed(bus) < 0.3f && TrafficTrack.Speed(van) < 0.3f, "both should have stood at the red");

        var busDriver = bus.Get<TrafficDriver>()!;
        var vanDriver = van.Get<TrafficDriver>()!;
        var busPath = bus.Get<LanePathFollower>()!;
        var vanPath = van.Get<LanePathFollower>()!;
        bool together = false;
        int back = corner.OutOf("Back Street");
        float widest = 0f;
        while (signal.LightFor(highway) != SignalLight.Red)
        {
            corner.Host.RunFrame();
            together |= busDriver.HeldConnection >= 0 && vanDriver.HeldConnection >= 0;
            Assert.False(Crossroads.Overlap(bus, van), $"the bus and the van touched at {bus.Transform.Position}");
            if (busPath.Lane == back) widest = MathF.Max(widest, corner.Network.NearestOnLane(back, bus.Transform.Position).Offset);
        }
        Assert.True(together, "the van should have been let in while the bus still held its turn");
        Assert.Equal(back, busPath.Lane);
        Assert.Equal(corner.OutOf("Bear Street"), vanPath.Lane);
        // A bus cannot turn this sharp within its own lane, but it must not swing out across the whole street.
        Assert.True(widest < 5f, $"the bus swung {widest:0.0} m wide of its lane on the street it turned into");
    }
}
