/*
 * Drives cars on a steep Hillside to check that a slope neither upsets their chosen speed nor lets
 * them roll. One test samples speeds after a settling run, the other watches each frame while a
 * car comes up behind a parked one. Each builds its own fixture and disposes it at the end.
 */
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class HillDrivingTests
{
    [Fact]
    public void On_a_steep_hill_a_car_holds_its_desired_speed_both_downhill_and_uphill()
    {
        using var hill = new Hillside();
        var down = hill.Car(hill.Down, distance: 20f, seed: 1);
        var up = hill.Car(hill.Up, distance: 20f, seed: 2);

        // These 30 s are left unsampled so that pulling away does not count against the narrow
        // speed band.
        hill.Host.RunFor(30f);
        float downLow = float.PositiveInfinity, downHigh = 0f, upLow = float.PositiveInfinity, upHigh = 0f;
        for (int second = 0; second < 10; second++)
        {
            hill.Host.RunFor(1f);
            float d = TrafficTrack.Speed(down), u = TrafficTrack.Speed(up);
            (downLow, downHigh) = (MathF.Min(downLow, d), MathF.Max(downHigh, d));
            (upLow, upHigh) = (MathF.Min(upLow, u), MathF.Max(upHigh, u));
        }

        float downWanted = hill.DesiredSpeed(hill.Down), upWanted = hill.DesiredSpeed(hill.Up);
        Assert.True(downLow > downWanted * 0.97f && downHigh < downWanted * 1.02f, $"downhill {downLow}-{downHigh} m/s against {downWanted}");
        Assert.True(upLow > upWanted * 0.97f && upHigh < upWanted * 1.02f, $"uphill {upLow}-{upHigh} m/s against {upWanted}");
        // At the 50 km/h limit, about 13.9 m/s, the 40 s run covers some 556 m, so a start at 20 m
        // ends near 576 m, short of the 650 m allowed here.
        Assert.True(down.Get<LanePathFollower>()!.Distance < Hillside.Length - 150f, "the downhill car should still be on the slope");
    }

    [Fact]
    public void Downhill_a_car_stops_behind_a_standing_one_without_touching_it_and_stays_stopped()
    {
        using var hill = new Hillside();
        var standing = hill.Car(hill.Down, distance: 380f, seed: 1);
        standing.Get<TrafficDriver>()!.Enabled = false;
        // Set after the driver is disabled, so that the driver does not replace this constant
        // braking demand with its own.
        standing.Get<TrafficCarMover>()!.DesiredAcceleration = -8f;
        var follower = hill.Car(hill.Down, distance: 20f, seed: 2);
        float standingAt = standing.Get<LanePathFollower>()!.Distance;

        float closest = float.PositiveInfinity;
        bool touched = false;
        for (int frame = 0; frame < 60 * 60; frame++)
        {
            hill.Host.RunFrame();
            closest = MathF.Min(closest, TrafficTrack.Gap(follower, standing));
            touched |= Crossroads.Overlap(follower, standing);
        }

        Assert.False(touched, "the follower ran into the standing car");
        Assert.True(TrafficTrack.Speed(follower) < 0.2f, $"the follower is still moving at {TrafficTrack.Speed(follower)} m/s");
        // The upper bound matters too: a follower that halted far up the hill would pass the
        // checks above.
        Assert.InRange(closest, 1f, DriverTemperament.Calm.MinimumGap + 2f);
        // Both hold on the slope: neither rolls down it while it waits.
        Assert.InRange(standing.Get<LanePathFollower>()!.Distance, standingAt - 0.3f, standingAt + 0.3f);
    }
}
