using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>
/// Bodies standing still are not looked at each step and keep their trigger pairs; whatever changes around them (a
/// zone moving or coming in, the body itself put elsewhere, a layer, a moving body) must still be heard at once.
/// </summary>
public class RestingTriggerTests
{
    static readonly Vector3 Away = new(40f, 0f, 0f);

    public enum Change { ZoneMoved, ZoneShown, Teleported, PlacedByTransform, LayersParted, BodyPassesThrough }

    [Theory]
    [InlineData(Change.ZoneMoved)]
    [InlineData(Change.ZoneShown)]
    [InlineData(Change.Teleported)]
    [InlineData(Change.PlacedByTransform)]
    [InlineData(Change.LayersParted)]
    [InlineData(Change.BodyPassesThrough)]
    public void A_change_around_a_resting_trigger_is_heard_in_the_step_it_happens(Change change)
    {
        SceneObject zone = null!, dormant = null!, passer = null!;
        using var host = Start(b =>
        {
            // The zone starts elsewhere (or hidden) for the cases that bring the two together.
            bool elsewhere = change is Change.ZoneMoved or Change.BodyPassesThrough;
            zone = Zone(b, "Zone", elsewhere ? Away : Vector3.Zero, new Vector3(6f, 4f, 6f));
            if (change is Change.ZoneShown) zone.Hide();
            dormant = Dormant(b, "Dormant", Vector3.Zero);
            passer = Box(b, "Passer", new Vector3(-6f, 0f, 0f), gravity: false);
            passer.Get<RigidBody>()!.IsKinematic = true;
        });
        // Layer 7 meets nothing of the scene's: the capsule moved onto it parts from the zone.
        host.Runtime.Physics.Layers.SetMeet(0, 7, false);
        var heard = dormant.Get<Recorder>()!;
        // Long enough for the kinematic body to fall asleep in the simulation too.
        host.RunFor(1.5f);
        var body = dormant.Get<RigidBody>()!;
        Assert.True(body.IsSleeping);

        switch (change)
        {
            case Change.ZoneMoved: zone.Transform.Position = Vector3.Zero; break;
            case Change.ZoneShown: zone.Show(); break;
            case Change.Teleported: body.Teleport(Away, Quaternion.Identity); break;
            case Change.PlacedByTransform: dormant.Transform.Position = Away; break;
            case Change.LayersParted: dormant.Get<CapsuleCollider>()!.Layer = 7; break;
        }
        if (change is Change.BodyPassesThrough)
        {
            // A moving solid body through a resting trigger: in, a stay each step, out.
            var passerBody = passer.Get<RigidBody>()!;
            passerBody.IsKinematic = false;
            passerBody.Velocity = new Vector3(6f, 0f, 0f);
            host.RunFor(2f);
            Assert.Equal(["enter Passer", "leave Passer"], heard.Heard.Where(l => !l.StartsWith("stay", StringComparison.Ordinal)));
            Assert.InRange(heard.Stays, 18, 26);
            return;
        }
        host.RunFrame(PhysicsWorld.FixedStep);

        bool nowTogether = change is Change.ZoneMoved or Change.ZoneShown;
        var zoneHeard = zone.Get<Recorder>()!;
        if (nowTogether)
        {
            Assert.Equal(["enter Zone", "stay Zone"], heard.Heard);
            Assert.Equal(["enter Dormant", "stay Dormant"], zoneHeard.Heard);
        }
        else
        {
            Assert.Equal(1, zoneHeard.Enters);
            Assert.Equal("leave Dormant", zoneHeard.Heard[^1]);
            Assert.Equal("leave Zone", heard.Heard[^1]);
        }

        // And the pairs stay as they are now while everything rests again.
        int staysBefore = heard.Stays;
        host.RunFor(1f);
        Assert.Equal(nowTogether ? 1 : 0, host.Runtime.Physics.TriggerPairCount);
        Assert.InRange(heard.Stays - staysBefore, nowTogether ? 49 : 0, nowTogether ? 51 : 0);
        Assert.Equal(nowTogether ? 0 : 1, heard.Leaves);
    }

    [Fact]
    public void Two_resting_triggers_that_touch_and_a_zone_around_them_keep_hearing_each_other()
    {
        SceneObject zone = null!, first = null!, second = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "Zone", Vector3.Zero, new Vector3(20f, 4f, 20f));
            first = Dormant(b, "First", Vector3.Zero);
            // Nose to tail, overlapping by half a metre, as dormant traffic stands in a queue.
            second = Dormant(b, "Second", new Vector3(0f, 0f, 4.5f));
        });
        host.RunFor(1.5f);
        var heard = first.Get<Recorder>()!;
        int stays = heard.Stays;
        host.RunFor(1f);

        // Each of them hears the zone and the other, fifty steps a second, with no leave and no new enter.
        Assert.InRange(heard.Stays - stays, 98, 102);
        Assert.Equal(2, heard.Enters);
        Assert.Equal(0, heard.Leaves);
        Assert.Equal(3, host.Runtime.Physics.TriggerPairCount);

        // The second drives off: the pair with it ends, the zone's stays.
        second.Get<RigidBody>()!.Teleport(new Vector3(0f, 0f, 8f), Quaternion.Identity);
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.Equal("leave Second", heard.Heard.Last(l => !l.StartsWith("stay", StringComparison.Ordinal)));
        Assert.Equal(2, host.Runtime.Physics.TriggerPairCount);
    }

    /// <summary>A dormant vehicle's stand-in: a kinematic body carrying a trigger capsule four metres long.</summary>
    static SceneObject Dormant(Longhaul.Engine.Scenes.SceneBuilder b, string name, Vector3 position)
    {
        var dormant = b.Create(name);
        dormant.Transform.Position = position;
        var capsule = dormant.Add<CapsuleCollider>();
        capsule.IsTrigger = true;
        capsule.Axis = CapsuleAxis.Z;
        capsule.Radius = 0.8f;
        capsule.Height = 5f;
        dormant.Add<RigidBody>().IsKinematic = true;
        dormant.Add<Recorder>();
        return dormant;
    }
}
