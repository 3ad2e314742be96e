using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using EngineBody = Longhaul.Engine.Physics.RigidBody;

namespace Longhaul.Bench;

/// <summary>
/// One 0.02 s physics step of the engine (transform sync, world step, trigger overlaps and their callbacks) with a
/// truck and N boxes gliding over the ground through a row of zones, beside a bare Jitter2 step of the same bodies.
/// </summary>
public static class PhysicsBench
{
    const float Speed = 5f;

    sealed class Listener : Behaviour
    {
        public int Heard;

        protected override void OnTriggerEnter(Collider other) => Heard++;

        protected override void OnTriggerStay(Collider other) => Heard++;

        protected override void OnTriggerLeave(Collider other) => Heard++;
    }

    public static void Run()
    {
        foreach (int boxes in new[] { 50, 200, 1000 })
        {
            var engine = Measure.Run(EngineStep(boxes), warmup: 1500, samples: 1500);
            var bare = Measure.Run(BareStep(boxes), warmup: 1500, samples: 1500);
            Measure.Print($"physics step: engine, truck + {boxes} boxes", engine);
            Measure.Print($"physics step: bare Jitter2, truck + {boxes} boxes", bare);
            Console.WriteLine($"{"",-48} engine / bare = {engine.MedianMs / bare.MedianMs:F2}");
        }
    }

    static Vector3 StartOf(int i, int count)
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((i % perRow - perRow / 2) * 2.5f, 0.5f, -200f + i / perRow * 2.5f);
    }

    static Action EngineStep(int boxes)
    {
        var host = new HeadlessHost(scenes => scenes.Register("Bench", b =>
        {
            b.Create("Ground").Add<GroundCollider>();
            for (int z = 0; z < 20; z++)
            {
                var zone = b.Create($"Zone{z}");
                zone.Transform.Position = new Vector3(0f, 1f, -180f + z * 40f);
                var box = zone.Add<BoxCollider>();
                box.Size = new Vector3(200f, 2f, 20f);
                box.IsTrigger = true;
            }
            var truck = b.Create("Truck");
            truck.Transform.Position = new Vector3(0f, 1.5f, -210f);
            truck.Add<BoxCollider>().Size = new Vector3(2.5f, 3f, 8f);
            var truckBody = truck.Add<EngineBody>();
            truckBody.Mass = 8000f;
            truckBody.Friction = 0f;
            truck.Add<Listener>();
            for (int i = 0; i < boxes; i++)
            {
                var car = b.Create($"Box{i}");
                car.Transform.Position = StartOf(i, boxes);
                car.Add<BoxCollider>();
                var body = car.Add<EngineBody>();
                body.Mass = 1200f;
                body.Friction = 0f;
            }
        }));
        host.Start();
        var bodies = new List<EngineBody>(Bodies(host));
        var physics = host.Runtime.Physics;
        return () =>
        {
            // As drivers would: every body is kept going against friction, so none falls asleep.
            for (int i = 0; i < bodies.Count; i++) bodies[i].Velocity = new Vector3(0f, bodies[i].Velocity.Y, Speed);
            physics.Step();
            physics.DispatchContacts();
        };
    }

    static IEnumerable<EngineBody> Bodies(HeadlessHost host)
    {
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<EngineBody>() is { } body) yield return body;
        }
    }

    static Action BareStep(int boxes)
    {
        var world = new World();
        var ground = world.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(2000f, 2f, 2000f), new JVector(0f, -1f, 0f)));
        ground.MotionType = MotionType.Static;
        var truck = world.CreateRigidBody();
        truck.AddShape(new BoxShape(2.5f, 3f, 8f));
        truck.SetMassInertia(8000f);
        truck.Position = new JVector(0f, 1.5f, -210f);
        Glide(truck);
        for (int i = 0; i < boxes; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.SetMassInertia(1200f);
            var start = StartOf(i, boxes);
            body.Position = new JVector(start.X, start.Y, start.Z);
            Glide(body);
        }
        var all = new List<Jitter2.Dynamics.RigidBody>();
        foreach (var body in world.RigidBodies) if (body.MotionType == MotionType.Dynamic) all.Add(body);
        return () =>
        {
            for (int i = 0; i < all.Count; i++) all[i].Velocity = new JVector(0f, all[i].Velocity.Y, Speed);
            world.Step(PhysicsWorld.FixedStep, multiThread: false);
        };

        static void Glide(Jitter2.Dynamics.RigidBody body)
        {
            body.Friction = 0f;
            body.Damping = (0f, 0.25f * PhysicsWorld.FixedStep);
        }
    }
}
