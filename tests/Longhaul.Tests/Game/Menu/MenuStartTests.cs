/*
 * Checks what the menu does when its scene opens: which stored preferences it reads, which
 * defaults it falls back on, and what it then shows on screen and sets in the runtime. Preferences
 * are put in the store through GameRun's callback, before the host exists, because the menu reads
 * them on opening; StartMenu then loads the scene and runs one frame. Tests that come back to the
 * menu load a scene again within the same run, so static state and the runtime's settings carry
 * over while run.Menu looks the menu up afresh.
 */
using Longhaul.Content.Scenes;
using Longhaul.Engine.Input;
using Longhaul.Engine.Logging;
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
        // The default quality is applied without being stored, so an absent key still tells a
        // player who never chose from one who did.
        Assert.False(run.Prefs.HasKey(PrefKeys.QualitySetting));
        Assert.Equal(4, rendering.QualityLevel);
        Assert.False(rendering.FogEnabled);
        Assert.True(MainUI.IsTrafficOn);
        Assert.Equal(0, MainUI.TruckShowing);
        Assert.True(menu.Trucks[0].IsShown);
        Assert.False(menu.TruckBuyButton.IsShown);
        Assert.True(menu.CargoPanel.IsShown);
        Assert.False(menu.AnimatedCamera.IsShown);
        Assert.Equal(0, run.Prefs.GetInt(PrefKeys.TruckNoUnlock));
        Assert.True(run.Prefs.HasKey(PrefKeys.TruckNoUnlock));
    }

    [Fact]
    public void The_logo_shows_for_four_seconds_and_the_graphics_notice_once_per_installation()
    {
        using (var run = new GameRun().StartMenu())
        {
            var menu = run.Menu;
            Assert.True(menu.LogoLoadingPanel.IsShown);
            // 3.9 seconds and then 0.2 more bracket the four-second mark: the logo is still up
            // just before it and gone by 4.1 seconds, when the notice takes its place.
            run.Host.RunFor(3.9f);
            Assert.True(menu.LogoLoadingPanel.IsShown);
            Assert.False(menu.OptimizGraphicsPopUp.IsShown);
            run.Host.RunFor(0.2f);
            Assert.False(menu.LogoLoadingPanel.IsShown);
            Assert.True(menu.OptimizGraphicsPopUp.IsShown);
            run.Host.RunFor(3f);
            Assert.False(menu.OptimizGraphicsPopUp.IsShown);
        }

        // A later run of the same installation: a logo again (a new run), no notice.
        using var again = new GameRun(prefs => prefs.SetInt(PrefKeys.Graphics, 1)).StartMenu();
        // This run has a new folder holding nothing but Graphics = 1, the value a first start
        // writes, so that key alone has to keep the notice away.
        Assert.True(again.Menu.LogoLoadingPanel.IsShown);
        // Eight seconds go past both the logo and the time at which the notice would have
        // appeared.
        again.Host.RunFor(8f);
        Assert.False(again.Menu.OptimizGraphicsPopUp.IsShown);
    }

    [Fact]
    public void Returning_to_the_menu_shows_no_logo_resets_the_time_scale_and_reapplies_the_settings()
    {
        using var run = new GameRun().StartMenu();
        run.Menu.OnButtonClick(MenuCommands.FogOn);
        run.Host.Runtime.Scenes.Load("Playground");
        run.Host.RunFrame();
        // The time scale and the fog are changed behind the menu's back, while the stored Fog
        // stays at 1. The values checked after the return can therefore come only from the menu
        // setting them again, not from leftovers of the first visit.
        run.Host.Runtime.Time.Scale = 0.01f;
        run.Host.Runtime.Rendering.FogEnabled = false;

        run.Host.Runtime.Scenes.Load("MainScene");
        run.Host.RunFrames(2);

        // The menu is looked up again through run.Menu rather than kept in a variable, because a
        // reference taken before the scene changes would be to the earlier visit's menu.
        Assert.False(run.Menu.LogoLoadingPanel.IsShown);
        Assert.Equal(1f, run.Host.Runtime.Time.Scale);
        Assert.True(run.Host.Runtime.Rendering.FogEnabled);
        Assert.False(run.Menu.FogOn.Interactable);
    }

    [Fact]
    public void Stored_settings_are_applied_when_the_menu_opens()
    {
        using var run = new GameRun(prefs =>
        {
            // The number 1 does not mean "on" throughout: it stands for sound off, fog on, night
            // and traffic off. Each is the opposite of what a first run shows, so a setting that
            // was not applied would fail below.
            prefs.SetInt(PrefKeys.Sound, 1);
            prefs.SetInt(PrefKeys.Fog, 1);
            prefs.SetInt(PrefKeys.Day, 1);
            prefs.SetInt(PrefKeys.Traffic, 1);
            prefs.SetInt(PrefKeys.TotalMoney, 77);
        }).StartMenu();
        var menu = run.Menu;
        var runtime = run.Host.Runtime;

        Assert.True(runtime.Audio.ListenerPaused);
        Assert.True(menu.SoundOnB.Interactable);
        Assert.False(menu.SoundOffB.Interactable);
        Assert.True(runtime.Rendering.FogEnabled);
        Assert.False(menu.FogOn.Interactable);
        Assert.True(menu.FogOFf.Interactable);
        Assert.False(MainUI.IsTrafficOn);
        Assert.True(menu.TrafficOnBtn.Interactable);
        Assert.Equal("77", menu.TotalMoneyText.Text);

        // Night at start-up dims the light to 0.2 and leaves the scene's ambient colour alone...
        Assert.Equal(0.2f, runtime.Rendering.Sun!.Intensity);
        Assert.Equal(menu.Day, runtime.Rendering.AmbientColour);
        Assert.False(menu.EnvOnB.Interactable);
        // ...while the command itself gives 0.3 and the night colour.
        menu.OnButtonClick(MenuCommands.OnDayNightSystemOn);
        Assert.Equal(0.3f, runtime.Rendering.Sun!.Intensity);
        Assert.Equal(menu.Night, runtime.Rendering.AmbientColour);
    }

    // Stored "QualitySetting" (null = absent), the level the menu applies, and which buttons can be pressed.
    [Theory]
    [InlineData(null, 4, true, true, false)]
    [InlineData(1, 0, false, true, true)]
    [InlineData(2, 2, true, false, true)]
    [InlineData(3, 4, true, true, false)]
    public void The_stored_quality_sets_the_level_and_the_buttons(int? stored, int level, bool fast, bool normal, bool awesome)
    {
        // A null leaves the key out altogether, which is a different case from storing 0.
        using var run = new GameRun(prefs => { if (stored is int q) prefs.SetInt(PrefKeys.QualitySetting, q); }).StartMenu();
        var menu = run.Menu;
        Assert.Equal(level, run.Host.Runtime.Rendering.QualityLevel);
        // The button of the level in force is the one that cannot be pressed. Stored 2 gives level
        // 2 and locks only the normal button; an absent key gives level 4 and locks the awesome
        // button, just as a stored 3 does.
        Assert.Equal((fast, normal, awesome), (menu.QualityFast.Interactable, menu.QualityNormal.Interactable, menu.QualityAwesome.Interactable));
        Assert.Equal(stored is not null, run.Prefs.HasKey(PrefKeys.QualitySetting));
    }

    // 0 is a stored value like any other outside 1 to 3, not an absent key.
    [Theory]
    [InlineData(0)]
    [InlineData(7)]
    [InlineData(-1)]
    public void An_unknown_stored_quality_changes_nothing(int stored)
    {
        using var run = new GameRun(prefs => prefs.SetInt(PrefKeys.QualitySetting, stored));
        // The level is set after the host is made but before the menu opens. Stored qualities 1 to
        // 3 give levels 0, 2 and 4, so a level still at 1 afterwards shows that the menu applied
        // none of them.
        run.Host.Runtime.Rendering.QualityLevel = 1;
        run.StartMenu();
        var menu = run.Menu;
        Assert.Equal(1, run.Host.Runtime.Rendering.QualityLevel);
        Assert.True(run.Prefs.HasKey(PrefKeys.QualitySetting));
        Assert.Equal(stored, run.Prefs.GetInt(PrefKeys.QualitySetting));
        // The buttons stay as the scene made them: all three can be pressed.
        Assert.True(menu.QualityFast.Interactable && menu.QualityNormal.Interactable && menu.QualityAwesome.Interactable);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_escape_key_quits_the_game_even_when_tapped_within_a_frame(bool quickerThanAFrame)
    {
        using var run = new GameRun().StartMenu();
        Assert.False(run.Host.Runtime.QuitRequested);
        // The quick tap goes down and up again before a frame has run, so a check of whether the
        // key is held at that moment would miss it.
        if (quickerThanAFrame) run.Host.Input.QuickTap(Key.Escape);
        else run.Host.Input.Tap(Key.Escape);
        run.Host.RunFrame();
        Assert.True(run.Host.Runtime.QuitRequested);
    }

    // A save written by hand or by an older build with more trucks or trailers must not crash the menu.
    [Theory]
    [InlineData(PrefKeys.TruckNoUnlock, 42)]
    [InlineData(PrefKeys.TruckNoUnlock, -3)]
    [InlineData(PrefKeys.TrailerNoUnlock, 99)]
    public void A_stored_index_past_the_garage_counts_as_0_and_is_logged_once_per_run(string key, int value)
    {
        using var run = new GameRun(prefs => prefs.SetInt(key, value)).StartMenu();
        run.Menu.OnButtonClick(MenuCommands.OnMainPlayButton);
        run.Menu.OnTrucks(2);
        run.Host.RunFrame();
        Assert.Equal(2, MainUI.TruckShowing);
        // Trailer 0 is the answer in all three cases: for the truck keys no trailer was stored,
        // and for the trailer key 99 counts as 0.
        Assert.Equal(0, MainUI.TrailerShowing);

        // Every refresh of the garage reads the key again, on this visit and the next.
        run.Menu.OnButtonClick(MenuCommands.OnBackButtonTruck);
        run.Menu.OnButtonClick(MenuCommands.OnMainPlayButton);
        run.Host.Scenes.Load(GameScenes.MainScene);
        run.Host.RunFrames(2);
        run.Menu.OnButtonClick(MenuCommands.OnMainPlayButton);
        run.Menu.OnTrucks(3);
        run.Host.RunFrame();
        // The key is read many times over two visits, yet exactly one warning may name it.
        // Whatever remembers that the warning was given therefore has to outlast a scene load.
        Assert.Single(run.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains(key, StringComparison.Ordinal));
    }

    [Fact]
    public void The_cargo_tab_on_screen_follows_the_list_in_use_from_the_last_visit()
    {
        using var run = new GameRun().StartMenu();
        // The flag is static, so it survives the load below and the menu of the next visit has to
        // build its tabs from it. Child 0 of the cargo panel belongs to the droppable list and
        // child 1 to the other; the button of the list in use is the one that cannot be pressed.
        MainUI.IsDropAble = false;
        run.Host.Runtime.Scenes.Load("MainScene");
        run.Host.RunFrames(2);
        var menu = run.Menu;
        Assert.False(menu.CargoPanel.GetChild(0).IsShown);
        Assert.True(menu.CargoPanel.GetChild(1).IsShown);
        Assert.True(menu.DropAbleBtn.Interactable);
        Assert.False(menu.NotDropAbleBtn.Interactable);
    }
}
