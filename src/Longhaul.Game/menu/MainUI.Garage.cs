using Longhaul.Engine.Core;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.UI;
using Longhaul.Game.State;

namespace Longhaul.Game.Menu;

/// <summary>The truck garage: one truck on show at a time, its sheet and price, buying it, going on.</summary>
public sealed partial class MainUI
{
    public List<SceneObject> Trucks = [];
    public List<SceneObject> TruckSpecs = [];
    public List<SceneObject> TruckBtnHighlight = [];
    public List<int> TruckPrice = [];
    public UiLabel TruckPriceText = null!;
    public SceneObject Positionss = null!;
    public SceneObject TruckBuyButton = null!;
    public SceneObject PlayButtonTruck = null!;
    public SceneObject TrailerSelectionPanel = null!;
    public SceneObject TrailerBuyButton = null!;
    public SceneObject MainPlayBtn = null!;
    public List<SceneObject> TruckTrailers = [];
    public SceneObject CargoPopUp = null!;
    public SceneObject BuyPopUp = null!;
    public SceneObject NoMoneyPopUp = null!;

    /// <summary>Price of the truck on show.</summary>
    public int TruckPriceActual;

    /// <summary>The cargo notice has been started during this visit of the menu.</summary>
    public bool isCargoPopUp;

    /// <summary>Puts truck <paramref name="a"/> on show.</summary>
    public void OnTrucks(int a)
    {
        if (!IsIndex(Trucks, a, "truck")) return;

        if (IsVisible(TruckTrailers, PreviousTrailer)) HideShowcaseCargo();
        if (!isCargoPopUp)
        {
            isCargoPopUp = true;
            Sequences.Start(nameof(CargoPopUpC));
        }
        if (TruckShowing <= 1 && IsVisible(Trucks, PreviousTruck)) HideShowcaseCargo();
        HideAt(TruckTrailers, TrailerShowing);

        TruckShowing = a;
        MainPlayBtn.Hide();
        IsTruckWithTrailer = a >= 2;
        CargoPanel.SetShown(!IsTruckWithTrailer);

        if (IsTruckOwned(a))
        {
            TruckBuyButton.Hide();
            PlayButtonTruck.Show(); // only an owned truck can be driven away
            Prefs.SetInt(PrefKeys.TruckNoUnlock, a);
            TrailerSelectionPanel.SetShown(IsTruckWithTrailer);
        }
        else
        {
            PlayButtonTruck.Hide();
            TruckBuyButton.Show();
            TrailerSelectionPanel.Hide();
            if (Prefs.GetInt(PrefKeys.WhichTruckNo(a)) != a)
            {
                Sequences.Start(nameof(MainSequencesH), "AnimatedCameraC");
                Prefs.SetInt(PrefKeys.WhichTruckNo(a), a);
            }
        }

        TrailerBuyButton.Hide();
        HideAt(Trucks, PreviousTruck);
        HideAt(TruckSpecs, PreviousTruck);
        HideAt(TruckBtnHighlight, PreviousTruck);

        TruckPriceActual = PriceOfTruck(a);
        TruckPriceText.Text = CoinText.Price(TruckPriceActual);

        var truck = Trucks[a];
        truck.Show();
        truck.Transform.Position = Positionss.Transform.Position;
        ShowAt(TruckSpecs, a);
        ShowAt(TruckBtnHighlight, a);

        TrailerShowing = StoredTrailer();
        PreviousTruck = a;
    }

    void OnMainPlayButton()
    {
        TruckShowing = StoredTruck();
        OnTrucks(0);
        TruckSelectionPanel.Show();
        MainPanel.Hide();
    }

    void OnBackButtonTruck()
    {
        MainPanel.Show();
        TruckSelectionPanel.Hide();
        TruckShowing = StoredTruck();
        OnTrucks(0);
    }

    void OnBuyTruck()
    {
        int truck = TruckShowing;
        // The truck on show is the one bought, at its own price, and an owned truck is never paid for twice.
        if (IsTruckOwned(truck)) return;
        int price = PriceOfTruck(truck);
        TruckPriceActual = price;
        if (!CoinBalance.TrySpend(Prefs, price))
        {
            Sequences.Start(nameof(NoMoneyC));
            return;
        }
        Prefs.SetInt(PrefKeys.TruckNo(truck), truck);
        TruckBuyButton.Hide();
        PlayButtonTruck.Show();
        ShowBalance();
        Sequences.Start(nameof(BuyVehicleC));
        if (truck >= 2) TrailerSelectionPanel.Show();
        else if (IsSelectedCargoVisible()) MainPlayBtn.Show();
    }

    void TruckScrPlayButton()
    {
        TrailerShowing = StoredTrailer();
        TrailerSelectionPanel.SetShown(IsTruckWithTrailer);
    }

    IEnumerator<Wait> CargoPopUpC()
    {
        yield return Wait.Seconds(5.5f);
        CargoPopUp.Show();
        yield return Wait.Seconds(2f);
        CargoPopUp.Hide();
    }

    IEnumerator<Wait> BuyVehicleC()
    {
        BuyPopUp.Show();
        NotificationS.Play();
        yield return Wait.RealSeconds(1.3f);
        BuyPopUp.Hide();
    }

    IEnumerator<Wait> NoMoneyC()
    {
        NoMoneyPopUp.Show();
        NotificationS.Play();
        yield return Wait.RealSeconds(1.3f);
        NoMoneyPopUp.Hide();
    }

    bool IsTruckOwned(int truck) => Prefs.GetInt(PrefKeys.TruckNo(truck)) == truck;

    int PriceOfTruck(int truck) => truck >= 0 && truck < TruckPrice.Count ? TruckPrice[truck] : 0;

    // A bad saved index is read on every garage refresh; once a run is enough to tell the log about it.
    internal static bool WarnedStoredTruck;
    internal static bool WarnedStoredTrailer;

    /// <summary>"TruckNoUnlock", or 0 when it names a truck the garage does not have (an old or edited save).</summary>
    int StoredTruck() => StoredIndex(PrefKeys.TruckNoUnlock, Trucks.Count, "truck", ref WarnedStoredTruck);

    /// <summary>"TrailerNoUnlock", or 0 when it names a trailer the garage does not have.</summary>
    int StoredTrailer() => StoredIndex(PrefKeys.TrailerNoUnlock, TruckTrailers.Count, "trailer", ref WarnedStoredTrailer);

    int StoredIndex(string key, int count, string what, ref bool warned)
    {
        int index = Prefs.GetInt(key);
        if (index >= 0 && index < count) return index;
        if (!warned)
        {
            warned = true;
            Log.Warn($"Saved {what} {index} under '{key}' is not in the garage's {count} {what}s; using {what} 0.");
        }
        return 0;
    }

    /// <summary>Hides the chosen cargo model of both lists of the cargo showcase, if one is shown.</summary>
    void HideShowcaseCargo()
    {
        var cargo = Scenes.FindFirst<AllTrailerCargo>();
        if (cargo is null) return;
        HideAt(cargo.FromCargoList, AllTrailerCargo.SelectedCargo);
        HideAt(cargo.FromNotDropAbleCargoList, AllTrailerCargo.SelectedCargo);
    }

    bool IsSelectedCargoVisible()
    {
        var cargo = Scenes.FindFirst<AllTrailerCargo>();
        if (cargo is null) return false;
        return IsVisible(cargo.FromCargoList, AllTrailerCargo.SelectedCargo)
            || IsVisible(cargo.FromNotDropAbleCargoList, AllTrailerCargo.SelectedCargo);
    }

    static bool IsVisible(List<SceneObject> list, int index) =>
        index >= 0 && index < list.Count && list[index].IsShownInHierarchy;

    static void ShowAt(List<SceneObject> list, int index)
    {
        if (index >= 0 && index < list.Count) list[index].Show();
    }

    static void HideAt(List<SceneObject> list, int index)
    {
        if (index >= 0 && index < list.Count) list[index].Hide();
    }

    bool IsIndex<T>(List<T> list, int index, string what)
    {
        if (index >= 0 && index < list.Count) return true;
        Log.Warn($"There is no {what} {index} in the garage (it has {list.Count}).");
        return false;
    }
}
