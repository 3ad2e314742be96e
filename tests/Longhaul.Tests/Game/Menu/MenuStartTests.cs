using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

public class MenuStartTests
{
    [Fact]
    public void A_first_run_on_an_empty_store_writes_the_first_run_values_and_shows_truck_0()
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        var rendering = run.Host.Runtime.Rendering;

        Assert.Equal(1200, MainUI.TotalMoney);
        Assert.Equal(1200, run.Prefs.GetInt(PrefKeys.TotalMoney));
        Assert.Equal("1200", menu.TotalMoneyText.Text);
        Assert.Equal(2, run.Prefs.GetInt(PrefKeys.Sound));
        Assert.False(run.Host.Runtime.Audio.ListenerPaused);
        Assert.Equal(1, run.Prefs.GetInt(PrefKeys.Graphics));
        Assert.False(run.Prefs.HasKey(PrefKeys.QualitySetting));
        Assert.Equal(4, rendering.QualityLevel);
        Assert.False(rendering.FogEnabled);
        Assert.True(MainUI.IsTrafficOn);
        Assert.Equal(0, MainUI.TruckShowing);
        Assert.True(menu.Trucks[0].IsShown);
        Assert.False(menu.TruckBuyButton.IsShown);
        Assert.True(menu.LogoLoadingPanel.IsShownInHierarchy);
        Assert.True(run.Prefs.HasKey(PrefKeys.TruckNoUnlock));
        Assert.False(menu.AnimatedCamera.IsShown);
    }
}
