using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Tests.Engine.Physics;

/// <summary>Small physics scenes on the headless host: ground, zones, boxes, and a behaviour that writes down what it hears.</summary>
internal static class PhysicsScene
{
    public static HeadlessHost Start(Action<SceneBuilder> build) => PhysicsSceneKit.Start(build);

    public static SceneObject Ground(SceneBuilder b, string tag = "") => PhysicsSceneKit.Ground(b, tag);

    public static SceneObject Zone(SceneBuilder b, string name, Vector3 position, Vector3 size, string tag = "")
    {
        var zone = PhysicsSceneKit.Zone(b, name, position, size, tag);
        zone.Add<Recorder>();
        return zone;
    }

    /// <summary>A one-metre box with a rigid body and a recorder.</summary>
    public static SceneObject Box(SceneBuilder b, string name, Vector3 position, bool gravity = true, float mass = 100f)
    {
        var box = PhysicsSceneKit.Box(b, name, position, gravity, mass);
        box.Add<Recorder>();
        return box;
    }
}
