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
        var capsule = car.Get<CapsuleCollider>()!;
        var carBody = car.Get<RigidBody>()!;
        var parts = new[] { car.GetChild(0), car.GetChild(1) };
        var post = scenery.GetChild(0);
        var zoneBox = zone.Get<BoxCollider>()!;
        bool live = false, shown = true;
        void Step() => host.RunFrame(PhysicsWorld.FixedStep);

        var results = Measure.Compare(
        [
            () =>
            {
                live = !live;
                for (int i = 0; i < parts.Length; i++) parts[i].SetShown(live);
                capsule.Enabled = !live;
                carBody.IsKinematic = !live;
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
    }

    static (SceneObject Car, SceneObject Scenery, SceneObject Zone) Build(SceneBuilder b)
    {
        PhysicsSceneKit.Ground(b);
        var car = b.Create("Car");
        car.Transform.Position = new Vector3(0f, 1f, 0f);
        var capsule = car.Add<CapsuleCollider>();
        capsule.Axis = CapsuleAxis.Z;
        capsule.Height = 4f;
        var body = car.Add<RigidBody>();
        body.IsKinematic = true;
        // Live, it floats where it is rather than falling: what is measured is the switch.
        body.UseGravity = false;
        for (int i = 0; i < 2; i++)
        {
            var part = b.Create(i == 0 ? "Body" : "Cab", car);
            part.Transform.LocalPosition = new Vector3(0f, 0.2f, i * 1.5f - 0.75f);
            part.Add<BoxCollider>().Size = new Vector3(1.8f, 1.2f, 1.5f);
            part.Hide();
        }

        var scenery = b.Create("Scenery");
        scenery.Transform.Position = new Vector3(10f, 0f, 0f);
        var post = b.Create("Post", scenery);
        post.Transform.LocalPosition = new Vector3(0f, 1f, 0f);
        post.Add<BoxCollider>().Size = new Vector3(0.3f, 2f, 0.3f);

        var zone = PhysicsSceneKit.Zone(b, "Zone", new Vector3(-10f, 1f, 0f), new Vector3(4f, 2f, 4f));
        return (car, scenery, zone);
    }
}
