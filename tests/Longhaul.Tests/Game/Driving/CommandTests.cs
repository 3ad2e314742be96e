/*
 * Exercises the commands a player can give during a drive, in the real scene: by command name
 * through OnPlayUiButtons, by clicks on the host and by keys on the headless input. Most tests
 * call Drive, which picks a location and a route and runs 2.1 s until the drive is running; those
 * about an earlier state leave it out. Key taps and focus changes are followed by a host frame
 * before the result is read, while direct command calls are checked at once. Choices and balances
 * live in static members, and the shared collection keeps its test classes from running in
 * parallel.
 */
using Longhaul.Engine.Animation;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.World;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>The in-drive commands, from the buttons and from the keyboard, in the real scene.</summary>
[Collection(AdsCollection.Name)]
public class CommandTests
{
    /// <summary>
    /// The two rows sit on either side of the price: 200 - 200 leaves 0 and marks the ticket paid,
    /// while 199 is one short and stays untouched.
    /// </summary>
    [Theory]
    [InlineData(200, 0, true)]
    [InlineData(199, 199, false)]
    public void The_toll_takes_200_coins_when_the_balance_covers_them(int coins, int left, bool paid)
    {
        using var d = new DrivingRun(coins: coins).Drive();
        d.Play.OnPlayUiButtons(PlayCommands.PayToolTax);
        Assert.Equal(left, MainUI.TotalMoney);
        // The balance is held in memory and in the preferences, and both must agree. DrivingRun
        // stored the starting coins, so the refused case still reads 199 here.
        Assert.Equal(left, d.Prefs.GetInt("TotalMoney"));
        Assert.Equal(paid, Player.IsParkingTicketPaid);
    }

    [Fact]
    public void The_toll_is_not_taken_once_the_drive_is_no_longer_running()
    {
        using var d = new DrivingRun(coins: 500).Drive();
        d.Play.OnPlayUiButtons(PlayCommands.OnPauseClick);
        // 500 coins would cover the toll, so it is the paused state that refuses the payment, not
        // the balance.
        d.Play.OnPlayUiButtons(PlayCommands.PayToolTax);
        Assert.Equal(500, MainUI.TotalMoney);
        Assert.False(Player.IsParkingTicketPaid);
    }

    [Fact]
    public void The_camera_step_cycles_cab_view_and_outside_and_resume_brings_the_dashboard_back()
    {
        using var d = new DrivingRun(truck: 4).Drive();
        var play = d.Play;
        // The cab view is the first child of the truck object, and the truck number given to
        // DrivingRun is also its index in TruckLevels.
        var cab = play.TruckLevels[4].GetChild(0);
        Assert.Equal("CabView", cab.Name);

        d.Host.Input.Tap(Key.C);
        d.Host.RunFrame();
        Assert.Equal(1, play.cameracount);
        Assert.False(play.DashBoardCanvas.IsShown);
        Assert.True(cab.IsShownInHierarchy);
        Assert.False(play.MobileDrag.IsShown);
        // The cab's own camera draws now; the chase camera rests.
        Assert.False(d.Named("FollowCamera").Get<Longhaul.Engine.Rendering.Camera>()!.Enabled);

        // The key above took the first step of the cycle; these two complete it, so three steps
        // bring the count from 0 back to 0.
        play.OnPlayUiButtons(PlayCommands.CameraCounter);
        play.OnPlayUiButtons(PlayCommands.CameraCounter);
        Assert.Equal(0, play.cameracount);
        Assert.False(cab.IsShown);
        Assert.True(play.MobileDrag.IsShown);
        Assert.True(play.DashBoardCanvas.IsShown);
        Assert.True(d.Named("FollowCamera").Get<Longhaul.Engine.Rendering.Camera>()!.Enabled);

        play.OnPlayUiButtons(PlayCommands.CameraCounter);
        Assert.False(play.DashBoardCanvas.IsShown);
        // Resuming shows the dashboard again without another camera step, although the step before
        // had hidden it.
        play.OnResume();
        Assert.True(play.DashBoardCanvas.IsShown);
    }

    [Theory]
    [InlineData(1, false)] // fast: level 0 has no mirrors
    [InlineData(3, true)]
    public void The_cab_view_turns_its_wheel_with_the_steering_and_draws_mirrors_where_the_quality_allows(int quality, bool mirrors)
    {
        // The quality has to be in the preferences before the scene loads, which is why it goes in
        // through savedBefore and not after Drive.
        using var d = new DrivingRun(truck: 3, savedBefore: s => s.SetInt("QualitySetting", quality)).Drive();
        d.Play.OnPlayUiButtons(PlayCommands.CameraCounter);
        var cab = d.Play.TruckLevels[3].GetChild(0);
        var mirror = cab.Find("LeftMirrorCamera")!.Get<Longhaul.Engine.Rendering.Camera>()!;
        d.Host.RunFrame();
        Assert.Equal(mirrors, mirror.Enabled);
        Assert.Equal(mirrors, cab.Find("LeftMirror")!.IsShown);

        var wheel = cab.Find("CabSteeringWheel")!.Transform;
        d.Host.Input.Press(Key.D);
        d.Host.RunFor(1f);
        // With angles read from 0 to 360, a turn of -10 degrees shows as 350, so the band rejects
        // anything within 20 degrees of rest in either direction and accepts a turn to either
        // side.
        Assert.True(wheel.LocalEulerAngles.Z is > 20f and < 340f, $"the wheel stands at {wheel.LocalEulerAngles}");
    }

    [Fact]
    public void The_control_switch_continues_from_the_flag_a_restart_left_and_the_new_scene_shows_that_layout()
    {
        using var d = new DrivingRun().Drive();
        var play = d.Play;
        Assert.False(PlayHandler.IsSteering);
        Assert.True(play.SteeringControl.IsShown);
        // IsSteering turns true together with ArrowsControl and button steering, and false goes
        // with SteeringControl; read the flag by this pairing, not by its name.
        play.OnPlayUiButtons(PlayCommands.ChangeControl);
        Assert.True(PlayHandler.IsSteering);
        Assert.True(play.ArrowsControl.IsShown);
        Assert.False(play.SteeringControl.IsShown);
        Assert.True(play.SteerB.IsShown);
        Assert.False(play.ArrowB.IsShown);
        Assert.True(play.InputProvider.SteersWithButtons);

        play.OnRestart();
        d.Host.RunFrame();
        // The restart brings a new scene with a new PlayHandler, so the handler has to be looked
        // up again. The static flag outlives the scene: the new handler starts in the arrows
        // layout, and a single switch takes it back to false.
        play = d.Play;
        Assert.Equal(0, PlayHandler.WhichRouteSelected);
        Assert.True(play.ArrowsControl.IsShown);
        Assert.True(play.InputProvider.SteersWithButtons);
        play.OnPlayUiButtons(PlayCommands.ChangeControl);
        Assert.False(PlayHandler.IsSteering);
        Assert.True(play.SteeringControl.IsShown);
        Assert.False(play.InputProvider.SteersWithButtons);
    }

    [Fact]
    public void Horn_seat_belt_and_unknown_names()
    {
        using var d = new DrivingRun().Drive();
        var play = d.Play;
        // Both names leave the horn silent and raise no exception, so an unrecognised command is
        // simply ignored. The H key below does sound it.
        play.OnPlayUiButtons("onHorn");
        play.OnPlayUiButtons("NoSuchCommand");
        Assert.False(play.HornMusic.IsPlaying);
        d.Host.Input.Tap(Key.H);
        d.Host.RunFrame();
        Assert.True(play.HornMusic.IsPlaying);

        var belt = play.SeatBeltBtn;
        Assert.True(belt.Get<AudioSource>()!.IsActive);
        d.Host.ClickButton(PlayCommands.OnSeatbelt);
        // Fastening the belt switches off the button's sound and animation but leaves the button
        // itself on screen.
        Assert.False(belt.Get<AudioSource>()!.Enabled);
        Assert.False(belt.Get<Animator>()!.Enabled);
        Assert.True(belt.IsShownInHierarchy);
    }

    [Fact]
    public void The_zoom_slider_sets_the_chase_distance_within_the_range_the_framing_gives_it()
    {
        using var d = new DrivingRun(truck: 2);
        // No location is chosen here: the chase framing sets the slider's range for truck 2 within
        // this first 0.6 s. The 31 used below lies halfway between 26 and 36.
        d.Host.RunFor(0.6f);
        var slider = d.Play.CameraZoomSlider;
        Assert.Equal(26f, slider.Min);
        Assert.Equal(36f, slider.Max);
        slider.Value = 31f;
        Assert.Equal(31f, d.Host.Find<VehicleSceneManager>()!.ActiveCamera!.Distance);
    }

    [Theory]
    [InlineData(Key.P)]
    [InlineData(Key.Escape)]
    [InlineData(Key.None)] // the window loses the focus
    public void A_shortcut_or_losing_the_focus_pauses_the_drive_as_the_pause_button_does(Key key)
    {
        using var d = new DrivingRun().Drive();
        var play = d.Play;
        if (key == Key.None) d.Host.Input.WindowFocused = false;
        else d.Host.Input.Tap(key);
        d.Host.RunFrame();
        // The pause nearly stops game time, yet the panel arrives between 1.4 s and 1.6 s of host
        // time. Its sequence therefore cannot run on scaled time, where 1.6 s would amount to just
        // 0.00016 s.
        Assert.Equal(0.0001f, d.Host.Runtime.Time.Scale);
        Assert.False(play.ScreenButtons.IsShownInHierarchy);
        Assert.False(play.DashBoardCanvas.IsShown);
        d.Host.RunFor(1.4f);
        Assert.False(play.PausePanel.IsShown);
        d.Host.RunFor(0.2f);
        Assert.True(play.PausePanel.IsShown);

        d.Host.Input.WindowFocused = true;
        d.Host.Click(d.Named("Resume").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal(1f, d.Host.Runtime.Time.Scale);
        Assert.True(play.IsDriveRunning);
        Assert.False(play.PausePanel.IsShown);
    }

    [Fact]
    public void The_pause_panel_switches_the_route_ribbon_and_the_turn_hints()
    {
        using var d = new DrivingRun().Drive();
        d.Play.OnPlayUiButtons(PlayCommands.OnPauseClick);
        // Waits out the pause panel's delay of about 1.5 s, so that its switches are on screen
        // before they are clicked.
        d.Host.RunFor(1.6f);
        var route = (Longhaul.Packages.Minimap.MinimapRoute)d.Play.MinimapRoute;
        var ribbon = d.Named("RibbonSwitch").Get<Longhaul.Engine.UI.UiButton>()!;
        d.Host.Click(ribbon);
        Assert.False(route.ShowRibbon);
        Assert.Equal("ROUTE ON ROAD: OFF", ribbon.Owner.GetChild(0).Get<Longhaul.Engine.UI.UiLabel>()!.Text);
        d.Host.Click(d.Named("TurnHintSwitch").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.False(route.ShowTurnHint);
        d.Host.Click(ribbon);
        Assert.True(route.ShowRibbon);
    }

    [Fact]
    public void Shortcuts_and_the_driving_keys_do_nothing_before_the_drive_runs()
    {
        using var d = new DrivingRun(truck: 1);
        // A location without a route leaves the start sequence unstarted, so the drive is not
        // running when the keys arrive.
        d.Play.OnSelectYourMap(0);
        d.Host.Input.Tap(Key.P);
        d.Host.Input.Press(Key.W);
        d.Host.RunFor(2f);
        Assert.Equal(1f, d.Host.Runtime.Time.Scale);
        Assert.False(d.Play.ScreenButtons.IsShownInHierarchy);
        // The limit is 1 km/h and not 0, which leaves room for small movements of the physics
        // while W is held down.
        Assert.True(d.Play.TruckLevels[1].Get<VehicleController>()!.SpeedKmh < 1f);
    }

    [Fact]
    public void Rate_us_and_more_games_open_the_game_s_pages()
    {
        using var d = new DrivingRun();
        d.Play.RateUs();
        d.Play.MoreGames();
        // The list comparison also fixes the order and the number of openings: the store page
        // first, then the developer page, and nothing else.
        Assert.Equal([Longhaul.Content.Menu.MainSceneBuilder.StorePage, Longhaul.Content.Menu.MainSceneBuilder.DeveloperPage], d.Host.Urls.Opened);
    }
}
