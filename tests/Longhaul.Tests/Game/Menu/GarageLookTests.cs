/*
 * Checks what the garage menu displays, from chosen and plain buttons to panel rectangles, link
 * notices and the sky, rather than what it stores. Each test starts from PastLogo, acts through
 * menu commands or clicks, and runs a frame so that the display catches up before it is read.
 * AssertChoice is the shared test of a button's look, used for the settings groups as well as the
 * cargo lists.
 */
using System.Numerics;
using Longhaul.Content.Menu;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

/// <summary>What a new player reads off the garage's screens: which choice is in force, where things sit, what a link does.</summary>
public class GarageLookTests
{
    /// <summary>
    /// The 4.5 seconds carry the run beyond the logo, and the caller disposes the returned run.
    /// </summary>
    static GameRun PastLogo()
    {
        var run = new GameRun().StartMenu();
        run.Host.RunFor(4.5f);
        return run;
    }

    /// <summary>
    /// Hidden objects match too; only destroyed ones are skipped.
    /// </summary>
    static UiButton Named(GameRun run, string name) =>
        run.Host.Runtime.Objects.First(o => o.Name == name && !o.IsDestroyed).Get<UiButton>()!;

    /// <summary>
    /// The look's own flag, its tick and the button's colour have to agree.
    /// </summary>
    static void AssertChoice(UiButton button, bool chosen)
    {
        var look = button.Owner.Get<ChoiceLook>()!;
        Assert.Equal(chosen, look.ShowsChosen);
        Assert.Equal(chosen, look.Tick.IsShown);
        // A chosen button that can still be pressed, such as a cargo row, is judged by its
        // NormalColor. A chosen setting is not interactable, so its CurrentColor is compared with
        // ChosenColour, and an unchosen button's CurrentColor with PlainColour.
        Assert.Equal(chosen ? look.ChosenColour : look.PlainColour, chosen && button.Interactable ? button.NormalColor : button.CurrentColor);
    }

    /// <summary>
    /// Each inner array holds the alternatives of one setting, of which exactly one may be in
    /// force. A new setting is checked only once its buttons are added here.
    /// </summary>
    static IEnumerable<UiButton[]> SettingGroups(MainUI menu) =>
    [
        [menu.SoundOnB, menu.SoundOffB], [menu.FogOn, menu.FogOFf], [menu.EnvOnB, menu.EnvOffB],
        [menu.TrafficOnBtn, menu.TrafficOffBtn], [menu.QualityFast, menu.QualityNormal, menu.QualityAwesome],
    ];

    [Fact]
    public void Each_setting_shows_the_state_in_force_as_the_chosen_button_and_the_others_as_plain_ones()
    {
        using var run = PastLogo();
        var menu = run.Menu;
        run.Host.ClickButton(MenuCommands.OnSetting);

        // The button that cannot be pressed is taken as the state in force, so this proves the
        // look matches the state but not that the state is right. The separate asserts on sound,
        // fog and quality pin that down.
        void AssertGroups()
        {
            foreach (var group in SettingGroups(menu))
            {
                // The state in force cannot be pressed again, and it is the one drawn chosen.
                Assert.Single(group, b => !b.Interactable);
                foreach (var button in group) AssertChoice(button, chosen: !button.Interactable);
            }
        }

        // A first run: sound on, fog off, day, traffic on, awesome quality.
        run.Host.RunFrame();
        AssertGroups();
        Assert.False(menu.SoundOnB.Interactable);

        // These commands turn each two-way setting away from its first-run state, so the second
        // AssertGroups sees the chosen look on the opposite buttons.
        foreach (var command in (string[])[MenuCommands.OnSoundOff, MenuCommands.FogOn, MenuCommands.OnDayNightSystemOn, MenuCommands.TrafficOff])
        {
            run.Host.ClickButton(command);
        }
        run.Host.Click(menu.QualityNormal);
        run.Host.RunFrame();
        AssertGroups();
        Assert.True(menu.FogOn.Owner.Get<ChoiceLook>()!.ShowsChosen);
        Assert.True(menu.QualityNormal.Owner.Get<ChoiceLook>()!.ShowsChosen);

        // The chosen button keeps a bright caption: no button stands right over it to grey it out.
        foreach (var group in SettingGroups(menu))
        {
            foreach (var button in group)
            {
                var caption = button.Owner.GetInChildren<UiLabel>()!;
                Assert.NotEmpty(caption.Text);
                // A label placed directly under a button fails here; at least one object has to
                // sit between them.
                Assert.Null(caption.Owner.Parent!.Get<UiButton>());
            }
        }
    }

    /// <summary>
    /// The chosen look follows the model on show, not the last click: switching lists hides the
    /// model and clears the mark, and returning to a list does not bring its earlier pick back.
    /// </summary>
    [Fact]
    public void The_picked_cargo_shows_as_chosen_while_its_model_is_on_show()
    {
        using var run = PastLogo();
        run.Host.ClickButton(MenuCommands.OnMainPlayButton);
        run.Host.RunFrame();
        Assert.All(Enumerable.Range(0, 6), i => AssertChoice(Named(run, $"DropAbleListCargo{i}"), chosen: false));

        run.Host.Click(Named(run, "DropAbleListCargo2"));
        run.Host.RunFrame();
        AssertChoice(Named(run, "DropAbleListCargo2"), chosen: true);
        AssertChoice(Named(run, "DropAbleListCargo0"), chosen: false);

        // The other list hides the model: nothing is on show, nothing reads as chosen until a pick.
        run.Host.ClickButton(MenuCommands.OnNoDropAble);
        run.Host.RunFrame();
        AssertChoice(Named(run, "NotDropAbleListCargo2"), chosen: false);
        // The two list buttons wear the same look, so the open list reads as chosen even while
        // none of its cargo does.
        AssertChoice(run.Menu.NotDropAbleBtn, chosen: true);
        run.Host.Click(Named(run, "NotDropAbleListCargo4"));
        run.Host.RunFrame();
        AssertChoice(Named(run, "NotDropAbleListCargo4"), chosen: true);

        // Back on the first list, the cargo picked there before is no longer on show.
        run.Host.ClickButton(MenuCommands.OnDropAble);
        run.Host.RunFrame();
        AssertChoice(Named(run, "DropAbleListCargo2"), chosen: false);
        // Row 4 was picked in the other list; a pick carried over by index alone would light this
        // row.
        AssertChoice(Named(run, "DropAbleListCargo4"), chosen: false);
        AssertChoice(run.Menu.DropAbleBtn, chosen: true);
    }

    /// <summary>
    /// The comparisons are strict, so rectangles that only touch do not overlap: with a.Right at
    /// 100 and b.X at 100, b.X &lt; a.Right is false.
    /// </summary>
    static bool Overlap(ScreenRect a, ScreenRect b) => a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(640, 360)]
    [InlineData(2560, 1440)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void The_job_button_stays_clear_of_the_bottom_bar_and_the_lists_at_any_window_size(int width, int height)
    {
        using var run = PastLogo();
        var menu = run.Menu;
        run.Host.ClickButton(MenuCommands.OnMainPlayButton);
        run.Host.Click(Named(run, "DropAbleListCargo0"));
        // The window changes size after the panels are up, so a frame and a UI refresh have to
        // pass before any ScreenRect is read.
        run.Host.Input.ScreenSize = new Vector2(width, height);
        run.Host.RunFrame();
        run.Host.Runtime.Ui.Refresh();
        Assert.True(menu.MainPlayBtn.IsShownInHierarchy);

        var start = menu.MainPlayBtn.Get<UiButton>()!.ScreenRect;
        var screen = new ScreenRect(0, 0, width, height);
        foreach (var name in (string[])["TruckBar", "TruckList", "TrailerBar", "TrailerList", "CargoPanel"])
        {
            var panel = run.Host.Runtime.Objects.First(o => o.Name == name).Get<UiPanel>()!.ScreenRect;
            Assert.False(Overlap(start, panel), $"START JOB {start} overlaps {name} {panel} at {width}x{height}");
            // Half a pixel of slack on the right and bottom edges absorbs rounding in the scaled
            // layout.
            Assert.True(panel.X >= 0 && panel.Y >= 0 && panel.Right <= width + 0.5f && panel.Bottom <= height + 0.5f, $"{name} {panel} leaves the window");
        }
        Assert.True(Overlap(start, screen) && start.Right <= width + 0.5f && start.Bottom <= height + 0.5f);
        var truckBar = run.Host.Runtime.Objects.First(o => o.Name == "TruckBar").Get<UiPanel>()!.ScreenRect;
        var truckList = run.Host.Runtime.Objects.First(o => o.Name == "TruckList").Get<UiPanel>()!.ScreenRect;
        Assert.False(Overlap(truckBar, truckList));
    }

    /// <summary>
    /// With CanOpen false, four presses on three links give three notices and a single warning in
    /// the log.
    /// </summary>
    [Fact]
    public void A_link_nothing_can_open_is_shown_with_its_address_and_logged_once()
    {
        using var run = PastLogo();
        var notices = run.Host.Runtime.Notices;
        run.Host.Urls.CanOpen = false;

        run.Host.ClickButton(MenuCommands.OnRateUS);
        Assert.Equal([MainUI.LinkNotice(MainSceneBuilder.StorePage)], notices.Shown.Select(n => n.Text));
        Assert.Contains(MainSceneBuilder.StorePage, notices.Shown[0].Text, StringComparison.Ordinal);
        run.Host.RunFor(2f);
        run.Host.ClickButton(MenuCommands.OnPrivacyPolicy);
        run.Host.ClickButton(MenuCommands.OnPrivacyPolicy); // pressed twice: one notice, renewed
        run.Host.ClickButton(MenuCommands.OnMoreGames);
        Assert.Equal(3, notices.Shown.Count);
        Assert.Contains(notices.Shown, n => n.Text.Contains(MainSceneBuilder.PrivacyPolicyPage, StringComparison.Ordinal));
        Assert.Contains(notices.Shown, n => n.Text.Contains(MainSceneBuilder.DeveloperPage, StringComparison.Ordinal));

        // Long enough to read and copy the address, then gone; the log has heard of it once.
        run.Host.RunFor(MainUI.LinkNoticeSeconds - 0.5f);
        // The first notice is 2 seconds older than the others. After LinkNoticeSeconds - 0.5 more
        // it has outlived its time by 1.5 seconds, while the other two have half a second left;
        // the next second ends them.
        Assert.Equal(2, notices.Shown.Count);
        run.Host.RunFor(1f);
        Assert.Empty(notices.Shown);
        Assert.Single(run.Host.Log.Lines, l => l.Level == LogLevel.Warning && l.Line.Contains("could open", StringComparison.Ordinal));

        // Where a browser opens the page, nothing else shows.
        run.Host.Urls.CanOpen = true;
        run.Host.ClickButton(MenuCommands.OnRateUS);
        Assert.Empty(notices.Shown);
        // The list holds this one page only, so the refused presses before it were not recorded as
        // opened.
        Assert.Equal([MainSceneBuilder.StorePage], run.Host.Urls.Opened);
    }

    [Fact]
    public void The_showroom_sky_follows_the_ambient_from_day_to_night_and_back()
    {
        using var run = PastLogo();
        var rendering = run.Host.Runtime.Rendering;
        var day = SkyMaterial.Day();
        var night = SkyMaterial.Night();
        Assert.Equal(day.Zenith, rendering.Sky!.Zenith);

        // The command goes straight to the menu, so the settings panel need not be open.
        run.Menu.OnButtonClick(MenuCommands.OnDayNightSystemOn);
        run.Host.RunFrame();
        Assert.Equal(night.Zenith, rendering.Sky!.Zenith);
        Assert.Equal(night.Horizon, rendering.Sky.Horizon);

        run.Menu.OnButtonClick(MenuCommands.OnDayNightSystemOff);
        run.Host.RunFrame();
        Assert.Equal(day.Zenith, rendering.Sky!.Zenith);
    }
}
