/*
 * Follows a reward from the scripted ad service through the manager to the menu's coins, with the
 * test deciding when each load fills and how each showing ends. OpenMenuWithScriptedAds brings the
 * menu up with both loads asked for but unanswered, so a test must make an ad succeed before the
 * button can show it. The balance starts at 1200 and a reward adds 200. The hard cases are rewards
 * that arrive late, twice, or after the ad was destroyed, and a second load of the menu.
 */
using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Game.Platform;
using Longhaul.Game.State;
using Xunit;

namespace Longhaul.Tests.Game.Ads;

[Collection(AdsCollection.Name)]
public class MenuRewardTests
{
    /// <summary>
    /// Answers the pending rewarded load with success and returns the ad the manager now holds. It
    /// needs a load still waiting for its answer.
    /// </summary>
    static ScriptedAd ReadyAd(ScriptedAdService service) => service.Open(AdKind.Rewarded).Succeed();

    /// <summary>
    /// Compares the static balance, the stored one and the text on screen. The invariant culture
    /// keeps the expected text independent of the machine's language.
    /// </summary>
    static void AssertBalance(GameRun run, int coins)
    {
        Assert.Equal(coins, MainUI.TotalMoney);
        Assert.Equal(coins, run.Prefs.GetInt(PrefKeys.TotalMoney));
        Assert.Equal(coins.ToString(System.Globalization.CultureInfo.InvariantCulture), run.Menu.TotalMoneyText.Text);
    }

    [Fact]
    public void A_reward_earned_in_the_menu_turns_1200_into_1400_and_shows_the_reward_pop_up()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithScriptedAds();
        var ad = ReadyAd(service);
        AssertBalance(run, 1200);

        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        Assert.Equal(1, ad.ShowCount);
        ad.EarnReward();

        AssertBalance(run, 1400);
        // The pop-up may come some frames after the payment, so the test waits up to 2 s for it;
        // the balance above is checked at once.
        Assert.True(run.Host.RunUntil(() => run.Menu.RewardedPopUp.IsShown, 2f));
        Assert.False(run.Menu.AdNotAvailable.IsShown);
    }

    [Fact]
    public void With_nothing_ready_the_menu_says_so_pays_nothing_and_loads_again_at_once()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithScriptedAds();
        // Counted before the click, because the load asked for in answer to the click must appear
        // without waiting for a retry delay.
        int loads = service.LoadCount(AdKind.Rewarded);

        run.Host.ClickButton(MenuCommands.WatchAdBtn);

        Assert.True(run.Menu.AdNotAvailable.IsShown);
        Assert.Equal(loads + 1, service.LoadCount(AdKind.Rewarded));
        // Time for the pop-up to go away by itself.
        run.Host.RunFor(3f);
        Assert.False(run.Menu.AdNotAvailable.IsShown);
        Assert.False(run.Menu.RewardedPopUp.IsShown);
        AssertBalance(run, 1200);
    }

    /// <summary>
    /// The orders in which a service may report the end of a showing. The reward can come before or
    /// after the close, more than once, or not at all.
    /// </summary>
    public enum Ending
    {
        RewardThenClose,
        CloseThenReward,
        RewardTwiceThenClose,
        CloseOnly,
        FailToShow,
    }

    [Theory]
    [InlineData(Ending.RewardThenClose, 1400)]
    [InlineData(Ending.CloseThenReward, 1400)]
    [InlineData(Ending.RewardTwiceThenClose, 1400)]
    [InlineData(Ending.CloseOnly, 1200)]
    [InlineData(Ending.FailToShow, 1200)]
    public void However_a_showing_ends_an_earned_reward_is_paid_exactly_once_and_the_next_ad_loads(Ending ending, int balance)
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithScriptedAds();
        var ad = ReadyAd(service);
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        // Counted after the click, so the single extra load checked below comes from the end of
        // the showing and not from its start.
        int loads = service.LoadCount(AdKind.Rewarded);

        switch (ending)
        {
            case Ending.RewardThenClose: ad.EarnReward(); ad.Close(); break;
            case Ending.CloseThenReward: ad.Close(); ad.EarnReward(); break;
            case Ending.RewardTwiceThenClose: ad.EarnReward(); ad.EarnReward(); ad.Close(); break;
            case Ending.CloseOnly: ad.Close(); break;
            case Ending.FailToShow: ad.FailToShow(); break;
        }
        // Gives late payments and a surplus load time to appear, so that "exactly once" is checked
        // for more than the first frame.
        run.Host.RunFor(3f);

        AssertBalance(run, balance);
        Assert.Equal(loads + 1, service.LoadCount(AdKind.Rewarded));
        Assert.Equal(1, ad.DestroyCount);
        Assert.False(run.Menu.AdNotAvailable.IsShown);
    }

    [Fact]
    public void A_showing_ad_destroyed_by_a_retry_s_reload_still_pays_its_reward_once()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithScriptedAds();
        // Held on to, because the click below starts another load and this one must fail after
        // that one has filled.
        var first = service.Open(AdKind.Rewarded);

        // Nothing ready: a second load runs alongside the first. The second fills, then the first fails.
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        // With two loads unanswered, Open gives the newer one.
        var ad = service.Open(AdKind.Rewarded).Succeed();
        first.Fail();

        // The retry's wait runs from the failure above. The ad is opened 1.5 s into it, so the
        // retry falls within the following second, while the ad is showing.
        run.Host.RunFor(1.5f);
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        Assert.Equal(1, ad.ShowCount);

        // The failed load's retry comes while the ad is on screen and reloads over it.
        run.Host.RunFor(1f);
        // The reload has already destroyed the ad, yet its reward must still reach the balance
        // when it arrives afterwards.
        Assert.Equal(1, ad.DestroyCount);
        ad.EarnReward();
        ad.Close();
        run.Host.RunFor(2f);

        AssertBalance(run, 1400);
    }

    [Fact]
    public void The_menu_loaded_again_keeps_the_first_manager_with_its_ad_counts_and_open_gate()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithScriptedAds();
        var manager = AdsManager.Instance;
        var ad = ReadyAd(service);
        // Leaves a mark on this manager: one failed attempt, plus the gate opened in the next
        // line. Both are used below to show that its state survived.
        service.Open(AdKind.RewardedInterstitial).Fail();
        manager.ShowInterstitial();

        run.Host.Scenes.Load(GameScenes.MainScene);
        run.Host.RunFrame();

        // The copy the scene brought is gone in the frame of the load, before any first frame of its own.
        var managers = run.Host.Runtime.Objects.Where(o => o.Name == "AdsManager").ToList();
        Assert.Same(manager.Owner, Assert.Single(managers));
        Assert.Same(manager, AdsManager.Instance);
        Assert.Equal(1, manager.RewardedInterstitialAttempts);
        Assert.True(manager.MoveOnAfterAd());
        run.Host.RunFrames(3);
        // Still one configuration, initialisation and thread switch after three more frames: the
        // discarded copy never began its own setup.
        Assert.Single(service.Configurations);
        Assert.Single(service.Initializations);
        Assert.Equal(1, service.MainThreadSwitches);
        Assert.Equal(0, ad.DestroyCount);

        // And the ad it kept is still the one the new menu shows.
        run.Host.RunUntil(() => !run.Menu.LogoLoadingPanel.IsShownInHierarchy, 10f);
        // The ad loaded before the scene change is shown by the new menu, so nothing was thrown
        // away or loaded again for it.
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        Assert.Equal(1, ad.ShowCount);
    }
}
