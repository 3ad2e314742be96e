using Longhaul.Engine.Core;
using Longhaul.Engine.UI;
using Longhaul.Game.State;

namespace Longhaul.Game.Menu;

/// <summary>The trailer screen and the cargo panel: choosing and buying a trailer, picking a cargo and its list.</summary>
public sealed partial class MainUI
{
    public UiLabel TrailerPriceText = null!;
    public SceneObject PlayButtonT = null!;
    public UiButton DropAbleBtn = null!;
    public UiButton NotDropAbleBtn = null!;

    /// <summary>The price step per trailer number: trailer n costs n times this.</summary>
    public int TrailerPrice = 2500;

    /// <summary>Price of the trailer on show.</summary>
    public int TrailerPriceActual;

    /// <summary>Puts trailer <paramref name="a"/> on show in place of the truck model.</summary>
    public void OnTruckTrailer(int a)
    {
        if (!IsIndex(TruckTrailers, a, "trailer")) return;

        CargoPanel.Show();
        HideAt(Trucks, TruckShowing);
        HideAt(TruckSpecs, TruckShowing);
        TrailerShowing = a;
        MainPlayBtn.Hide();
        if (IsVisible(TruckTrailers, PreviousTrailer)) HideShowcaseCargo();

        if (IsTrailerOwned(a))
        {
            TrailerBuyButton.Hide();
            PlayButtonT.Show(); // only an owned trailer can start the job
            Prefs.SetInt(PrefKeys.TrailerNoUnlock, a);
        }
        else
        {
            PlayButtonT.Hide();
            TrailerBuyButton.Show();
        }

        HideAt(TruckTrailers, PreviousTrailer);
        TrailerPriceActual = TrailerPrice * a;
        TrailerPriceText.Text = CoinText.Price(TrailerPriceActual);
        TruckTrailers[a].Show();
        TrailerSelectionPanel.Show();
        PreviousTrailer = a;
    }

    /// <summary>The cargo buttons: puts cargo <paramref name="WhichCargoNo"/> of the list in use on show.</summary>
    public void OnSelectTrailerCargo(int WhichCargoNo)
    {
        Scenes.FindFirst<AllTrailerCargo>()?.OnSelectTrailerCargo(WhichCargoNo);
        bool owned = TruckShowing >= 2 ? IsTrailerOwned(TrailerShowing) : IsTruckOwned(TruckShowing);
        MainPlayBtn.SetShown(owned);
        ButtonSound.Play();
    }

    void OnBuyTrailer()
    {
        int trailer = TrailerShowing;
        if (IsTrailerOwned(trailer)) return;
        // The price of the trailer on show at the moment of the press, even if it came on show another way.
        int price = TrailerPrice * trailer;
        TrailerPriceActual = price;
        if (!CoinBalance.TrySpend(Prefs, price))
        {
            Sequences.Start(nameof(NoMoneyC));
            return;
        }
        Prefs.SetInt(PrefKeys.TrailerNo(trailer), trailer);
        ShowBalance();
        if (IsSelectedCargoVisible()) MainPlayBtn.Show();
        TrailerBuyButton.Hide();
        PlayButtonT.Show();
        Sequences.Start(nameof(BuyVehicleC));
    }

    void TrailerScrPlayButton()
    {
        // A locked trailer is bought, not driven away: the play button does nothing for it.
        if (!IsTrailerOwned(TrailerShowing)) return;
        Prefs.SetInt(PrefKeys.TrailerNo(TrailerShowing), TrailerShowing);
        TrailerSelectionPanel.Hide();
        Sequences.Start(nameof(LoadingLvl));
    }

    void OnBackButtonT()
    {
        HideAt(TruckTrailers, TrailerShowing);
        TruckShowing = StoredTruck();
        OnTrucks(0);
        TruckSelectionPanel.Show();
        TrailerSelectionPanel.Hide();
    }

    void OnBackButtonC()
    {
        if (TruckShowing == 1 || TruckShowing == 2) TruckSelectionPanel.Show();
        else TrailerSelectionPanel.Show();
    }

    void SwitchCargoList(bool droppable)
    {
        ShowCargoList(droppable);
        IsDropAble = droppable;
        var cargo = Scenes.FindFirst<AllTrailerCargo>();
        if (cargo is not null) HideAt(droppable ? cargo.FromNotDropAbleCargoList : cargo.FromCargoList, AllTrailerCargo.SelectedCargo);
    }

    /// <summary>The cargo panel's tab of a list (its first child droppable, its second not) and the two list buttons.</summary>
    void ShowCargoList(bool droppable)
    {
        if (CargoPanel.ChildCount >= 2)
        {
            CargoPanel.GetChild(0).SetShown(droppable);
            CargoPanel.GetChild(1).SetShown(!droppable);
        }
        DropAbleBtn.Interactable = !droppable;
        NotDropAbleBtn.Interactable = droppable;
    }

    bool IsTrailerOwned(int trailer) => Prefs.GetInt(PrefKeys.TrailerNo(trailer)) == trailer;
}
