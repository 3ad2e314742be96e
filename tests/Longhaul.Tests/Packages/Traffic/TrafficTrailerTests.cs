using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class TrafficTrailerTests
{
    [Fact]
    public void A_truck_and_its_trailer_are_set_up_dormant_wake_together_in_a_zone_drive_coupled_and_leave_together()
    {
        using var track = new TrafficTrack();
        var runtime = track.Host.Runtime;
        var (truck, trailer, truckToggle) = DormantRig(track);

        var trailerToggle = trailer.Get<TrafficToggle>()!;
        Assert.True(trailerToggle.IsSetuped);
        Assert.False(trailer.GetChild(0).IsShown);
        Assert.True(trailer.Get<RigidBody>()!.IsKinematic);
        Assert.False(trailer.Get<TrafficTrailerLink>()!.Enabled);
        Assert.True(truck.Get<RigidBody>()!.IsKinematic);
        float hitchSpan = Vector3.Distance(truck.Transform.Position, trailer.Transform.Position);
        track.Host.RunFor(0.5f);
        Assert.True(truck.Get<RigidBody>()!.IsKinematic);

        var zone = runtime.CreateObject("Traffic zone");
        zone.Tag = "TToggle";
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(1500f, 50f, 1500f);
        track.Host.RunFor(20f);

        Assert.False(truck.IsDestroyed);
        Assert.False(trailer.IsDestroyed);
        Assert.False(trailer.Get<RigidBody>()!.IsKinematic);
        Assert.True(trailer.Get<TrafficTrailerLink>()!.Puller == truck.Get<RigidBody>());
        Assert.True(truck.Get<LanePathFollower>()!.Distance > 100f, "the truck should be on its way");
        Assert.InRange(Vector3.Distance(truck.Transform.Position, trailer.Transform.Position), hitchSpan - 0.5f, hitchSpan + 0.5f);
        Assert.True(trailer.Transform.Up.Y > 0.98f);

        zone.Transform.Position = new Vector3(5000f, 0f, 0f);
        track.Host.RunFor(0.1f);
        Assert.True(truck.IsDestroyed);
        Assert.True(trailer.IsDestroyed);
    }

    /// <summary>
    /// The cab end of a rig meets the traffic zone first and drives off while its trailer, still outside, stays
    /// dormant; when the trailer wakes it rides on the hitch again. Coupled where it stood, the joint held the truck
    /// 55 m from it, standing skewed across the road with its driver wanting to go (it ended a soak's job).
    /// </summary>
    [Fact]
    public void A_trailer_that_wakes_after_its_truck_has_driven_off_is_put_back_on_the_hitch_and_the_truck_drives_on()
    {
        using var track = new TrafficTrack();
        var (truck, trailer, truckToggle) = DormantRig(track);
        float hitchSpan = Vector3.Distance(truck.Transform.Position, trailer.Transform.Position);

        // Only the truck is in a zone: it wakes, its trailer adder's first frame makes the trailer dormant again.
        truckToggle.OnOrOff(true);
        track.Host.RunFor(6f);
        var path = truck.Get<LanePathFollower>()!;
        Assert.True(trailer.Get<RigidBody>()!.IsKinematic);
        Assert.True(Vector3.Distance(truck.Transform.Position, trailer.Transform.Position) > hitchSpan + 10f, "the truck should have left its dormant trailer behind");

        // The zone reaches the trailer.
        trailer.Get<TrafficToggle>()!.OnOrOff(true);
        float before = path.Distance;
        track.Host.RunFor(10f);
        Assert.InRange(Vector3.Distance(truck.Transform.Position, trailer.Transform.Position), hitchSpan - 0.5f, hitchSpan + 0.5f);
        Assert.True(path.Distance > before + 40f, $"the truck is held: {path.Distance - before:0.0} m in 10 s after its trailer woke");
        Assert.True(trailer.Transform.Up.Y > 0.98f);
    }

    /// <summary>A truck with its box trailer on the track's first lane, both built, set up and dormant, as the spawner leaves them.</summary>
    static (SceneObject Truck, SceneObject Trailer, TrafficToggle TruckToggle) DormantRig(TrafficTrack track)
    {
        var truck = TrafficVehicleFactory.Create(track.Host.Runtime, TrafficTemplate.Truck, "Truck", trailer: TrafficTemplate.BoxTrailer);
        TrafficVehicleFactory.PlaceOnLane(truck, track.Network, track.First, 30f, seed: 4);
        var trailer = truck.Get<TrafficTrailerAdder>()!.AddTrailer();
        var truckToggle = truck.Get<TrafficToggle>()!;
        truckToggle.OnOrOff(false);
        truckToggle.IsSetuped = true;
        return (truck, trailer, truckToggle);
    }
}
