using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Models;
using Longhaul.Content.Sandbox;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.World;
using Longhaul.Packages.Traffic;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>
/// Every truck and trailer of the catalogue, drivable and hidden until the map choice shows the chosen ones; the
/// chosen trailer is coupled to the chosen truck, and the chosen carrier holds the cargo lists. The starting
/// poses per location go with them: the trailer's is worked out from the chosen truck's fifth wheel, so the rig
/// starts coupled and straight wherever the map's nominal trailer pose is.
/// </summary>
internal static class PlaygroundRigs
{
    /// <summary>What the rest of the scene needs of the chosen rig.</summary>
    public sealed record ChosenRig(VehicleController Truck, Trailer? Trailer, Player Player, int TruckIndex, int TrailerIndex);

    public static ChosenRig Build(SceneBuilder b, PlayHandler play, MapDefinition map, Camera chaseCamera, bool night)
    {
        var log = b.Runtime.Log;
        // A choice the scene has no vehicle for (a damaged save) takes the nearest one rather than failing later.
        int truckIndex = MainUI.TruckShowing = Checked(MainUI.TruckShowing, GarageCatalogue.Trucks.Count, "truck", log);
        int trailerIndex = MainUI.TrailerShowing = Checked(MainUI.TrailerShowing, GarageCatalogue.Trailers.Count, "trailer", log);
        var firstStart = map.Locations[0].TruckStart;

        var trucks = new SceneObject[GarageCatalogue.Trucks.Count];
        VehicleController? chosen = null;
        VehicleModel? chosenModel = null;
        for (int i = 0; i < trucks.Length; i++)
        {
            var spec = GarageCatalogue.Trucks[i];
            var (controller, model) = RigBuilder.BuildTruck(b, $"Truck{i} {spec.Name}", spec, firstStart.Position, firstStart.Rotation,
                truck => CabView.Build(b, truck, spec).Get<CabCameraSwitch>()!.ChaseCamera = chaseCamera);
            controller.Owner.Get<MeshRenderer>()!.Layer = CabView.OwnCabLayer;
            TruckLamps.Build(b, controller.Owner, spec, night);
            controller.Owner.Add<OnFall>();
            controller.Owner.Hide();
            trucks[i] = controller.Owner;
            if (i == truckIndex)
            {
                chosen = controller;
                chosenModel = model;
            }
        }
        play.TruckLevels = trucks;

        var trailers = new SceneObject[GarageCatalogue.Trailers.Count];
        Trailer? chosenTrailer = null;
        VehicleModel? trailerModel = null;
        for (int i = 0; i < trailers.Length; i++)
        {
            var spec = GarageCatalogue.Trailers[i];
            var (trailer, model) = RigBuilder.BuildTrailer(b, $"Trailer{i} {spec.Name}", spec, firstStart.Position, firstStart.Rotation);
            TruckLamps.BuildTrailer(b, trailer.Owner, spec, night);
            trailer.Owner.Add<OnFall>();
            var handler = trailer.Owner.Add<TrailerHandler>();
            handler.TraficCollider = TrafficCollider(b, trailer.Owner, spec.LengthM);
            trailer.Owner.Hide();
            trailers[i] = trailer.Owner;
            if (i == trailerIndex)
            {
                chosenTrailer = trailer;
                trailerModel = model;
            }
        }
        play.Trailers = trailers;

        bool pulls = truckIndex > 1 && GarageCatalogue.Trucks[truckIndex].PullsTrailer;
        if (pulls) chosenTrailer!.Truck = chosen;
        var carrier = pulls ? chosenTrailer!.Owner : chosen!.Owner;
        BuildCargo(b, play, carrier, pulls ? trailerModel! : chosenModel!);

        // Only the truck of this job reacts to the world's zones.
        var truckObject = chosen!.Owner;
        truckObject.Tag = "Vehicle";
        var player = truckObject.Add<Player>();
        player.TraficCollider = TrafficCollider(b, null, GarageCatalogue.Trucks[truckIndex].LengthM);

        // The AI traffic sees the rig on its lanes: it keeps its distance and stops behind it, and keeps out of a
        // junction the rig stands in.
        var truckSpec = GarageCatalogue.Trucks[truckIndex];
        Track(truckObject, map, truckSpec.LengthM, truckSpec.WidthM);
        if (pulls) Track(chosenTrailer!.Owner, map, GarageCatalogue.Trailers[trailerIndex].LengthM, truckSpec.WidthM);

        BuildStartingPoses(b, play, map, chosen, pulls ? chosenTrailer : null);
        return new ChosenRig(chosen, pulls ? chosenTrailer : null, player, truckIndex, trailerIndex);
    }

    /// <summary>
    /// Both cargo lists on the chosen carrier; only the chosen cargo is loaded in each, since nothing in this
    /// scene changes the cargo (the other entries keep the lists' numbering).
    /// </summary>
    static void BuildCargo(SceneBuilder b, PlayHandler play, SceneObject carrier, VehicleModel deck)
    {
        var cargo = b.Create<AllTrailerCargo>("AllTrailerCargo", carrier);
        int chosen = AllTrailerCargo.SelectedCargo = Checked(AllTrailerCargo.SelectedCargo, GarageCatalogue.Cargos.Count, "cargo", b.Runtime.Log);
        for (int i = 0; i < GarageCatalogue.Cargos.Count; i++)
        {
            cargo.FromCargoList.Add(Entry(b, play, cargo.Owner, deck, i, chosen, droppable: true));
            cargo.FromNotDropAbleCargoList.Add(Entry(b, play, cargo.Owner, deck, i, chosen, droppable: false));
        }
    }

    static SceneObject Entry(SceneBuilder b, PlayHandler play, SceneObject parent, VehicleModel deck, int index, int chosen, bool droppable)
    {
        string kind = droppable ? "loose" : "strapped";
        SceneObject entry;
        if (index == chosen && deck.LoadLength > 0f)
        {
            // The list object rides with the carrier at its origin, so the deck position holds under it.
            entry = RigBuilder.BuildCargo(b, $"Cargo{index} {kind}", parent, deck, GarageCatalogue.Cargos[index], droppable).Owner;
            // A strapped load cannot come off, so only a loose one is watched for landing on the road or the land.
            if (droppable)
            {
                entry.Add<CargoDropHandler>();
                entry.Add<CargoHandler>().PlayHndler = play;
            }
        }
        else
        {
            entry = b.Create($"Cargo{index} {kind} (not loaded)", parent);
        }
        entry.Hide();
        return entry;
    }

    static void Track(SceneObject vehicle, MapDefinition map, float length, float width)
    {
        var tracker = vehicle.Add<LaneOccupantTracker>();
        tracker.Network = map.Network;
        tracker.HalfLength = length * 0.5f;
        tracker.HalfWidth = width * 0.5f;
    }

    static void BuildStartingPoses(SceneBuilder b, PlayHandler play, MapDefinition map, VehicleController truck, Trailer? trailer)
    {
        var trucks = b.Create("TruckStartingPos");
        var trailers = b.Create("TrailerStartingPos");
        var fifth = truck.Settings.FifthWheel ?? Vector3.Zero;
        for (int l = 0; l < map.Locations.Count; l++)
        {
            var location = map.Locations[l];
            var place = b.Create($"{location.Name}", trucks);
            var pose = b.Create("TruckPose", place);
            pose.Transform.SetPose(location.TruckStart.Position, location.TruckStart.Rotation);

            var trailerPose = b.Create($"{location.Name}", trailers);
            if (trailer is not null)
            {
                // Straight behind the truck, king pin in the fifth wheel.
                var rotation = location.TruckStart.Rotation;
                trailerPose.Transform.SetPose(location.TruckStart.Position + Vector3.Transform(fifth - trailer.Settings.KingPin, rotation), rotation);
            }
            else
            {
                trailerPose.Transform.SetPose(location.TrailerStart.Position, location.TrailerStart.Rotation);
            }
        }
        play.TruckStartingPos = trucks.Transform;
        play.TrailerStartingPos = trailers.Transform;
    }

    /// <summary>The collider AI traffic notices the rig by; the truck's behaviours attach it at their first frame.</summary>
    static SceneObject TrafficCollider(SceneBuilder b, SceneObject? parent, float length)
    {
        var collider = b.Create("TraficCollider", parent);
        collider.Tag = "Player";
        var box = collider.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(2.6f, 3f, length);
        box.Centre = new Vector3(0f, 1.8f, 0f);
        collider.Hide();
        return collider;
    }

    static int Checked(int index, int count, string what, Engine.Logging.Logger log)
    {
        if (index >= 0 && index < count) return index;
        int kept = Math.Clamp(index, 0, count - 1);
        log.Warn($"The driving scene has no {what} number {index}; it takes number {kept}.");
        return kept;
    }
}
