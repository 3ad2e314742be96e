/*
 * Checks what happens when poses and motion are set from outside the simulation: bodies
 * teleported, a torque applied, and static colliders and zones moved through their transforms.
 * Each test lets the scene run first, makes its change, then steps again and reads the outcome
 * from transforms, velocities, ray casts or recorder counts.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;
using Body = Longhaul.Engine.Physics.RigidBody;

namespace Longhaul.Tests.Engine.Physics;

public class PlacementTests
{
    [Fact]
    public void A_teleported_body_stands_at_rest_at_its_new_pose_and_keeps_its_joint()
    {
        SceneObject box = null!, towed = null!;
        using var host = Start(b =>
        {
            Ground(b);
            box = Box(b, "Box", new Vector3(0f, 0.5f, 0f));
            towed = Box(b, "Towed", new Vector3(0f, 0.5f, -2f));
            var joint = towed.Add<BallSocketJoint>();
            // The anchor lies at z = -2 + 1 = -1, midway between the two box centres.
            joint.Anchor = new Vector3(0f, 0f, 1f);
            joint.ConnectedBody = box.Get<Body>();
        });
        var body = box.Get<Body>()!;
        host.RunFor(0.5f);
        body.Velocity = new Vector3(0f, 0f, 8f);
        host.RunFor(0.5f);

        var turned = Angles.FromEuler(0f, 90f, 0f);
        body.Teleport(new Vector3(50f, 0.5f, 50f), turned);
        // Both bodies are moved before another step runs, and to matching poses. The quarter turn
        // carries the towed box's anchor from local +Z to world +X, at 48 + 1 = 49, and the other
        // side's from -Z to 50 - 1 = 49, so the joint is still closed. Moving just one would leave
        // it stretched over tens of metres.
        towed.Get<Body>()!.Teleport(new Vector3(48f, 0.5f, 50f), turned);
        // Read before any step, so the teleport itself must have cleared the 8 m/s set earlier.
        Assert.Equal(Vector3.Zero, body.Velocity);
        host.RunFor(1f);

        Assert.True(Vector3.Distance(box.Transform.Position, new Vector3(50f, 0.5f, 50f)) < 0.05f, $"at {box.Transform.Position}");
        Assert.True(body.Velocity.Length() < 0.05f, $"moving at {body.Velocity}");
        Assert.True(towed.Get<BallSocketJoint>()!.IsHolding);
        Assert.True(Vector3.Distance(towed.Transform.Position, new Vector3(48f, 0.5f, 50f)) < 0.05f, $"towed at {towed.Transform.Position}");

        body.Teleport(new Vector3(float.NaN, 0f, 0f), Quaternion.Identity);
        Assert.Equal(1, host.Log.Lines.Count(l => l.Line.Contains("cannot take Teleport", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_torque_turns_a_free_body_about_its_axis_without_moving_it()
    {
        SceneObject box = null!;
        using var host = Start(b => box = Box(b, "Spinner", new Vector3(0f, 5f, 0f), gravity: false));
        var body = box.Get<Body>()!;
        host.RunFor(0.1f);
        // Damping would take a little off the spin and blur the comparison with the plain formula
        // below.
        body.AngularDamping = 0f;
        body.AddTorque(new Vector3(0f, 1000f, 0f));
        host.Runtime.Physics.Step();
        // Two steps run but the expected spin is that of one, so the torque must act once and not
        // carry over; a second helping would give 2.4 rad/s.
        host.Runtime.Physics.Step();

        // A one-metre cube of 100 kg has I = 100 / 6; one step of 1,000 N m gives 1.2 rad/s.
        Assert.Equal(1000f * PhysicsWorld.FixedStep / (100f / 6f), body.AngularVelocity.Y, 0.05f);
        Assert.True(MathF.Abs(body.AngularVelocity.X) + MathF.Abs(body.AngularVelocity.Z) < 1e-3f);
        Assert.True(body.Velocity.Length() < 1e-4f);
    }

    [Fact]
    public void Static_colliders_and_zones_moved_by_game_code_are_met_at_their_new_place()
    {
        SceneObject wall = null!, zone = null!, box = null!, gantry = null!;
        using var host = Start(b =>
        {
            Ground(b);
            wall = b.Create("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 10f);
            wall.Add<BoxCollider>().Size = new Vector3(4f, 2f, 0.5f);
            zone = Zone(b, "Zone", new Vector3(30f, 1f, 0f), new Vector3(4f, 2f, 4f));
            box = Box(b, "Box", new Vector3(0f, 0.5f, 0f));
            // A static collider moved by its parent, not by itself.
            gantry = b.Create("Gantry");
            gantry.Transform.Position = new Vector3(-40f, 0f, 0f);
            var beam = b.Create("Beam", gantry);
            beam.Transform.LocalPosition = new Vector3(0f, 5f, 0f);
            beam.Add<BoxCollider>().Size = new Vector3(6f, 0.5f, 0.5f);
        });
        host.RunFor(2f);
        var physics = host.Runtime.Physics;
        // The box must be asleep before the zone is moved over it, so that the enter counts below
        // also cover a body at rest that did nothing itself.
        Assert.True(box.Get<Body>()!.IsSleeping);

        wall.Transform.Position = new Vector3(20f, 1f, 10f);
        zone.Transform.Position = new Vector3(0f, 1f, 0f);
        gantry.Transform.Position = new Vector3(-60f, 0f, 0f);
        host.RunFor(0.1f);

        // The beam hung at y = 5 above x = -40, so this upward ray would meet it if the old place
        // were still in use.
        Assert.False(physics.RayCast(new Vector3(-40f, 2f, 0f), Vector3.UnitY, 10f, out _));
        Assert.True(physics.RayCast(new Vector3(-60f, 2f, 0f), Vector3.UnitY, 10f, out var beamHit));
        Assert.Equal("Beam", beamHit.Collider.Owner.Name);

        // The ray starts on the box's top face, hence the ignore, and inside the moved zone, which
        // is passed over because hitTriggers is not asked for.
        Assert.False(physics.RayCast(new Vector3(0f, 1f, 0f), Vector3.UnitZ, 20f, out _, ignore: box.Get<Body>()));
        Assert.True(physics.RayCast(new Vector3(20f, 1f, 0f), Vector3.UnitZ, 20f, out var hit));
        Assert.Equal("Wall", hit.Collider.Owner.Name);
        // The wall is centred at z = 10 and 0.5 m thick, so its near face is at 10 - 0.25 = 9.75.
        Assert.Equal(9.75f, hit.Distance, 0.01f);
        Assert.Equal(1, zone.Get<Recorder>()!.Enters);
        Assert.Equal(1, box.Get<Recorder>()!.Enters);
    }
}
