using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Bench;

/// <summary>
/// Colliders switched off and on as a drive goes: a dormant traffic car woken and put to sleep again (its capsule off,
/// its two parts' boxes on and its body dynamic, and back), a piece of roadside scenery shown and hidden (a static
/// box on its own Jitter2 body), and a static trigger zone switched. Each run is one switch and one frame with a
/// physics step, beside the same frame with nothing switched: the bytes a run allocates are what switching costs.
/// </summary>
public static class ColliderSwitchBench
{
    public static void Run()
    {
        SceneObject car = null!, scenery = null!, zone = null!;
        using var host = PhysicsSceneKit.Start(b => (car, scenery, zone) = Build(b));
        void Wake(SceneObject vehicle, bool on)
        {
            for (int i = 0; i < vehicle.ChildCount; i++) vehicle.GetChild(i).SetShown(on);
            vehicle.Get<CapsuleCollider>()!.Enabled = !on;
            vehicle.Get<RigidBody>()!.IsKinematic = !on;
        }
        var post = scenery.GetChild(0);
        var zoneBox = zone.Get<BoxCollider>()!;
        bool live = false, shown = true;
        void Step() => host.RunFrame(PhysicsWorld.FixedStep);

        var results = Measure.Compare(
        [
            () =>
            {
                live = !live;
                Wake(car, live);
                Step();
            },
            () =>
            {
                shown = !shown;
                post.SetShown(shown);
                Step();
            },
            () =>
            {
                zoneBox.Enabled = !zoneBox.Enabled;
                Step();
            },
            Step,
        ], samples: 4000);
        Measure.Print("colliders: traffic car woken or put to sleep", results[0]);
        Measure.Print("colliders: scenery box shown or hidden", results[1]);
        Measure.Print("colliders: static zone switched", results[2]);
        Measure.Print("colliders: same frame, nothing switched", results[3]);
        Console.WriteLine($"{"",-52} static colliders in the world at the end: {host.Runtime.Physics.StaticColliderCount}");

        // The runs above wake the same car again and again; a drive's cars are new ones, each woken a first time.
        var fresh = new List<SceneObject>();
        for (int i = 0; i < 200; i++) fresh.Add(Car(host.Runtime, new Vector3(i % 20 * 6f, 0f, 20f + i / 20 * 8f)));
        Step();
        long inWakes = 0, inFrames = 0;
        for (int i = 0; i < fresh.Count; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            Wake(fresh[i], true);
            long woken = GC.GetAllocatedBytesForCurrentThread();
            Step();
            inWakes += woken - before;
            inFrames += GC.GetAllocatedBytesForCurrentThread() - woken;
        }
        Console.WriteLine($"colliders: a new car's first wake {inWakes / (double)fresh.Count,8:F1} B, the frame after it {inFrames / (double)fresh.Count,8:F1} B ({fresh.Count} cars, all left awake)");
    }

    /// <summary>A dormant traffic car: a kinematic body with a capsule, and two hidden parts with a box each.</summary>
    static SceneObject Car(Runtime runtime, Vector3 at)
    {
        var car = runtime.CreateObject("Car");
        car.Transform.Position = at + new Vector3(0f, 1f, 0f);
        var capsule = car.Add<CapsuleCollider>();
        capsule.Axis = CapsuleAxis.Z;
        capsule.Height = 4f;
        var body = car.Add<RigidBody>();
        body.IsKinematic = true;
        // Live, it floats where it is rather than falling: what is measured is the switch.
        body.UseGravity = false;
        for (int i = 0; i < 2; i++)
        {
            var part = runtime.CreateObject(i == 0 ? "Body" : "Cab", car);
            part.Transform.LocalPosition = new Vector3(0f, 0.2f, i * 1.5f - 0.75f);
            part.Add<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 1.5f);
            part.Hide();
        }
        return car;
    }

    static (SceneObject Car, SceneObject Scenery, SceneObject Zone) Build(SceneBuilder b)
    {
        PhysicsSceneKit.Ground(b);
        var car = Car(b.Runtime, Vector3.Zero);

        var scenery = b.Create("Scenery");
        scenery.Transform.Position = new Vector3(10f, 0f, 0f);
        var post = b.Create("Post", scenery);
        post.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        post.Add<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);

        var zone = PhysicsSceneKit.Zone(b, "Zone", new Vector3(-10f, 1f, 0f), new Vector3(4f, 2f, 4f));
        return (car, scenery, zone);
    }
}
