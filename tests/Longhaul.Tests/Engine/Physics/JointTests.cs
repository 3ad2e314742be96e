/*
 * Checks joints between two bodies and between a body and the world by running headless scenes and
 * comparing world positions. In each, a joint is added to one body with its anchor in that body's
 * local space; ConnectedBody names the other side, and leaving it unset holds the body to the
 * world. The trailer tests then disable the joint in the same scene, so one run covers both the
 * held and the released state.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

public class JointTests
{
    [Fact]
    public void A_trailer_on_a_ball_socket_is_pulled_along_and_keeps_its_king_pin_in_the_fifth_wheel()
    {
        SceneObject truck = null!, trailer = null!;
        using var host = Start(b =>
        {
            Ground(b);
            truck = b.Create("Truck");
            truck.Transform.Position = new Vector3(0f, 1f, 0f);
            truck.Add<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            var truckBody = truck.Add<RigidBody>();
            truckBody.Mass = 8000f;
            truckBody.Friction = 0f;
            trailer = b.Create("Trailer");
            // The trailer is 6 m long, so its nose is at z = -2.5, half a metre behind the truck's
            // tail at z = -2. The anchor at local z = 3.5 lands on -5.5 + 3.5 = -2, exactly on the
            // tail, so the joint starts without any error to pull out.
            trailer.Transform.Position = new Vector3(0f, 1f, -5.5f);
            trailer.Add<BoxCollider>().Size = new Vector3(2f, 1f, 6f);
            var trailerBody = trailer.Add<RigidBody>();
            trailerBody.Mass = 4000f;
            trailerBody.Friction = 0f;
            var pin = trailer.Add<BallSocketJoint>();
            pin.Anchor = new Vector3(0f, 0.5f, 3.5f);
            pin.ConnectedBody = truckBody;
            pin.SwingLimit = 20f;
        });
        host.RunFor(0.5f);
        Assert.True(trailer.Get<BallSocketJoint>()!.IsHolding);
        for (int i = 0; i < 100; i++)
        {
            // The force is given again before every one-step frame to keep the pull steady. 40,000
            // N on 12,000 kg is about 3.3 m/s², or some 6.7 m over 100 steps of 0.02 s, well past
            // what the check below asks for.
            truck.Get<RigidBody>()!.AddForce(new Vector3(0f, 0f, 40000f));
            host.RunFrame(PhysicsWorld.FixedStep);
        }

        Assert.True(trailer.Transform.Position.Z > -3f, "the trailer was pulled forward");
        var pinOnTrailer = trailer.Transform.TransformPoint(new Vector3(0f, 0.5f, 3.5f));
        var pinOnTruck = truck.Transform.TransformPoint(new Vector3(0f, 0.5f, -2f));
        Assert.True(Vector3.Distance(pinOnTrailer, pinOnTruck) < 0.05f);

        trailer.Get<BallSocketJoint>()!.Enabled = false;
        // Now only the truck's 8,000 kg are pushed, at 5 m/s², while the trailer coasts. In 50
        // steps, one second, the gap should grow by about 2.5 m.
        for (int i = 0; i < 50; i++)
        {
            truck.Get<RigidBody>()!.AddForce(new Vector3(0f, 0f, 40000f));
            host.RunFrame(PhysicsWorld.FixedStep);
        }
        Assert.True(Vector3.Distance(trailer.Transform.TransformPoint(new Vector3(0f, 0.5f, 3.5f)),
            truck.Transform.TransformPoint(new Vector3(0f, 0.5f, -2f))) > 0.5f, "unhitched, the truck drives off");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Bodies_on_a_joint_that_keeps_them_apart_pass_through_each_other_until_it_lets_go(bool bodiesCollide)
    {
        SceneObject truck = null!, trailer = null!;
        using var host = Start(b =>
        {
            Ground(b);
            truck = b.Create("Truck");
            truck.Transform.Position = new Vector3(0f, 0.6f, 0f);
            truck.Add<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            var truckBody = truck.Add<RigidBody>();
            truckBody.Mass = 8000f;
            // The trailer's nose reaches half a metre into the truck's tail, as in a tight turn.
            trailer = b.Create("Trailer");
            trailer.Transform.Position = new Vector3(0f, 0.6f, -4.5f);
            trailer.Add<BoxCollider>().Size = new Vector3(2f, 1f, 6f);
            trailer.Add<RigidBody>().Mass = 4000f;
            trailer.Add<Recorder>();
            var pin = trailer.Add<BallSocketJoint>();
            pin.Anchor = new Vector3(0f, 0f, 2.5f);
            pin.ConnectedBody = truckBody;
            pin.BodiesCollide = bodiesCollide;
        });
        host.RunFor(0.5f);
        var heard = trailer.Get<Recorder>()!;
        // One assertion serves both cases: the contact must be heard when the bodies may collide
        // and must be absent when they may not.
        Assert.Equal(bodiesCollide, heard.Heard.Contains("start Truck:"));

        // Unhitched, the two are solid to each other again.
        trailer.Get<BallSocketJoint>()!.Enabled = false;
        host.RunFor(0.5f);
        // With bodiesCollide false, the check above proved this entry absent, so here it can only
        // stem from the release.
        Assert.Contains("start Truck:", heard.Heard);
    }

    [Fact]
    public void A_hinge_to_the_world_holds_a_gate_arm_within_its_limits()
    {
        SceneObject arm = null!;
        using var host = Start(b =>
        {
            arm = b.Create("Arm");
            // The arm is 4 m long and centred at x = 2, so the anchor at local x = -2 puts the
            // pivot at (0, 3, 0). There is no ground here: only the hinge limit can stop the arm's
            // fall.
            arm.Transform.Position = new Vector3(2f, 3f, 0f);
            arm.Add<BoxCollider>().Size = new Vector3(4f, 0.2f, 0.2f);
            arm.Add<RigidBody>().Mass = 20f;
            var hinge = arm.Add<HingeJoint>();
            hinge.Anchor = new Vector3(-2f, 0f, 0f);
            hinge.Axis = Vector3.UnitZ;
            hinge.UseLimits = true;
            hinge.MinAngle = -30f;
            hinge.MaxAngle = 30f;
        });
        host.RunFor(3f);

        var hingeJoint = arm.Get<HingeJoint>()!;
        // The absolute value keeps the check independent of which way the hinge counts as
        // positive; 3 degrees either side allow for a limit that gives a little.
        Assert.InRange(MathF.Abs(hingeJoint.Angle), 27f, 33f);
        var pivot = arm.Transform.TransformPoint(new Vector3(-2f, 0f, 0f));
        Assert.True(Vector3.Distance(pivot, new Vector3(0f, 3f, 0f)) < 0.05f);
    }
}
