using System.Numerics;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class DormantInTheWayTests
{
    /// <summary>
    /// A dormant truck and trailer stand in the lane (as the spawner leaves them beyond the zone's edge) and a live car
    /// comes up behind: the car must not drive into them unseen. They are taken off the road, trailer too, once the car
    /// is within its stopping distance, and not before; the car drives on.
    /// </summary>
    [Fact]
    public void A_dormant_rig_in_a_live_cars_lane_is_taken_off_the_road_before_the_car_reaches_it_and_not_long_before()
    {
        using var track = new TrafficTrack();
        var rig = TrafficVehicleFactory.Create(track.Host.Runtime, TrafficTemplate.Truck, "Dormant truck", trailer: TrafficTemplate.BoxTrailer);
        TrafficVehicleFactory.PlaceOnLane(rig, track.Network, track.First, 320f, seed: 9);
        var trailer = rig.Get<TrafficTrailerAdder>()!.AddTrailer();
        var toggle = rig.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
        var rigTail = rig.Get<LanePathFollower>()!;
        var car = track.Car(distance: 10f, seed: 2);
        var carPath = car.Get<LanePathFollower>()!;

        float gapWhenTaken = float.NaN;
        for (int frame = 0; frame < 60 * 60 && !rig.IsDestroyed; frame++)
        {
            float gap = rigTail.Rear - carPath.Front;
            track.Host.RunFrame();
            if (rig.IsDestroyed) gapWhenTaken = gap;
        }

        Assert.True(rig.IsDestroyed, "the dormant rig was never taken off the road");
        Assert.True(trailer.IsDestroyed, "its trailer was left standing");
        Assert.InRange(gapWhenTaken, 15f, 120f);
        float speedThen = TrafficTrack.Speed(car);
        track.Host.RunFor(10f);
        Assert.True(TrafficTrack.Speed(car) >= speedThen - 0.5f, "the car should drive on at its pace");
        Assert.True(carPath.Distance > 320f, "the car should have passed where the rig stood");
    }
}
