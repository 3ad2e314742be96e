using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Engine.Hosting;

/// <summary>
/// The pieces small physics scenes are made of (ground, trigger zones, boxes with a body), shared by the tests and
/// the benchmarks so that both measure and check the same set-ups.
/// </summary>
public static class PhysicsSceneKit
{
    /// <summary>A host running one scene built by <paramref name="build"/>, started and ready for frames.</summary>
    public static HeadlessHost Start(Action<SceneBuilder> build, string sceneName = "Physics")
    {
        var host = new HeadlessHost(scenes => scenes.Register(sceneName, build));
        host.Start();
        return host;
    }

    /// <summary>Flat ground whose surface is at height 0.</summary>
    public static SceneObject Ground(SceneBuilder b, string tag = "", float extent = 2000f)
    {
        var ground = b.Create("Ground");
        ground.Tag = tag;
        ground.Add<GroundCollider>().Extent = new Vector2(extent, extent);
        return ground;
    }

    /// <summary>A trigger box.</summary>
    public static SceneObject Zone(SceneBuilder b, string name, Vector3 position, Vector3 size, string tag = "")
    {
        var zone = b.Create(name);
        zone.Tag = tag;
        zone.Transform.Position = position;
        var box = zone.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>A box collider of <paramref name="size"/> (one metre by default) on a rigid body.</summary>
    public static SceneObject Box(SceneBuilder b, string name, Vector3 position, bool gravity = true, float mass = 100f,
        Vector3? size = null, float? friction = null)
    {
        var box = b.Create(name);
        box.Transform.Position = position;
        var collider = box.Add<BoxCollider>();
        if (size is { } s) collider.Size = s;
        var body = box.Add<RigidBody>();
        body.Mass = mass;
        body.UseGravity = gravity;
        if (friction is { } f) body.Friction = f;
        return box;
    }
}
