/*
 * Follows a job from its ending to the way out: completion with its reward, failure through
 * OnGameOverCo, and the buttons that leave or restart. An ending slows game time and then runs a
 * timed sequence of panels, so the tests advance the host to just before and just after a step and
 * compare the state. The first ending to arrive closes the job, and a later one is ignored.
 * Selections and the working balance are static and survive a scene change, whereas the
 * PlayHandler is replaced with its scene and must be fetched again.
 */
using Longhaul.Engine.Hosting;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.World;
using Longhaul.Packages.Ads;
using Longhaul.Tests.Game.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Driving;

/// <summary>Completion with its reward, failure, the panel sequence and the ways out, in the real scene.</summary>
[Collection(AdsCollection.Name)]
public class JobEndingTests
{
    /// <summary>
    /// The working balance and the stored one are separate values, so a payment counts as done once
    /// both show it.
    /// </summary>
    static void AssertCoins(DrivingRun d, int coins)
    {
        Assert.Equal(coins, MainUI.TotalMoney);
        Assert.Equal(coins, d.Prefs.GetInt("TotalMoney"));
    }

    [Fact]
    public void Completion_slows_time_shows_the_panel_at_2_s_and_pays_3500_at_6_s_and_a_restarted_job_pays_again()
    {
        using var d = new DrivingRun(coins: 1000).Drive();
        var play = d.Play;
        play.OnLevelComplete();
        // Time is slowed to a hundredth, but the steps below keep to host time: the checks fall at
        // 1.9 s and 2.2 s around the panel, and at 5.8 s and 6.2 s around the payment.
        Assert.Equal(0.01f, d.Host.Runtime.Time.Scale);
        Assert.False(play.IsDriveRunning);

        d.Host.RunFor(1.9f);
        Assert.False(play.LevelCompletePanel.IsShown);
        d.Host.RunFor(0.3f);
        Assert.True(play.LevelCompletePanel.IsShown);
        d.Host.RunFor(3.6f);
        AssertCoins(d, 1000);
        Assert.False(play.DoubleYourRewardPopUp.IsShown);
        d.Host.RunFor(0.4f);
        AssertCoins(d, 4500);
        Assert.True(play.DoubleYourRewardPopUp.IsShownInHierarchy);
        Assert.False(play.DashBoardCanvas.IsShown);
        Assert.Equal(0.01f, d.Host.Runtime.Time.Scale);

        d.Host.ClickButton(PlayCommands.CancelRewardPopUp);
        Assert.False(play.DoubleYourRewardPopUp.IsShown);
        Assert.True(play.LevelCompBtns.IsShownInHierarchy);

        d.Host.Click(d.Named("CompleteRestart").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal(1f, d.Host.Runtime.Time.Scale);
        // The restarted scene waits for a route again, so the whole start sequence is repeated.
        // The location comes from the static choice that survived the restart; the second payment
        // then makes 4500 + 3500 = 8000.
        d.Drive(location: PlayHandler.WhichLocationSelected);
        d.Play.OnLevelComplete();
        d.Host.RunFor(6.2f);
        AssertCoins(d, 8000);
    }

    [Fact]
    public void The_doubled_reward_through_the_advertising_manager_reads_7000_and_pays_3500_more()
    {
        // Starts from the menu instead of using DrivingRun, which opens the driving scene
        // directly; the local ads are set up in the menu and have to be there when the reward is
        // doubled.
        using var run = new GameRun(s => s.SetInt("TotalMoney", 1000));
        var service = run.OpenMenuWithLocalAds();
        MainUI.TruckShowing = 2;
        run.Host.Scenes.Load("Playground");
        run.Host.RunFrames(2); // the load at the end of the first, the scene's first frame in the second
        var play = run.Host.Find<PlayHandler>()!;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        run.Host.RunFor(2.1f);
        play.OnLevelComplete();
        run.Host.RunFor(6.2f);
        Assert.Equal(4500, MainUI.TotalMoney);

        run.Host.ClickButton(PlayCommands.OnDoubleYourReward);
        Assert.True(service.IsShowing);
        run.Host.RunFor(5.2f);
        run.Host.ClickButton(LocalAdOverlay.CloseCommand);
        // The label shows the doubled total, 2 x 3500 = 7000, but the first 3500 were already
        // paid, so the balance rises from 4500 to 8000 and not to 11500.
        Assert.Equal("7000", play.RewardTextOnComplete.Text);
        Assert.False(play.DoubleYourRewardPopUp.IsShown);
        Assert.True(play.LevelCompBtns.IsShownInHierarchy);
        Assert.Equal(8000, MainUI.TotalMoney);
        Assert.Equal(8000, run.Prefs.GetInt("TotalMoney"));
        Assert.False(play.CongoPopUp.IsShown);
        run.Host.RunUntil(() => play.CongoPopUp.IsShown, 4f);
        Assert.True(play.CongoPopUp.IsShown);

        // Again without the menu: storing the working balance at the next completion undoes none of it.
        run.Host.Click(run.Host.Runtime.Objects.First(o => o.Name == "CompleteRestart").Get<Longhaul.Engine.UI.UiButton>()!);
        run.Host.RunFrame();
        play = run.Host.Find<PlayHandler>()!;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        run.Host.RunFor(2.1f);
        play.OnLevelComplete();
        run.Host.RunFor(6.2f);
        // 8000 + 3500 = 11500. Had the working balance missed the ad's share, storing it at this
        // completion would have left 4500 + 3500 = 8000.
        Assert.Equal(11500, MainUI.TotalMoney);
        Assert.Equal(11500, run.Prefs.GetInt("TotalMoney"));
    }

    [Fact]
    public void Failure_shows_the_banner_then_the_game_over_panel_and_a_second_start_changes_nothing()
    {
        using var d = new DrivingRun().Drive();
        var play = d.Play;
        play.OnPlayUiButtons(PlayCommands.OnPauseClick); // WhichPanelNo 1 from a pause first
        play.OnResume();
        // The first resume does not cancel the panel sequence the pause began, so the pause panel
        // still turns up during these 2 s and needs a second resume.
        d.Host.RunFor(2f); // the pause's panel sequence has run out meanwhile
        Assert.True(play.PausePanel.IsShown);
        play.OnResume();

        Assert.True(play.Sequences.Start("OnGameOverCo", 2));
        Assert.True(play.OverPanel.IsShown);
        Assert.True(play.WaitPanelOver.IsShown);
        Assert.True(play.GameOverSfx.IsPlaying);
        // The sound is stopped by hand so that the second start can be judged: if it ran the
        // failure again, the sound would be playing once more.
        play.GameOverSfx.Stop();
        play.Sequences.Start("OnGameOverCo", 2);
        Assert.False(play.GameOverSfx.IsPlaying);

        d.Host.RunFor(1.9f);
        // The banner's two seconds pass at normal speed: 1.9 s after the failure the scale is
        // still 1, and at 2.1 s it has dropped to 0.01 and the banner is gone.
        Assert.Equal(1f, d.Host.Runtime.Time.Scale);
        d.Host.RunFor(0.2f);
        Assert.Equal(0.01f, d.Host.Runtime.Time.Scale);
        Assert.False(play.WaitPanelOver.IsShown);
        Assert.False(play.ScreenButtons.IsShownInHierarchy);
        d.Host.RunFor(1.6f);
        Assert.True(play.GameOverPanel.IsShown);
        // The earlier pause had selected its own panel, so this makes sure the failure replaced
        // that selection.
        Assert.False(play.PausePanel.IsShown);

        d.Host.Click(d.Named("GameOverHome").Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal("MainScene", d.Host.Scenes.ActiveName);
    }

    [Fact]
    public void The_first_ending_wins_a_failure_after_completion_and_a_completion_after_failure_do_nothing()
    {
        using (var d = new DrivingRun(coins: 1000).Drive())
        {
            d.Play.OnLevelComplete();
            d.Play.Sequences.Start("OnGameOverCo", 2f);
            Assert.False(d.Play.OverPanel.IsShown);
            d.Host.RunFor(6.2f);
            AssertCoins(d, 4500);
            Assert.False(d.Play.GameOverPanel.IsShown);
        }

        using (var d = new DrivingRun(coins: 1000).Drive())
        {
            d.Play.Sequences.Start("OnGameOverCo", 2);
            d.Play.OnLevelComplete();
            // Pausing in the banner's two seconds cannot turn the failure into a pause either.
            d.Play.OnPlayUiButtons(PlayCommands.OnPauseClick);
            d.Play.OnResume();
            // Seven seconds outlast the failure's panels as well as the 6 s after which a
            // completion would have paid, so the unchanged 1000 coins show that no reward was
            // pending.
            d.Host.RunFor(7f);
            Assert.True(d.Play.GameOverPanel.IsShown);
            Assert.False(d.Play.LevelCompletePanel.IsShown);
            Assert.False(d.Play.PausePanel.IsShown);
            Assert.False(d.Play.IsDriveRunning);
            AssertCoins(d, 1000);
        }
    }

    [Fact]
    public void The_cargo_drop_watch_waits_for_the_drive_then_fails_the_job_once()
    {
        using var d = new DrivingRun(truck: 2);
        var play = d.Play;
        play.OnSelectYourMap(0);
        play.OnSelectYourRoute(0);
        // The flag is raised while the start sequence is still running, which is why Drive is not
        // used: the watch must hold back until the drive begins at about 2 s and then react at
        // once.
        CargoDropHandler.IsCargoDrop = true;
        d.Host.RunFor(1.9f);
        Assert.False(play.OverPanel.IsShown);
        d.Host.RunFor(0.2f);
        Assert.True(play.OverPanel.IsShown);
        // The banner needs its two seconds before the drive counts as over; the game-over panel
        // follows within the next two.
        d.Host.RunFor(2.1f);
        Assert.False(play.IsDriveRunning);
        d.Host.RunFor(2f);
        Assert.True(play.GameOverPanel.IsShown);
    }

    [Theory]
    [InlineData("Next")]
    [InlineData("CompleteHome")]
    public void Next_and_home_both_go_back_to_the_garage_restart_keeps_the_location(string button)
    {
        using var d = new DrivingRun().Drive(location: 2);
        d.Play.OnLevelComplete();
        d.Host.RunFor(6.2f);
        // The reward pop-up comes with the payment at about 6 s and is dismissed first, which
        // brings up the completion buttons used next.
        d.Host.ClickButton(PlayCommands.CancelRewardPopUp);
        d.Host.Click(d.Named(button).Get<Longhaul.Engine.UI.UiButton>()!);
        Assert.Equal("MainScene", d.Host.Scenes.ActiveName);
        // The location is static, so it outlives the change to the garage scene. Location 2 is
        // used because the default of 0 could not show that the choice was kept.
        Assert.Equal(2, PlayHandler.WhichLocationSelected);
    }
}
