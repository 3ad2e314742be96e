using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Traffic.Pedestrians;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic.Pedestrians;

public class PedestrianTests
{
    [Fact]
    public void The_pavements_run_beyond_both_kerbs_and_the_crossings_join_them_over_every_lane()
    {
        using var street = new TownStreet();
        var loop = Assert.Single(street.Pavements.Loops);
        Assert.Equal(2, street.Pavements.Crossings.Count);
        float kerbToWalk = TownStreet.Width / 2f + PavementNetwork.WalkOffset;
        foreach (int leg in new[] { 0, 2 })
        {
            var pavement = loop.Legs[leg];
            Assert.Null(loop.Crossings[leg]);
            Assert.InRange(pavement.Length, TownStreet.Length - 2f * TownStreet.Trim - 0.5f, TownStreet.Length - 2f * TownStreet.Trim + 0.5f);
            foreach (var p in pavement.Points) Assert.Equal(kerbToWalk, MathF.Abs(p.X), 2);
        }
        // The two pavements are on opposite sides, and each leg starts where the one before it ends.
        Assert.True(loop.Legs[0].Start.X * loop.Legs[2].Start.X < 0f);
        for (int leg = 0; leg < 4; leg++) Assert.True(Vector3.Distance(loop.Legs[leg].End, loop.Legs[(leg + 1) % 4].Start) < 0.01f, $"leg {leg} does not meet the next");
        foreach (var crossing in street.Pavements.Crossings)
        {
            Assert.Equal(2, crossing.Lanes.Count);
            foreach (var lane in crossing.Lanes)
            {
                Assert.InRange(lane.Across, PavementNetwork.WalkOffset, 2f * kerbToWalk - PavementNetwork.WalkOffset);
                Assert.Equal(crossing.Middle.Z, lane.Point.Z, 1);
            }
        }
    }

    [Fact]
    public void Pedestrians_walk_only_pavements_and_crossings_and_never_step_in_front_of_the_traffic()
    {
        using var street = new TownStreet();
        var spawner = street.People(count: 8);
        street.Host.RunFrames(10); // the spawner wakes one a frame: all awake before they are placed
        // Everyone starts a few steps short of a crossing, so that the minute and a half is spent at the kerbs; half of
        // them go round the other way, and so cross from the other kerb.
        var loop = street.Pavements.Loops[0];
        for (int i = 0; i < spawner.Pool.Count; i++)
        {
            int leg = i % 2 * 2;
            bool reversed = i % 4 >= 2;
            float shortOf = 2f + 3f * (i / 4);
            spawner.Pool[i].PlaceOn(loop, leg, reversed ? shortOf : loop.Legs[leg].Length - shortOf, reversed);
        }
        // A steady stream both ways, arriving at speed: the walkers must find the gaps (the drivers stop only for someone already on a crossing).
        var cars = new List<SceneObject>();
        var random = new Random(7);
        float[] nextCar = [0f, 1.5f];
        int[] lanes = [street.Northbound, street.Southbound];
        int crossed = 0, made = 0;
        float closest = float.PositiveInfinity;
        var wasOn = new Dictionary<Pedestrian, bool>();
        for (int frame = 0; frame < 90 * 60; frame++)
        {
            float now = frame / 60f;
            for (int l = 0; l < 2; l++)
            {
                if (now < nextCar[l]) continue;
                nextCar[l] = now + 6f + (float)random.NextDouble() * 12f;
                cars.Add(street.Car(lanes[l], 2f, seed: ++made, speed: 11f));
            }
            cars.RemoveAll(car => car.IsDestroyed);
            foreach (var car in cars)
            {
                if (car.Get<LanePathFollower>()!.Distance > TownStreet.Length - 15f) car.Destroy();
            }
            street.Host.RunFrame();
            foreach (var walker in spawner.Pool)
            {
                if (!walker.Owner.IsShown) continue;
                var at = walker.Transform.Position;
                bool onCrossing = walker.OnCrossing is { } crossing && MathF.Abs(at.Z - crossing.Middle.Z) < crossing.StripeWidth / 2f;
                if (TownStreet.OnCarriageway(at))
                {
                    Assert.True(onCrossing, $"{walker.Owner.Name} is on the road off the crossing at {at}");
                    foreach (var car in cars) if (!car.IsDestroyed) closest = MathF.Min(closest, TownStreet.Clearance(at, car));
                }
                bool was = wasOn.GetValueOrDefault(walker);
                if (was && walker.OnCrossing is null && walker.State == PedestrianState.Walking) crossed++;
                if (!was && walker.OnCrossing is { } stepped) ArrivalsAfterClearing(stepped, walker, cars);
                wasOn[walker] = walker.OnCrossing is not null;
            }
        }
        Assert.True(closest > 1f, $"a car came within {closest:0.00} m of someone on a crossing");
        // The gaps they took were real ones: nobody had to scramble back.
        Assert.All(spawner.Pool, walker => Assert.Equal(0, walker.StepsBack));
        Assert.True(crossed >= 4, $"only {crossed} crossings were made in a minute and a half");
    }

    /// <summary>At the step off the kerb, every car coming reaches the stripes only after the walker has cleared its lane.</summary>
    static void ArrivalsAfterClearing(PedestrianCrossing crossing, Pedestrian walker, List<SceneObject> cars)
    {
        foreach (var entry in crossing.Lanes)
        {
            float fromKerb = walker.Reversed ? crossing.Span - entry.Across : entry.Across;
            float clearing = (fromKerb + crossing.LaneWidth / 2f) / walker.WalkSpeed;
            foreach (var car in cars)
            {
                var toStripes = Vector3.Dot(crossing.Middle - car.Transform.Position, entry.Direction);
                bool inLane = MathF.Abs(car.Transform.Position.X - entry.Point.X) < crossing.LaneWidth / 2f;
                float speed = Vector3.Dot(car.Get<Longhaul.Engine.Physics.RigidBody>()!.Velocity, entry.Direction);
                float gap = toStripes - Longhaul.Packages.Traffic.TrafficTemplate.Car.Length / 2f - crossing.StripeWidth / 2f;
                if (car.IsDestroyed || !inLane || toStripes < 0f || speed < 0.5f) continue;
                Assert.True(gap / speed > clearing, $"{walker.Owner.Name} stepped out {gap:0.0} m in front of {car.Name} at {speed:0.0} m/s");
            }
        }
    }

    [Fact]
    public void A_pedestrian_on_the_crossing_steps_back_to_the_kerb_from_a_car_that_cannot_stop()
    {
        using var street = new TownStreet();
        var spawner = street.People(count: 1);
        WakeThePool(street, spawner);
        var walker = spawner.Pool[0];
        var loop = street.Pavements.Loops[0];
        // Just short of the far crossing, which is walked from the southbound lane's side to the northbound one's.
        walker.PlaceOn(loop, 0, loop.Legs[0].Length - 0.5f);
        Assert.True(street.Host.RunUntil(() => walker.State == PedestrianState.Crossing && walker.Along > 0.8f, maxSeconds: 5f));
        var crossing = walker.OnCrossing!;
        Assert.True(street.Crossings.IsOccupied(crossing.Index));

        // A car in the far lane, 20 m off at 50 km/h: it could not stop before the stripes without a hard stamp.
        var far = crossing.Lanes.Single(entry => entry.Lane == street.Northbound);
        var car = street.Car(street.Northbound, far.Distance - 22f, seed: 5, speed: 14f);
        float closest = float.PositiveInfinity;
        bool steppedBack = false;
        for (int frame = 0; frame < 4 * 60; frame++)
        {
            street.Host.RunFrame();
            steppedBack |= walker.State == PedestrianState.SteppingBack;
            closest = MathF.Min(closest, TownStreet.Clearance(walker.Transform.Position, car));
        }
        Assert.True(steppedBack);
        Assert.Equal(1, walker.StepsBack);
        Assert.True(closest > 1.5f, $"the car passed {closest:0.00} m from the pedestrian");
        Assert.False(TownStreet.OnCarriageway(walker.Transform.Position) && walker.OnCrossing is null);
        Assert.True(car.Transform.Position.Z > crossing.Middle.Z + 5f, "the car should have gone by");
    }

    [Fact]
    public void A_driver_finds_the_stop_line_of_an_occupied_crossing_ahead_and_nothing_once_past_it_when_it_is_empty_or_in_another_scene()
    {
        using var street = new TownStreet();
        var spawner = street.People(count: 1);
        WakeThePool(street, spawner);
        var walker = spawner.Pool[0];
        var loop = street.Pavements.Loops[0];
        int lane = street.Northbound;
        var far = loop.Crossings[1]!;
        float stopLine = far.Lanes.Single(e => e.Lane == lane).Distance - far.StripeWidth / 2f - PedestrianCrossings.StopLineGap;

        Assert.Equal(float.PositiveInfinity, street.Crossings.DistanceToOccupiedCrossing(lane, 100f, -1, 500f));
        walker.PlaceOn(loop, 0, loop.Legs[0].Length - 0.2f);
        Assert.True(street.Host.RunUntil(() => walker.OnCrossing == far, maxSeconds: 3f));

        Assert.Equal(stopLine - 100f, street.Crossings.DistanceToOccupiedCrossing(lane, 100f, -1, 500f), 2);
        // Out of range, and once past the stop line, it is nothing to stop for.
        Assert.Equal(float.PositiveInfinity, street.Crossings.DistanceToOccupiedCrossing(lane, 100f, -1, 50f));
        Assert.Equal(float.PositiveInfinity, street.Crossings.DistanceToOccupiedCrossing(lane, stopLine + 0.5f, -1, 500f));
        // Southbound, the same crossing stands in the way until the driver is past it; beyond, the near one is empty.
        var southbound = far.Lanes.Single(e => e.Lane == street.Southbound);
        Assert.Equal(southbound.Distance - far.StripeWidth / 2f - PedestrianCrossings.StopLineGap - 100f,
            street.Crossings.DistanceToOccupiedCrossing(street.Southbound, 100f, -1, 500f), 2);
        Assert.Equal(float.PositiveInfinity, street.Crossings.DistanceToOccupiedCrossing(street.Southbound, southbound.Distance + 5f, -1, 500f));
        Assert.True(street.Crossings.IsOccupied(far.Index));
        Assert.False(street.Crossings.IsOccupied(loop.Crossings[3]!.Index));
        Assert.False(street.Crossings.IsOccupied(-1));

        // The layout is shared by every scene built from the same map, in this host and any other: who is on a
        // crossing is this scene's alone, and another scene's drivers see it empty.
        using var otherHost = TestHost.OneScene(_ => { });
        var otherScene = otherHost.Runtime.CreateObject<PedestrianCrossings>("Crossings");
        otherScene.Pavements = street.Pavements;
        otherHost.RunFrame();
        Assert.False(otherScene.IsOccupied(far.Index));
        Assert.Equal(float.PositiveInfinity, otherScene.DistanceToOccupiedCrossing(lane, 100f, -1, 500f));
    }

    [Fact]
    public void An_AI_car_stops_at_the_stop_line_while_someone_is_on_the_crossing_and_drives_on_once_they_are_off()
    {
        using var street = new TownStreet();
        var spawner = street.People(count: 1);
        WakeThePool(street, spawner);
        var walker = spawner.Pool[0];
        walker.WalkSpeed = 1.1f;
        var loop = street.Pavements.Loops[0];
        var far = loop.Crossings[1]!;
        var entry = far.Lanes.Single(e => e.Lane == street.Northbound);
        float stopLine = entry.Distance - far.StripeWidth / 2f - PedestrianCrossings.StopLineGap;
        walker.PlaceOn(loop, 0, loop.Legs[0].Length - 0.2f);
        Assert.True(street.Host.RunUntil(() => walker.OnCrossing == far, maxSeconds: 3f));

        // Coming up the far lane at town speed, with time to stop: the walker needs no step back.
        var car = street.Car(street.Northbound, entry.Distance - 55f, seed: 6, speed: 11f);
        var path = car.Get<LanePathFollower>()!;
        float Front() => path.Distance + Longhaul.Packages.Traffic.TrafficTemplate.Car.Length / 2f;
        float furthestWhileOccupied = float.NegativeInfinity;
        bool stood = false;
        for (int frame = 0; frame < 40 * 60 && Front() < entry.Distance + 10f; frame++)
        {
            street.Host.RunFrame();
            if (street.Crossings.IsOccupied(far.Index))
            {
                furthestWhileOccupied = MathF.Max(furthestWhileOccupied, Front());
                stood |= TownStreet.Speed(car) < 0.3f;
            }
        }
        Assert.True(stood, $"the car never came to a stand for the crossing: front {Front() - stopLine:0.0} m past the line, {TownStreet.Speed(car):0.0} m/s, walker {walker.State} {walker.Along:0.0}, occupied {street.Crossings.IsOccupied(far.Index)}");
        Assert.True(furthestWhileOccupied <= stopLine + 0.3f, $"the car's nose reached {furthestWhileOccupied - stopLine:0.00} m past the stop line with someone on the crossing");
        Assert.Equal(0, walker.StepsBack);
        Assert.True(Front() >= entry.Distance + 10f, "the car should have driven on once the crossing was clear");
    }

    [Fact]
    public void People_arriving_late_at_a_crossing_in_use_wait_until_the_traffic_has_had_its_turn()
    {
        using var street = new TownStreet();
        var spawner = street.People(count: 2);
        WakeThePool(street, spawner); // so that the spawner places nobody again
        var (first, late) = (spawner.Pool[0], spawner.Pool[1]);
        var loop = street.Pavements.Loops[0];
        var far = loop.Crossings[1]!;
        first.PlaceOn(loop, 0, loop.Legs[0].Length - 0.2f);
        late.PlaceOn(loop, 0, loop.Legs[0].Length - 0.2f - late.WalkSpeed * (CrossingGapRule.JoinWindow + 2f));
        Assert.True(street.Host.RunUntil(() => first.OnCrossing == far, maxSeconds: 2f));

        // Too late to join: the late one waits at the kerb until the crossing has been clear for the traffic's turn.
        Assert.True(street.Host.RunUntil(() => !street.Crossings.IsOccupied(far.Index), maxSeconds: 30f));
        float cleared = street.Host.Runtime.Time.SinceStart;
        Assert.True(late.State == PedestrianState.Waiting, $"late: {late.State} leg {late.Leg} at {late.Along:0.0}, first: {first.State} leg {first.Leg} at {first.Along:0.0}, t {cleared:0.0}");
        Assert.True(street.Host.RunUntil(() => late.OnCrossing == far, maxSeconds: 30f));
        Assert.InRange(street.Host.Runtime.Time.SinceStart - cleared, CrossingGapRule.TrafficTurn - 0.1f, CrossingGapRule.TrafficTurn + 0.5f);
    }

    /// <summary>Runs until the spawner, which decides on the physics step, has woken every walker of its pool.</summary>
    static void WakeThePool(TownStreet street, PedestrianSpawner spawner) =>
        Assert.True(street.Host.RunUntil(() => spawner.Pool.Count > 0 && spawner.Pool.All(p => p.Owner.IsShown), maxSeconds: 1f),
            "the spawner did not wake its pool");
}
