using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Xunit;

namespace Longhaul.Tests.Packages.Traffic;

public class FollowingAlongThePathTests
{
    public static TheoryData<string> Leaders => new() { "AI car", "player's rig" };

    [Theory]
    [MemberData(nameof(Leaders))]
    public void A_follower_stops_behind_a_standing_vehicle_round_the_bend_out_of_its_straight_sight(string leaderKind)
    {
        using var track = new TrafficTrack();
        // Round the bend onto the second road, where a ray straight ahead from the first road's end sees only verge.
        var onBend = track.Network.PointAt(track.Second, 70f);
        SceneObject leader;
        if (leaderKind == "AI car")
        {
            leader = TrafficVehicleFactory.Create(track.Host.Runtime, TrafficTemplate.Car, "Stopped car");
            TrafficVehicleFactory.PlaceOnLane(leader, track.Network, track.Second, 70f, 9);
            leader.Get<TrafficToggle>()!.OnOrOff(true);
            leader.Get<TrafficDriver>()!.Enabled = false;
            leader.Get<TrafficCarMover>()!.DesiredAcceleration = -8f;
        }
        else
        {
            // A truck-sized body the AI knows of only by its tracker, as the player's truck is known.
            leader = track.Host.Runtime.CreateObject("Player's truck");
            leader.Transform.SetPose(onBend.Position + Vector3.UnitY * 1.5f, Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(onBend.Direction.X, onBend.Direction.Z)));
            leader.Add<BoxCollider>().Size = new Vector3(2.5f, 3f, 7f);
            var tracker = leader.Add<LaneOccupantTracker>();
            tracker.Network = track.Network;
            tracker.HalfLength = 3.5f;
            tracker.HalfWidth = 1.25f;
        }
        var follower = track.Car(distance: TrafficTrack.FirstLength - 120f, seed: 3);

        float closest = float.PositiveInfinity;
        for (int frame = 0; frame < 30 * 60; frame++)
        {
            track.Host.RunFrame();
            closest = MathF.Min(closest, Vector3.Distance(follower.Transform.Position, leader.Transform.Position));
        }

        Assert.True(TrafficTrack.Speed(follower) < 0.2f, $"still at {TrafficTrack.Speed(follower)} m/s");
        float leaderHalf = leaderKind == "AI car" ? TrafficTemplate.Car.Length * 0.5f : 3.5f;
        float bumpers = closest - leaderHalf - TrafficTemplate.Car.Length * 0.5f;
        var temperament = follower.Get<TrafficDriver>()!.Temperament;
        Assert.InRange(bumpers, 1f, temperament.MinimumGap + 3f);
        // It stopped round the bend from where it came: the leader was never straight ahead of the first road.
        var toLeader = Vector3.Normalize(leader.Transform.Position - new Vector3(0f, leader.Transform.Position.Y, TrafficTrack.FirstLength - 40f));
        Assert.True(Vector3.Dot(toLeader, Vector3.UnitZ) < 0.95f, "the leader should stand round the bend");
    }
}
