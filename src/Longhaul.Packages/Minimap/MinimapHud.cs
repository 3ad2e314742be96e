using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;

namespace Longhaul.Packages.Minimap;

/// <summary>Builds the minimap's HUD pieces for a scene builder: the framed map in a corner, and a turn hint.</summary>
public static class MinimapHud
{
    /// <summary>
    /// A square map of <paramref name="size"/> reference units pinned to <paramref name="corner"/> (a
    /// <see cref="UiAnchor"/> point) of <paramref name="parent"/>, which lies on a canvas; <paramref name="margin"/>
    /// units from the window's edges. The map scales with the window like the rest of the HUD.
    /// </summary>
    public static MinimapView BuildView(Runtime runtime, SceneObject parent, Vector2 corner, float size = 340f, float margin = 24f)
    {
        var frameObject = runtime.CreateObject("Minimap", parent);
        var frame = frameObject.Add<UiImage>();
        frame.Color = Colour.FromBytes(16, 20, 26, 230);
        frame.CornerRadius = 18f;
        frame.Rect.Pin(corner, (Vector2.One - 2f * corner) * margin, new Vector2(size, size));

        var pictureObject = runtime.CreateObject("MinimapPicture", frameObject);
        var picture = pictureObject.Add<UiImage>();
        picture.Rect.Fill(8f);

        var markerObject = runtime.CreateObject("MinimapVehicle", frameObject);
        var marker = markerObject.Add<UiImage>();
        marker.Texture = MinimapTextures.Arrow;
        marker.Color = Colour.FromBytes(255, 214, 64);
        marker.Rect.Pin(UiAnchor.Center, Vector2.Zero, new Vector2(size * 0.1f, size * 0.1f));

        var view = frameObject.Add<MinimapView>();
        view.Picture = picture;
        view.VehicleMarker = marker;
        return view;
    }

    /// <summary>
    /// The next-turn hint for <paramref name="route"/>: a panel with an arrow and a label under it ("300 m",
    /// "Turn right"), pinned to <paramref name="anchor"/> of <paramref name="parent"/>. The route shows and fills it.
    /// </summary>
    public static SceneObject BuildTurnHint(Runtime runtime, SceneObject parent, Vector2 anchor, Vector2 offset, MinimapRoute route)
    {
        var panelObject = runtime.CreateObject("TurnHint", parent);
        var panel = panelObject.Add<UiImage>();
        panel.Color = Colour.FromBytes(16, 20, 26, 200);
        panel.CornerRadius = 16f;
        panel.Rect.Pin(anchor, offset, new Vector2(260f, 150f));

        var arrowObject = runtime.CreateObject("TurnHintArrow", panelObject);
        var arrow = arrowObject.Add<UiImage>();
        arrow.Texture = MinimapTextures.Arrow;
        arrow.Color = Colour.FromBytes(90, 190, 255);
        arrow.Rect.Pin(UiAnchor.Top, new Vector2(0f, 10f), new Vector2(72f, 72f));

        var labelObject = runtime.CreateObject("TurnHintText", panelObject);
        var label = labelObject.Add<UiLabel>();
        label.FontSize = 40f;
        label.Bold = true;
        label.Rect.Pin(UiAnchor.Bottom, new Vector2(0f, -12f), new Vector2(250f, 56f));

        route.HintPanel = panelObject;
        route.HintArrow = arrow;
        route.HintLabel = label;
        panelObject.Hide();
        return panelObject;
    }
}
