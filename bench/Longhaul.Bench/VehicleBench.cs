using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.Dynamics.Constraints;
using Jitter2.LinearMath;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using EngineBody = Longhaul.Engine.Physics.RigidBody;

namespace Longhaul.Bench;

/// <summary>
/// One 0.02 s physics step of the engine with the player's rig (truck with ray-cast wheels, coupled trailer, loose
/// cargo) driving, alone and among N further vehicle bodies driving on the ground, beside a bare Jitter2 step of the
/// same bodies and joint. The bare side does no wheel work: the difference is what the vehicle code costs.
/// </summary>
public static class VehicleBench
{
    const float Speed = 8f;

    public static void Run()
    {
        foreach (int others in new[] { 0, 50, 200, 1000 })
        {
            var engine = Measure.Run(EngineStep(others), warmup: 1500, samples: 1500);
            var bare = Measure.Run(BareStep(others), warmup: 1500, samples: 1500);
            Measure.Print($"vehicle step: engine, rig + {others} vehicles", engine);
            Measure.Print($"vehicle step: bare Jitter2, rig + {others} vehicles", bare);
            Console.WriteLine($"{"",-48} engine / bare = {engine.MedianMs / bare.MedianMs:F2}");
        }
    }

    static Vector3 StartOf(int i, int count)
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(Math.Max(1, count)));
        return new Vector3(20f + (i % perRow) * 4f, 0.9f, -300f + i / perRow * 7f);
    }

    static Action EngineStep(int others)
    {
        Rig rig = null!;
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            b.Create("Ground").Add<GroundCollider>();
            rig = RigBuilder.Build(b, "Truck", GarageCatalogue.Trucks[2], GarageCatalogue.Trailers[0], GarageCatalogue.Cargos[0],
                droppable: true, Vector3.Zero, 0f);
            for (int i = 0; i < others; i++)
            {
                var car = b.Create($"Car{i}");
                car.Transform.Position = StartOf(i, others);
                car.Add<BoxCollider>().Size = new Vector3(1.8f, 1.4f, 4.4f);
                var body = car.Add<EngineBody>();
                body.Mass = 1400f;
                body.Friction = 0f;
            }
        }));
        host.Start();
        var bodies = new List<EngineBody>();
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Name.StartsWith("Car", StringComparison.Ordinal) && o.Get<EngineBody>() is { } body) bodies.Add(body);
        }
        var truck = rig.Truck;
        var runtime = host.Runtime;
        int step = 0;
        // As one frame does it: physics-step callbacks (the rig's wheels), the world step, then the contacts.
        return () =>
        {
            // A slow slalom that never ends, so the rig keeps working its wheels and never sleeps.
            truck.Throttle = truck.SpeedKmh < 30f ? 0.6f : 0f;
            truck.Steer = MathF.Sin(step++ * 0.01f) * 0.3f;
            for (int i = 0; i < bodies.Count; i++) bodies[i].Velocity = new Vector3(0f, bodies[i].Velocity.Y, Speed);
            runtime.RunCallbacks(Longhaul.Engine.Core.BehaviourHooks.PhysicsStep);
            runtime.Physics.Step();
            runtime.Physics.DispatchContacts();
        };
    }

    static Action BareStep(int others)
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(2000f, 2f, 2000f), new JVector(0f, -1f, 0f)));
        ground.MotionType = MotionType.Static;
        var truck = world.CreateRigidBody();
        truck.AddShape(new BoxShape(2.0f, 0.4f, 5.9f));
        truck.SetMassInertia(8200f);
        truck.Position = new JVector(0f, 0.85f, 0f);
        var trailer = world.CreateRigidBody();
        trailer.AddShape(new BoxShape(2.5f, 0.22f, 13.6f));
        trailer.SetMassInertia(6500f);
        trailer.Position = new JVector(0f, 1.32f, -7.4f);
        var cargo = world.CreateRigidBody();
        cargo.AddShape(new BoxShape(2.1f, 1.6f, 10.5f));
        cargo.SetMassInertia(4000f);
        cargo.Position = new JVector(0f, 2.25f, -7.7f);
        var pin = world.CreateConstraint<BallSocket>(truck, trailer);
        pin.Initialize(new JVector(0f, 1.16f, -1.8f));
        // Without wheels the rig would lie on the ground: it glides on frictionless skids instead.
        foreach (var body in new[] { truck, trailer, cargo }) Glide(body);
        var cars = new List<Jitter2.Dynamics.RigidBody>();
        for (int i = 0; i < others; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1.8f, 1.4f, 4.4f));
            body.SetMassInertia(1400f);
            var start = StartOf(i, others);
            body.Position = new JVector(start.X, start.Y, start.Z);
            Glide(body);
            cars.Add(body);
        }
        return () =>
        {
            truck.Velocity = new JVector(0f, truck.Velocity.Y, Speed);
            for (int i = 0; i < cars.Count; i++) cars[i].Velocity = new JVector(0f, cars[i].Velocity.Y, Speed);
            world.Step(PhysicsWorld.FixedStep, multiThread: false);
        };

        static void Glide(Jitter2.Dynamics.RigidBody body)
        {
            body.Friction = 0f;
            body.Damping = (0f, 0.25f * PhysicsWorld.FixedStep);
        }
    }
}
