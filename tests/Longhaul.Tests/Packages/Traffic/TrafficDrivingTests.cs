/*
 * Drives traffic cars on a headless host with a manual clock and checks how they keep their lane,
 * follow each other, take junctions and yield to a push. Each test builds its own track or town,
 * places cars by distance and seed, then steps the host and reads speed, gap or lane back between
 * steps. Worst offsets and closest gaps are gathered inside the loops, so a lapse midway still
 * fails the test at its end. Where a car has to brake regardless of traffic, its driver is
 * switched off first and the mover is given a deceleration directly.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class TrafficDrivingTests
{
    [Fact]
    public void A_car_drives_its_lane_at_its_own_share_of_the_speed_limit()
    {
        using var track = new TrafficTrack();
        var car = track.Car(distance: 10f, seed: 7);
        // The seed must match the car's, since the expected speed is the lane's limit times that
        // seed's own factor. For a wanted 20 m/s the check below accepts 18.6 to 20.6 m/s.
        float wanted = track.Network.Lanes[track.First].SpeedLimit * DriverTemperament.FromSeed(7).SpeedFactor;
        float worstOffset = 0f;
        for (int second = 0; second < 25; second++)
        {
            track.Host.RunFor(1f);
            worstOffset = MathF.Max(worstOffset, track.OffLane(car));
        }

        Assert.InRange(TrafficTrack.Speed(car), wanted * 0.93f, wanted * 1.03f);
        Assert.True(car.Get<LanePathFollower>()!.Distance > 200f, "the car should have driven on along its lane");
        Assert.True(worstOffset < 0.5f, $"strayed {worstOffset} m from the lane centre");
        Assert.True(car.Transform.Up.Y > 0.98f, "the car should stay upright");
    }

    [Fact]
    public void A_car_settles_behind_a_slower_one_at_a_safe_gap_and_stops_behind_a_stopped_one()
    {
        using var track = new TrafficTrack();
        var leader = track.Car(distance: 80f, seed: 2);
        // Overrides the temperament that came with the seed, so the leader holds the follower up
        // at 45% of the limit.
        leader.Get<TrafficDriver>()!.Temperament = DriverTemperament.Calm with { SpeedFactor = 0.45f };
        var follower = track.Car(distance: 10f, seed: 3);
        var temperament = follower.Get<TrafficDriver>()!.Temperament;

        // Runs on through both phases, so the last assertion covers the approach as well as the
        // stop.
        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            track.Host.RunFrame();
            closest = MathF.Min(closest, TrafficTrack.Gap(follower, leader));
        }
        float leaderSpeed = TrafficTrack.Speed(leader);
        Assert.InRange(TrafficTrack.Speed(follower), leaderSpeed - 0.5f, leaderSpeed + 0.5f);
        // The model's equilibrium gap is the minimum gap plus the time headway at that speed.
        float equilibrium = temperament.MinimumGap + leaderSpeed * temperament.TimeHeadway;
        // With a minimum gap of 2 m, a headway of 1.5 s and 6 m/s, say, equilibrium is 11 m and
        // 8.8 to 15.4 m passes.
        Assert.InRange(TrafficTrack.Gap(follower, leader), equilibrium * 0.8f, equilibrium * 1.4f);

        // The leader stops dead; the follower brakes and comes to rest behind it without a touch.
        leader.Get<TrafficDriver>()!.Enabled = false;
        // With the driver off, nothing in the test changes this value again, so the braking holds
        // for the whole 20 s.
        leader.Get<TrafficCarMover>()!.DesiredAcceleration = -8f;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            track.Host.RunFrame();
            closest = MathF.Min(closest, TrafficTrack.Gap(follower, leader));
        }
        Assert.True(TrafficTrack.Speed(follower) < 0.2f, $"still at {TrafficTrack.Speed(follower)} m/s");
        // The lower bound rules out a touch; the upper one fails a follower that stops needlessly
        // far back.
        Assert.InRange(closest, 1f, temperament.MinimumGap + 2f);
    }

    [Fact]
    public void A_car_takes_the_junction_onto_the_next_lane_and_keeps_to_it()
    {
        using var track = new TrafficTrack();
        var car = track.Car(distance: TrafficTrack.FirstLength - 60f, seed: 5);
        var path = car.Get<LanePathFollower>()!;
        // The next lane is already chosen 60 m before the lane's end, before a single frame has
        // run.
        Assert.Equal(track.Second, path.NextLane);

        float worstOffset = 0f;
        for (int frame = 0; frame < 12 * 60; frame++)
        {
            track.Host.RunFrame();
            worstOffset = MathF.Max(worstOffset, track.OffLane(car));
        }

        Assert.True(track.Second == path.Lane, $"on lane {path.Lane} at {path.Distance} m, {TrafficTrack.Speed(car)} m/s, at {car.Transform.Position}");
        Assert.Equal(1, path.LanesDriven);
        Assert.True(worstOffset < 1.2f, $"cut the bend by {worstOffset} m");
    }

    [Fact]
    public void Cars_going_round_a_block_never_turn_into_the_dead_end_arms_while_the_block_goes_on()
    {
        using var town = new TownBlock();
        var cars = new List<SceneObject>();
        string[] streets = ["North", "East", "South", "West"];
        for (int i = 0; i < streets.Length; i++) cars.Add(town.Car(town.RoundLane(streets[i]), distance: 30f, seed: 11 + i));
        var turnedInto = new HashSet<string>();
        int junctions = 0;
        for (int second = 0; second < 150; second++)
        {
            town.Host.RunFor(1f);
            foreach (var car in cars)
            {
                // One look a second is enough: an arm is 120 m long, which takes over 8 s at its
                // 50 km/h limit.
                var lane = town.Network.Lanes[car.Get<LanePathFollower>()!.Lane];
                string road = town.Network.Roads[lane.Road].Name;
                if (road.StartsWith("Arm", StringComparison.Ordinal)) turnedInto.Add($"{car.Name} into {road}");
            }
        }
        foreach (var car in cars) junctions += car.Get<LanePathFollower>()!.LanesDriven;

        Assert.Empty(turnedInto);
        // Cars that stood still would also keep out of the arms, so the four must take three
        // corners each on average.
        Assert.True(junctions >= 12, $"the cars took only {junctions} corners between them");
    }

    [Fact]
    public void A_stopped_car_shoved_from_the_front_slides_back_as_its_tyres_allow_rather_than_standing_like_a_wall()
    {
        using var track = new TrafficTrack();
        var car = track.Car(distance: 50f, seed: 4);
        car.Get<TrafficDriver>()!.Enabled = false;
        var mover = car.Get<TrafficCarMover>()!;
        mover.DesiredAcceleration = -8f;
        track.Host.RunFor(2f);
        Assert.True(TrafficTrack.Speed(car) < 0.2f, "the car should have come to rest");

        // A steady shove of 2 g against the car's nose, as a truck pushing it would give: the brakes take at most
        // their own grip's worth of it, so the car is pushed back metres within a second.
        var start = car.Transform.Position;
        var shove = car.Add<Shove>();
        // Scaled by mass, so the push is 20 m/s² whatever the car weighs. Unopposed it would move
        // the car 10 m in the second; the 2.5 m asked for below needs only 5 m/s² left over after
        // the tyres' resistance.
        shove.Force = -car.Transform.Forward * (car.Get<RigidBody>()!.Mass * 20f);
        track.Host.RunFor(1f);
        float pushedBack = Vector3.Dot(start - car.Transform.Position, car.Transform.Forward);
        Assert.True(pushedBack > 2.5f, $"pushed back only {pushedBack} m");
    }

    /// <summary>
    /// Adds its force anew on each physics step, which keeps the push steady for as long as the
    /// host runs.
    /// </summary>
    sealed class Shove : Behaviour
    {
        public Vector3 Force;

        protected override void OnPhysicsStep() => Get<RigidBody>()!.AddForce(Force);
    }
}
