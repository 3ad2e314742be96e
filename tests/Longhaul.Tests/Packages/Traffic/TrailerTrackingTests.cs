using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class TrailerTrackingTests
{
    [Theory]
    [InlineData(18f)]
    [InlineData(36f)]
    [InlineData(72f)]
    public void A_rig_on_a_straight_keeps_its_trailer_in_line_and_its_boxes_off_the_road(float limitKmh)
    {
        using var track = new RigTrack(straightLimitKmh: limitKmh);
        var (truck, trailer) = track.Rig(track.Straight, 40f);
        float worstAngle = 0f, lowestBox = float.MaxValue, worstOff = 0f, topSpeed = 0f;
        for (int frame = 0; frame < 60 * 40; frame++)
        {
            // A gust: the trailer is knocked sideways once the rig is up to speed, and must settle back in line.
            if (frame == 60 * 15) trailer.Get<RigidBody>()!.AngularVelocity = new Vector3(0f, 0.3f, 0f);
            track.Host.RunFrame();
            if (frame < 60) continue;
            worstAngle = MathF.Max(worstAngle, RigTrack.HitchAngle(truck, trailer));
            lowestBox = MathF.Min(lowestBox, MathF.Min(LowestCorner(truck), LowestCorner(trailer)));
            foreach (var wheel in RigTrack.WheelPoints(trailer)) worstOff = MathF.Max(worstOff, track.OffLane(wheel) - 0.95f);
            topSpeed = MathF.Max(topSpeed, truck.Get<RigidBody>()!.Velocity.Length());
        }
        Assert.True(topSpeed > limitKmh / 3.6f * 0.8f, $"the rig should reach the limit, got {topSpeed:F1} m/s");
        Assert.True(worstAngle < 3f, $"the trailer swung {worstAngle:F1} degrees from its truck");
        Assert.True(lowestBox > 0.2f, $"a box came down to {lowestBox:F2} m over the road");
        Assert.True(worstOff < 0.3f, $"a trailer wheel strayed {worstOff:F2} m from its track");
    }

    [Fact]
    public void A_rig_goes_round_and_round_a_ring_on_its_lane_without_stopping()
    {
        using var track = new RigTrack();
        var (truck, trailer) = track.Rig(track.Ring, 20f);
        var body = truck.Get<RigidBody>()!;
        var path = truck.Get<LanePathFollower>()!;
        float truckOff = 0f, trailerOff = 0f, worstAngle = 0f, lowestBox = float.MaxValue, slowest = float.MaxValue;
        for (int frame = 0; frame < 60 * 90; frame++)
        {
            track.Host.RunFrame();
            if (frame < 60 * 10) continue;
            foreach (var wheel in RigTrack.WheelPoints(truck)) truckOff = MathF.Max(truckOff, track.OffLane(wheel));
            foreach (var wheel in RigTrack.WheelPoints(trailer)) trailerOff = MathF.Max(trailerOff, track.OffLane(wheel));
            worstAngle = MathF.Max(worstAngle, RigTrack.HitchAngle(truck, trailer));
            lowestBox = MathF.Min(lowestBox, MathF.Min(LowestCorner(truck), LowestCorner(trailer)));
            slowest = MathF.Min(slowest, body.Velocity.Length());
        }
        // The ring's lane is 5 m wide. The truck's wheels stay on it; the trailer's inner wheels cut the inside, as a
        // real trailer's do, onto the apron but no further.
        Assert.True(truckOff < 2.5f, $"a truck wheel went {truckOff:F2} m from the lane centre");
        Assert.True(trailerOff < 3.5f, $"a trailer wheel went {trailerOff:F2} m from the lane centre");
        Assert.True(worstAngle < 35f, $"the trailer swung {worstAngle:F1} degrees from its truck");
        Assert.True(lowestBox > 0.2f, $"a box came down to {lowestBox:F2} m over the road");
        Assert.True(slowest > 4f, $"the rig slowed to {slowest:F1} m/s on an empty ring");
        Assert.True(path.LanesDriven >= 12, $"the rig drove only {path.LanesDriven} quarter rings in 80 s");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_rig_turns_the_corners_of_a_town_block_without_crossing_onto_the_oncoming_lane(bool rightTurns)
    {
        using var town = new TownBlock();
        // One way round the block every corner is a turn to the inside, the other way a wide turn past the oncoming lane.
        int[] round = rightTurns
            ? [town.RoundLane("North"), town.RoundLane("East"), town.RoundLane("South"), town.RoundLane("West")]
            : [town.BackLane("North"), town.BackLane("West"), town.BackLane("South"), town.BackLane("East")];
        var truck = TrafficVehicleFactory.Create(town.Host.Runtime, TrafficTemplate.Truck, "Truck", trailer: TrafficTemplate.BoxTrailer);
        TrafficVehicleFactory.PlaceOnLane(truck, town.Network, round[0], 40f, seed: 5);
        var trailer = truck.Get<TrafficTrailerAdder>()!.AddTrailer();
        var toggle = truck.Get<TrafficToggle>()!;
        toggle.OnOrOff(false);
        toggle.IsSetuped = true;
        var zone = town.Host.Runtime.CreateObject("Traffic zone");
        zone.Tag = "TToggle";
        var box = zone.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(3000f, 50f, 3000f);
        var path = truck.Get<LanePathFollower>()!;
        path.FollowRoute([.. round, .. round]);

        float worstIntrusion = 0f;
        float stoodFor = 0f, longestStand = 0f;
        for (int frame = 0; frame < 60 * 120 && path.LanesDriven < 6; frame++)
        {
            town.Host.RunFrame();
            if (frame < 60) continue;
            worstIntrusion = MathF.Max(worstIntrusion, MathF.Max(Intrusion(town, truck, truck), Intrusion(town, trailer, truck)));
            stoodFor = truck.Get<RigidBody>()!.Velocity.Length() < 0.5f ? stoodFor + 1f / 60f : 0f;
            longestStand = MathF.Max(longestStand, stoodFor);
        }
        Assert.True(path.LanesDriven >= 6, $"the rig got round only {path.LanesDriven} streets in two minutes");
        Assert.True(longestStand < 2f, $"the rig stood for {longestStand:F1} s on an empty block");
        Assert.True(worstIntrusion < 0.5f, $"a wheel went {worstIntrusion:F2} m over the centre line");
    }

    const float JunctionReach = 10f;

    /// <summary>
    /// How far the vehicle's wheels reach over the centre line: a wheel nearest to a lane that runs against the rig's
    /// way is measured from that lane's near edge (2 m from its centre on the block's 4 m lanes), on the streets
    /// outside the corners' junctions.
    /// </summary>
    static float Intrusion(TownBlock town, SceneObject vehicle, SceneObject truck)
    {
        float worst = 0f;
        var heading = truck.Transform.Forward;
        foreach (var wheel in RigTrack.WheelPoints(vehicle))
        {
            var nearest = town.Network.NearestLanePoint(wheel);
            if (Vector3.Dot(nearest.Direction, heading) > -0.7f) continue;
            // Inside a corner's junction every street's lane ends meet, and a turn has to cross some of them.
            if (nearest.Distance < JunctionReach || nearest.Distance > town.Network.Lanes[nearest.Lane].Length - JunctionReach) continue;
            var flat = new Vector2(wheel.X - nearest.Position.X, wheel.Z - nearest.Position.Z);
            worst = MathF.Max(worst, 2f - flat.Length());
        }
        return worst;
    }

    /// <summary>Height over the flat ground of the lowest corner of the vehicle's solid box.</summary>
    internal static float LowestCorner(SceneObject vehicle)
    {
        var shell = vehicle.GetChild(0);
        var half = shell.Get<BoxCollider>()!.Size * 0.5f;
        float lowest = float.MaxValue;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            lowest = MathF.Min(lowest, shell.Transform.TransformPoint(corner).Y);
        }
        return lowest;
    }
}
