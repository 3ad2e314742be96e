/*
 * Plays the menu end to end in the headless host: each test starts a GameRun, sends pointer clicks
 * or key taps, runs frames so that they take effect, then checks panels, the static game state or
 * the saved preferences. GameRun resets the class-level state when it is made and when it is
 * disposed, so statics such as MainUI.TruckShowing have to be read before the test ends.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Storage;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

/// <summary>The menu played as a player plays it: only pointer clicks at the buttons' places on screen.</summary>
public class MenuPlaythroughTests
{
    [Fact]
    public void First_start_buy_truck_1_pick_a_cargo_and_start_the_job()
    {
        using var run = new GameRun().StartMenu();
        var host = run.Host;
        var menu = run.Menu;

        host.RunFor(4.2f);                           // the logo
        host.ClickButton(MenuCommands.OnMainPlayButton);
        host.Click(TruckButton(menu, 1));
        host.RunFor(1f);
        host.ClickButton(MenuCommands.OnSkipIntro);             // the intro flight of the locked truck
        host.ClickButton(MenuCommands.OnBuyTruck);
        // A first run starts with 1200 coins, so 200 left means truck 1 cost 1000.
        Assert.Equal("200", menu.TotalMoneyText.Text);
        host.Click(CargoButton(menu, 3));
        host.ClickAt(host.CenterOf(menu.MainPlayBtn.Get<Longhaul.Engine.UI.UiButton>()!));
        Assert.True(host.RunUntil(() => host.Scenes.ActiveName == "Playground", maxSeconds: 15f));

        // Closing the host first means the new store below reads what reached the disk, not values
        // held in memory. GameRun disposes the same host again when the test ends, so a second
        // Dispose has to be harmless.
        host.Dispose();
        var saved = new PreferenceStore(run.StoreFolder, new Longhaul.Engine.Logging.Logger());
        Assert.Equal(200, saved.GetInt(PrefKeys.TotalMoney));
        Assert.Equal(1, saved.GetInt(PrefKeys.TruckNo(1)));
        Assert.Equal(0, saved.GetInt(PrefKeys.TruckNoUnlock)); // truck 1 was on show before it was owned
        Assert.Equal(1, saved.GetInt(PrefKeys.WhichTruckNo(1)));
        Assert.Equal(2, saved.GetInt(PrefKeys.Sound));
        Assert.Equal(1, saved.GetInt(PrefKeys.Graphics));
        Assert.Equal(1, MainUI.TruckShowing);
        Assert.Equal(3, AllTrailerCargo.SelectedCargo);
        Assert.True(MainUI.IsDropAble);
    }

    [Fact]
    public void The_menu_can_be_played_with_the_keyboard()
    {
        using var run = new GameRun().StartMenu();
        var host = run.Host;
        host.RunFor(4.5f);
        host.Input.Tap(Longhaul.Engine.Input.Key.Down);
        host.RunFrame();
        // Nothing is clicked here: one Down has to bring the focus to the play button, or the
        // Enter below would open nothing.
        Assert.Equal("OnMainPlayButton", host.Runtime.Ui.Focused?.Command);
        host.Input.Tap(Longhaul.Engine.Input.Key.Enter);
        host.RunFrame();
        Assert.True(run.Menu.TruckSelectionPanel.IsShown);
        Assert.False(run.Menu.MainPanel.IsShown);
    }

    [Fact]
    public void From_the_depot_the_player_gets_back_to_the_garage_without_the_logo()
    {
        using var run = new GameRun().StartMenu();
        run.Host.Scenes.Load("Playground");
        run.Host.RunFrames(2);
        run.Host.Click(run.Host.Runtime.Objects.First(o => o.Name == "BackToGarage").Get<Longhaul.Engine.UI.UiButton>()!);
        run.Host.RunFrame();
        Assert.Equal("MainScene", run.Host.Scenes.ActiveName);
        Assert.False(run.Menu.LogoLoadingPanel.IsShown);
    }

    /// <summary>
    /// The highlight object is a child of the truck's button, so the button is found on its parent.
    /// </summary>
    static Longhaul.Engine.UI.UiButton TruckButton(MainUI menu, int truck) =>
        menu.TruckBtnHighlight[truck].Parent!.Get<Longhaul.Engine.UI.UiButton>()!;

    /// <summary>
    /// Child 0 of the cargo panel is the tab of droppable cargo, the list in use after a reset.
    /// </summary>
    static Longhaul.Engine.UI.UiButton CargoButton(MainUI menu, int cargo) =>
        menu.CargoPanel.GetChild(0).GetChild(cargo).Get<Longhaul.Engine.UI.UiButton>()!;
}
