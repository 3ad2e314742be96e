using System.Numerics;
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
}
