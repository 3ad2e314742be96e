/*
 * Checks how the truck's Player component answers the trigger zones it meets, and how it is set
 * up. A test builds its own ZoneYard, whose callback lays out tagged zones before any step runs,
 * then places or drives the truck and runs a few steps so that the contact and the reaction have
 * both happened before the asserts. What a zone did is read back from its collider, its animator
 * flag, the pop-up and the recorded GameOverStarts. The paid flag is static on Player, so it
 * belongs to no single yard: a test sets it, and the truck's next frame must clear it.
 */
using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Game.World;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The truck's reactions to failure zones, toll plazas and barriers, and its set-up.</summary>
public class PlayerZoneTests
{
    /// <summary>
    /// Counts from zero in the order of Runtime.Objects, which the tests with two zones of one tag
    /// take to be the order of creation. ElementAt throws if there are too few, so a missing zone
    /// fails the test here.
    /// </summary>
    static SceneObject ZoneTagged(ZoneYard yard, string tag, int nth = 0) =>
        yard.Host.Runtime.Objects.Where(o => o.Tag == tag).ElementAt(nth);

    [Fact]
    public void A_failure_zone_met_before_the_drive_runs_is_spent_and_one_met_while_it_runs_ends_the_job_once()
    {
        using var yard = new ZoneYard((_, b) =>
        {
            ZoneYard.Zone(b, "GameOver", new Vector3(0f, 0f, 0f), new Vector3(6f, 4f, 4f));
            ZoneYard.Zone(b, "GameOver", new Vector3(0f, 0f, 20f), new Vector3(6f, 4f, 4f));
        });
        yard.RunSteps(1);
        // StartDrive has not been called yet, so this contact must switch the zone's collider off
        // without ending the job.
        yard.MoveTruck(Vector3.Zero);
        yard.RunSteps(3);
        Assert.False(ZoneTagged(yard, "GameOver").Get<BoxCollider>()!.Enabled);
        Assert.Empty(yard.GameOverStarts);

        // Back through the spent zone with the drive running: it is gone for the rest of the scene.
        yard.StartDrive();
        // The truck already stands in the spent zone. It has to leave first, or coming back would
        // not be a new entry and the empty list would prove nothing.
        yard.MoveTruck(new Vector3(0f, 0f, -40f));
        yard.RunSteps(2);
        yard.MoveTruck(Vector3.Zero);
        yard.RunSteps(2);
        Assert.Empty(yard.GameOverStarts);

        yard.MoveTruck(new Vector3(0f, 0f, 20f));
        // The truck stays inside for ten steps, so a zone that fired more than once would add
        // further entries and fail the single-entry comparison.
        yard.RunSteps(10);
        Assert.Equal([2f], yard.GameOverStarts);
        Assert.False(ZoneTagged(yard, "GameOver", 1).Get<BoxCollider>()!.Enabled);
    }

    [Fact]
    public void A_paid_toll_opens_the_gate_on_the_next_frame_and_a_second_plaza_becomes_the_gate_the_next_payment_opens()
    {
        using var yard = new ZoneYard((_, b) =>
        {
            ZoneYard.GateZone(b, "ToolPlaza", new Vector3(0f, 0f, 0f), "IsOpen");
            ZoneYard.GateZone(b, "ToolPlaza", new Vector3(0f, 0f, 30f), "IsOpen");
        });
        var first = ZoneTagged(yard, "ToolPlaza");
        var second = ZoneTagged(yard, "ToolPlaza", 1);
        yard.RunSteps(1);
        yard.MoveTruck(Vector3.Zero);
        yard.RunSteps(2);
        Assert.True(yard.PopUp.IsShown);
        Assert.Same(first, yard.Player.ParkingGate);

        // The payment lands between frames, as a button's command does; the truck acts on it at its next frame.
        Player.IsParkingTicketPaid = true;
        // Setting the flag does nothing by itself: the barrier stays solid until a frame runs.
        Assert.True(first.Get<BoxCollider>()!.Enabled);
        yard.RunSteps(1);
        // The payment is used up by the frame that acts on it. Were it left set, the second plaza
        // would open without being paid for.
        Assert.False(Player.IsParkingTicketPaid);
        Assert.False(first.Get<BoxCollider>()!.Enabled);
        Assert.True(first.Get<Animator>()!.GetBool("IsOpen"));
        Assert.False(yard.PopUp.IsShown);

        yard.MoveTruck(new Vector3(0f, 0f, 30f));
        yard.RunSteps(2);
        Assert.True(yard.PopUp.IsShown);
        // Entering the second zone replaces the remembered gate, and that reference decides which
        // gate the next payment opens.
        Assert.Same(second, yard.Player.ParkingGate);
        Assert.False(second.Get<Animator>()!.GetBool("IsOpen"));
        Player.IsParkingTicketPaid = true;
        yard.RunSteps(1);
        Assert.True(second.Get<Animator>()!.GetBool("IsOpen"));
        Assert.False(second.Get<BoxCollider>()!.Enabled);
        Assert.True(first.Get<Animator>()!.GetBool("IsOpen"));
    }

    [Fact]
    public void A_truck_driven_through_a_barrier_lifts_it_while_inside_and_lowers_it_once_out()
    {
        using var yard = new ZoneYard((_, b) => ZoneYard.GateZone(b, "barrier", new Vector3(0f, 0f, 0f), "IsEnter"));
        var animator = ZoneTagged(yard, "barrier").Get<Animator>()!;
        var body = yard.Truck.Get<RigidBody>()!;
        // A kinematic body would not be carried along by its velocity, and this test needs a
        // continuous pass through the zone, not a jump into it.
        body.IsKinematic = false;
        yard.MoveTruck(new Vector3(0f, 0f, -10f));
        yard.RunSteps(1);
        body.Velocity = new Vector3(0f, 0f, 10f);

        var lifted = new List<bool>();
        for (int i = 0; i < 150; i++)
        {
            yard.RunSteps(1);
            lifted.Add(animator.GetBool("IsEnter"));
        }
        // Lifted during one stretch of the pass, and down again after it.
        int firstUp = lifted.IndexOf(true);
        int lastUp = lifted.LastIndexOf(true);
        // Above zero rules out two failures at once: -1, when the barrier never lifted, and 0,
        // when it was already up at the first recorded step.
        Assert.True(firstUp > 0);
        // With a first lift at index 40 and a last at 90, this takes the 51 entries from 40 to 90.
        // A single false among them means the barrier dropped while the truck was still inside.
        Assert.All(lifted.GetRange(firstUp, lastUp - firstUp + 1), Assert.True);
        Assert.False(lifted[^1]);
        // Shows that the truck really came out on the far side, so the lowered barrier is not the
        // result of a truck that stopped short.
        Assert.True(yard.Truck.Transform.Position.Z > 10f);
    }

    /// <summary>
    /// The tag must match exactly: an empty one, one differing only in case and another plausible
    /// name are all refused.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("vehicle")]
    [InlineData("Player")]
    public void A_truck_not_tagged_Vehicle_reacts_to_no_zone(string tag)
    {
        using var yard = new ZoneYard((_, b) =>
        {
            ZoneYard.Zone(b, "FinalStop", new Vector3(0f, 0f, 0f), new Vector3(8f, 4f, 8f));
            ZoneYard.Zone(b, "GameOver", new Vector3(0f, 0f, 20f), new Vector3(8f, 4f, 8f));
            ZoneYard.GateZone(b, "ToolPlaza", new Vector3(0f, 0f, 40f), "IsOpen");
            ZoneYard.GateZone(b, "barrier", new Vector3(0f, 0f, 60f), "IsEnter");
        }, truckTag: tag);
        yard.StartDrive();
        yard.RunSteps(1);
        // Visits the centre of each zone in turn, with three steps at each for a reaction to show.
        foreach (float z in new[] { 0f, 20f, 40f, 60f })
        {
            yard.MoveTruck(new Vector3(0f, 0f, z));
            yard.RunSteps(3);
        }

        Assert.Equal(0f, yard.Gauge.FillAmount);
        Assert.False(yard.PlayHandler.ParkingImage.IsShown);
        Assert.Empty(yard.GameOverStarts);
        // Even spending a failure zone depends on the tag, so its collider must still be on after
        // the visit.
        Assert.True(ZoneTagged(yard, "GameOver").Get<BoxCollider>()!.Enabled);
        Assert.False(yard.PopUp.IsShown);
        Assert.Null(yard.Player.ParkingGate);
        Assert.False(ZoneTagged(yard, "barrier").Get<Animator>()!.GetBool("IsEnter"));
    }

    [Fact]
    public void The_truck_is_followed_from_its_creation_and_carries_its_traffic_collider_from_its_first_frame()
    {
        SceneObject traffic = null!;
        using var yard = new ZoneYard((y, b) =>
        {
            traffic = b.Create("TraficCollider");
            traffic.Tag = "TToggle";
            traffic.Transform.Position = new Vector3(50f, 0f, 50f);
            traffic.Hide();
            y.Player.TraficCollider = traffic;
        });
        // Asserted before any step has run: following starts with the truck's creation, not with
        // its first frame.
        Assert.True(yard.Follow.IsStartFollowing);

        yard.Truck.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        yard.RunSteps(1);
        Assert.True(traffic.IsShown);
        Assert.Same(yard.Truck.Transform, traffic.Transform.Parent);
        // The collider was placed at (50, 0, 50) and hidden, so a zero local position shows it was
        // moved onto the truck, not merely parented where it stood.
        Assert.Equal(Vector3.Zero, traffic.Transform.LocalPosition);

        yard.MoveTruck(new Vector3(3f, 0f, 7f));
        yard.RunSteps(1);
        Assert.Equal(new Vector3(3f, 0f, 7f), traffic.Transform.Position);
        Assert.Equal(yard.Truck.Transform.Position, yard.Follow.Transform.Position);
        Assert.Equal(yard.Truck.Transform.Rotation, yard.Follow.Transform.Rotation);
    }
}
