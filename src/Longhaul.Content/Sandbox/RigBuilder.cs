using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Models;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Sandbox;

/// <summary>
/// Assembles a drivable truck from the catalogue: model, colliders, rigid body, controller and engine hum, the
/// trailer coupled in its fifth wheel for the trucks that pull one, and the cargo on whichever carries it.
/// Colliders keep clear of the road (the wheels are rays) and of each other at the fifth wheel.
/// </summary>
public static class RigBuilder
{
    public static Rig Build(SceneBuilder b, string name, TruckSpec truck, TrailerSpec? trailer, CargoSpec? cargo,
        bool droppable, Vector3 position, float headingDegrees)
    {
        var rotation = Angles.FromEuler(0f, headingDegrees, 0f);
        var (controller, truckModel) = BuildTruck(b, name, truck, position, rotation);
        var truckObject = controller.Owner;

        Trailer? trailerComponent = null;
        SceneObject carrier = truckObject;
        VehicleModel deckModel = truckModel;
        if (truck.PullsTrailer && trailer is not null)
        {
            var settings = HandlingSheet.For(trailer);
            var fifth = controller.Settings.FifthWheel ?? Vector3.Zero;
            (trailerComponent, deckModel) = BuildTrailer(b, $"{name} trailer", trailer,
                position + Vector3.Transform(fifth - settings.KingPin, rotation), rotation);
            trailerComponent.Truck = controller;
            carrier = trailerComponent.Owner;
        }

        CargoLoad? load = null;
        if (cargo is not null && deckModel.LoadLength > 0f) load = BuildCargo(b, $"{name} cargo", carrier, deckModel, cargo, droppable);
        return new Rig(controller, trailerComponent, load);
    }

    /// <summary>
    /// A truck alone: model, colliders, rigid body, controller, engine hum and drawn wheels. <paramref name="firstChild"/>
    /// runs before any child is made, for a child that must come first.
    /// </summary>
    public static (VehicleController Controller, VehicleModel Model) BuildTruck(SceneBuilder b, string name, TruckSpec truck,
        Vector3 position, Quaternion rotation, Action<SceneObject>? firstChild = null)
    {
        var truckObject = b.Create(name);
        truckObject.Tag = "Player";
        truckObject.Transform.SetPose(position, rotation);
        firstChild?.Invoke(truckObject);
        var truckModel = TruckModelBuilder.Build(truck, withWheels: false);
        AddLook(truckObject, truckModel.Body);
        AddTruckColliders(truckObject, truck);
        truckObject.Add<RigidBody>();
        var controller = truckObject.Add<VehicleController>();
        controller.Settings = HandlingSheet.For(truck);
        var hum = truckObject.Add<AudioSource>();
        hum.Clip = Sounds.GameSounds.EngineHum; // one synthesised hum shared by every truck of a scene
        hum.Loop = true;
        hum.PlayWhenEnabled = true;
        hum.Spatial = true; // far trucks fall silent and give up their voice
        controller.EngineSound = hum;
        var truckWheels = truckObject.Add<WheelVisuals>();
        truckWheels.Truck = controller;
        AddWheels(b, truckObject, truckWheels, controller.Settings.Axles.Count, TruckWheel.Value);
        return (controller, truckModel);
    }

    /// <summary>A trailer alone, uncoupled until given a truck; its king pin goes in a truck's fifth wheel.</summary>
    public static (Trailer Trailer, VehicleModel Model) BuildTrailer(SceneBuilder b, string name, TrailerSpec trailer, Vector3 position, Quaternion rotation)
    {
        var trailerObject = b.Create(name);
        trailerObject.Transform.SetPose(position, rotation);
        var trailerModel = TrailerModelBuilder.Build(trailer, withWheels: false);
        AddLook(trailerObject, trailerModel.Body);
        AddTrailerColliders(trailerObject, trailer, trailerModel);
        trailerObject.Add<RigidBody>();
        var component = trailerObject.Add<Trailer>();
        component.Settings = HandlingSheet.For(trailer);
        var trailerWheels = trailerObject.Add<WheelVisuals>();
        trailerWheels.Trailer = component;
        AddWheels(b, trailerObject, trailerWheels, component.Settings.Axles.Count, TrailerWheel.Value);
        return (component, trailerModel);
    }

    /// <summary>A cargo on the deck of <paramref name="carrier"/>, whose model says where the deck is.</summary>
    public static CargoLoad BuildCargo(SceneBuilder b, string name, SceneObject carrier, VehicleModel deckModel, CargoSpec cargo, bool droppable)
    {
        var mesh = CargoModelBuilder.Build(cargo, deckModel.LoadLength, deckModel.LoadWidth, secured: !droppable);
        var bounds = mesh.Bounds;
        var cargoObject = b.Create(name, carrier);
        // A hair above the deck, so the load settles onto it rather than starting inside it.
        cargoObject.Transform.LocalPosition = deckModel.LoadDeck + Vector3.UnitY * 0.01f;
        AddLook(cargoObject, mesh);
        var box = cargoObject.Add<BoxCollider>();
        box.Centre = bounds.Center;
        box.Size = Vector3.Max(bounds.Size, new Vector3(0.2f));
        var load = cargoObject.Add<CargoLoad>();
        load.Droppable = droppable;
        load.MassKg = cargo.MassKg;
        return load;
    }

    static readonly Lazy<Mesh> TruckWheel = new(() => MeshBuilder.Wheel(0.52f, 0.36f, 0.26f, 14, "TruckWheel"));
    static readonly Lazy<Mesh> TrailerWheel = new(() => MeshBuilder.Wheel(0.5f, 0.34f, 0.24f, 14, "TrailerWheel"));

    /// <summary>One drawn wheel per physics wheel, in the vehicle's wheel order; they are placed every frame.</summary>
    static void AddWheels(SceneBuilder b, SceneObject vehicle, WheelVisuals visuals, int axles, Mesh mesh)
    {
        for (int i = 0; i < axles * 2; i++)
        {
            var wheel = b.Create($"Wheel{i}", vehicle);
            var renderer = wheel.Add<MeshRenderer>();
            renderer.Mesh = mesh;
            renderer.Material = GarageModels.VertexColoured;
            visuals.WheelObjects.Add(wheel);
        }
    }

    static void AddLook(SceneObject sceneObject, Mesh mesh)
    {
        var renderer = sceneObject.Add<MeshRenderer>();
        renderer.Mesh = mesh;
        renderer.Material = GarageModels.VertexColoured; // the models carry their colours in their vertices
    }

    static void AddTruckColliders(SceneObject truckObject, TruckSpec truck)
    {
        float half = truck.LengthM / 2f;
        float frame = HandlingSheet.FrameHeight;
        float cabLength = truck.PullsTrailer ? 2.4f : 2.2f;
        AddBox(truckObject, new Vector3(0f, frame - 0.2f, 0f), new Vector3(truck.WidthM * 0.8f, 0.4f, truck.LengthM - 0.3f));
        float cabHeight = truck.CabHeightM - frame;
        AddBox(truckObject, new Vector3(0f, frame + cabHeight / 2f, half - cabLength / 2f), new Vector3(truck.WidthM, cabHeight, cabLength));
        if (!truck.PullsTrailer)
        {
            float deckLength = truck.LengthM - cabLength - 0.2f;
            AddBox(truckObject, new Vector3(0f, frame + 0.06f, -half + deckLength / 2f), new Vector3(truck.WidthM, 0.12f, deckLength));
        }
    }

    static void AddTrailerColliders(SceneObject trailerObject, TrailerSpec trailer, VehicleModel model)
    {
        float half = trailer.LengthM / 2f;
        float deckTop = model.LoadDeck.Y;
        // Above the fifth wheel, so the trailer rides on its king pin and never scrapes the tractor's frame.
        float bottom = HandlingSheet.FifthWheelHeight + 0.05f;
        if (trailer.Shape == TrailerShape.LowLoader)
        {
            AddBox(trailerObject, new Vector3(0f, 1.3f, half - 1.6f), new Vector3(2.5f, 0.3f, 3.2f));
            float lowDeck = 0.98f;
            AddBox(trailerObject, new Vector3(0f, lowDeck - 0.2f, -1.7f), new Vector3(2.5f, 0.4f, trailer.LengthM - 3.4f));
        }
        else
        {
            float deckHeight = 1.35f + 0.08f;
            AddBox(trailerObject, new Vector3(0f, (bottom + deckHeight) / 2f, 0f), new Vector3(2.5f, deckHeight - bottom, trailer.LengthM));
            if (trailer.Shape == TrailerShape.Box)
            {
                // Walls and a roof round the load space, which stays hollow for the load inside.
                float wall = 2.6f;
                AddBox(trailerObject, new Vector3(1.2f, deckHeight + wall / 2f, 0f), new Vector3(0.1f, wall, trailer.LengthM));
                AddBox(trailerObject, new Vector3(-1.2f, deckHeight + wall / 2f, 0f), new Vector3(0.1f, wall, trailer.LengthM));
                AddBox(trailerObject, new Vector3(0f, deckHeight + wall + 0.05f, 0f), new Vector3(2.5f, 0.1f, trailer.LengthM));
                AddBox(trailerObject, new Vector3(0f, deckHeight + wall / 2f, half - 0.05f), new Vector3(2.3f, wall, 0.1f));
            }
            else if (trailer.Shape is TrailerShape.Container or TrailerShape.Tanker)
            {
                // The body above the deck, up to where a load on the roof sits.
                float top = MathF.Max(deckHeight + 0.5f, deckTop - 0.01f);
                AddBox(trailerObject, new Vector3(0f, (deckHeight + top) / 2f, 0f), new Vector3(2.4f, top - deckHeight, trailer.LengthM - 0.4f));
            }
            else
            {
                // A headboard at the front of the deck, as flatbeds carry, so a load cannot slide onto the tractor.
                AddBox(trailerObject, new Vector3(0f, deckHeight + 0.6f, half - 0.1f), new Vector3(2.5f, 1.2f, 0.2f));
            }
        }
        // Landing legs, for when it stands uncoupled; far enough behind the king pin to clear the tractor's
        // frame even jack-knifed, a little further back than the model draws them.
        AddBox(trailerObject, new Vector3(0f, 0.55f, half - 3.4f), new Vector3(1.8f, 0.6f, 0.3f));
    }

    static void AddBox(SceneObject owner, Vector3 centre, Vector3 size)
    {
        var box = owner.Add<BoxCollider>();
        box.Centre = centre;
        box.Size = size;
    }
}
