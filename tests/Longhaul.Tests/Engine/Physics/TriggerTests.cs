/*
 * Checks which enter, stay and leave calls the physics world makes for trigger zones. Each test
 * builds its objects in the callback given to Start, which fills the captured locals, then sets
 * velocities or switches, advances time with RunFor or RunFrame, and reads the lines and counts
 * kept by the Recorder components. Several tests save a count between two runs so that only later
 * calls are measured. The expected numbers rest on 50 physics steps a second. A collider that is
 * disabled, hidden or destroyed drops out of its pairs without a leave.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

public class TriggerTests
{
    [Fact]
    public void A_body_passing_through_a_zone_enters_once_stays_each_step_and_leaves_once_on_both_sides()
    {
        // The builder callback runs inside Start and assigns these, so they are null only until
        // Start returns.
        SceneObject zone = null!, box = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "Zone", Vector3.Zero, new Vector3(2f, 2f, 2f));
            box = Box(b, "Box", new Vector3(-5f, 0f, 0f), gravity: false);
        });
        box.Get<RigidBody>()!.Velocity = new Vector3(5f, 0f, 0f);
        // Steps are counted as a difference, so those already taken when Start returns do not
        // matter.
        long stepsBefore = host.Runtime.Physics.StepCount;
        // Two seconds at 5 m/s carry the box from x = -5 to x = 5, clear of the zone at both ends.
        host.RunFor(2f);

        // Overlapping while |x| < 1.5: 3 m at 5 m/s, 30 steps.
        foreach (var recorder in new[] { zone.Get<Recorder>()!, box.Get<Recorder>()! })
        {
            Assert.Equal(1, recorder.Enters);
            Assert.Equal(1, recorder.Leaves);
            // One step of slack either way, since the step positions need not land exactly on the
            // edges of the overlap.
            Assert.InRange(recorder.Stays, 29, 31);
            Assert.StartsWith("enter", recorder.Heard[0]);
            Assert.StartsWith("leave", recorder.Heard[^1]);
        }
        Assert.Equal("enter Box", zone.Get<Recorder>()!.Heard[0]);
        Assert.Equal("enter Zone", box.Get<Recorder>()!.Heard[0]);
        Assert.True(host.Runtime.Physics.StepCount - stepsBefore >= 100);
    }

    /// <summary>
    /// The body sits on the truck and the collider on its child, so one overlap is reported twice
    /// on that side: to the sensor and to the truck.
    /// </summary>
    [Fact]
    public void A_child_collider_of_a_body_reports_to_its_own_object_and_to_the_body_object()
    {
        SceneObject truck = null!, sensor = null!, zone = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "Parking", new Vector3(0f, 0f, 10f), new Vector3(4f, 4f, 4f), tag: "FinalStop");
            truck = b.Create("Truck");
            var body = truck.Add<RigidBody>();
            body.UseGravity = false;
            truck.Add<Recorder>();
            sensor = b.Create("Sensor", truck);
            sensor.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
            sensor.Add<BoxCollider>();
            sensor.Add<Recorder>();
        });
        var truckBody = truck.Get<RigidBody>()!;
        // The sensor has no body of its own, so its collider must have been bound to the one on
        // its parent.
        Assert.Same(truckBody, sensor.Get<BoxCollider>()!.AttachedBody);
        truckBody.Velocity = new Vector3(0f, 0f, 5f);
        // 6 m of travel puts the truck's origin at z = 6, short of the zone's near face at z = 8,
        // while the sensor's centre reaches 8. The truck has no collider itself, so its enter can
        // only come from the child.
        host.RunFor(1.2f);

        Assert.Equal(1, truck.Get<Recorder>()!.Enters);
        Assert.Equal("enter Parking", truck.Get<Recorder>()!.Heard[0]);
        Assert.Equal(1, sensor.Get<Recorder>()!.Enters);
        // The zone is told the object holding the collider, not the one holding the body.
        Assert.Equal("enter Sensor", zone.Get<Recorder>()!.Heard[0]);
        // The sensor moved with the truck: it went in ahead of the truck's own origin.
        Assert.True(sensor.Transform.Position.Z > truck.Transform.Position.Z);
    }

    /// <summary>
    /// Ways to take a collider out of the world: through the component, its object or its parent.
    /// Switch maps them to calls and HideParent takes the default arm, so a new value needs an arm
    /// of its own.
    /// </summary>
    public enum SwitchOff { DisableCollider, HideObject, HideParent }

    [Theory]
    [InlineData(SwitchOff.DisableCollider)]
    [InlineData(SwitchOff.HideObject)]
    [InlineData(SwitchOff.HideParent)]
    public void A_collider_switched_off_inside_a_zone_reports_no_leave_and_enters_again_when_switched_on(SwitchOff how)
    {
        SceneObject zone = null!, holder = null!, box = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "Zone", Vector3.Zero, new Vector3(4f, 4f, 4f));
            holder = b.Create("Holder");
            box = Box(b, "Box", Vector3.Zero, gravity: false);
            box.Transform.SetParent(holder.Transform);
        });
        host.RunFor(0.5f);
        var zoneHeard = zone.Get<Recorder>()!;
        Assert.Equal(1, zoneHeard.Enters);

        Switch(false);
        // Read after switching off but before time runs, so a further stay would show as a
        // difference.
        int staysWhenOff = zoneHeard.Stays;
        host.RunFor(0.5f);
        Assert.Equal(0, zoneHeard.Leaves);
        Assert.Equal(staysWhenOff, zoneHeard.Stays);
        // The pair itself is forgotten, which is why switching on gives a second enter and not
        // just more stays.
        Assert.Equal(0, host.Runtime.Physics.TriggerPairCount);

        Switch(true);
        // A single fixed step must be enough to find the overlap again.
        host.RunFrame(PhysicsWorld.FixedStep);
        Assert.Equal(2, zoneHeard.Enters);
        Assert.Equal(0, zoneHeard.Leaves);

        void Switch(bool on)
        {
            switch (how)
            {
                case SwitchOff.DisableCollider: box.Get<BoxCollider>()!.Enabled = on; break;
                case SwitchOff.HideObject: box.SetShown(on); break;
                default: holder.SetShown(on); break;
            }
        }
    }

    [Fact]
    public void A_zone_that_switches_itself_off_in_its_enter_callback_hears_nothing_more()
    {
        SceneObject zone = null!, box = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "GameOver", Vector3.Zero, new Vector3(4f, 4f, 4f));
            box = Box(b, "Box", new Vector3(-4f, 0f, 0f), gravity: false);
        });
        // The callback sits on the box's recorder, so other is the zone's collider.
        box.Get<Recorder>()!.OnEnter = static (_, other) => other.Enabled = false;
        box.Get<RigidBody>()!.Velocity = new Vector3(4f, 0f, 0f);
        // At 4 m/s for 3 s the box goes from x = -4 to x = 8, right through the zone, so a stay or
        // a leave would have had time to arrive.
        host.RunFor(3f);

        // The zone's side hears first, then the box switches the zone off: no stay, no leave for either.
        Assert.Equal(["enter Box"], zone.Get<Recorder>()!.Heard);
        Assert.Equal(["enter GameOver"], box.Get<Recorder>()!.Heard);
    }

    [Fact]
    public void Destroyed_objects_leave_no_callbacks_behind()
    {
        SceneObject zone = null!, first = null!, second = null!;
        using var host = Start(b =>
        {
            zone = Zone(b, "Zone", Vector3.Zero, new Vector3(6f, 4f, 4f));
            // First starts inside the zone, which spans x from -3 to 3; Second waits outside at x
            // = 5 for the later half of the test.
            first = Box(b, "First", new Vector3(-1.5f, 0f, 0f), gravity: false);
            second = Box(b, "Second", new Vector3(5f, 0f, 0f), gravity: false);
        });
        host.RunFor(0.2f);
        // The recorders are fetched before the destroy so that their lines can still be read after
        // it.
        var zoneHeard = zone.Get<Recorder>()!;
        var firstHeard = first.Get<Recorder>()!;

        first.Destroy();
        host.RunFor(0.5f);
        Assert.Equal(0, zoneHeard.Leaves);
        Assert.Equal(0, host.Runtime.Physics.TriggerPairCount);
        int firstHeardCount = firstHeard.Heard.Count;

        // The zone destroys what enters it in its enter callback: the newcomer hears nothing about it, ever.
        zoneHeard.OnEnter = static (_, other) => other.Owner.DestroyNow();
        second.Get<RigidBody>()!.Velocity = new Vector3(-5f, 0f, 0f);
        host.RunFor(1f);
        Assert.True(second.IsDestroyed);
        // Accepts either outcome of the lookup on a destroyed object: no component, or a recorder
        // that heard nothing.
        Assert.Empty(second.Get<Recorder>() is { } r ? r.Heard : []);
        Assert.Equal(0, zoneHeard.Leaves);
        Assert.Equal(firstHeardCount, firstHeard.Heard.Count);
        Assert.Equal(0, host.Runtime.Physics.TriggerPairCount);
    }

    [Fact]
    public void A_resting_body_keeps_hearing_stays_while_asleep_and_a_kinematic_body_in_a_static_zone_is_seen()
    {
        SceneObject zone = null!, box = null!, dormant = null!;
        using var host = Start(b =>
        {
            Ground(b);
            zone = Zone(b, "Zone", new Vector3(0f, 1f, 0f), new Vector3(20f, 2f, 4f), tag: "TToggle");
            box = Box(b, "Box", new Vector3(0f, 0.6f, 0f));
            dormant = b.Create("Dormant");
            dormant.Transform.Position = new Vector3(6f, 1f, 0f);
            dormant.Add<CapsuleCollider>();
            // The kinematic body is what lets this motionless collider report against a static
            // zone; the ground has no such body and stays silent.
            dormant.Add<RigidBody>().IsKinematic = true;
            dormant.Add<Recorder>();
        });
        // Long enough for the box to settle and fall asleep, which the next line confirms before
        // stays are counted.
        host.RunFor(5f);
        Assert.True(box.Get<RigidBody>()!.IsSleeping);
        int stays = box.Get<Recorder>()!.Stays;
        int dormantStays = dormant.Get<Recorder>()!.Stays;
        host.RunFor(1f);

        // One second is 50 steps with a stay due at each, asleep or not; one either way is
        // allowed.
        Assert.InRange(box.Get<Recorder>()!.Stays - stays, 49, 51);
        Assert.InRange(dormant.Get<Recorder>()!.Stays - dormantStays, 49, 51);
        Assert.Equal(1, dormant.Get<Recorder>()!.Enters);
        // The ground lies inside the zone too, but two static colliders never report.
        Assert.DoesNotContain(zone.Get<Recorder>()!.Heard, line => line.EndsWith("Ground", StringComparison.Ordinal));
    }

    [Fact]
    public void A_dormant_vehicle_woken_inside_a_zone_by_switching_its_own_collider_off_does_not_leave()
    {
        SceneObject zone = null!, vehicle = null!;
        using var host = Start(b =>
        {
            Ground(b);
            zone = Zone(b, "Activation", new Vector3(0f, 1f, 0f), new Vector3(10f, 2f, 10f), tag: "TToggle");
            vehicle = b.Create("Vehicle");
            vehicle.Transform.Position = new Vector3(0f, 1.5f, 0f);
            vehicle.Add<CapsuleCollider>();
            vehicle.Add<RigidBody>().IsKinematic = true;
            var bodyBox = b.Create("Body", vehicle);
            bodyBox.Add<BoxCollider>();
            // Hidden from the start, so the capsule alone makes the first enter and this box can
            // make the second.
            bodyBox.Hide();
            vehicle.Add<Recorder>().OnEnter = static (self, other) =>
            {
                // The second enter comes through here too; repeating the three switches then
                // changes nothing.
                if (!other.Owner.HasTag("TToggle")) return;
                self.Get<CapsuleCollider>()!.Enabled = false;
                self.Get<RigidBody>()!.IsKinematic = false;
                self.Owner.GetChild(0).Show();
            };
        });
        host.RunFor(2f);

        var heard = vehicle.Get<Recorder>()!;
        Assert.Equal(0, heard.Leaves);
        // Its body box comes in at the next step: a second enter, no leave.
        Assert.Equal(2, heard.Enters);
        Assert.False(vehicle.Get<RigidBody>()!.IsKinematic);
        // Started at y = 1.5 and now made dynamic, the vehicle must have dropped and come to rest
        // on its body box, not fallen through the ground.
        Assert.InRange(vehicle.Transform.Position.Y, 0.3f, 0.7f);
    }

    [Fact]
    public void Layers_that_do_not_meet_neither_report_nor_collide()
    {
        SceneObject zone = null!, box = null!;
        using var host = Start(b =>
        {
            var ground = Ground(b);
            ground.Get<GroundCollider>()!.Layer = 3;
            zone = Zone(b, "Zone", new Vector3(0f, 0f, 0f), new Vector3(4f, 8f, 4f));
            zone.Get<BoxCollider>()!.Layer = 5;
            // The box starts within the zone's height range of -4 to 4, so if the two layers met
            // an enter would be recorded.
            box = Box(b, "Box", new Vector3(0f, 2f, 0f));
            box.Get<BoxCollider>()!.Layer = 6;
        });
        var layers = host.Runtime.Physics.Layers;
        layers.SetMeet(5, 6, false);
        layers.SetMeet(3, 6, false);
        host.RunFor(1.5f);

        Assert.Empty(zone.Get<Recorder>()!.Heard);
        Assert.Empty(box.Get<Recorder>()!.Heard);
        Assert.True(box.Transform.Position.Y < -3f, "the box falls through ground it does not meet");
        // The pair was set as 5, 6 and is read as 6, 5, so the order of the layers must not
        // matter. Layer 5 still meets itself.
        Assert.False(layers.Meet(6, 5));
        Assert.True(layers.Meet(5, 5));
    }
}
