/*
 * Checks the settings screen: a command or quality number goes in, and the tests look at the
 * stored preference, the pair or trio of buttons, and the effect on sound, light, fog or traffic.
 * Most tests wait out the logo and click real buttons, which also proves that the button can be
 * reached; others call the menu's methods directly to pass values no button sends. The Commands
 * table drives the main theory, and its button names are turned into buttons by reflection in
 * ButtonOf.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

public class SettingsTests
{
    // Command, the key and value it stores, the button that becomes unpressable and the one that becomes pressable.
    public static TheoryData<string, string, int, string, string> Commands => new()
    {
        { MenuCommands.OnSoundOff, PrefKeys.Sound, 1, nameof(MainUI.SoundOffB), nameof(MainUI.SoundOnB) },
        { MenuCommands.OnSoundOn, PrefKeys.Sound, 2, nameof(MainUI.SoundOnB), nameof(MainUI.SoundOffB) },
        { MenuCommands.FogOn, PrefKeys.Fog, 1, nameof(MainUI.FogOn), nameof(MainUI.FogOFf) },
        { MenuCommands.FogOff, PrefKeys.Fog, 2, nameof(MainUI.FogOFf), nameof(MainUI.FogOn) },
        { MenuCommands.OnDayNightSystemOn, PrefKeys.Day, 1, nameof(MainUI.EnvOnB), nameof(MainUI.EnvOffB) },
        { MenuCommands.OnDayNightSystemOff, PrefKeys.Day, 2, nameof(MainUI.EnvOffB), nameof(MainUI.EnvOnB) },
        { MenuCommands.TrafficOff, PrefKeys.Traffic, 1, nameof(MainUI.TrafficOffBtn), nameof(MainUI.TrafficOnBtn) },
        { MenuCommands.TrafficOn, PrefKeys.Traffic, 2, nameof(MainUI.TrafficOnBtn), nameof(MainUI.TrafficOffBtn) },
    };

    /// <summary>
    /// The two buttons of a setting work as a pair: the one just used locks and its opposite
    /// unlocks. After FogOn, for example, Fog is stored as 1, the FogOn button is locked and FogOFf
    /// can be pressed.
    /// </summary>
    [Theory]
    [MemberData(nameof(Commands))]
    public void Each_setting_command_stores_its_value_and_flips_its_buttons(string command, string key, int value, string disabled, string enabled)
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        run.Host.RunFor(4.5f); // past the logo
        run.Host.ClickButton(MenuCommands.OnSetting);
        // A first run has sound on, fog off, daylight and traffic on, so the buttons of these four
        // commands start out locked. FogOff, for example, is reached by clicking FogOn first,
        // which stores 1, and then FogOff, which stores 2.
        if (command is MenuCommands.OnSoundOn or MenuCommands.FogOff or MenuCommands.OnDayNightSystemOff or MenuCommands.TrafficOn)
        {
            // Switch the other way first, so the button under test is the pressable one.
            string opposite = command switch { MenuCommands.OnSoundOn => MenuCommands.OnSoundOff, MenuCommands.FogOff => MenuCommands.FogOn, MenuCommands.OnDayNightSystemOff => MenuCommands.OnDayNightSystemOn, _ => MenuCommands.TrafficOff };
            run.Host.ClickButton(opposite);
        }

        run.Host.ClickButton(command);

        Assert.Equal(value, run.Prefs.GetInt(key));
        Assert.False(ButtonOf(menu, disabled).Interactable);
        Assert.True(ButtonOf(menu, enabled).Interactable);
        var runtime = run.Host.Runtime;
        // The preference and the buttons could be right while the game itself stayed unchanged, so
        // each command is also checked where it takes effect: the audio, the renderer or the
        // static traffic flag.
        switch (command)
        {
            case MenuCommands.OnSoundOff: Assert.True(runtime.Audio.ListenerPaused); break;
            case MenuCommands.OnSoundOn: Assert.False(runtime.Audio.ListenerPaused); break;
            case MenuCommands.FogOn: Assert.True(runtime.Rendering.FogEnabled); break;
            case MenuCommands.FogOff: Assert.False(runtime.Rendering.FogEnabled); break;
            case MenuCommands.OnDayNightSystemOn: Assert.Equal(0.3f, runtime.Rendering.Sun!.Intensity); Assert.Equal(menu.Night, runtime.Rendering.AmbientColour); break;
            case MenuCommands.OnDayNightSystemOff: Assert.Equal(0.6f, runtime.Rendering.Sun!.Intensity); Assert.Equal(menu.Day, runtime.Rendering.AmbientColour); break;
            case MenuCommands.TrafficOff: Assert.False(MainUI.IsTrafficOn); break;
            case MenuCommands.TrafficOn: Assert.True(MainUI.IsTrafficOn); break;
        }
    }

    [Fact]
    public void Commands_match_exactly_and_unknown_ones_do_nothing()
    {
        using var run = new GameRun().StartMenu();
        run.Menu.OnButtonClick("fogon");
        run.Menu.OnButtonClick("FogOn ");
        run.Menu.OnButtonClick("");
        // A wrong case, a trailing space and an empty text all have to miss FogOn. The absent key
        // shows that nothing was stored either, and the exact text afterwards proves that the
        // command does work in this state.
        Assert.False(run.Host.Runtime.Rendering.FogEnabled);
        Assert.False(run.Prefs.HasKey(PrefKeys.Fog));
        run.Menu.OnButtonClick(MenuCommands.FogOn);
        Assert.True(run.Host.Runtime.Rendering.FogEnabled);
    }

    [Fact]
    public void Menu_buttons_click_audibly()
    {
        using var run = new GameRun().StartMenu();
        run.Host.RunFor(4.5f);
        Assert.False(run.Menu.ButtonSound.IsPlaying);
        run.Host.ClickButton(MenuCommands.OnSetting);
        Assert.True(run.Menu.ButtonSound.IsPlaying);
    }

    [Fact]
    public void The_settings_panel_opens_and_closes()
    {
        using var run = new GameRun().StartMenu();
        run.Host.RunFor(4.5f);
        run.Host.ClickButton(MenuCommands.OnSetting);
        Assert.True(run.Menu.SettingPanel.IsShown);
        Assert.False(run.Menu.MainPanel.IsShown);
        run.Host.ClickButton(MenuCommands.OnBackFromSetting);
        Assert.False(run.Menu.SettingPanel.IsShown);
        Assert.True(run.Menu.MainPanel.IsShown);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    public void Quality_buttons_set_the_level_and_store_the_choice(int quality, int level)
    {
        using var run = new GameRun().StartMenu();
        // The number is passed straight to the menu, so the settings panel need not be open.
        // Qualities 1, 2 and 3 become levels 0, 2 and 4.
        run.Menu.QualitySetting(quality);
        Assert.Equal(level, run.Host.Runtime.Rendering.QualityLevel);
        Assert.Equal(quality, run.Prefs.GetInt(PrefKeys.QualitySetting));
        var buttons = new[] { run.Menu.QualityFast, run.Menu.QualityNormal, run.Menu.QualityAwesome };
        // The array is in order of quality, so buttons[i] belongs to quality i + 1. For quality 2,
        // only i = 1 is locked.
        for (int i = 0; i < 3; i++) Assert.Equal(i + 1 != quality, buttons[i].Interactable);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(4)]
    [InlineData(-1)]
    public void Other_quality_values_do_nothing(int quality)
    {
        using var run = new GameRun().StartMenu();
        run.Menu.QualitySetting(quality);
        // Level 4 and the locked awesome button are what a first run starts with, so both show
        // that the call left things as they were.
        Assert.Equal(4, run.Host.Runtime.Rendering.QualityLevel);
        Assert.False(run.Prefs.HasKey(PrefKeys.QualitySetting));
        Assert.False(run.Menu.QualityAwesome.Interactable);
    }

    /// <summary>
    /// GetField with only a name finds public fields, so the buttons have to stay public fields of
    /// MainUI: for a private field or a property it returns null and the test throws. The table
    /// uses nameof, so a renamed button fails to compile instead of failing here.
    /// </summary>
    static UiButton ButtonOf(MainUI menu, string field) =>
        (UiButton)typeof(MainUI).GetField(field)!.GetValue(menu)!;
}
