using Longhaul.Engine.Core;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;

namespace Longhaul.Content.Driving;

/// <summary>
/// Shows the routes of the location chosen last on the route panel's rows, and hides the rows that location has
/// no route for. The texts are made when the scene is built; a change of location only swaps them.
/// </summary>
public sealed class RouteButtonsView : Behaviour
{
    public UiLabel Title = null!;
    public string[] Titles = [];
    public string[][] Names = [];
    public string[][] Details = [];
    public SceneObject[] Rows = [];
    public UiLabel[] NameLabels = [];
    public UiLabel[] DetailLabels = [];

    int _shown = -1;

    protected override void OnEnable() => Refresh();

    protected override void OnFrame()
    {
        if (PlayHandler.WhichLocationSelected != _shown) Refresh();
    }

    void Refresh()
    {
        int location = PlayHandler.WhichLocationSelected;
        _shown = location;
        if (location < 0 || location >= Titles.Length)
        {
            Log.Warn($"The route panel has no location {location}; it shows no routes.");
            for (int r = 0; r < Rows.Length; r++) Rows[r].Hide();
            return;
        }
        Title.Text = Titles[location];
        var names = Names[location];
        for (int r = 0; r < Rows.Length; r++)
        {
            bool exists = r < names.Length;
            Rows[r].SetShown(exists);
            if (!exists) continue;
            NameLabels[r].Text = names[r];
            DetailLabels[r].Text = Details[location][r];
        }
    }
}
