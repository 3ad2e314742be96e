/*
 * Builds the garage's 3D scene and hands its parts to MainUI, which later decides what is seen.
 * Build sets light and fog, makes the showroom, then the showcase spot, and only then the vehicles
 * and cameras, because those take their place or aim from the spot. Vehicles are added hidden and
 * in catalogue order, so an index in MainUI's lists is the catalogue index. Solid turns a mesh
 * into a scene object for the room, the vehicles and the cargo alike. The cargo showcases are
 * returned for the cargo buttons, which check which model is on show.
 */
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Models;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Menu;

namespace Longhaul.Content.Menu;

/// <summary>
/// The garage's 3D stage: a lit showroom with a turntable at the showcase spot, every truck and trailer model
/// (hidden until put on show), their cargo models, and the three cameras (the normal one and the two intro
/// flights).
/// </summary>
internal static class GarageStage
{
    /// <summary>Models stand turned toward the garage camera, showing the cab three-quarters from the front.</summary>
    const float ShowcaseYaw = -12f;

    /// <summary>
    /// This pair goes to both ShowroomSky and MainUI, so the two work from the same colours. The
    /// day one is also the ambient light the scene starts with.
    /// </summary>
    public static readonly Colour DayAmbient = new(0.50f, 0.52f, 0.58f);
    public static readonly Colour NightAmbient = new(0.16f, 0.18f, 0.30f);

    /// <summary>Builds the stage; returns every cargo showcase on it (one per model that carries cargo).</summary>
    public static List<AllTrailerCargo> Build(SceneBuilder b, MainUI menu)
    {
        var rendering = b.Runtime.Rendering;
        rendering.AmbientColour = DayAmbient;
        var sky = b.Create<ShowroomSky>("ShowroomSky");
        sky.DayAmbient = DayAmbient;
        sky.NightAmbient = NightAmbient;
        rendering.FogColour = Colour.FromBytes(170, 182, 196);
        // The back wall is about 38 units from the main camera along z, between the start and end
        // of the fog, so the vehicle at the spot stays much clearer than the wall.
        rendering.FogStart = 18f;
        rendering.FogEnd = 70f;
        menu.Day = DayAmbient;
        menu.Night = NightAmbient;

        var light = b.Create("direcLight");
        light.Transform.EulerAngles = new Vector3(50f, 150f, 0f);
        light.Add<DirectionalLight>().Intensity = 0.6f;
        menu.direcLight = light;

        BuildShowroom(b);

        var spot = b.Create("Positionss");
        // The height is the top of the turntable, whose upper disc is centred at 0.225 and 0.05
        // thick, so it ends at 0.25. Change one and the vehicles sink in or float.
        spot.Transform.Position = new Vector3(0, 0.25f, 0);
        menu.Positionss = spot;

        var showcases = BuildVehicles(b, menu, spot);
        BuildCameras(b, menu, spot);
        return showcases;
    }

    static void BuildShowroom(SceneBuilder b)
    {
        var floor = new MeshBuilder()
            .Add(MeshBuilder.Plane(120f, 120f, 12, 12), Vector3.Zero, Colour.FromBytes(70, 74, 80))
            .Build("ShowroomFloor");
        Solid(b, "Floor", floor, Vector3.Zero);

        // The turntable: a low disc with a bright rim under the showcase spot.
        var disc = MeshBuilder.Cylinder(0.5f, 1f, 48); // unit diameter, so a scale is the width
        // Three discs from one mesh. The body reaches from 0 to 0.2 and the lighter deck lies on
        // it from 0.2 to 0.25. The rim is 22.4 wide against the body's 22, so it stands out 0.2
        // all round.
        var turntable = new MeshBuilder()
            .Add(disc, Matrix4x4.CreateScale(22f, 0.2f, 22f) * Matrix4x4.CreateTranslation(0, 0.1f, 0), Colour.FromBytes(52, 56, 62))
            .Add(disc, Matrix4x4.CreateScale(21.2f, 0.05f, 21.2f) * Matrix4x4.CreateTranslation(0, 0.225f, 0), Colour.FromBytes(96, 100, 108))
            .Add(disc, Matrix4x4.CreateScale(22.4f, 0.12f, 22.4f) * Matrix4x4.CreateTranslation(0, 0.06f, 0), Colour.FromBytes(255, 184, 40));
        Solid(b, "Turntable", turntable.Build("Turntable"), Vector3.Zero);

        // Walls with light strips and pillars, far enough back to frame the longest trailer.
        var walls = new MeshBuilder();
        // The back wall spans x from -40 to 40 while the side walls stand at -30 and 30 and run
        // back to z -30, so they cross and leave no gap in the corners.
        walls.Box(new Vector3(0, 6f, -26f), new Vector3(80f, 12f, 0.6f), Colour.FromBytes(58, 64, 74));
        walls.Box(new Vector3(-30f, 6f, 0f), new Vector3(0.6f, 12f, 60f), Colour.FromBytes(64, 70, 80));
        walls.Box(new Vector3(30f, 6f, 0f), new Vector3(0.6f, 12f, 60f), Colour.FromBytes(64, 70, 80));
        // Seven pillars, 10 apart, from x -30 to 30, each with a light strip half a step to its
        // right. The strips reach z -25.5, in front of the wall's face at -25.7, so the two
        // surfaces do not coincide and flicker.
        for (int i = -3; i <= 3; i++)
        {
            walls.Box(new Vector3(i * 10f, 6f, -25.5f), new Vector3(1.2f, 12f, 1.2f), Colour.FromBytes(44, 48, 56));
            walls.Box(new Vector3(i * 10f + 5f, 9.5f, -25.6f), new Vector3(6f, 0.25f, 0.2f), Colour.FromBytes(250, 236, 190));
        }
        walls.Box(new Vector3(0, 3.2f, -25.6f), new Vector3(18f, 2.2f, 0.2f), Colour.FromBytes(236, 150, 24));
        Solid(b, "Walls", walls.Build("Walls"), Vector3.Zero);
    }

    /// <summary>
    /// Returns the showcases with the load-carrying trucks first and the trailers after them, so a
    /// position in that list is not a catalogue index.
    /// </summary>
    static List<AllTrailerCargo> BuildVehicles(SceneBuilder b, MainUI menu, SceneObject spot)
    {
        var showcases = new List<AllTrailerCargo>();
        for (int i = 0; i < GarageCatalogue.Trucks.Count; i++)
        {
            var spec = GarageCatalogue.Trucks[i];
            var model = GarageModels.Truck(i);
            var truck = Solid(b, $"Truck{i}", model.Body, spot.Transform.Position);
            truck.Transform.EulerAngles = new Vector3(0, ShowcaseYaw, 0);
            truck.Hide();
            // Trucks and TruckPrice are filled side by side, so entry i of both is the same truck.
            menu.Trucks.Add(truck);
            menu.TruckPrice.Add(spec.Price);
            // A truck that pulls a trailer gets no cargo of its own; its load rides on the
            // trailer's showcase.
            if (!spec.PullsTrailer) showcases.Add(AddCargoShowcase(b, truck, model));
        }
        for (int i = 0; i < GarageCatalogue.Trailers.Count; i++)
        {
            var model = GarageModels.Trailer(i);
            var trailer = Solid(b, $"Trailer{i}", model.Body, spot.Transform.Position);
            trailer.Transform.EulerAngles = new Vector3(0, ShowcaseYaw, 0);
            trailer.Hide();
            menu.TruckTrailers.Add(trailer);
            showcases.Add(AddCargoShowcase(b, trailer, model));
        }
        return showcases;
    }

    /// <summary>The cargo models that ride on a model's deck, both lists, each hidden until chosen.</summary>
    static AllTrailerCargo AddCargoShowcase(SceneBuilder b, SceneObject vehicle, VehicleModel model)
    {
        // A child of the vehicle, so the cargo turns, moves and hides with it. Its origin is the
        // load deck, which lets the cargo models sit at local zero.
        var showcase = b.Create<AllTrailerCargo>("Cargo", vehicle);
        showcase.Transform.LocalPosition = model.LoadDeck;
        // A model that gives no load length, or a negative one, gets cargo 4 units long.
        float length = model.LoadLength > 0f ? model.LoadLength : 4f;
        for (int c = 0; c < GarageCatalogue.Cargos.Count; c++)
        {
            var loose = Solid(b, $"Cargo{c}", GarageModels.Cargo(c, length, model.LoadWidth, secured: false), Vector3.Zero, showcase.Owner);
            var secured = Solid(b, $"CargoSecured{c}", GarageModels.Cargo(c, length, model.LoadWidth, secured: true), Vector3.Zero, showcase.Owner);
            loose.Hide();
            secured.Hide();
            // Both lists get one entry per cargo in catalogue order, so one cargo index finds the
            // loose and the secured model.
            showcase.FromCargoList.Add(loose);
            showcase.FromNotDropAbleCargoList.Add(secured);
        }
        return showcase;
    }

    static void BuildCameras(SceneBuilder b, MainUI menu, SceneObject spot)
    {
        var focus = spot.Transform.Position + new Vector3(0, 1.6f, 0);
        var main = b.Create("VehicleCamera");
        main.Transform.Position = new Vector3(-11.5f, 4.2f, 12.5f);
        // The aim is beside the spot, not at it: the focus is (0, 1.85, 0), and the shift moves it
        // to (2.5, 1.45, 0).
        main.Transform.LookAt(focus + new Vector3(2.5f, -0.4f, 0));
        var camera = main.Add<Camera>();
        camera.FieldOfView = 50f;
        menu.VehicleCamera = main;

        menu.AnimatedCamera = FlightCamera(b, "AnimatedCamera", spot, 23f, radius: 11f);
        menu.AnimatedCamera2 = FlightCamera(b, "AnimatedCamera2", spot, 28f, radius: 16f);
    }

    /// <summary>
    /// The intro cameras differ in name, duration and radius alone. They are returned hidden, so
    /// the main camera is the one in use until a flight is shown.
    /// </summary>
    static SceneObject FlightCamera(SceneBuilder b, string name, SceneObject spot, float seconds, float radius)
    {
        var cameraObject = b.Create(name);
        var camera = cameraObject.Add<Camera>();
        camera.FieldOfView = 55f;
        camera.Depth = 1;
        var flight = cameraObject.Add<CameraFlight>();
        flight.Target = spot;
        flight.Duration = seconds;
        flight.Radius = radius;
        cameraObject.Hide();
        return cameraObject;
    }

    static SceneObject Solid(SceneBuilder b, string name, Mesh mesh, Vector3 position, SceneObject? parent = null)
    {
        var solid = b.Create(name, parent);
        // With a parent the position is local, so cargo given zero lands on its deck; set as a
        // world position, it would land at the middle of the room.
        if (parent is null) solid.Transform.Position = position;
        else solid.Transform.LocalPosition = position;
        var renderer = solid.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        // One material serves all these meshes, as their colours are baked into the vertices when
        // the mesh is built.
        renderer.Material = GarageModels.VertexColoured;
        return solid;
    }
}
