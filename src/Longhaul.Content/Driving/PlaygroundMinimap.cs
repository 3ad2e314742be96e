using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Packages.Minimap;
using Longhaul.Packages.Vehicles;

namespace Longhaul.Content.Driving;

/// <summary>
/// The minimap in the driving screen's top-right corner, the top-down camera over the chosen truck, the route
/// line along the map's roads and the next-turn hint at the top of the screen. The route choice shows them.
/// </summary>
internal static class PlaygroundMinimap
{
    public static void Build(SceneBuilder b, PlayHandler play, PlaygroundWorldView world, SceneObjectRefs refs)
    {
        // The world's roads are merged into its ground tiles rather than kept on a layer of their own, so the map
        // draws the ground tiles (culled to its small view) as well as the route and its icons.
        var mapCamera = refs.Truck.Owner.Add<MinimapCamera>();
        mapCamera.LayerMask = RenderLayers.MinimapMask | RenderLayers.Bit(RenderLayers.Default);

        var view = MinimapHud.BuildView(b.Runtime, refs.Hud, UiAnchor.TopRight, size: 340f, margin: 24f);
        view.Owner.Hide();
        play.MinimapView = view;

        var route = b.Create<MinimapRoute>("MinimapRoute");
        route.Network = world.Map.Network;
        var via = route.Owner.Add<RouteViaPoints>();
        via.Map = world.Map;
        MinimapHud.BuildTurnHint(b.Runtime, refs.Hud, UiAnchor.Top, new Vector2(0f, 24f), route);
        route.Owner.Hide();
        play.MinimapRoute = route;

        if (DriveTelemetry.IsWanted)
        {
            var telemetry = refs.Truck.Owner.Add<DriveTelemetry>();
            telemetry.Truck = refs.Truck;
            telemetry.Route = route;
        }

        // The pause panel's switches for the helps on the road.
        var card = play.PausePanel.GetChild(0);
        Switch(b, card, route, RouteHelpSwitch.Help.Ribbon, new Vector2(-200, -140), "ROUTE ON ROAD: ON", "ROUTE ON ROAD: OFF");
        Switch(b, card, route, RouteHelpSwitch.Help.TurnHint, new Vector2(200, -140), "TURN HINTS: ON", "TURN HINTS: OFF");
    }

    static void Switch(SceneBuilder b, Engine.Core.SceneObject card, MinimapRoute route, RouteHelpSwitch.Help which, Vector2 offset, string on, string off)
    {
        var button = b.ActionButton($"{which}Switch", card, UiAnchor.Bottom, offset, new Vector2(360, 76), on, () => { }, Menu.UiKit.Tone.Secondary, Menu.MenuStyle.Small);
        var help = button.Owner.Add<RouteHelpSwitch>();
        help.Route = route;
        help.Which = which;
        help.Caption = button.Owner.GetChild(0).Get<UiLabel>()!;
        help.OnText = on;
        help.OffText = off;
    }

    /// <summary>What the minimap hangs on: the chosen truck and the driving screen's canvas.</summary>
    internal sealed record SceneObjectRefs(VehicleController Truck, Engine.Core.SceneObject Hud);
}
