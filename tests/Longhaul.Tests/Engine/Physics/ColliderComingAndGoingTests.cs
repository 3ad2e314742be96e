using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Xunit;
using static Longhaul.Tests.Engine.Physics.PhysicsScene;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>
/// Colliders switched off keep their shape (a static its own body too) and take it back when switched on again, and a
/// destroyed vehicle's parts go with it rather than staying behind as statics for a moment. What comes back must be
/// where the collider is now, with the size it has now, solid or trigger as it is, under whatever body is above it.
/// </summary>
public class ColliderComingAndGoingTests
{
    public enum Holder { Static, UnderBody }

    static readonly Vector3 Home = new(0f, 0.5f, 0f);
    static readonly Vector3 Elsewhere = new(20f, 0.5f, 6f);
    static readonly Quaternion QuarterTurn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);

    [Theory]
    [InlineData(Holder.Static, false)]
    [InlineData(Holder.Static, true)]
    [InlineData(Holder.UnderBody, false)]
    [InlineData(Holder.UnderBody, true)]
    public void A_collider_switched_off_moved_and_switched_on_again_collides_or_triggers_where_it_is_now(Holder holder, bool trigger)
    {
        SceneObject mover = null!, thing = null!;
        using var host = Start(b =>
        {
            Ground(b);
            (mover, thing) = Thing(b, holder);
            var box = thing.Get<BoxCollider>()!;
            box.Size = new Vector3(3f, 1f, 1f);
            box.IsTrigger = trigger;
            thing.Add<Recorder>();
        });
        host.RunFor(0.2f);
        var was = thing.Transform.Position;
        thing.Hide();
        host.RunFor(0.2f);
        mover.Transform.SetPose(Elsewhere, QuarterTurn);
        host.RunFor(0.2f);
        thing.Show();

        // Dropped over the far end of the turned box: only the box where it is now lies under it.
        var longAxis = Vector3.Transform(Vector3.UnitX, thing.Transform.Rotation);
        var visitor = Drop(host, thing.Transform.Position + longAxis * 1.2f + new Vector3(0f, 3f, 0f));
        host.RunFor(2f);

        float y = visitor.Transform.Position.Y;
        if (trigger)
        {
            Assert.Single(thing.Get<Recorder>()!.Heard, line => line == "enter Visitor");
            Assert.True(y < 0.6f, $"the visitor falls through the trigger to the ground, at {y}");
        }
        else
        {
            Assert.True(y > 1.4f, $"the visitor rests on the box, at {y}");
            Assert.True(RayDown(host, was, out var hit) && hit.Collider != thing.Get<BoxCollider>(), "nothing is left where the box stood");
        }
    }

    [Theory]
    [InlineData(Holder.Static, false)]
    [InlineData(Holder.Static, true)]
    [InlineData(Holder.UnderBody, false)]
    [InlineData(Holder.UnderBody, true)]
    public void A_collider_resized_comes_back_with_its_new_size(Holder holder, bool whileOff)
    {
        SceneObject thing = null!;
        using var host = Start(b => thing = Thing(b, holder).Thing);
        host.RunFor(0.2f);
        var box = thing.Get<BoxCollider>()!;
        if (whileOff) thing.Hide();
        box.Size = new Vector3(1f, 3f, 1f);
        host.RunFor(0.1f);
        thing.Show();
        host.RunFrame(PhysicsWorld.FixedStep);

        Assert.True(RayDown(host, thing.Transform.Position, out var hit));
        Assert.Same(box, hit.Collider);
        Assert.Equal(thing.Transform.Position.Y + 1.5f, hit.Point.Y, 3);
    }

    public enum Move { StaticUnderBody, UnderOtherBody, BodyToStatic }

    [Theory]
    [InlineData(Move.StaticUnderBody)]
    [InlineData(Move.UnderOtherBody)]
    [InlineData(Move.BodyToStatic)]
    public void A_collider_moved_to_another_holder_while_off_joins_it_where_it_is(Move move)
    {
        SceneObject thing = null!, other = null!;
        using var host = Start(b =>
        {
            Ground(b);
            thing = Thing<CapsuleCollider>(b, move == Move.StaticUnderBody ? Holder.Static : Holder.UnderBody).Thing;
            other = Carrier(b, "Other", Elsewhere);
        });
        // Lying along its object's X axis, under a turn of its own.
        var capsule = thing.Get<CapsuleCollider>()!;
        capsule.Axis = CapsuleAxis.X;
        capsule.Height = 3f;
        host.RunFor(0.2f);
        thing.Hide();
        host.RunFor(0.1f);
        var newHolder = move == Move.BodyToStatic ? null : other;
        thing.Transform.SetParent(newHolder?.Transform, keepWorldPose: false);
        thing.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        thing.Transform.LocalRotation = QuarterTurn;
        thing.Show();
        host.RunFrame(PhysicsWorld.FixedStep);
        // The new holder is put elsewhere, turned: the collider goes with it.
        newHolder?.Transform.SetPose(newHolder.Transform.Position + new Vector3(5f, 0f, 0f), QuarterTurn);
        host.RunFor(0.2f);

        Assert.Same(newHolder?.Get<RigidBody>(), capsule.AttachedBody);
        // Near the end of the capsule's straight part, which a shape turned any other way misses.
        var nearEnd = thing.Transform.Position + Vector3.Transform(Vector3.UnitX, thing.Transform.Rotation) * 0.9f;
        Assert.True(RayDown(host, nearEnd, out var hit));
        Assert.Same(capsule, hit.Collider);
        Assert.Equal(thing.Transform.Position.Y + 0.5f, hit.Point.Y, 3);
    }

    public enum Destroyed { WholeVehicle, BodyAlone, InnerBodyAlone }

    [Theory]
    [InlineData(Destroyed.WholeVehicle)]
    [InlineData(Destroyed.BodyAlone)]
    [InlineData(Destroyed.InnerBodyAlone)]
    public void A_destroyed_vehicle_takes_its_parts_along_and_a_body_destroyed_alone_leaves_them(Destroyed what)
    {
        SceneObject vehicle = null!, trailer = null!;
        using var host = Start(b =>
        {
            Ground(b);
            vehicle = Vehicle(b, "Vehicle", Home, parts: 2);
            trailer = Vehicle(b, "Trailer", Home + new Vector3(0f, 0f, -4f), parts: 1, parent: vehicle);
        });
        var physics = host.Runtime.Physics;
        var probe = vehicle.Get<StaticsWhenDestroyed>()!;
        host.RunFor(0.2f);
        int staticsBefore = physics.StaticColliderCount;
        var outerBody = vehicle.Get<RigidBody>()!;
        var parts = vehicle.GetChild(0).Get<BoxCollider>()!;
        var trailerPart = trailer.GetChild(0).Get<BoxCollider>()!;

        switch (what)
        {
            case Destroyed.WholeVehicle: vehicle.Destroy(); break;
            case Destroyed.BodyAlone: outerBody.Destroy(); break;
            default: trailer.Get<RigidBody>()!.Destroy(); break;
        }
        host.RunFrame(PhysicsWorld.FixedStep);

        switch (what)
        {
            case Destroyed.WholeVehicle:
                // Seen as the vehicle's body left, before its parts were destroyed: none of them was made static.
                Assert.Equal(staticsBefore, probe.Seen);
                Assert.Equal(staticsBefore, physics.StaticColliderCount);
                Assert.Equal(0, physics.BodyCount);
                break;
            case Destroyed.BodyAlone:
                // The vehicle's own box and its two parts stay as statics; the trailer keeps its body and its part.
                Assert.Equal(staticsBefore + 3, physics.StaticColliderCount);
                Assert.Null(parts.AttachedBody);
                Assert.True(RayDown(host, parts.Transform.Position, out var hit) && hit.Collider == parts);
                Assert.Same(trailer.Get<RigidBody>(), trailerPart.AttachedBody);
                break;
            default:
                // The trailer's box and part join the vehicle's body above them.
                Assert.Equal(staticsBefore, physics.StaticColliderCount);
                Assert.Same(outerBody, trailerPart.AttachedBody);
                Assert.Same(outerBody, trailer.Get<BoxCollider>()!.AttachedBody);
                break;
        }
    }

    /// <summary>A box collider on its own object, static or on a child of a kinematic carrier; the mover is what to move.</summary>
    static (SceneObject Mover, SceneObject Thing) Thing(SceneBuilder b, Holder holder) => Thing<BoxCollider>(b, holder);

    static (SceneObject Mover, SceneObject Thing) Thing<T>(SceneBuilder b, Holder holder) where T : Collider, new()
    {
        if (holder == Holder.Static)
        {
            var alone = b.Create("Thing");
            alone.Transform.Position = Home;
            alone.Add<T>();
            return (alone, alone);
        }
        var carrier = Carrier(b, "Carrier", Home);
        var thing = b.Create("Thing", carrier);
        // Turned in its body, as a vehicle's parts may be.
        thing.Transform.LocalPosition = new Vector3(0f, 0f, 2f);
        thing.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4f);
        thing.Add<T>();
        return (carrier, thing);
    }

    /// <summary>A kinematic body with a small box of its own, standing in for a dormant vehicle.</summary>
    static SceneObject Carrier(SceneBuilder b, string name, Vector3 position)
    {
        var carrier = b.Create(name);
        carrier.Transform.Position = position;
        carrier.Add<BoxCollider>().Size = new Vector3(0.4f, 0.4f, 0.4f);
        var body = carrier.Add<RigidBody>();
        body.IsKinematic = true;
        return carrier;
    }

    /// <summary>A vehicle: a box on a kinematic body with box parts on child objects, as the traffic's are made.</summary>
    static SceneObject Vehicle(SceneBuilder b, string name, Vector3 position, int parts, SceneObject? parent = null)
    {
        var vehicle = b.Create(name, parent);
        vehicle.Transform.Position = position;
        vehicle.Add<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        vehicle.Add<RigidBody>().IsKinematic = true;
        vehicle.Add<StaticsWhenDestroyed>();
        for (int i = 0; i < parts; i++)
        {
            var part = b.Create($"{name}Part{i}", vehicle);
            part.Transform.LocalPosition = new Vector3(0f, 0.5f, i * 1.5f + 1f);
            part.Add<BoxCollider>();
        }
        return vehicle;
    }

    static SceneObject Drop(HeadlessHost host, Vector3 position)
    {
        var visitor = host.Runtime.CreateObject("Visitor");
        visitor.Transform.Position = position;
        visitor.Add<BoxCollider>();
        visitor.Add<RigidBody>().Mass = 100f;
        return visitor;
    }

    static bool RayDown(HeadlessHost host, Vector3 at, out RayHit hit) =>
        host.Runtime.Physics.RayCast(new Vector3(at.X, 10f, at.Z), -Vector3.UnitY, 20f, out hit, hitTriggers: true);

    /// <summary>How many static colliders the world had as its object's components were destroyed (after its body's).</summary>
    sealed class StaticsWhenDestroyed : Behaviour
    {
        public int Seen = -1;

        protected override void OnDestroy() => Seen = Runtime.Physics.StaticColliderCount;
    }
}
