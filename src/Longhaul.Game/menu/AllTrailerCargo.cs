using Longhaul.Engine.Core;
using Longhaul.Game.State;

namespace Longhaul.Game.Menu;

/// <summary>
/// The cargo models of a showcase or a vehicle, in two parallel lists (droppable and not droppable), and the
/// chosen cargo number that both scenes share. In the driving scene it puts the chosen cargo on the vehicle.
/// </summary>
public sealed class AllTrailerCargo : Behaviour
{
    /// <summary>The chosen cargo number; the same index in both lists.</summary>
    public static int SelectedCargo;

    public List<SceneObject> FromCargoList = [];
    public List<SceneObject> FromNotDropAbleCargoList = [];

    List<SceneObject> ListInUse => MainUI.IsDropAble ? FromCargoList : FromNotDropAbleCargoList;

    protected override void OnFirstFrame()
    {
        if (Scenes.ActiveName == SceneNames.Playground) SetShown(ListInUse, SelectedCargo, true);
    }

    public void OnSelectTrailerCargo(int WhichCargoNo)
    {
        var list = ListInUse;
        SetShown(list, SelectedCargo, false);
        SetShown(list, WhichCargoNo, true);
        SelectedCargo = WhichCargoNo;
    }

    /// <summary>Hides every droppable cargo model (the other list is left alone).</summary>
    public void OnSelectTrailerCargoDisable()
    {
        foreach (var cargo in FromCargoList) cargo.Hide();
    }

    void SetShown(List<SceneObject> list, int index, bool shown)
    {
        if (index >= 0 && index < list.Count) list[index].SetShown(shown);
        else Log.Warn($"Cargo {index} is not in the cargo list of '{Owner.Name}' ({list.Count} cargos).");
    }
}
