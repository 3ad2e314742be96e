using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;
using static Longhaul.Tests.Engine.Physics.SurfaceScene;

namespace Longhaul.Tests.Engine.Physics;

public class RayGroupTests
{
    /// <summary>
    /// Rays inside and outside the gathered region, each as (origin, direction, distance): a group must answer every
    /// one exactly as a plain ray cast does, hit or miss, turned box or ground, own body skipped.
    /// </summary>
    public static TheoryData<Vector3, Vector3, float> Rays => new()
    {
        { new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, 3f },       // from inside the ignored body to the ground
        { new Vector3(2.2f, 1.5f, 0.3f), -Vector3.UnitY, 3f },   // onto the turned crate beside it
        { new Vector3(2.2f, 1.5f, 0.3f), new Vector3(0.3f, -1f, 0.2f), 3f },
        { new Vector3(-2f, 1.5f, 0f), -Vector3.UnitY, 1f },      // too short to reach the ground
        { new Vector3(0f, 1.5f, 0f), Vector3.UnitY, 2f },        // up, into nothing
        { new Vector3(0f, 1.5f, 0f), new Vector3(0f, -1f, 12f), 14f }, // leaves the region for the far wall
    };

    [Theory]
    [MemberData(nameof(Rays))]
    public void A_group_hits_what_a_plain_ray_hits_inside_its_region_and_beyond(Vector3 origin, Vector3 direction, float distance)
    {
        SceneObject truck = null!;
        using var host = Start(b =>
        {
            Ground(b);
            truck = Box(b, "Truck", new Vector3(0f, 1f, 0f), gravity: false);
            var crate = b.Create("Crate");
            crate.Transform.SetPose(new Vector3(2.2f, 0.3f, 0.3f), Quaternion.CreateFromYawPitchRoll(0.6f, 0.2f, 0.1f));
            crate.Add<BoxCollider>().Size = new Vector3(0.8f, 0.4f, 0.8f);
            var wall = b.Create("Wall");
            wall.Transform.Position = new Vector3(0f, 1f, 10f);
            wall.Add<BoxCollider>().Size = new Vector3(10f, 4f, 0.5f);
        });
        host.RunFrame();
        var physics = host.Runtime.Physics;
        var body = truck.Get<RigidBody>()!;
        var group = new RayGroup(physics);
        group.Gather(new Vector3(-2.5f, -0.5f, -1f), new Vector3(3f, 3.5f, 1.5f), ignore: body);

        bool plain = physics.RayCast(origin, direction, distance, out var expected, ignore: body);
        Assert.Equal(plain, group.RayCast(origin, direction, distance, out var hit));
        if (!plain) return;
        Assert.Same(expected.Collider, hit.Collider);
        Assert.Equal(expected.Distance, hit.Distance, 3);
        Assert.True(Vector3.Distance(expected.Point, hit.Point) < 1e-3f, $"{expected.Point} against {hit.Point}");
        Assert.True(Vector3.Distance(expected.Normal, hit.Normal) < 1e-3f, $"{expected.Normal} against {hit.Normal}");
    }

    [Fact]
    public void A_group_streams_in_the_surface_under_it_and_keeps_to_its_layer_mask()
    {
        var corner = new Vector3(-100f, 0f, -100f);
        using var host = Start(b =>
        {
            Terrain(b, corner, layer: 2);
            Road(b, new Vector3(50f, 5f, -20f), 8f, 60f);
        });
        host.RunFor(0.1f);
        var group = new RayGroup(host.Runtime.Physics);

        // Far from any body, so nothing was streamed in there before the group asked.
        group.Gather(new Vector3(-62f, -5f, 38f), new Vector3(-58f, 10f, 42f));
        Assert.True(group.CandidateCount > 0);
        Assert.True(group.RayCast(new Vector3(-60f, 8f, 40f), -Vector3.UnitY, 12f, out var ground));
        Assert.Equal("Terrain", ground.Collider.Owner.Tag);
        Assert.Equal(HillHeight(-60f - corner.X, 40f - corner.Z), ground.Point.Y, 0.01f);

        group.Gather(new Vector3(48f, -5f, -2f), new Vector3(52f, 10f, 2f));
        Assert.True(group.RayCast(new Vector3(50f, 8f, 0f), -Vector3.UnitY, 12f, out var road));
        Assert.Equal("Road", road.Collider.Owner.Tag);

        group.Gather(new Vector3(-62f, -5f, 38f), new Vector3(-58f, 10f, 42f), layerMask: 1u << 0);
        Assert.False(group.RayCast(new Vector3(-60f, 8f, 40f), -Vector3.UnitY, 12f, out _));
    }

    [Fact]
    public void Statics_sleep_from_the_first_step_and_a_moved_one_still_stops_a_falling_box()
    {
        SceneObject shelf = null!, box = null!;
        using var host = Start(b =>
        {
            Ground(b);
            for (int i = 0; i < 20; i++)
            {
                var post = b.Create($"Post{i}");
                post.Transform.Position = new Vector3(i * 2f, 1f, 20f);
                post.Add<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);
            }
            shelf = b.Create("Shelf");
            shelf.Transform.Position = new Vector3(0f, 1f, -30f);
            shelf.Add<BoxCollider>().Size = new Vector3(2f, 0.2f, 2f);
            box = Box(b, "Box", new Vector3(0f, 4f, 0f));
        });
        host.RunFor(0.1f);
        Assert.Equal(1, host.Runtime.Physics.AwakeBodyCount);

        // Asleep from the start, the shelf is still placed where it is moved, and holds what lands on it.
        shelf.Transform.Position = new Vector3(0f, 2f, 0f);
        host.RunFor(2f);
        Assert.Equal(2.6f, box.Transform.Position.Y, 0.1f);
    }

    /// <summary>
    /// Colliders whose own shape is already placed inside them (the ground slab below its top face, a capsule turned
    /// onto X and set off by its centre) under an object that is itself moved and turned, static and on a body: a ray
    /// straight down at (x, z) must meet the top at <c>expectedY</c>, the capsule's or else the ground's at -0.5 m.
    /// </summary>
    public static TheoryData<bool, float, float, float> PlacedShapes => new()
    {
        { false, 3f, 0f, -0.5f },     // the ground
        { false, 0f, 0f, 1.5f },      // the capsule's top: its axis runs along world Z, centred at z = -0.3
        { false, 0f, -1.2f, 1.5f },   // still on the cylinder
        { false, 0f, 1f, 1.4f },      // on the rounded end, 0.3 m past the cylinder
        { false, 0.8f, 0f, -0.5f },   // across it, past the radius: the ground below
        { true, 0f, 0f, 1.5f },       // the same capsule as part of a body
        { true, 0f, -1.2f, 1.5f },
        { true, 0f, 1f, 1.4f },
        { true, 0.8f, 0f, -0.5f },
    };

    [Theory]
    [MemberData(nameof(PlacedShapes))]
    public void Rays_meet_placed_shapes_where_they_stand_in_the_world(bool onBody, float x, float z, float expectedY)
    {
        using var host = Start(b =>
        {
            var ground = b.Create("Ground");
            ground.Transform.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add<GroundCollider>().Extent = new Vector2(10f, 10f);
            var pipe = b.Create("Pipe");
            pipe.Transform.Position = new Vector3(0f, 1f, 0f);
            // On a body the tube's turn is its own within the body, on top of the capsule's turn onto X.
            var tube = b.Create("Tube", pipe);
            tube.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
            var capsule = tube.Add<CapsuleCollider>();
            capsule.Axis = CapsuleAxis.X;
            capsule.Radius = 0.5f;
            capsule.Height = 3f;
            capsule.Centre = new Vector3(0.3f, 0f, 0f);
            if (onBody) pipe.Add<RigidBody>().IsKinematic = true;
        });
        host.RunFrame();
        var physics = host.Runtime.Physics;
        var origin = new Vector3(x, 10f, z);
        var group = new RayGroup(physics);
        group.Gather(origin - new Vector3(0.5f, 11f, 0.5f), origin + new Vector3(0.5f, 0f, 0.5f));

        Assert.True(group.RayCast(origin, -Vector3.UnitY, 20f, out var hit));
        Assert.True(physics.RayCast(origin, -Vector3.UnitY, 20f, out var plain));
        Assert.Equal(plain.Distance, hit.Distance, 4);
        Assert.Equal(expectedY, hit.Point.Y, 2);
        Assert.Equal(expectedY > 0f, hit.Collider.Owner.Name == "Tube");
    }
}
