using System.Numerics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class LastResortBrakingTests
{
    /// <summary>
    /// A car the lane index does not know about (its follower off, as for a moment after a wake or a hand-over),
    /// standing half across the van's lane where the van's centre sensor passes beside it: only the bumper-wide check
    /// can stop the van, and it must stop short instead of ramming and climbing the car.
    /// </summary>
    [Fact]
    public void A_van_stops_short_of_a_car_half_in_its_lane_that_nothing_else_told_it_about()
    {
        using var track = new TrafficTrack();
        var car = track.Car(distance: 150f, seed: 4);
        car.Get<LanePathFollower>()!.Enabled = false;
        car.Get<TrafficDriver>()!.Enabled = false;
        car.Get<TrafficCarMover>()!.Enabled = false;
        car.Transform.Position += new Vector3(1.3f, 0f, 0f);
        var van = track.Car(distance: 10f, seed: 5, template: TrafficTemplate.Van);
        var driver = van.Get<TrafficDriver>()!;

        bool braked = false;
        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            track.Host.RunFrame();
            braked |= driver.IsEmergencyBraking;
            float gap = car.Transform.Position.Z - van.Transform.Position.Z - (TrafficTemplate.Car.Length + TrafficTemplate.Van.Length) * 0.5f;
            closest = MathF.Min(closest, gap);
        }

        Assert.True(braked, "the van never braked for the car");
        Assert.True(closest > 0.3f, $"the van closed to {closest:0.00} m of the car");
        Assert.True(TrafficTrack.Speed(van) < 0.3f, "the van should stand behind the car");
        Assert.True(van.Transform.Up.Y > 0.98f && car.Transform.Up.Y > 0.98f, "neither should be tipped");
    }
}
