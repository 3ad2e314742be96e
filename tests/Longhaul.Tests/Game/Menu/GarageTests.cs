/*
 * Exercises choosing, previewing and buying trucks in the garage, including the timed intro flight
 * of a locked truck and the cargo and trailer panels that follow. InGarage seeds the preferences
 * before the menu starts and then enters the garage, so balances and ownership are in place when
 * the menu first reads them. Checks compare the panels with the preference store and with the
 * static MainUI fields TotalMoney and TruckShowing. Ownership is stored per truck under TruckNo,
 * with the truck's own number as the value.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

public class GarageTests
{
    /// <summary>
    /// The action receives the preference store before the menu exists; null leaves a new player's
    /// state. The caller disposes the run.
    /// </summary>
    static GameRun InGarage(Action<Longhaul.Engine.Storage.PreferenceStore>? saved = null)
    {
        var run = new GameRun(saved).StartMenu();
        run.Host.RunFor(4.5f); // past the logo
        run.Host.ClickButton(MenuCommands.OnMainPlayButton);
        return run;
    }

    [Theory]
    [InlineData(1, 23f)]
    [InlineData(3, 28f)]
    public void A_locked_truck_plays_its_intro_flight_once(int truck, float seconds)
    {
        using var run = InGarage();
        var menu = run.Menu;
        // Trucks 0 and 1 fly with the first camera, the later ones with the second.
        var flightCamera = truck <= 1 ? menu.AnimatedCamera : menu.AnimatedCamera2;

        menu.OnTrucks(truck);
        Assert.True(flightCamera.IsShown);
        Assert.False(menu.VehicleCamera.IsShown);
        Assert.False(menu.TruckSelectionPanel.IsShown);
        Assert.True(menu.SkipIntroPanel.IsShown);
        Assert.True(menu.TruckBuyButton.IsShown);
        Assert.Equal(truck, run.Prefs.GetInt(PrefKeys.WhichTruckNo(truck)));

        // The flight's end is bracketed to 0.4 seconds: for truck 1 it still runs at 22.8 seconds
        // and is over at 23.2.
        run.Host.RunFor(seconds - 0.2f);
        Assert.True(flightCamera.IsShown);
        run.Host.RunFor(0.4f);
        Assert.False(flightCamera.IsShown);
        Assert.True(menu.VehicleCamera.IsShown);
        Assert.True(menu.TruckSelectionPanel.IsShown);
        // The cargo panel comes back only for trucks 0 and 1; the others pull trailers.
        Assert.Equal(truck <= 1, menu.CargoPanel.IsShown);

        // Leaving for truck 0 and returning must not start the flight again, although the truck is
        // still locked.
        menu.OnTrucks(0);
        menu.OnTrucks(truck);
        Assert.False(flightCamera.IsShown);
    }

    [Fact]
    public void Skipping_the_intro_ends_the_flight_and_every_menu_sequence()
    {
        using var run = InGarage();
        var menu = run.Menu;
        menu.OnTrucks(1);
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        Assert.False(menu.AnimatedCamera.IsShown);
        Assert.True(menu.VehicleCamera.IsShown);
        Assert.True(menu.CargoPanel.IsShown);
        // Both sequences have to be stopped, or their remaining steps would go on changing panels
        // after the skip.
        Assert.False(menu.Sequences.IsRunning("MainSequencesH"));
        Assert.False(menu.Sequences.IsRunning("CargoPopUpC"));
    }

    [Fact]
    public void Ending_the_flight_from_the_scene_ends_it_for_good()
    {
        using var run = InGarage();
        var menu = run.Menu;
        menu.OnTrucks(1);
        menu.WaitForSecnds();
        Assert.False(menu.AnimatedCamera.IsShown);
        Assert.True(menu.TruckSelectionPanel.IsShown);

        // The player leaves the garage; the flight's own timer must not bring the garage back later.
        run.Host.ClickButton(MenuCommands.OnBackButtonTruck);
        // 25 seconds outlast truck 1's 23-second flight, so a timer left running would fire within
        // this wait and show the garage panel again.
        run.Host.RunFor(25f);
        Assert.False(menu.TruckSelectionPanel.IsShown);
        Assert.True(menu.MainPanel.IsShown);
    }

    /// <summary>
    /// Skipping stops the notice's own sequence as well, so nothing is left to take the notice
    /// down, and 5 seconds later it is still up.
    /// </summary>
    [Fact]
    public void Skipping_while_the_cargo_notice_shows_leaves_it_on_screen()
    {
        using var run = new GameRun().StartMenu();
        run.Host.RunFor(5.6f);
        Assert.True(run.Menu.CargoPopUp.IsShown);
        run.Menu.OnButtonClick(MenuCommands.OnSkipIntro);
        run.Host.RunFor(5f);
        Assert.True(run.Menu.CargoPopUp.IsShown);
    }

    // Balance before the purchase of truck 1 (price 1000) and whether it goes through.
    [Theory]
    [InlineData(1000, true)]
    [InlineData(999, false)]
    public void Buying_needs_the_whole_price(int balance, bool bought)
    {
        using var run = InGarage(prefs => prefs.SetInt(PrefKeys.TotalMoney, balance));
        var menu = run.Menu;
        menu.OnTrucks(1);
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        Assert.Equal(1000, menu.TruckPriceActual);
        Assert.Equal("1,000 coins", menu.TruckPriceText.Text); // the format of the list's tags too

        run.Host.ClickButton(MenuCommands.OnBuyTruck);

        // 1000 - 1000 leaves 0, while 999 is refused and stays whole. The static field, the store
        // and the label must all show the same balance.
        int left = bought ? 0 : balance;
        Assert.Equal(left, MainUI.TotalMoney);
        Assert.Equal(left, run.Prefs.GetInt(PrefKeys.TotalMoney));
        Assert.Equal(left.ToString(System.Globalization.CultureInfo.InvariantCulture), menu.TotalMoneyText.Text);
        Assert.Equal(bought, run.Prefs.GetInt(PrefKeys.TruckNo(1)) == 1);
        Assert.Equal(bought, menu.BuyPopUp.IsShown);
        Assert.Equal(!bought, menu.NoMoneyPopUp.IsShown);
        Assert.Equal(!bought, menu.TruckBuyButton.IsShown);
        Assert.Equal(bought, menu.PlayButtonTruck.IsShown);

        // The pop-ups last 1.3 s of real time, even with the game slowed down.
        run.Host.Runtime.Time.Scale = 0.01f;
        // At a scale of 0.01 these 1.2 seconds are only 0.012 of game time, so a pop-up timed in
        // game time would still be up after the next 0.2, at 1.4 real seconds.
        run.Host.RunFor(1.2f);
        Assert.True(menu.BuyPopUp.IsShown || menu.NoMoneyPopUp.IsShown);
        run.Host.RunFor(0.2f);
        Assert.False(menu.BuyPopUp.IsShown || menu.NoMoneyPopUp.IsShown);
    }

    [Fact]
    public void The_truck_list_tags_each_truck_with_its_price_until_it_is_owned()
    {
        using var run = InGarage();
        // The badges sit two levels above the first truck's highlight, so moving the highlight
        // within the list breaks this lookup.
        var badges = run.Menu.TruckBtnHighlight[0].Parent!.Parent!.Get<Longhaul.Content.Menu.OwnershipBadges>()!;
        Assert.Equal("OWNED", badges.Badges[0].Text);
        Assert.Equal("1,000 coins", badges.Badges[1].Text);
        run.Menu.OnTrucks(1);
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        // A new player's 1,200 coins cover the price of 1,000, so no balance is seeded.
        run.Host.ClickButton(MenuCommands.OnBuyTruck);
        Assert.Equal("OWNED", badges.Badges[1].Text);

        // The price tag under the showcase reads as the list does.
        run.Menu.OnTrucks(5);
        Assert.Equal("36,000 coins", badges.Badges[5].Text);
        Assert.Equal(badges.Badges[5].Text, run.Menu.TruckPriceText.Text);
    }

    [Fact]
    public void An_owned_truck_is_never_paid_for_again()
    {
        using var run = InGarage(prefs => prefs.SetInt(PrefKeys.TruckNo(1), 1));
        run.Menu.OnTrucks(1);
        run.Menu.OnButtonClick(MenuCommands.OnBuyTruck);
        // The starting balance is untouched although the buy command went straight to the menu,
        // past any hidden button.
        Assert.Equal(1200, MainUI.TotalMoney);
        Assert.False(run.Menu.BuyPopUp.IsShown);
    }

    /// <summary>
    /// The price has to be worked out from TruckShowing at the moment of buying; charging the
    /// amount left by OnTrucks would sell truck 5 for 1,000.
    /// </summary>
    [Fact]
    public void Buying_charges_the_truck_on_show_even_after_the_shown_truck_changed_elsewhere()
    {
        using var run = InGarage(prefs => prefs.SetInt(PrefKeys.TotalMoney, 50_000));
        var menu = run.Menu;
        menu.OnTrucks(1);               // the sheet says 1000...
        MainUI.TruckShowing = 5;        // ...but truck 5 is now the one on show
        menu.OnButtonClick(MenuCommands.OnBuyTruck);
        Assert.Equal(50_000 - 36_000, MainUI.TotalMoney);
        Assert.Equal(5, run.Prefs.GetInt(PrefKeys.TruckNo(5)));
    }

    /// <summary>
    /// Truck 1 carries its cargo itself, so owning it with a cargo picked is enough to offer the
    /// job. Truck 2 needs a trailer first, so buying it opens that panel instead.
    /// </summary>
    [Fact]
    public void Buying_a_cargo_truck_with_a_cargo_on_show_offers_the_job_and_a_trailer_truck_opens_the_trailers()
    {
        using var run = InGarage(prefs => prefs.SetInt(PrefKeys.TotalMoney, 50_000));
        var menu = run.Menu;
        menu.OnTrucks(1);
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        menu.OnSelectTrailerCargo(2);
        Assert.False(menu.MainPlayBtn.IsShown); // not owned yet
        menu.OnButtonClick(MenuCommands.OnBuyTruck);
        Assert.True(menu.MainPlayBtn.IsShown);

        menu.OnTrucks(2);
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        Assert.False(menu.TrailerSelectionPanel.IsShown);
        menu.OnButtonClick(MenuCommands.OnBuyTruck);
        Assert.True(menu.TrailerSelectionPanel.IsShown);
    }

    [Fact]
    public void The_last_owned_truck_on_show_is_remembered_and_every_way_into_the_garage_opens_on_truck_0()
    {
        using var run = InGarage(prefs => prefs.SetInt(PrefKeys.TruckNo(2), 2));
        var menu = run.Menu;
        menu.OnTrucks(2);
        menu.OnTrucks(4); // locked
        run.Host.ClickButton(MenuCommands.OnSkipIntro);
        // Truck 4 was shown last but is locked, so the remembered number stays at 2.
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.TruckNoUnlock));

        run.Host.ClickButton(MenuCommands.OnBackButtonTruck);
        Assert.True(menu.MainPanel.IsShown);
        // TruckShowing is static and has to be reset on leaving, or the next entry would disagree
        // with the truck model on show.
        Assert.Equal(0, MainUI.TruckShowing);
        Assert.True(menu.Trucks[0].IsShown);
        Assert.False(menu.Trucks[4].IsShown);
    }

    [Fact]
    public void Changing_trucks_hides_the_cargo_shown_with_the_last_one()
    {
        using var run = InGarage();
        var menu = run.Menu;
        menu.OnSelectTrailerCargo(1);
        var cargo = menu.Trucks[0].GetInChildren<AllTrailerCargo>()!;
        Assert.True(cargo.FromCargoList[1].IsShownInHierarchy);
        menu.OnTrucks(2);
        // IsShown is the object's own flag: the cargo itself must be switched off, since hiding
        // only truck 0 around it would let it reappear with the truck.
        Assert.False(cargo.FromCargoList[1].IsShown);
    }
}
