using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>Small physics scenes on the headless host: ground, zones, boxes, and a behaviour that writes down what it hears.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Start(Action<SceneBuilder> build)
    {
        var host = new HeadlessHost(scenes => scenes.Register("Physics", build));
        host.Start();
        return host;
    }

    public static SceneObject Ground(SceneBuilder b, string tag = "")
    {
        var ground = b.Create("Ground");
        ground.Tag = tag;
        ground.Add<GroundCollider>();
        return ground;
    }

    public static SceneObject Zone(SceneBuilder b, string name, Vector3 position, Vector3 size, string tag = "")
    {
        var zone = b.Create(name);
        zone.Tag = tag;
        zone.Transform.Position = position;
        var box = zone.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        zone.Add<Recorder>();
        return zone;
    }

    /// <summary>A one-metre box with a rigid body and a recorder.</summary>
    public static SceneObject Box(SceneBuilder b, string name, Vector3 position, bool gravity = true, float mass = 100f)
    {
        var box = b.Create(name);
        box.Transform.Position = position;
        box.Add<BoxCollider>();
        var body = box.Add<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        box.Add<Recorder>();
        return box;
    }
}
