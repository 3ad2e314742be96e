using System.Numerics;
using Jitter2;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using EngineBody = Longhaul.Engine.Physics.RigidBody;

namespace Longhaul.Bench;

/// <summary>
/// One 0.02 s physics step of the engine (transform sync, world step, trigger overlaps and their callbacks) with a
/// truck and N boxes gliding over the ground, beside a bare Jitter2 step of the very same bodies. Then what the world
/// adds to it: 5,000 trigger zones with 50 bodies moving among them, and 50,000 static colliders, each beside the same
/// engine scene without them; and what a new world costs with its bodies made ahead and without.
/// </summary>
public static class PhysicsBench
{
    const float Speed = 5f;

    sealed class Listener : Longhaul.Engine.Core.Behaviour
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
            var results = Measure.Compare([EngineStep(boxes), BareStep(boxes)], samples: boxes >= 1000 ? 600 : 1500);
            Measure.PrintPair($"physics step: engine, truck + {boxes} boxes", results[0], $"physics step: bare Jitter2, truck + {boxes} boxes", results[1]);
        }

        var zones = Measure.Compare([EngineStep(50, zones: 5000), EngineStep(50)], samples: 1500);
        Measure.PrintPair("physics step: engine, 50 boxes among 5,000 zones", zones[0], "physics step: engine, 50 boxes, no zones", zones[1]);
        Console.WriteLine($"{"",-52} the zones add {zones[0].MedianMs - zones[1].MedianMs:F4} ms a step");

        var statics = Measure.Compare([EngineStep(50, statics: 50_000), EngineStep(50)], samples: 1500);
        Measure.PrintPair("physics step: engine, 50 boxes, 50,000 statics", statics[0], "physics step: engine, 50 boxes, no statics", statics[1]);
        Console.WriteLine($"{"",-52} the statics add {statics[0].MedianMs - statics[1].MedianMs:F4} ms a step");

        // What a new world (each scene load) pays for the bodies it makes side by side ahead.
        var log = new Longhaul.Engine.Logging.Logger();
        var worlds = Measure.Compare([NewWorld(log, bodiesAhead: 1024), NewWorld(log, bodiesAhead: 0)], samples: 200, blockSize: 10);
        Measure.PrintPair("physics: a new world, 1,024 bodies made ahead", worlds[0], "physics: a new world, none made ahead", worlds[1]);
    }

    static Action NewWorld(Longhaul.Engine.Logging.Logger log, int bodiesAhead) => () =>
    {
        var physics = new PhysicsWorld(log) { BodiesAhead = bodiesAhead };
        _ = physics.World;
        physics.Dispose();
    };

    static Vector3 StartOf(int i, int count)
    {
        int perRow = (int)MathF.Ceiling(MathF.Sqrt(count));
        return new Vector3((i % perRow - perRow / 2) * 2.5f, 0.5f, -200f + i / perRow * 2.5f);
    }

    static Action EngineStep(int boxes, int zones = 0, int statics = 0)
    {
        var host = PhysicsSceneKit.Start(b =>
        {
            PhysicsSceneKit.Ground(b, extent: 20000f);
            // Zones in a band the bodies drive through, 20 m apart, most of them far from any body at any time.
            for (int z = 0; z < zones; z++)
            {
                var at = new Vector3((z % 50 - 25) * 20f, 1f, -220f + z / 50 * 20f);
                PhysicsSceneKit.Zone(b, $"Zone{z}", at, new Vector3(8f, 2f, 8f)).Add<Listener>();
            }
            // Statics: posts and walls scattered far and wide, none of them in the bodies' way.
            for (int s = 0; s < statics; s++)
            {
                var post = b.Create($"Post{s}");
                post.Transform.Position = new Vector3(100f + s % 250 * 16f, 1f, (s / 250 - 100) * 16f);
                post.Add<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);
            }
            PhysicsSceneKit.Box(b, "Truck", new Vector3(0f, 1.5f, -210f), mass: 8000f, size: new Vector3(2.5f, 3f, 8f), friction: 0f);
            for (int i = 0; i < boxes; i++) PhysicsSceneKit.Box(b, $"Box{i}", StartOf(i, boxes), mass: 1200f, friction: 0f);
        }, "Bench");
        var bodies = new List<EngineBody>();
        foreach (var o in host.Runtime.Objects)
        {
            if (o.Get<EngineBody>() is { } body) bodies.Add(body);
        }
        var physics = host.Runtime.Physics;
        int step = 0;
        return () =>
        {
            // As drivers would: every body is kept going against friction, so none falls asleep; every so often all go
            // back to the start, so the run never leaves the zones.
            if (++step % 2000 == 0)
            {
                for (int i = 0; i < bodies.Count; i++) bodies[i].Teleport(i == 0 ? new Vector3(0f, 1.5f, -210f) : StartOf(i - 1, boxes), Quaternion.Identity);
            }
            for (int i = 0; i < bodies.Count; i++) bodies[i].Velocity = new Vector3(0f, bodies[i].Velocity.Y, Speed);
            physics.Step();
            physics.DispatchContacts();
        };
    }

    static Action BareStep(int boxes)
    {
        // Solved in the engine's repeatable order.
        var world = new World { SolveMode = SolveMode.Deterministic };
        // Boxes touch face on face as in the engine's world.
        world.NarrowPhaseFilter = new BoxFaceFilter(world);
        var ground = world.CreateRigidBody();
        ground.AddShape(new TransformedShape(new BoxShape(20000f, 2f, 20000f), new JVector(0f, -1f, 0f)));
        ground.MotionType = MotionType.Static;
        var truck = world.CreateRigidBody();
        truck.AddShape(new BoxShape(2.5f, 3f, 8f));
        truck.SetMassInertia(8000f);
        truck.Position = new JVector(0f, 1.5f, -210f);
        Glide(truck);
        var starts = new List<JVector> { truck.Position };
        for (int i = 0; i < boxes; i++)
        {
            var body = world.CreateRigidBody();
            body.AddShape(new BoxShape(1f));
            body.SetMassInertia(1200f);
            var start = StartOf(i, boxes);
            body.Position = new JVector(start.X, start.Y, start.Z);
            starts.Add(body.Position);
            Glide(body);
        }
        var all = new List<Jitter2.Dynamics.RigidBody>();
        foreach (var body in world.RigidBodies) if (body.MotionType == MotionType.Dynamic) all.Add(body);
        int step = 0;
        return () =>
        {
            if (++step % 2000 == 0)
            {
                for (int i = 0; i < all.Count; i++)
                {
                    all[i].Position = starts[i];
                    all[i].Orientation = JQuaternion.Identity;
                    all[i].AngularVelocity = JVector.Zero;
                }
            }
            for (int i = 0; i < all.Count; i++) all[i].Velocity = new JVector(0f, all[i].Velocity.Y, Speed);
            world.Step(PhysicsWorld.FixedStep, multiThread: false);
        };

        // The engine's bodies: no friction here, and its per-second angular damping as Jitter2's per step.
        static void Glide(Jitter2.Dynamics.RigidBody body)
        {
            body.Friction = 0f;
            body.Damping = (0f, 0.25f * PhysicsWorld.FixedStep);
        }
    }
}
