/*
 * Drops small bodies in a headless scene and checks which contact starts a Recorder writes down on
 * each side. Objects are created inside the Start callback and kept in captured locals, so they
 * can be read once the host has run. An entry carries the other object's name, a colon and its
 * tag, so an untagged one ends in a bare colon.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

public class CollisionTests
{
    [Fact]
    public void Collision_start_comes_once_per_contact_to_both_sides_with_the_other_object_and_its_tag()
    {
        SceneObject ground = null!, cargo = null!, rock = null!;
        using var host = Start(b =>
        {
            ground = Ground(b, tag: "Road");
            ground.Add<Recorder>();
            // The one-metre cargo starts 0.05 m above the ground and the rock 0.05 m above the
            // cargo, so both contacts begin during the run.
            cargo = Box(b, "Cargo", new Vector3(0f, 0.55f, 0f));
            rock = Box(b, "Rock", new Vector3(0f, 1.6f, 0f));
            rock.Tag = "Terrain";
        });
        host.RunFor(4f);

        Assert.Equal(["start Ground:Road", "start Rock:Terrain"], cargo.Get<Recorder>()!.Heard.Order());
        Assert.Equal(["start Cargo:"], rock.Get<Recorder>()!.Heard);
        Assert.Equal(["start Cargo:"], ground.Get<Recorder>()!.Heard);
    }

    [Fact]
    public void A_contact_made_by_a_child_collider_reaches_the_body_object_too()
    {
        SceneObject trailer = null!, wheel = null!;
        using var host = Start(b =>
        {
            Ground(b, tag: "Terrain");
            trailer = b.Create("Trailer");
            trailer.Transform.Position = new Vector3(0f, 1f, 0f);
            // The trailer has no collider of its own, so what its recorder hears must come through
            // the wheel.
            trailer.Add<Longhaul.Engine.Physics.RigidBody>().Mass = 500f;
            trailer.Add<Recorder>();
            wheel = b.Create("Wheel", trailer);
            wheel.Transform.LocalPosition = new Vector3(0f, -0.4f, 0f);
            wheel.Add<Longhaul.Engine.Physics.CapsuleCollider>().Radius = 0.3f;
            wheel.Add<Recorder>();
        });
        host.RunFor(2f);

        Assert.Equal(["start Ground:Terrain"], trailer.Get<Recorder>()!.Heard);
        Assert.Equal(["start Ground:Terrain"], wheel.Get<Recorder>()!.Heard);
    }
}
