/*
 * Checks how rigid bodies fall, slide, take forces, gain colliders and refuse bad values. A test
 * builds its scene in the callback given to Start, which also fills the captured object variables,
 * then runs the host for simulated time and reads poses, velocities or the log. RunFor covers a
 * span of seconds, while RunFrame with FixedStep advances by a single physics step where the exact
 * count matters.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

public class RigidBodyTests
{
    [Fact]
    public void A_box_dropped_onto_the_ground_comes_to_rest_on_it_and_sleeps()
    {
        SceneObject box = null!;
        using var host = Start(b =>
        {
            Ground(b);
            box = Box(b, "Box", new Vector3(0f, 5f, 0f));
            box.Transform.EulerAngles = new Vector3(10f, 30f, 5f);
        });
        host.RunFor(1f);
        Assert.True(box.Transform.Position.Y < 4f, "it falls");
        host.RunFor(5f);

        var body = box.Get<RigidBody>()!;
        // A unit cube lying flat has its centre at 0.5. Balanced on an edge it would be near 0.71,
        // so the upper bound also proves that the tilted start has settled onto a face.
        Assert.InRange(box.Transform.Position.Y, 0.45f, 0.52f);
        Assert.True(body.Velocity.Length() < 0.05f);
        Assert.True(body.IsSleeping);
    }

    [Fact]
    public void A_kinematic_body_ignores_gravity_follows_its_transform_and_pushes_dynamic_bodies()
    {
        SceneObject pusher = null!, box = null!;
        using var host = Start(b =>
        {
            Ground(b);
            pusher = Box(b, "Pusher", new Vector3(-2f, 0.5f, 0f));
            pusher.Get<RigidBody>()!.IsKinematic = true;
            box = Box(b, "Box", new Vector3(0f, 0.5f, 0f));
        });
        host.RunFor(1f);
        // Compared exactly: neither gravity nor contact with the ground may shift a kinematic body
        // at all.
        Assert.Equal(0.5f, pusher.Transform.Position.Y);

        // 120 frames of 0.05 m carry the pusher 6 m, from -2 to 4. Two half-widths keep the
        // centres 1 m apart, so the box should end near 5, and 4.9 leaves some slack.
        for (int i = 0; i < 120; i++)
        {
            pusher.Transform.Position += new Vector3(0.05f, 0f, 0f);
            host.RunFrame();
        }
        Assert.Equal(4f, pusher.Transform.Position.X, 3);
        Assert.True(box.Transform.Position.X > 4.9f, $"the box was pushed ahead, at {box.Transform.Position.X}");

        // Once dynamic, the body must fall from its new place. X is checked to two decimals, so
        // any speed left over from the pushing would show as drift.
        pusher.Get<RigidBody>()!.IsKinematic = false;
        pusher.Transform.Position = new Vector3(-5f, 3f, 0f);
        host.RunFor(2f);
        Assert.InRange(pusher.Transform.Position.Y, 0.45f, 0.52f);
        Assert.Equal(-5f, pusher.Transform.Position.X, 2);
    }

    [Fact]
    public void Without_damping_a_sliding_free_body_keeps_its_speed()
    {
        SceneObject box = null!;
        using var host = Start(b => box = Box(b, "Box", Vector3.Zero, gravity: false));
        var body = box.Get<RigidBody>()!;
        body.Velocity = new Vector3(0f, 0f, 20f);
        host.RunFor(10f);
        Assert.Equal(20f, body.Velocity.Z, 3);
        Assert.Equal(200f, box.Transform.Position.Z, 0);

        body.LinearDamping = 0.5f;
        host.RunFor(1f);
        // Damping of 0.5 per second leaves about 20 * e^-0.5 = 12.1 m/s after one second; the
        // range leaves room for how the steps round it.
        Assert.InRange(body.Velocity.Z, 11f, 13f);
    }

    [Fact]
    public void Forces_at_a_point_push_and_turn_and_last_one_step()
    {
        SceneObject box = null!;
        using var host = Start(b => box = Box(b, "Box", Vector3.Zero, gravity: false, mass: 10f));
        var body = box.Get<RigidBody>()!;
        // The point lies 0.5 m along Z from the centre, so 100 N along X gives a torque of 50 N m
        // about Y.
        body.AddForceAt(new Vector3(100f, 0f, 0f), box.Transform.Position + new Vector3(0f, 0f, 0.5f));
        host.RunFrame(PhysicsWorld.FixedStep);
        // A second step without a new force: if the first one lingered, the speed would reach 0.4
        // instead of 0.2.
        host.RunFrame(PhysicsWorld.FixedStep);
        var velocity = body.Velocity;
        host.RunFor(1f);

        // 100 N for 0.02 s on 10 kg: 0.2 m/s, and a turn about Y from the lever arm.
        Assert.Equal(0.2f, velocity.X, 3);
        Assert.Equal(0.2f, body.Velocity.X, 3);
        Assert.True(MathF.Abs(body.AngularVelocity.Y) > 0.1f);
    }

    [Fact]
    public void A_collider_moved_under_a_body_joins_it_and_the_centre_of_mass_follows_the_solid_colliders()
    {
        SceneObject truck = null!, traffic = null!;
        using var host = Start(b =>
        {
            truck = b.Create("Truck");
            truck.Add<BoxCollider>().Size = new Vector3(2f, 2f, 6f);
            var body = truck.Add<RigidBody>();
            body.UseGravity = false;
            traffic = b.Create("TrafficCollider");
            traffic.Transform.Position = new Vector3(0f, 0f, 50f);
            var trigger = traffic.Add<BoxCollider>();
            trigger.IsTrigger = true;
            trigger.Size = new Vector3(10f, 10f, 10f);
        });
        var collider = traffic.Get<BoxCollider>()!;
        Assert.Null(collider.AttachedBody);

        traffic.Transform.SetPose(truck.Transform.Position, truck.Transform.Rotation);
        traffic.Transform.SetParent(truck.Transform);
        // Read with no frame run since SetParent, so the link to the body must follow the
        // hierarchy at once, as it must again after Detach.
        Assert.Same(truck.Get<RigidBody>(), collider.AttachedBody);
        // A trigger adds no mass: the centre stays in the middle of the solid box.
        host.RunFrame();
        Assert.Equal(Vector3.Zero, truck.Get<RigidBody>()!.CentreOfMass);

        traffic.Transform.Detach();
        Assert.Null(collider.AttachedBody);
    }

    [Fact]
    public void The_same_scene_run_twice_gives_the_same_poses()
    {
        // Both runs build their own host, and the poses are compared without tolerance, so any
        // state leaking between runs or any unordered step would fail here.
        Assert.Equal(Run(), Run());

        static List<(Vector3, Quaternion)> Run()
        {
            var boxes = new List<SceneObject>();
            using var host = Start(b =>
            {
                Ground(b);
                for (int i = 0; i < 12; i++)
                {
                    // Sideways offsets are smaller than a box, so the boxes land on one another
                    // and tumble. Box 4, for example, starts at (0.4, 5.4, 0).
                    var box = Box(b, $"Box{i}", new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 2 * 0.3f));
                    box.Transform.EulerAngles = new Vector3(i * 7f, i * 13f, 0f);
                    boxes.Add(box);
                }
            });
            boxes[0].Get<RigidBody>()!.AngularVelocity = new Vector3(0f, 3f, 0f);
            host.RunFor(4f);
            return boxes.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
        }
    }

    [Fact]
    public void Bad_values_are_logged_and_the_old_ones_kept()
    {
        SceneObject box = null!;
        using var host = Start(b => box = Box(b, "Box", Vector3.Zero, gravity: false));
        var body = box.Get<RigidBody>()!;
        var collider = box.Get<BoxCollider>()!;
        body.Mass = -1f;
        body.Velocity = new Vector3(float.NaN, 0f, 0f);
        collider.Size = new Vector3(0f, 1f, 1f);
        collider.Layer = 40;
        host.Runtime.Physics.Layers.SetMeet(-1, 2, false);
        host.RunFor(0.1f);

        Assert.Equal(100f, body.Mass);
        Assert.Equal(Vector3.Zero, body.Velocity);
        Assert.Equal(Vector3.One, collider.Size);
        Assert.Equal(0, collider.Layer);
        // Five bad values went in above, one log line for each; another bad value in this test
        // needs the count raised with it.
        Assert.Equal(5, host.Log.Lines.Count(e => e.Line.Contains("Physics:", StringComparison.Ordinal)));
    }
}
