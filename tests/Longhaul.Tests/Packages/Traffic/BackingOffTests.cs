using System.Numerics;
using Longhaul.Engine.Physics;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class BackingOffTests
{
    /// <summary>
    /// A car the lanes know nothing of stands nose to nose with the van, half across its lane (the player's truck
    /// across a turn, a rig that met it head on): the van must not stand pressed against it for good, nor drive into
    /// it, but back away a few metres straight along its lane, upright, and then stop backing.
    /// </summary>
    [Fact]
    public void A_van_blocked_nose_to_nose_backs_away_instead_of_standing_for_good()
    {
        using var track = new TrafficTrack();
        var van = track.Car(distance: 100f, seed: 5, template: TrafficTemplate.Van);
        var car = track.Car(distance: 100f + (TrafficTemplate.Car.Length + TrafficTemplate.Van.Length) * 0.5f + 1f, seed: 4);
        car.Get<LanePathFollower>()!.Enabled = false;
        car.Get<TrafficDriver>()!.Enabled = false;
        car.Get<TrafficCarMover>()!.Enabled = false;
        car.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI);
        car.Transform.Position += new Vector3(1f, 0f, 0f);
        var driver = van.Get<TrafficDriver>()!;
        float start = van.Transform.Position.Z;

        bool backed = false;
        float furthestBack = 0f, closest = float.PositiveInfinity;
        for (int frame = 0; frame < 20 * 60; frame++)
        {
            track.Host.RunFrame();
            backed |= driver.IsBackingOff;
            furthestBack = MathF.Max(furthestBack, start - van.Transform.Position.Z);
            closest = MathF.Min(closest, car.Transform.Position.Z - van.Transform.Position.Z);
        }

        Assert.True(backed, "the van never backed off");
        Assert.InRange(furthestBack, 2f, 8f);
        Assert.True(closest > (TrafficTemplate.Car.Length + TrafficTemplate.Van.Length) * 0.5f - 0.5f, $"the van drove into the car ({closest:0.00} m between centres)");
        Assert.True(track.OffLane(van) < 1f, "the van left its lane backing");
        Assert.True(van.Transform.Up.Y > 0.98f, "the van should be upright");
    }

    /// <summary>
    /// The same standoff for a truck with a trailer, on a straight and in a bend (where the trailer stands at an angle
    /// to the tractor): it backs only a few metres, steering so that its trailer comes into line rather than folding
    /// round into the tractor, and never touches the car.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_rig_blocked_nose_to_nose_backs_a_few_metres_with_its_trailer_kept_in_line(bool inTheBend)
    {
        using var track = new RigTrack();
        int lane = inTheBend ? track.Ring : track.Straight;
        var (truck, trailer) = track.Rig(lane, inTheBend ? 22f : 120f);
        var car = TrafficVehicleFactory.Create(track.Host.Runtime, TrafficTemplate.Car, "Oncoming car");
        // Head on, a little to one side of the lane, as far ahead along the road as the rig needs to get going.
        int carLane = inTheBend ? track.Network.Lanes[lane].Next[0] : lane;
        TrafficVehicleFactory.PlaceOnLane(car, track.Network, carLane, inTheBend ? 12f : 160f, 4);
        car.Get<LanePathFollower>()!.Enabled = false;
        car.Get<TrafficDriver>()!.Enabled = false;
        car.Get<TrafficCarMover>()!.Enabled = false;
        var carBody = car.Get<RigidBody>()!;
        carBody.Teleport(car.Transform.TransformPoint(new Vector3(-0.8f, 0f, 0f)), car.Transform.Rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI));
        var driver = truck.Get<TrafficDriver>()!;

        bool backed = false;
        float angleAtStart = 0f, worstAngle = 0f, thisTime = 0f, furthestBack = 0f, closest = float.PositiveInfinity;
        for (int frame = 0; frame < 40 * 60; frame++)
        {
            track.Host.RunFrame();
            float angle = RigTrack.HitchAngle(truck, trailer);
            if (!backed && driver.IsBackingOff) angleAtStart = angle;
            backed |= driver.IsBackingOff;
            // Each time it backs off counts on its own: it tries again after giving way, and may back off again.
            thisTime = driver.IsBackingOff ? thisTime + TrafficTrack.Speed(truck) / 60f : 0f;
            furthestBack = MathF.Max(furthestBack, thisTime);
            if (driver.IsBackingOff) worstAngle = MathF.Max(worstAngle, angle);
            closest = MathF.Min(closest, Vector3.Distance(car.Transform.Position, truck.Transform.Position));
        }

        Assert.True(backed, $"the rig never backed off; it stands {closest:0.0} m from the car");
        Assert.InRange(furthestBack, 1.5f, 7f);
        Assert.True(worstAngle < MathF.Max(5f, angleAtStart + 2f), $"the trailer swung from {angleAtStart:0.0} to {worstAngle:0.0} degrees out of line");
        Assert.True(closest > (TrafficTemplate.Car.Length + TrafficTemplate.Truck.Length) * 0.5f - 0.3f, $"the rig drove into the car ({closest:0.00} m between centres)");
        Assert.True(truck.Transform.Up.Y > 0.98f && trailer.Transform.Up.Y > 0.98f, "the rig should be upright");
    }
}
