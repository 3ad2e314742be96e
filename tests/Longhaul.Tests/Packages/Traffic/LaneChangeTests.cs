/*
 * Tests overtaking and refused lane changes on a straight two-lane road. Each test places cars
 * through the nested TwoLaneRoad, which gives every car its own speed factor and a switch for
 * changing lanes, then steps the host frame by frame and checks for contact as it goes. Progress
 * is read straight from world Z, which works because the road runs along +Z from the origin. The
 * road owns the host, so disposing it ends the simulation.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Roads;
using Longhaul.Packages.Traffic;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class LaneChangeTests
{
    [Fact]
    public void A_car_behind_a_slow_one_overtakes_in_the_other_lane_and_keeps_right_again()
    {
        using var road = new TwoLaneRoad();
        // A factor of 0.35 on 90 km/h gives about 8.75 m/s against the other car's 25 m/s, so the
        // 130 m between them closes in roughly 8 s. In the 70 s run the faster car covers at most
        // about 1750 m and stays on the 2000 m road.
        var slow = road.Car(TwoLaneRoad.RightLane, 150f, seed: 1, speedFactor: 0.35f, changesLanes: false);
        var fast = road.Car(TwoLaneRoad.RightLane, 20f, seed: 2, speedFactor: 1f, changesLanes: true);
        var fastPath = fast.Get<LanePathFollower>()!;
        bool overtook = false;
        for (int frame = 0; frame < 70 * 60; frame++)
        {
            road.Host.RunFrame();
            Assert.False(Crossroads.Overlap(fast, slow), "the overtaking car touched the slow one");
            // Latched, because the car is expected back in the right lane by the end, when this
            // condition no longer holds. The 10 m between centres rules out counting a car that is
            // merely level.
            overtook |= fastPath.Lane == road.Lanes[TwoLaneRoad.LeftLane] && fast.Transform.Position.Z > slow.Transform.Position.Z + 10f;
        }
        Assert.True(overtook, "the car should have passed the slow one in the left lane");
        Assert.True(fast.Transform.Position.Z > slow.Transform.Position.Z + 40f, "the car should be well ahead of the slow one");
        Assert.Equal(road.Lanes[TwoLaneRoad.RightLane], fastPath.Lane);
        Assert.True(road.WorstOffLane(fast) < 0.6f, $"the car should have settled on a lane centre, it is {road.WorstOffLane(fast)} m off");
    }

    [Fact]
    public void A_lane_change_is_refused_while_the_car_coming_up_that_lane_would_have_to_brake_hard_and_made_once_it_has_passed()
    {
        using var road = new TwoLaneRoad();
        var slow = road.Car(TwoLaneRoad.RightLane, 150f, seed: 1, speedFactor: 0.35f, changesLanes: false);
        var boxedIn = road.Car(TwoLaneRoad.RightLane, 20f, seed: 2, speedFactor: 1f, changesLanes: true);
        // Just behind in the free lane and as fast: pulling out in front of it would make it brake hard.
        var alongside = road.Car(TwoLaneRoad.LeftLane, 11f, seed: 3, speedFactor: 1f, changesLanes: false);
        // With no politeness at all only the safety rule keeps it from cutting in.
        var selfish = boxedIn.Get<TrafficDriver>()!;
        // The with expression copies the temperament, so the change stays with this driver and the
        // shared Calm value is untouched.
        selfish.Temperament = selfish.Temperament with { Politeness = 0f };
        var path = boxedIn.Get<LanePathFollower>()!;
        float slowestBeforeChange = float.PositiveInfinity;
        // Stops on the frame that first counts a lane change, so the positions read below show the
        // gap at the moment of pulling out.
        for (int frame = 0; frame < 70 * 60 && path.LaneChanges == 0; frame++)
        {
            road.Host.RunFrame();
            slowestBeforeChange = MathF.Min(slowestBeforeChange, TrafficTrack.Speed(boxedIn));
            Assert.False(Crossroads.Overlap(boxedIn, slow) || Crossroads.Overlap(boxedIn, alongside), "cars touched");
        }

        // Fails with 0 if the loop ran out its 70 s without a change.
        Assert.Equal(1, path.LaneChanges);
        // Boxed in, it had to slow to the slow car's pace before the other lane cleared.
        Assert.True(slowestBeforeChange < TrafficTrack.Speed(slow) + 1.5f, $"it only slowed to {slowestBeforeChange} m/s");
        // It pulled out behind the car that had been alongside, with room to spare.
        float behindThat = alongside.Transform.Position.Z - boxedIn.Transform.Position.Z - TrafficTemplate.Car.Length;
        // Centre distance less one car length is the bumper gap, as both cars use the same
        // template. It starts negative, with the other car 9 m behind, so passing this needs that
        // car to have gone by.
        Assert.True(behindThat > 4f, $"pulled out {behindThat} m behind the car in that lane");
        // Keeps watching after the change is counted, while the gap to the car ahead could still
        // close.
        for (int frame = 0; frame < 10 * 60; frame++)
        {
            road.Host.RunFrame();
            Assert.False(Crossroads.Overlap(boxedIn, alongside), "the lane change ran into the other car");
        }
    }

    /// <summary>A straight one-way road of two lanes at 90 km/h, 2 km long, on flat ground.</summary>
    sealed class TwoLaneRoad : IDisposable
    {
        public const int LeftLane = 0;
        public const int RightLane = 1;
        const float Length = 2000f;

        public TwoLaneRoad()
        {
            var roads = new RoadNetworkBuilder();
            int a = roads.AddJunction("A", Vector3.Zero);
            int b = roads.AddJunction("B", new Vector3(0f, 0f, Length));
            roads.AddRoad("Motorway", a, b, [Vector3.Zero, new Vector3(0f, 0f, Length)], RoadKind.Asphalt, 7.5f, 2, 90f, oneWay: true);
            Network = roads.Build();
            // Lane numbers run across the road while indices belong to the network, so tests go
            // through this map. The array has two slots, which fits only this one road of two
            // lanes.
            foreach (var lane in Network.Lanes) Lanes[lane.Number] = lane.Index;
            Host = TestHost.OneScene(scene => scene.Create("Ground").Add<GroundCollider>().Extent = new Vector2(5000f, 5000f));
        }

        public HeadlessHost Host { get; }

        public RoadNetwork Network { get; }

        /// <summary>Lane index by lane number: 0 the left (overtaking) lane, 1 the right.</summary>
        public int[] Lanes { get; } = new int[2];

        public SceneObject Car(int number, float distance, int seed, float speedFactor, bool changesLanes)
        {
            var car = TrafficVehicleFactory.Create(Host.Runtime, TrafficTemplate.Car, $"Car {seed}");
            TrafficVehicleFactory.PlaceOnLane(car, Network, Lanes[number], distance, seed);
            var driver = car.Get<TrafficDriver>()!;
            driver.Temperament = DriverTemperament.Calm with { SpeedFactor = speedFactor };
            driver.ChangesLanes = changesLanes;
            // Switched on last, so the car wakes already placed and with its temperament and
            // lane-change setting in force.
            car.Get<TrafficToggle>()!.OnOrOff(true);
            return car;
        }

        /// <summary>
        /// Returns the sideways distance to the nearest lane centre, not the largest one. Comparing
        /// X with a lane's first point is enough only because the lanes run straight along Z.
        /// </summary>
        public float WorstOffLane(SceneObject car)
        {
            float x = car.Transform.Position.X;
            float best = float.PositiveInfinity;
            foreach (int lane in Lanes) best = MathF.Min(best, MathF.Abs(Network.Lanes[lane].Points[0].X - x));
            return best;
        }

        public void Dispose() => Host.Dispose();
    }
}
