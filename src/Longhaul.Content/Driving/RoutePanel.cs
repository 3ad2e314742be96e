/*
 * Builds the route-choice UI once from the map, with the texts of all locations prepared up front.
 * The rows are shared: there are as many as the longest route list needs, and the view component
 * receives tables indexed by location, then route, next to the labels they belong in. Clicks go to
 * the play handler as plain indices, so the order of the map's locations and routes is what ties a
 * button to its job. The handler also receives the panel and the status labels.
 */
using System.Globalization;
using System.Numerics;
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
/// The route-selection container and <c>SelectYourRoutePanel</c> in it: one row per route of the chosen location
/// (its button, length, toll and status label), and under the panel's header the location container, one chip
/// per location that switches to it; the chip of the location on show is the one hidden.
/// </summary>
internal static class RoutePanel
{
    const float RowHeight = 118f;

    public static SceneObject Build(SceneBuilder b, PlayHandler play, SceneObject root, MapDefinition map)
    {
        var container = b.Group("SelectYourRouteContainer", root);
        // The largest route count of any location, not the sum; a map with no locations leaves it
        // 0 and the row arrays empty.
        int rows = 0;
        foreach (var location in map.Locations) rows = Math.Max(rows, location.Routes.Count);

        // Height grows with the rows: three give 190 + 3 * 118 = 544, and the last button ends at
        // 180 + 2 * 118 + 104 = 520.
        var panel = b.Panel("SelectYourRoutePanel", container, UiAnchor.TopRight, new Vector2(-60, 140), new Vector2(840, 190 + rows * RowHeight), MenuStyle.SolidCard, 24f);

        // The hierarchy the controller walks: panel > header > strip > location container.
        var header = b.Create("RouteHeader", panel.Owner);
        header.Add<UiRect>().Fill();
        var strip = b.Create("OtherLocations", header);
        strip.Add<UiRect>().Fill();
        var locations = b.Create("LocationContainer", strip);
        locations.Add<UiRect>().Fill();
        for (int i = 0; i < map.Locations.Count; i++)
        {
            // A copy per pass, because the click handler would otherwise capture the loop variable
            // and see its final value.
            int location = i;
            var chip = b.ActionButton($"SwitchLocation{i}", locations, UiAnchor.TopLeft, new Vector2(30 + i * 200, 96), new Vector2(186, 56),
                map.Locations[i].Name, () => play.OnSelectYourMap(location), Tone.Secondary, MenuStyle.Small * 0.85f);
            chip.CornerRadius = 28f;
        }

        var view = panel.Owner.Add<RouteButtonsView>();
        view.Title = b.Label("RouteTitle", panel.Owner, UiAnchor.TopLeft, new Vector2(30, 20), new Vector2(780, 64), "", MenuStyle.Body, bold: true, MenuStyle.Gold, UiTextAlign.Left);
        view.Titles = new string[map.Locations.Count];
        view.Names = new string[map.Locations.Count][];
        view.Details = new string[map.Locations.Count][];
        for (int l = 0; l < map.Locations.Count; l++)
        {
            var location = map.Locations[l];
            view.Titles[l] = $"JOBS FROM {location.Name.ToUpperInvariant()}";
            // Sized to this location's own routes, so an inner array can be shorter than the row
            // count; check its length before indexing by row.
            view.Names[l] = new string[location.Routes.Count];
            view.Details[l] = new string[location.Routes.Count];
            for (int r = 0; r < location.Routes.Count; r++)
            {
                var route = location.Routes[r];
                view.Names[l][r] = route.Name;
                // Invariant culture keeps the decimal point on every system: 12,340 m becomes
                // "12.3".
                string km = (route.LengthMetres / 1000f).ToString("0.0", CultureInfo.InvariantCulture);
                view.Details[l][r] = $"{route.Difficulty}  ·  {km} km  ·  {(route.HasToll ? "toll 200 coins" : "no toll")}";
            }
        }

        view.Rows = new SceneObject[rows];
        view.NameLabels = new UiLabel[rows];
        view.DetailLabels = new UiLabel[rows];
        var status = new UiLabel[rows];
        for (int r = 0; r < rows; r++)
        {
            // Copied for the click handler, as with the chips; the index is within whichever
            // location is selected at the time.
            int route = r;
            float y = 180 + r * RowHeight;
            var button = b.ActionButton($"Route{r}", panel.Owner, UiAnchor.TopLeft, new Vector2(30, y), new Vector2(780, RowHeight - 14), "",
                () => play.OnSelectYourRoute(route), Tone.Primary, MenuStyle.Body);
            button.CornerRadius = 20f;
            view.Rows[r] = button.Owner;
            view.NameLabels[r] = b.Label($"RouteName{r}", button.Owner, UiAnchor.TopLeft, new Vector2(24, 8), new Vector2(520, 50), "", MenuStyle.Body, bold: true, align: UiTextAlign.Left);
            view.DetailLabels[r] = b.Label($"RouteDetail{r}", button.Owner, UiAnchor.TopLeft, new Vector2(24, 56), new Vector2(560, 40), "", MenuStyle.Small * 0.9f, colour: MenuStyle.Text, align: UiTextAlign.Left);
            status[r] = b.Label($"JobStatusText{r}", button.Owner, UiAnchor.Right, new Vector2(-20, 0), new Vector2(210, 50), "NOT-COMPLETED", MenuStyle.Small * 0.8f, bold: true, Colour.FromBytes(40, 24, 6), UiTextAlign.Right);
        }
        // One label per row, not per location, so its text must be set again when the location
        // changes.
        play.JobStatusText = status;

        panel.Owner.Hide();
        play.SelectYourRoutePanel = panel.Owner;
        return container;
    }
}
