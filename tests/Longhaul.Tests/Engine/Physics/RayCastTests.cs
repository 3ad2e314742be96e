/*
 * Casts single rays into small headless scenes and checks which collider answers, and at what
 * distance, as the layer mask, trigger flag, ignored body and length change. Rays with unusable
 * arguments must return false and leave a single log line.
 */
using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

public class RayCastTests
{
    [Fact]
    public void Rays_hit_the_nearest_collider_they_may_and_miss_the_rest()
    {
        SceneObject ground = null!, box = null!;
        using var host = Start(b =>
        {
            ground = Ground(b);
            // Going down from y = 10, a ray meets the zone's top at 7, the box's top at 3.5 and
            // the ground at 0. The box distance is therefore 6.5, and the zone is passed through
            // unless triggers are asked for.
            box = Box(b, "Box", new Vector3(0f, 3f, 0f), gravity: false);
            box.Get<BoxCollider>()!.Layer = 4;
            Zone(b, "Zone", new Vector3(0f, 6f, 0f), new Vector3(2f, 2f, 2f));
        });
        host.RunFrame();
        var physics = host.Runtime.Physics;
        var origin = new Vector3(0f, 10f, 0f);

        Assert.True(physics.RayCast(origin, -Vector3.UnitY, 100f, out var hit));
        Assert.Same(box.Get<BoxCollider>(), hit.Collider);
        Assert.Same(box.Get<RigidBody>(), hit.Body);
        Assert.Equal(6.5f, hit.Distance, 2);
        Assert.Equal(3.5f, hit.Point.Y, 2);
        Assert.Equal(1f, hit.Normal.Y, 2);

        // The mask has every bit set but bit 4, the box's layer, so the ray goes on to the ground.
        Assert.True(physics.RayCast(origin, -Vector3.UnitY, 100f, out hit, layerMask: ~(1u << 4)));
        Assert.Same(ground.Get<GroundCollider>(), hit.Collider);
        Assert.Equal(10f, hit.Distance, 2);

        // The direction has length 2 here, so a caller need not normalise it.
        Assert.True(physics.RayCast(origin, new Vector3(0f, -2f, 0f), 100f, out hit, hitTriggers: true));
        Assert.Equal("Zone", hit.Collider.Owner.Name);

        Assert.False(physics.RayCast(origin, Vector3.UnitY, 100f, out _));
        // Five metres end at y = 5, short of the box's top.
        Assert.False(physics.RayCast(origin, -Vector3.UnitY, 5f, out _));
    }

    [Fact]
    public void A_ray_from_inside_a_body_can_ignore_it_and_find_the_ground_below()
    {
        SceneObject truck = null!;
        using var host = Start(b =>
        {
            Ground(b);
            truck = Box(b, "Truck", new Vector3(0f, 1f, 0f), gravity: false);
            var cab = b.Create("Cab", truck);
            cab.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
            // The cab has no rigid body of its own and counts as part of the truck's, so ignoring
            // that one body must skip both colliders.
            cab.Add<BoxCollider>();
        });
        host.RunFrame();
        var body = truck.Get<RigidBody>()!;

        Assert.True(host.Runtime.Physics.RayCast(new Vector3(0f, 1.5f, 0f), -Vector3.UnitY, 3f, out var hit, ignore: body));
        Assert.Equal("Ground", hit.Collider.Owner.Name);
        Assert.Equal(1.5f, hit.Distance, 2);

        // The same cast without ignore shows that the cab can be hit at all.
        Assert.True(host.Runtime.Physics.RayCast(new Vector3(0f, 5f, 0f), -Vector3.UnitY, 10f, out hit));
        Assert.Equal("Cab", hit.Collider.Owner.Name);
    }

    [Fact]
    public void A_ray_that_cannot_be_cast_hits_nothing_and_is_logged_once()
    {
        using var host = Start(b => Ground(b));
        host.RunFrame();
        var physics = host.Runtime.Physics;
        Assert.False(physics.RayCast(Vector3.One, Vector3.Zero, 10f, out _));
        Assert.False(physics.RayCast(new Vector3(float.NaN, 0f, 0f), Vector3.UnitY, 10f, out _));
        Assert.False(physics.RayCast(Vector3.One, -Vector3.UnitY, -1f, out _));
        // Zero direction, NaN origin and negative length each fail, yet the three share one log
        // line.
        Assert.Equal(1, host.Log.Lines.Count(l => l.Line.Contains("cannot be cast", StringComparison.Ordinal)));
    }
}
