/*
 * Checks the garage from the trailer choice onwards: prices, buying, picking cargo, the two cargo
 * lists and starting the job. Most tests open the trailer screen through AtTrailers or begin with
 * truck 0, then call the menu's methods and look at panels, coins and stored ownership. The
 * choices on show live in static fields (MainUI.TruckShowing, MainUI.TrailerShowing,
 * MainUI.IsDropAble, AllTrailerCargo.SelectedCargo), which some tests set directly to reach a
 * state without its usual clicks. The cargo models belong to an AllTrailerCargo showcase, found
 * beneath the truck or trailer that carries it.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

public class TrailerAndCargoTests
{
    /// <summary>The garage with an owned trailer truck (2) on show, so the trailer screen is open.</summary>
    static GameRun AtTrailers(int coins = 1200)
    {
        var run = new GameRun(prefs =>
        {
            // Ownership is stored as the truck's own number under its key, so truck 2 is owned
            // when the value is 2. Trailers follow the same rule.
            prefs.SetInt(PrefKeys.TruckNo(2), 2);
            prefs.SetInt(PrefKeys.TotalMoney, coins);
        }).StartMenu();
        run.Host.RunFor(4.5f);
        run.Host.ClickButton(MenuCommands.OnMainPlayButton);
        // Because truck 2 is owned and pulls a trailer, picking it opens the trailer screen.
        run.Menu.OnTrucks(2);
        return run;
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 2500, false)]
    [InlineData(3, 7500, false)]
    public void A_trailer_costs_its_number_times_the_price_step(int trailer, int price, bool owned)
    {
        using var run = AtTrailers();
        var menu = run.Menu;
        Assert.True(menu.TrailerSelectionPanel.IsShown);
        menu.OnTruckTrailer(trailer);
        // The step is 2500 coins, so trailer 3 costs 3 × 2500 = 7500. Trailer 0 comes to 0 and
        // counts as owned from the start.
        Assert.Equal(price, menu.TrailerPriceActual);
        // The invariant culture fixes the comma in "2,500 coins", whatever the language of the
        // machine that runs the test.
        Assert.Equal(price.ToString("N0", System.Globalization.CultureInfo.InvariantCulture) + " coins", menu.TrailerPriceText.Text);
        Assert.Equal(!owned, menu.TrailerBuyButton.IsShown);
        Assert.Equal(owned, menu.PlayButtonT.IsShown);
        Assert.True(menu.TruckTrailers[trailer].IsShown);
        // The model of the truck alone gives way to the one in TruckTrailers, so that the two are
        // not on show together.
        Assert.False(menu.Trucks[2].IsShown);
        Assert.True(menu.CargoPanel.IsShown);
    }

    [Fact]
    public void Buying_a_trailer_takes_its_price_and_a_cargo_on_show_offers_the_job()
    {
        using var run = AtTrailers(coins: 3000);
        var menu = run.Menu;
        menu.OnTruckTrailer(1);
        // The cargo is picked while the trailer is still unowned, so the job button has to wait.
        // Buying then brings it up without a second pick.
        menu.OnSelectTrailerCargo(0);
        Assert.False(menu.MainPlayBtn.IsShown);
        run.Host.ClickButton(MenuCommands.OnBuyTrailer);
        // 3000 coins less 2500 leaves 500, which is too little for trailer 3 at 7500: that
        // purchase below has to leave the coins alone and open the pop-up.
        Assert.Equal(500, MainUI.TotalMoney);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.TrailerNo(1)));
        Assert.True(menu.MainPlayBtn.IsShown);
        Assert.True(menu.PlayButtonT.IsShown);

        menu.OnTruckTrailer(3);
        menu.OnButtonClick(MenuCommands.OnBuyTrailer);
        Assert.Equal(500, MainUI.TotalMoney);
        Assert.True(menu.NoMoneyPopUp.IsShown);
    }

    [Fact]
    public void Picking_another_trailer_hides_the_cargo_and_the_job_button()
    {
        using var run = AtTrailers();
        var menu = run.Menu;
        menu.OnTruckTrailer(0);
        menu.OnSelectTrailerCargo(3);
        var cargo = menu.TruckTrailers[0].GetInChildren<AllTrailerCargo>()!;
        Assert.True(cargo.FromCargoList[3].IsShownInHierarchy);
        Assert.True(menu.MainPlayBtn.IsShown);
        menu.OnTruckTrailer(2);
        // The cargo's own flag is checked, not IsShownInHierarchy, which would be false anyway
        // once trailer 0 above it is hidden. A cargo left switched on would reappear with its
        // trailer.
        Assert.False(cargo.FromCargoList[3].IsShown);
        Assert.False(menu.MainPlayBtn.IsShown);
    }

    [Fact]
    public void The_trailer_price_is_that_of_the_trailer_on_show_when_it_came_on_show_another_way()
    {
        using var run = AtTrailers(coins: 10_000);
        var menu = run.Menu;
        menu.OnTruckTrailer(1);   // shows 2500...
        MainUI.TrailerShowing = 3; // ...then trailer 3 comes on show without the trailer button
        menu.OnButtonClick(MenuCommands.OnBuyTrailer);
        // Trailer 3 costs 7500, so 2500 coins remain. Charging the 2500 last shown for trailer 1
        // would leave 7500 instead.
        Assert.Equal(10_000 - 7500, MainUI.TotalMoney);
        Assert.Equal(3, run.Prefs.GetInt(PrefKeys.TrailerNo(3)));
        Assert.NotEqual(1, run.Prefs.GetInt(PrefKeys.TrailerNo(1)));
    }

    [Fact]
    public void The_drive_button_starts_the_job_only_with_an_owned_trailer()
    {
        using var run = AtTrailers();
        var menu = run.Menu;
        menu.OnTruckTrailer(2);
        // With trailer 2 unowned the command has to do nothing: no purchase, no loading screen,
        // and the trailer screen stays open. Trailer 0, owned from the start, then gets through.
        menu.OnButtonClick(MenuCommands.TrailerScrPlayButton);
        Assert.NotEqual(2, run.Prefs.GetInt(PrefKeys.TrailerNo(2)));
        Assert.False(menu.Loading.IsShown);
        Assert.True(menu.TrailerSelectionPanel.IsShown);

        menu.OnTruckTrailer(0);
        run.Host.ClickButton(MenuCommands.TrailerScrPlayButton);
        Assert.True(menu.Loading.IsShown);
        Assert.False(menu.TrailerSelectionPanel.IsShown);
    }

    [Theory]
    [InlineData(0, "TrailerSelectionPanel")]
    [InlineData(1, "TruckSelectionPanel")]
    [InlineData(2, "TruckSelectionPanel")]
    [InlineData(3, "TrailerSelectionPanel")]
    public void Back_from_the_cargo_choice_opens_the_screen_its_truck_number_says(int truck, string shown)
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        // Both panels are hidden first, so the one found open afterwards was opened by the back
        // command.
        menu.TrailerSelectionPanel.Hide();
        menu.TruckSelectionPanel.Hide();
        // The number is set directly because OnTrucks would open panels itself and blur the
        // result.
        MainUI.TruckShowing = truck;
        menu.OnButtonClick(MenuCommands.OnBackButtonC);
        Assert.Equal(shown == "TruckSelectionPanel", menu.TruckSelectionPanel.IsShown);
        Assert.Equal(shown == "TrailerSelectionPanel", menu.TrailerSelectionPanel.IsShown);
    }

    [Fact]
    public void Switching_cargo_lists_hides_the_cargo_of_the_other_list()
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        // Truck 0 carries a showcase of its own, so cargo can be shown here without any trailer.
        var cargo = menu.Trucks[0].GetInChildren<AllTrailerCargo>()!;
        menu.OnButtonClick(MenuCommands.OnNoDropAble);
        Assert.False(MainUI.IsDropAble);
        Assert.False(menu.NotDropAbleBtn.Interactable);
        Assert.True(menu.CargoPanel.GetChild(1).IsShown);
        menu.OnSelectTrailerCargo(2);
        Assert.True(cargo.FromNotDropAbleCargoList[2].IsShownInHierarchy);

        menu.OnButtonClick(MenuCommands.OnDropAble);
        Assert.False(cargo.FromNotDropAbleCargoList[2].IsShown);
        Assert.False(cargo.FromCargoList[2].IsShown); // the same cargo is not put on show by the switch
        Assert.True(menu.MainPlayBtn.IsShown);      // the job button stays as it was
        menu.OnSelectTrailerCargo(2);
        Assert.True(cargo.FromCargoList[2].IsShownInHierarchy);

        menu.OnButtonClick(MenuCommands.OnNoDropAble);
        menu.OnSelectTrailerCargo(4);
        // Called while the list of non-droppable cargo is in use, this leaves cargo 4 of that list
        // on show, with everything in the droppable list hidden.
        cargo.OnSelectTrailerCargoDisable();
        Assert.True(cargo.FromNotDropAbleCargoList[4].IsShown);
        Assert.All(cargo.FromCargoList, c => Assert.False(c.IsShown));
    }

    [Fact]
    public void With_no_cargo_showcase_on_show_the_cargo_lookups_find_nothing_and_do_no_harm()
    {
        using var run = AtTrailers();
        var menu = run.Menu;
        // Truck 2 pulls a trailer and none is on show yet: no cargo showcase anywhere on screen.
        menu.OnSelectTrailerCargo(1);
        menu.OnButtonClick(MenuCommands.OnDropAble);
        menu.OnTrucks(3);
        // Reaching this line shows that none of the calls threw. The selection is 0 even though
        // cargo 1 was asked for.
        Assert.Equal(0, AllTrailerCargo.SelectedCargo);
    }

    [Theory]
    [InlineData(true, 2, "Cargo2")]
    [InlineData(false, 2, "CargoSecured2")]
    public void In_the_driving_scene_the_showcase_puts_the_chosen_cargo_on_show(bool droppable, int cargo, string expected)
    {
        // No GameRun is used here, so the test resets the static state itself. It has to do so
        // before the two assignments below, which a later reset would undo.
        RunState.Reset();
        MainUI.IsDropAble = droppable;
        AllTrailerCargo.SelectedCargo = cargo;
        AllTrailerCargo showcase = null!;
        // The showcase variable is filled when the scene is built, so it is null until the host
        // has started.
        using var host = new HeadlessHost(scenes => scenes.Register("Playground", b => showcase = BuildShowcase(b)));
        host.Start();
        host.RunFrame();
        // Both lists are joined and compared with a single name, so a second cargo on show in
        // either list fails the test as well.
        Assert.Equal([expected], showcase.FromCargoList.Concat(showcase.FromNotDropAbleCargoList).Where(c => c.IsShown).Select(c => c.Name));
        RunState.Reset();
    }

    /// <summary>
    /// Both lists use the same index for the same cargo, and every model starts hidden, so whatever
    /// is on show later was put there by the showcase itself.
    /// </summary>
    static AllTrailerCargo BuildShowcase(SceneBuilder b)
    {
        var showcase = b.Create<AllTrailerCargo>("Cargo");
        for (int i = 0; i < 4; i++)
        {
            var loose = b.Create($"Cargo{i}", showcase.Owner);
            var secured = b.Create($"CargoSecured{i}", showcase.Owner);
            loose.Hide();
            secured.Hide();
            showcase.FromCargoList.Add(loose);
            showcase.FromNotDropAbleCargoList.Add(secured);
        }
        return showcase;
    }
}
