using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Content.Models;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;

namespace Longhaul.Content.Driving;

/// <summary>
/// Stands in for the driving scene until its roads are built: the chosen truck waits on the depot apron, and
/// the player can go back to the garage. The job's choices arrive here exactly as the real scene will read them.
/// </summary>
public static class PlaygroundStandIn
{
    public static void Build(SceneBuilder b)
    {
        var rendering = b.Runtime.Rendering;
        rendering.Sky = SkyMaterial.Day();

        var sun = b.Create<DirectionalLight>("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
        sun.Intensity = 0.9f;

        var ground = b.Create<MeshRenderer>("Apron");
        ground.Mesh = new MeshBuilder().Add(MeshBuilder.Plane(400f, 400f, 8, 8), Vector3.Zero, Colour.FromBytes(86, 120, 74))
            .Box(new Vector3(0, 0.01f, 0), new Vector3(14f, 0.02f, 60f), Colour.FromBytes(64, 66, 72))
            .Build("Apron");
        ground.Material = GarageModels.VertexColoured;

        int truck = Math.Clamp(MainUI.TruckShowing, 0, Catalogue.GarageCatalogue.Trucks.Count - 1);
        var model = b.Create<MeshRenderer>("PlayerTruck");
        model.Mesh = GarageModels.Truck(truck).Body;
        model.Material = GarageModels.VertexColoured;
        model.Transform.EulerAngles = new Vector3(0, -20f, 0);

        var camera = b.Create<Camera>("Camera");
        camera.Transform.Position = new Vector3(-9f, 4f, 11f);
        camera.Transform.LookAt(new Vector3(0, 1.5f, 0));

        var canvas = b.Create<UiCanvas>("Canvas").Owner;
        var card = b.Panel("Notice", canvas, UiAnchor.Top, new Vector2(0, 60), new Vector2(1100, 220), MenuStyle.Card);
        b.Label("Title", card.Owner, UiAnchor.Top, new Vector2(0, 24), new Vector2(1000, 70), "Your truck is ready at the depot", MenuStyle.Heading * 0.8f, bold: true, MenuStyle.Gold);
        b.Label("Line", card.Owner, UiAnchor.Top, new Vector2(0, 110), new Vector2(1000, 60), "The roads for this job are still being laid.", MenuStyle.Body);
        b.ActionButton("BackToGarage", canvas, UiAnchor.BottomRight, new Vector2(-50, -50), new Vector2(420, 110), "BACK TO GARAGE",
            () => b.Runtime.Scenes.Load(0), UiKit.Tone.Primary);
    }
}
