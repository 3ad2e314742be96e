/*
 * Loads the driving scene through a DrivingRun and checks which objects are shown, how they are
 * nested and what they hold. Truck, cargo, traffic and stored settings go into the constructor,
 * and most tests assert straight after it, before any map or route is chosen. The two tests at the
 * end call Drive first, because they look at sound and camera control during the drive. Button
 * checks go through Commands and Buttons, which both rely on Below to walk a panel's tree. Each
 * test builds and disposes its own run, but static game state outlives a run.
 */
using Longhaul.Content.Driving;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.World;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>What the driving scene must hold at load for a job to finish, and the settings it takes from the store.</summary>
[Collection(AdsCollection.Name)]
public class SceneSetupTests
{
    [Fact]
    public void The_scene_holds_what_the_controller_relies_on()
    {
        using var d = new DrivingRun(truck: 3);
        var play = d.Play;

        // At load the chosen truck is hidden like the rest; what sets it apart is its tag and
        // being the sole object with a Player.
        Assert.All(play.TruckLevels, t => Assert.False(t.IsShown));
        Assert.Equal("Vehicle", play.TruckLevels[3].Tag);
        var players = d.Host.Runtime.Objects.Where(o => o.Get<Player>() is not null).ToList();
        Assert.Equal([play.TruckLevels[3]], players);
        Assert.True(d.Host.Find<FollowPlayer>()!.Owner.IsShownInHierarchy);

        // The route panel is hidden by its own flag under a shown parent, so the panel itself is
        // what has to be shown later.
        Assert.False(play.SelectYourRoutePanel.IsShown);
        Assert.True(play.SelectYourRoutePanel.Parent!.IsShown);
        Assert.True(play.SelectYourMapPanel.IsShownInHierarchy);
        Assert.False(d.Named("ToolPlazaPopUp").IsShown);
        Assert.False(play.LevelCompBtns.IsShown);
        Assert.False(play.ScreenButtons.IsShownInHierarchy);

        // Hiding a parent hides its children, so the over panel must not sit under a layer that
        // can be hidden while a job is failing.
        Assert.False(play.ScreenButtons.Transform.IsChildOf(play.DashBoardCanvas.Transform));
        foreach (var layer in new[] { play.ScreenButtons, play.DashBoardCanvas, play.WaitPanelOver })
            Assert.False(play.OverPanel.Transform.IsChildOf(layer.Transform));
        Assert.True(play.WaitPanelOver.Get<UiElement>()!.BlocksPointer);

        // The lists are matched by index: each map outline needs one truck start and one trailer
        // start, so adding a map means extending all three.
        Assert.Contains(Commands(play.DoubleYourRewardPopUp), c => c == PlayCommands.CancelRewardPopUp);
        var routeObject = play.AllJobsCollider[0].Get<SelectJob>()!.FinalDestination.GetChild(0);
        Assert.False(routeObject.IsShown);
        Assert.Equal(play.MapBtnOutLines.Length, play.TruckStartingPos.ChildCount);
        Assert.Equal(play.MapBtnOutLines.Length, play.TrailerStartingPos.ChildCount);
    }

    [Fact]
    public void Pause_and_game_over_panels_carry_their_ways_out_through_the_pointer()
    {
        // Neither panel is opened first, and buttons are matched by object name, so renaming one
        // of these objects breaks the test.
        using var d = new DrivingRun();
        string[] pause = Buttons(d.Play.PausePanel), over = Buttons(d.Play.GameOverPanel);
        Assert.Contains("Resume", pause);
        Assert.Contains("Restart", pause);
        Assert.Contains("Home", pause);
        Assert.Contains("GameOverRestart", over);
        Assert.Contains("GameOverHome", over);
    }

    /// <summary>
    /// A level of -1 marks the cases where the engine's own level must survive. Stored 1, 2 and 3
    /// give 0, 2 and 4, while nothing stored gives 2, the same as a stored 2.
    /// </summary>
    [Theory]
    [InlineData(null, 2)]
    [InlineData(1, 0)]
    [InlineData(2, 2)]
    [InlineData(3, 4)]
    [InlineData(4, -1)]
    [InlineData(0, -1)]
    public void Quality_comes_from_the_store_and_an_unknown_value_leaves_the_engine_level(int? stored, int level)
    {
        // Null leaves the key unwritten, which differs from a stored 0: the first yields level 2,
        // the second changes nothing.
        using var d = new DrivingRun(savedBefore: s => { if (stored is int v) s.SetInt("QualitySetting", v); });
        int untouched = new Longhaul.Engine.Rendering.RenderSettings(new Longhaul.Engine.Logging.Logger()).QualityLevel;
        Assert.Equal(level < 0 ? untouched : level, d.Host.Runtime.Rendering.QualityLevel);
    }

    /// <summary>
    /// Just 1 means night. The case of 2 guards against treating any non-zero value as night.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    public void Night_from_the_store_gives_the_night_sky_ambient_and_headlights(int day, bool night)
    {
        using var d = new DrivingRun(truck: 2, savedBefore: s => s.SetInt("Day", day));
        var play = d.Play;
        var rendering = d.Host.Runtime.Rendering;
        Assert.Same(night ? play.SkyboxNight : play.SkyboxDay, rendering.Sky);
        Assert.Equal(night ? play.Night : play.Day, rendering.AmbientColour);
        Assert.Equal(night, play.TruckLevels[2].Find("NightLights")!.IsShown);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Traffic_off_hides_the_three_traffic_objects_traffic_on_leaves_them(bool traffic)
    {
        using var d = new DrivingRun(traffic: traffic);
        var play = d.Play;
        Assert.Equal(traffic, play.PopulationSystem.IsShown);
        Assert.Equal(traffic, play.TrafficTrigger.IsShown);
        Assert.Equal(traffic, play.TrafficActivation.IsShown);
    }

    [Fact]
    public void The_cargo_label_and_picture_show_the_chosen_cargo_and_a_dropped_flag_from_the_last_job_is_cleared()
    {
        // The flag is static, so it is raised before the scene loads to stand for a job that ended
        // with its cargo dropped.
        CargoDropHandler.IsCargoDrop = true;
        using var d = new DrivingRun(cargo: 2, droppable: false);
        Assert.False(CargoDropHandler.IsCargoDrop);
        Assert.Equal(Longhaul.Content.Catalogue.GarageCatalogue.Cargos[2].Name, d.Play.CargoNameT.Text);
        Assert.True(d.Play.AllCargoPng[2].IsShown);
        Assert.False(d.Play.AllCargoPng[1].IsShown);

    }

    static IEnumerable<string> Commands(Longhaul.Engine.Core.SceneObject root) =>
        Below<UiButton>(root).Select(b => b.Command);

    static string[] Buttons(Longhaul.Engine.Core.SceneObject root) =>
        Below<UiButton>(root).Select(b => b.Owner.Name).ToArray();

    /// <summary>
    /// Walks depth first, the root before its children, yielding at most one T per object. It does
    /// not look at visibility, so panels still hidden at load can be searched.
    /// </summary>
    internal static IEnumerable<T> Below<T>(Longhaul.Engine.Core.SceneObject root) where T : class
    {
        if (root.Get<T>() is { } own) yield return own;
        for (int i = 0; i < root.ChildCount; i++)
            foreach (var found in Below<T>(root.GetChild(i))) yield return found;
    }

    [Fact]
    public void The_chosen_truck_is_heard_from_the_chase_camera_and_the_hidden_trucks_take_no_voice()
    {
        using var d = new DrivingRun(truck: 2);
        d.Drive();
        var mixer = d.Host.Runtime.Audio.Mixer;
        var hums = d.Play.TruckLevels.Select(t => t.Get<Longhaul.Engine.Audio.AudioSource>()!).ToList();

        // The list keeps the order of TruckLevels, so index 2 is the chosen truck and the index
        // filter leaves the others.
        Assert.NotNull(mixer.Listener);
        Assert.True(hums[2].Spatial);
        Assert.True(hums[2].IsAudible);
        Assert.True(hums[2].EffectiveVolume > 0f);
        Assert.All(hums.Where((_, i) => i != 2), hum => Assert.False(hum.IsAudible));
    }

    [Fact]
    public void The_free_look_camera_reaches_the_orbit_pad_that_the_hidden_driving_screen_held_at_load()
    {
        using var d = new DrivingRun(truck: 0);
        d.Drive();
        var freeLook = d.Named("FreeLookCamera");
        freeLook.Show();
        d.Host.RunFrame();

        // The camera was shown only after the drive began and given one frame to connect;
        // comparing references proves the pad steers this very camera.
        var pad = d.Host.Find<Longhaul.Game.Platform.IOrbitTouchPad>()!;
        Assert.Same(freeLook.Get<Longhaul.Game.Platform.IOrbitCamera>(), pad.Controlled);
    }
}
