using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>
/// The world makes Jitter2 bodies ahead and hands them to rigid bodies as they join; once they run out, bodies are made
/// as needed. Either way a body must start as a new one would: awake, dynamic or kinematic as asked, with nothing left
/// from its wait, so that a scene runs the same however many bodies were made ahead.
/// </summary>
public class BodiesMadeAheadTests
{
    [Fact]
    public void A_scene_runs_to_the_bit_the_same_with_bodies_made_ahead_none_or_too_few()
    {
        var asTheyJoin = Run(bodiesAhead: 0);
        Assert.Equal(asTheyJoin, Run(bodiesAhead: 3));
        Assert.Equal(asTheyJoin, Run(bodiesAhead: 1024));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1024)]
    public void A_body_that_joins_before_the_first_step_is_awake_and_falls(int bodiesAhead)
    {
        var host = new HeadlessHost(scenes => scenes.Register("Physics", b => Box(b, "Box", new Vector3(0f, 5f, 0f))));
        using var _ = host;
        host.Runtime.Physics.BodiesAhead = bodiesAhead;
        host.Start();
        var body = host.Runtime.FindFirst<RigidBody>()!;
        host.RunFor(0.1f);
        Assert.False(body.IsSleeping);
        Assert.True(body.Velocity.Y < -0.5f, $"it falls from its first step, at {body.Velocity.Y} m/s");
        Assert.Equal(1, host.Runtime.Physics.AwakeBodyCount);
    }

    /// <summary>
    /// Jitter2 keeps a body's contacts in lists it does not make public, and the world finds them by name to make room
    /// in them as bodies are made. A Jitter2 that named them otherwise would have every body's first contacts allocate
    /// again mid-drive, with nothing but a line in the log to say so.
    /// </summary>
    [Fact]
    public void The_lists_Jitter2_keeps_a_body_s_contacts_in_are_found_so_that_room_is_made_in_them()
    {
        Assert.True(JitterReserve.CanMakeContactRoom);
    }

    /// <summary>
    /// Boxes dropped in a heap, one kinematic pusher, one box joining mid-scene and one leaving and coming back, which
    /// takes more bodies than three made ahead: the poses at the end.
    /// </summary>
    static List<(Vector3, Quaternion)> Run(int bodiesAhead)
    {
        var boxes = new List<SceneObject>();
        SceneObject pusher = null!;
        var host = new HeadlessHost(scenes => scenes.Register("Physics", b =>
        {
            Ground(b);
            for (int i = 0; i < 6; i++)
            {
                var box = Box(b, $"Box{i}", new Vector3(i % 3 * 0.4f, 1f + i * 1.1f, i % 2 * 0.3f));
                box.Transform.EulerAngles = new Vector3(i * 7f, i * 13f, 0f);
                boxes.Add(box);
            }
            pusher = Box(b, "Pusher", new Vector3(-3f, 0.5f, 0f));
            pusher.Get<RigidBody>()!.IsKinematic = true;
        }));
        using var _ = host;
        host.Runtime.Physics.BodiesAhead = bodiesAhead;
        host.Start();
        boxes[0].Get<RigidBody>()!.AngularVelocity = new Vector3(0f, 3f, 0f);
        host.RunFor(1f);

        var late = host.Runtime.CreateObject("Late");
        late.Transform.Position = new Vector3(0.2f, 6f, 0.1f);
        late.Add<BoxCollider>();
        late.Add<RigidBody>().Mass = 50f;
        boxes.Add(late);
        boxes[1].Get<RigidBody>()!.Enabled = false;
        host.RunFor(0.5f);
        boxes[1].Get<RigidBody>()!.Enabled = true;
        for (int i = 0; i < 100; i++)
        {
            pusher.Transform.Position += new Vector3(0.03f, 0f, 0f);
            host.RunFrame();
        }
        host.RunFor(2f);
        return boxes.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
    }
}
