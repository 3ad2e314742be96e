/*
 * Checks the timing of the menu's way into the driving scene, along with the reward pop-ups, the
 * outside links and the answer when no ad is available. Level starts the loading sequence: a
 * second of game time, the gate, the circle's count, then one more second before the scene
 * changes. Tests that do not care about the count fill the circle beforehand. Waits are placed
 * just before and just after each expected moment, so changing a delay means changing them too.
 */
using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Ads;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Menu;

/// <summary>
/// xUnit does not run classes of one collection in parallel, which keeps these tests apart from the
/// others that use ads.
/// </summary>
[Collection(AdsCollection.Name)]
public class LaunchTests
{
    [Fact]
    public void The_loading_sequence_counts_to_100_in_50_steps_and_loads_the_driving_scene_a_second_later()
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        var counts = new List<string>();
        // Negative means that 100 has not been shown yet, so only its first sighting is timed.
        double hundredAt = -1;
        menu.Level();
        Assert.True(menu.Loading.IsShown);

        // 1 s of game time, the gate (open at once here), then the circle fills in 0.1 s real-time steps.
        bool loaded = run.Host.RunUntil(() =>
        {
            // Stops as soon as the menu scene is gone, before its label is read again.
            if (run.Host.Scenes.ActiveName != "MainScene") return true;
            string shown = menu.CountT.Text;
            // A number stays up for several frames and is recorded once per change.
            if (counts.Count == 0 || counts[^1] != shown) counts.Add(shown);
            if (shown == "100" && hundredAt < 0) hundredAt = run.Host.Runtime.Time.RealSinceStart;
            return false;
        }, maxSeconds: 20f);

        Assert.True(loaded);
        var steps = counts.Where(c => c != "0").ToList();
        // Steps of 2 up to 100 make 50; the 0 shown before counting starts is filtered out.
        Assert.Equal(50, steps.Count);
        Assert.Equal("2", steps[0]);
        Assert.Equal("100", steps[^1]);
        Assert.Equal("Playground", run.Host.Scenes.ActiveName);
        // The last 0.1 s step of the circle, then one second before the load.
        Assert.InRange(run.Host.Runtime.Time.RealSinceStart - hundredAt, 1.05, 1.2);
    }

    [Fact]
    public void A_full_circle_skips_the_counting_and_the_scene_loads_a_second_after_the_gate()
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        menu.LoadingCircle.Get<UiImage>()!.FillAmount = 1f;
        menu.Level();
        // One second to the gate and one to the load make 2: at 1.9 the menu is still active, at
        // 2.2 the driving scene is.
        run.Host.RunFor(1.9f);
        Assert.Equal("MainScene", run.Host.Scenes.ActiveName);
        Assert.Equal("0", menu.CountT.Text);
        run.Host.RunFor(0.3f);
        Assert.Equal("Playground", run.Host.Scenes.ActiveName);
    }

    [Fact]
    public void Every_menu_visit_s_ad_notice_goes_at_the_gate()
    {
        using var run = new GameRun().StartMenu();
        for (int visit = 1; visit <= 3; visit++)
        {
            if (visit > 1)
            {
                run.Host.Scenes.Load(GameScenes.MainScene);
                run.Host.RunFrame();
            }
            // Exactly one live notice is allowed, so one left over from an earlier visit would
            // fail here.
            var notice = Assert.Single(run.Host.Runtime.Objects, o => o.Name == "AdMayAppear" && !o.IsDestroyed);
            // Read again on each visit, because loading the scene builds a new menu.
            var menu = run.Menu;
            menu.LoadingCircle.Get<UiImage>()!.FillAmount = 1f; // no need to wait for the circle here
            menu.Level();
            Assert.True(notice.IsShownInHierarchy);
            // The gate comes at 1 second: the notice is still up at 0.9 and gone at 1.1, while the
            // loading panel stays.
            run.Host.RunFor(0.9f);
            Assert.True(notice.IsShownInHierarchy);
            run.Host.RunFor(0.2f);
            Assert.True(menu.Loading.IsShownInHierarchy);
            Assert.False(notice.IsShownInHierarchy);
        }
    }

    // Sequence, when its pop-up appears and how long it stays, in seconds of real time.
    [Theory]
    [InlineData("RewardedPopUpC", 1.0f, 1.3f)]
    [InlineData("AdNotAvailableC", 0f, 1.3f)]
    public void Reward_pop_ups_keep_real_time(string sequence, float appearsAfter, float stays)
    {
        using var run = new GameRun().StartMenu();
        var menu = run.Menu;
        var popUp = sequence == "RewardedPopUpC" ? menu.RewardedPopUp : menu.AdNotAvailable;
        // Game time all but stops, so a pop-up that waited on it would miss every check below.
        run.Host.Runtime.Time.Scale = 0.0001f;
        menu.Sequences.Start(sequence);
        if (appearsAfter > 0f)
        {
            run.Host.RunFor(appearsAfter - 0.1f);
            Assert.False(popUp.IsShown);
            run.Host.RunFor(0.15f);
        }
        Assert.True(popUp.IsShown);
        // RewardedPopUpC is due from 1.0 to 2.3 seconds and is checked at 0.9, 1.05, 2.2 and 2.4.
        // AdNotAvailableC starts at once and is checked at 0, 1.15 and 1.35.
        run.Host.RunFor(stays - 0.15f);
        Assert.True(popUp.IsShown);
        run.Host.RunFor(0.2f);
        Assert.False(popUp.IsShown);
    }

    [Theory]
    [InlineData("OnRateUS", "https://longhaul.example.org/")]
    [InlineData("OnMoreGames", "https://longhaul.example.org/more-games")]
    [InlineData("OnPrivacyPolicy", "https://longhaul.example.org/privacy")]
    public void The_links_open_their_pages(string command, string address)
    {
        using var run = new GameRun().StartMenu();
        run.Host.RunFor(4.5f);
        run.Host.ClickButton(command);
        // Comparing the whole list also rules out a second page opened by the same press.
        Assert.Equal([address], run.Host.Urls.Opened);
    }

    [Fact]
    public void The_no_ad_answer_shows_its_pop_up_and_changes_no_coins()
    {
        using var run = new GameRun();
        // This opens the menu itself, with ads that never fill, which is why StartMenu is not
        // called.
        run.OpenMenuWithLocalAds(AdFill.NoFill);
        run.Host.RunFor(1f); // the first loads have come back empty
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        Assert.True(run.Menu.AdNotAvailable.IsShownInHierarchy);
        Assert.False(run.Menu.RewardedPopUp.IsShown);
        run.Host.RunFor(1.5f);
        Assert.False(run.Menu.AdNotAvailable.IsShown);
        // 1200 is the starting balance, and both the running total and the stored one must keep
        // it.
        Assert.Equal(1200, MainUI.TotalMoney);
        Assert.Equal(1200, run.Prefs.GetInt(PrefKeys.TotalMoney));
    }
}
