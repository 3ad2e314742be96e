/*
 * Lays out the screen where the player picks a starting place, and leaves its changing parts with
 * the PlayHandler. Build places the markers, then the list, then calls BuildCargo, and hands the
 * finished screen back hidden. A marker and a list row for the same location both call
 * OnSelectYourMap with the same zero-based index into map.Locations. The arrays given to
 * PlayHandler keep the order of their sources: outlines that of map.Locations, cargo pictures and
 * names that of GarageCatalogue.Cargos.
 */
using System.Numerics;
using Longhaul.Content.Catalogue;
using Longhaul.Content.Menu;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using static Longhaul.Content.Menu.UiKit;

namespace Longhaul.Content.Driving;

/// <summary>
/// <c>SelectYourMapPanel</c>: the map itself with every location marked on it (a marker button and its outline),
/// a list of the same locations for the keyboard, and the cargo of this job with its picture and name.
/// </summary>
internal static class MapPanel
{
    const float PictureSize = 860f;

    /// <param name="toPicture">Where a point of the world falls on the map picture, 0 to 1 across and down.</param>
    public static SceneObject Build(SceneBuilder b, PlayHandler play, SceneObject root, MapDefinition map, Texture? picture, Func<Vector3, Vector2> toPicture)
    {
        var panel = b.Screen("SelectYourMapPanel", root, Colour.FromBytes(14, 18, 26));
        b.Label("MapTitle", panel.Owner, UiAnchor.TopLeft, new Vector2(60, 30), new Vector2(900, 80), "CHOOSE WHERE TO START", MenuStyle.Heading, bold: true, MenuStyle.Gold, UiTextAlign.Left);

        // Changed one's mind about the rig: back to the garage before the job starts.
        b.ActionButton("BackToGarage", panel.Owner, UiAnchor.TopRight, new Vector2(-60, 36), new Vector2(300, 86), "GARAGE", play.OnHome, Tone.Secondary);

        // The frame is 20 larger than the picture each way and the picture is inset by 10 a side,
        // so it comes out exactly PictureSize square. The marker positions below rest on both
        // numbers.
        var frame = b.Panel("MapFrame", panel.Owner, UiAnchor.Left, new Vector2(60, 40), new Vector2(PictureSize + 20, PictureSize + 20), Colour.FromBytes(36, 44, 56), 16f);
        var image = b.Create<UiImage>("MapPicture", frame.Owner);
        image.Rect.Fill(10f);
        image.Texture = picture;
        // Without a picture the square is plain green. The markers still land in place, as their
        // positions come from toPicture and not from the texture.
        image.Color = picture is null ? Colour.FromBytes(70, 96, 64) : Colour.White;

        var outlines = new SceneObject[map.Locations.Count];
        for (int i = 0; i < map.Locations.Count; i++)
        {
            // The click comes long after the loop has ended, and a for loop shares one i. Without
            // this copy every marker of a three-location map would send 3.
            int location = i;
            // From a fraction of the picture to units inside the frame: (0.5, 0.25) becomes (430,
            // 215), and the inset of 10 makes it (440, 225).
            var spot = toPicture(map.Locations[i].TruckStart.Position) * (PictureSize) + new Vector2(10f, 10f);
            var outline = b.Create<UiImage>($"MapBtnOutLine{i}", frame.Owner);
            // Taking off half the size centres the outline on the spot. It reaches 12 beyond the
            // 60-wide marker on each side, and that rim is what marks a location.
            outline.Rect.Pin(UiAnchor.TopLeft, spot - new Vector2(42, 42), new Vector2(84, 84));
            outline.Color = MenuStyle.Highlight;
            outline.CornerRadius = 42f;
            outline.Owner.Hide();
            outlines[i] = outline.Owner;

            var marker = b.ActionButton($"MapMarker{i}", frame.Owner, UiAnchor.TopLeft, spot - new Vector2(30, 30), new Vector2(60, 60),
                (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), () => play.OnSelectYourMap(location), Tone.Primary, MenuStyle.Body);
            marker.CornerRadius = 30f;
            var name = b.Label($"MapMarkerName{i}", frame.Owner, UiAnchor.TopLeft, spot + new Vector2(-150, 34), new Vector2(300, 40), map.Locations[i].Name,
                MenuStyle.Small, bold: true);
            // The name is 300 wide and can lie across a neighbouring marker, so it must not take
            // that marker's clicks.
            name.Interactable = false;
        }
        play.MapBtnOutLines = outlines;

        // The same choice as a list, for the keyboard and gamepad.
        var list = b.Panel("LocationList", panel.Owner, UiAnchor.TopRight, new Vector2(-60, 140), new Vector2(840, 110 + map.Locations.Count * 96), MenuStyle.Card, 24f);
        b.Label("LocationListTitle", list.Owner, UiAnchor.TopLeft, new Vector2(30, 20), new Vector2(780, 60), "LOCATIONS", MenuStyle.Body, bold: true, MenuStyle.Gold, UiTextAlign.Left);
        for (int i = 0; i < map.Locations.Count; i++)
        {
            int location = i;
            var l = map.Locations[i];
            b.ActionButton($"Location{i}", list.Owner, UiAnchor.TopLeft, new Vector2(30, 90 + i * 96), new Vector2(780, 82),
                $"{i + 1}.  {l.Name}   ({l.Routes.Count} jobs)", () => play.OnSelectYourMap(location), Tone.Secondary, MenuStyle.Body);
        }

        BuildCargo(b, play, panel.Owner);
        panel.Owner.Hide();
        return panel.Owner;
    }

    static void BuildCargo(SceneBuilder b, PlayHandler play, SceneObject panel)
    {
        var card = b.Panel("CargoCard", panel, UiAnchor.BottomRight, new Vector2(-60, -40), new Vector2(840, 220), MenuStyle.Card, 24f);
        b.Label("CargoCaption", card.Owner, UiAnchor.TopLeft, new Vector2(260, 30), new Vector2(560, 50), "YOUR CARGO", MenuStyle.Small, colour: MenuStyle.MutedText, align: UiTextAlign.Left);
        play.CargoNameT = b.Label("CargoNameT", card.Owner, UiAnchor.TopLeft, new Vector2(260, 80), new Vector2(560, 80), "", MenuStyle.Heading * 0.8f, bold: true, align: UiTextAlign.Left);

        var cargos = GarageCatalogue.Cargos;
        var pictures = new SceneObject[cargos.Count];
        var names = new string?[cargos.Count];
        for (int i = 0; i < cargos.Count; i++)
        {
            var image = b.Create<UiImage>($"CargoPng{i}", card.Owner);
            image.Rect.Pin(UiAnchor.Left, new Vector2(30, 0), new Vector2(210, 140));
            image.Texture = CargoPicture.Draw(cargos[i]);
            // The pictures lie on top of one another in one place, so they start hidden and only
            // the chosen one should be shown.
            image.Owner.Hide();
            pictures[i] = image.Owner;
            names[i] = cargos[i].Name;
        }
        play.AllCargoPng = pictures;
        play.CargoNames = names;
    }
}
