using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>
/// A body the simulation moves carries what hangs below it: parts read in the very next step stand where the body
/// now is, and the culling grid finds its drawn parts in the square they flew into, however many steps a frame took.
/// </summary>
public class MovingBodyPoseTests
{
    static readonly Mesh Cube = MeshBuilder.Box(Vector3.One);
    static readonly Material Grey = new("Grey", new Colour(0.5f, 0.5f, 0.5f));

    static readonly Vector3 WheelOffset = new(1.2f, -0.4f, 2f);
    static readonly Vector3 NutOffset = new(0.2f, 0f, 0f);

    /// <summary>Reads its wheel and nut before every step, and how far each stands from where its body puts it.</summary>
    sealed class PoseProbe : Behaviour
    {
        public SceneObject Wheel = null!;
        public SceneObject Nut = null!;
        public float WorstWheel;
        public float WorstNut;
        public int Steps;

        protected override void OnPhysicsStep()
        {
            var body = Transform;
            var wheelRotation = body.Rotation * Wheel.Transform.LocalRotation;
            var wheel = body.Position + Vector3.Transform(WheelOffset, body.Rotation);
            var nut = wheel + Vector3.Transform(NutOffset, wheelRotation);
            WorstWheel = MathF.Max(WorstWheel, Vector3.Distance(wheel, Wheel.Transform.Position));
            WorstNut = MathF.Max(WorstNut, Vector3.Distance(nut, Nut.Transform.Position));
            Steps++;
        }
    }

    static (HeadlessHost Host, SceneObject Cart, Camera Camera) Flying(Vector3 velocity, Vector3 spin)
    {
        SceneObject cart = null!;
        Camera camera = null!;
        var host = new HeadlessHost(scenes => scenes.Register("Sky", b =>
        {
            camera = b.Create<Camera>("Eye");
            camera.FarClip = 200f;
            cart = b.Create("Cart");
            cart.Add<BoxCollider>().Size = new Vector3(2f, 1f, 4f);
            var look = cart.Add<MeshRenderer>();
            look.Mesh = Cube;
            look.Material = Grey;
            var wheel = b.Create("Wheel", cart);
            wheel.Transform.SetLocalPose(WheelOffset, Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
            var wheelLook = wheel.Add<MeshRenderer>();
            wheelLook.Mesh = Cube;
            wheelLook.Material = Grey;
            var nut = b.Create("Nut", wheel);
            nut.Transform.LocalPosition = NutOffset;
            var probe = cart.Add<PoseProbe>();
            probe.Wheel = wheel;
            probe.Nut = nut;
            var body = cart.Add<RigidBody>();
            body.UseGravity = false;
            body.LinearDamping = 0f;
            body.AngularDamping = 0f;
        }));
        host.Start();
        var rigidBody = cart.Get<RigidBody>()!;
        rigidBody.Velocity = velocity;
        rigidBody.AngularVelocity = spin;
        return (host, cart, camera);
    }

    [Fact]
    public void Parts_of_a_body_stand_where_the_body_now_is_in_every_step()
    {
        var (host, cart, _) = Flying(new Vector3(20f, 3f, -5f), new Vector3(0.5f, 1.5f, 0.2f));
        using var _ = host;
        // Frames of a tenth of a second: five steps each, with no frame's work in between to bring anything up to date.
        host.RunFor(2f, fps: 10f);

        var probe = cart.Get<PoseProbe>()!;
        Assert.True(probe.Steps >= 90, $"{probe.Steps} steps");
        Assert.True(cart.Transform.Position.X > 30f, $"the cart did not fly: {cart.Transform.Position}");
        Assert.True(probe.WorstWheel < 1e-4f, $"the wheel lagged its body by {probe.WorstWheel} m");
        Assert.True(probe.WorstNut < 1e-4f, $"the nut lagged its wheel by {probe.WorstNut} m");
    }

    [Fact]
    public void The_culler_finds_a_flying_body_and_its_wheel_in_the_square_they_reached()
    {
        var (host, cart, camera) = Flying(new Vector3(60f, 0f, 0f), Vector3.Zero);
        using var _ = host;
        var settings = host.Runtime.Rendering;
        var culler = new Culler();
        var visible = new List<MeshRenderer>();
        camera.Transform.SetPose(new Vector3(0f, 2f, -30f), Quaternion.Identity);
        Assert.Equal(2, culler.Collect(camera, 16f / 9f, settings, visible));

        // Two seconds at 60 m/s: 120 m along X, squares away from where the grid first filed them.
        host.RunFor(2f, fps: 10f);
        float x = cart.Transform.Position.X;
        Assert.True(x > 2f * RendererGrid.CellSize, $"the cart only reached x = {x}");

        Assert.Equal(0, culler.Collect(camera, 16f / 9f, settings, visible));
        camera.Transform.SetPose(new Vector3(x, 2f, -30f), Quaternion.Identity);
        culler.Collect(camera, 16f / 9f, settings, visible);
        Assert.Equal(["Cart", "Wheel"], visible.Select(r => r.Owner.Name).Order());
    }
}
