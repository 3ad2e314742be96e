using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Content.Sandbox;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;

namespace Longhaul.Content.Driving;

/// <summary>
/// Stands in for the driving scene until its map and jobs are built: the truck, trailer and cargo chosen in the
/// garage on the test track, free to drive, and the way back to the garage.
/// </summary>
public static class PlaygroundStandIn
{
    public static void Build(SceneBuilder b)
    {
        b.Runtime.Rendering.Sky = SkyMaterial.Day();
        var sun = b.Create<DirectionalLight>("Sun");
        sun.Transform.EulerAngles = new Vector3(50f, 140f, 0f);
        sun.Intensity = 0.9f;

        DrivingSandbox.Build(b, MainUI.TruckShowing, MainUI.TrailerShowing, AllTrailerCargo.SelectedCargo, MainUI.IsDropAble);

        var canvas = b.Create<UiCanvas>("StandInCanvas");
        canvas.SortOrder = 5;
        canvas.Navigable = false; // the arrow keys drive here
        var card = b.Panel("Notice", canvas.Owner, UiAnchor.Top, new Vector2(0, 30), new Vector2(900, 120), MenuStyle.Card);
        card.BlocksPointer = false;
        b.Label("Title", card.Owner, UiAnchor.Top, new Vector2(0, 14), new Vector2(860, 56), "Free drive on the test track", MenuStyle.Heading * 0.7f, bold: true, MenuStyle.Gold);
        b.Label("Line", card.Owner, UiAnchor.Top, new Vector2(0, 70), new Vector2(860, 40), "The roads for jobs are still being laid. W/S/A/D or the arrows drive.", MenuStyle.Small);
        b.ActionButton("BackToGarage", canvas.Owner, UiAnchor.TopRight, new Vector2(-40, 30), new Vector2(360, 96), "BACK TO GARAGE",
            () => b.Runtime.Scenes.Load(0), UiKit.Tone.Primary, MenuStyle.Body);
    }
}
