using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Sandbox;

/// <summary>
/// A place to drive: flat ground, a road running north that bends east, a ramp beside it and a parking bay at its
/// end, one truck from the catalogue, the follow camera and the on-screen controls.
/// </summary>
public static class DrivingSandbox
{
    public const string SceneName = "DrivingSandbox";

    /// <summary>The road's bend: its centre and radius; the road runs north along X = 0 up to the bend.</summary>
    public static readonly Vector3 BendCentre = new(40f, 0f, 150f);

    public const float BendRadius = 40f;

    public static void Register(SceneManager scenes, int truck = 2, int trailer = 0, int cargo = 0, bool droppable = true) =>
        scenes.Register(SceneName, b => Build(b, truck, trailer, cargo, droppable));

    public static Rig Build(SceneBuilder b, int truck = 2, int trailer = 0, int cargo = 0, bool droppable = true)
    {
        var ground = b.Create("Ground");
        ground.Tag = "Terrain";
        ground.Add<GroundCollider>();
        AddLook(ground, MeshBuilder.Plane(600f, 600f, 12, 12, 60f), Colour.FromBytes(92, 128, 70));

        // The road: a straight, a quarter bend, a straight east; thin slabs tagged as road.
        Road(b, "Straight", new Vector3(0f, 0f, 75f), 0f, 150f);
        const int pieces = 12;
        for (int i = 0; i < pieces; i++)
        {
            float a = (i + 0.5f) / pieces * MathF.PI / 2f;
            var at = BendCentre + new Vector3(-MathF.Cos(a), 0f, MathF.Sin(a)) * BendRadius;
            Road(b, $"Bend{i}", at, a * 180f / MathF.PI, BendRadius * MathF.PI / 2f / pieces + 0.6f);
        }
        Road(b, "East", BendCentre + new Vector3(60f, 0f, BendRadius), 90f, 120f);

        // A ramp beside the straight, and the parking bay at the far end.
        var ramp = b.Create("Ramp");
        ramp.Transform.SetPose(new Vector3(14f, 0.75f, 60f), Engine.Core.Angles.FromEuler(-8.5f, 0f, 0f));
        ramp.Add<BoxCollider>().Size = new Vector3(5f, 0.3f, 10f);
        AddLook(ramp, MeshBuilder.Box(new Vector3(5f, 0.3f, 10f)), Colour.FromBytes(150, 150, 150));
        var bay = b.Create("ParkingBay");
        bay.Tag = "Parking";
        bay.Transform.Position = BendCentre + new Vector3(110f, 1f, BendRadius);
        var zone = bay.Add<BoxCollider>();
        zone.IsTrigger = true;
        zone.Size = new Vector3(20f, 2f, 5f);
        var bayLines = b.Create("BayLines", bay);
        bayLines.Transform.LocalPosition = new Vector3(0f, -0.97f, 0f);
        AddLook(bayLines, MeshBuilder.Box(new Vector3(20f, 0.02f, 5f)), Colour.FromBytes(230, 230, 230));

        var rig = RigBuilder.Build(b, "PlayerTruck", GarageCatalogue.Trucks[Clamp(truck, GarageCatalogue.Trucks.Count)],
            GarageCatalogue.Trailers[Clamp(trailer, GarageCatalogue.Trailers.Count)],
            GarageCatalogue.Cargos[Clamp(cargo, GarageCatalogue.Cargos.Count)], droppable, new Vector3(0f, 0f, 8f), 0f);

        var cameraObject = b.Create("FollowCamera");
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 55f;
        var follow = cameraObject.Add<FollowCamera>();
        follow.PlayerCar = rig.Truck;
        var manager = b.Create<VehicleSceneManager>("VehicleScene");
        manager.ActiveCamera = follow;
        DrivingControls.Build(b, manager);
        return rig;
    }

    static void Road(SceneBuilder b, string name, Vector3 centre, float headingDegrees, float length)
    {
        var road = b.Create(name);
        road.Tag = "Road";
        road.Transform.SetPose(centre + new Vector3(0f, 0.01f, 0f), Engine.Core.Angles.FromEuler(0f, headingDegrees, 0f));
        var slab = road.Add<BoxCollider>();
        slab.Size = new Vector3(8f, 0.02f, length);
        AddLook(road, MeshBuilder.Box(new Vector3(8f, 0.02f, length)), Colour.FromBytes(60, 62, 66));
    }

    static void AddLook(Engine.Core.SceneObject o, Mesh mesh, Colour colour)
    {
        var renderer = o.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = new Material(o.Name, colour);
    }

    static int Clamp(int index, int count) => Math.Clamp(index, 0, count - 1);
}
