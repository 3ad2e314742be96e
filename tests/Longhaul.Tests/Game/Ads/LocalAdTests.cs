/*
 * Runs the real menu against the game's own local ad service, from the "WATCH AD" button to the
 * stored coins. OpenMenuWithLocalAds starts the scene, sets whether ads fill and waits until the
 * logo is gone; tests then press buttons and let time pass. A shown ad counts down from 5 seconds,
 * and once that is over the manager pays 200 coins on top of the starting 1200. The tests also
 * cover early closing, reloads and scene loads while an ad is up.
 */
using Longhaul.Content.Scenes;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Engine.UI;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Ads;
using Xunit;

namespace Longhaul.Tests.Game.Ads;

/// <summary>The menu's "WATCH AD" with the game's own local service, pressed through the pointer.</summary>
[Collection(AdsCollection.Name)]
public class LocalAdTests
{
    /// <summary>
    /// The balance lives both in a static field and in the preferences; checking the two together
    /// catches a payment that reached only one.
    /// </summary>
    static void AssertCoins(GameRun run, int coins)
    {
        Assert.Equal(coins, MainUI.TotalMoney);
        Assert.Equal(coins, run.Prefs.GetInt(PrefKeys.TotalMoney));
    }

    /// <summary>
    /// At scale 0 game time stands still, so the countdown can finish only if it runs on real time.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    [InlineData(0f)]
    public void A_watched_ad_counts_down_in_real_time_pays_200_once_and_the_store_keeps_them(float timeScale)
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds();
        var overlay = run.Host.Overlay();
        var watch = run.Host.Button(MenuCommands.WatchAdBtn);
        var privacy = run.Host.Button(MenuCommands.OnPrivacyPolicy);

        run.Host.Click(watch);
        Assert.True(service.IsShowing);
        Assert.True(overlay.Screen!.IsShownInHierarchy);
        Assert.Equal("Reward in 5 s", overlay.Countdown!.Text);
        run.Host.Runtime.Time.Scale = timeScale;

        // The advertisement covers the whole menu: clicks where its buttons were do not reach them.
        int requests = service.Requests.Count;
        // The button was found before the ad opened, so this click lands on its old place, now
        // under the ad. A click that got through would raise the request count or show the
        // not-available pop-up.
        run.Host.Click(watch);
        run.Host.Click(privacy);
        Assert.Equal(requests, service.Requests.Count);
        Assert.False(run.Menu.AdNotAvailable.IsShown);
        Assert.Empty(run.Host.Urls.Opened);

        // 5 - 4.4 leaves about 0.6 s, shown rounded up as 1. Nothing is paid yet.
        run.Host.RunFor(4.4f);
        Assert.Equal("Reward in 1 s", overlay.Countdown.Text);
        AssertCoins(run, 1200);

        // 4.4 + 0.7 = 5.1 s, just past the end. The reward is paid while the ad is still open,
        // without waiting for the close.
        run.Host.RunFor(0.7f);
        Assert.Equal(LocalAdOverlay.RewardEarnedText, overlay.Countdown.Text);
        AssertCoins(run, 1400);
        Assert.Equal("1400", run.Menu.TotalMoneyText.Text);

        // A player who waits with the advertisement still up sees the reward confirmed on top of it.
        run.Host.RunFor(1.1f);
        Assert.True(service.IsShowing);
        Assert.True(run.Menu.RewardedPopUp.IsShownInHierarchy);
        run.Host.Runtime.Ui.Refresh(); // the painter does this before it draws
        var drawn = run.Host.Runtime.Ui.DrawOrder;
        int adAt = IndexOf(drawn, overlay.Screen.GetChild(0).Get<UiPanel>()!); // the advertisement's full-screen backdrop
        int popUpAt = IndexOf(drawn, run.Menu.RewardedPopUp.Get<UiPanel>()!);
        // The backdrop must be drawn before the pop-up. The range also fails if either element is
        // missing, since IndexOf then gives -1.
        Assert.InRange(adAt, 0, popUpAt - 1);

        run.Host.ClickButton(LocalAdOverlay.CloseCommand);
        Assert.False(service.IsShowing);
        Assert.False(overlay.Screen.IsShownInHierarchy);
        run.Host.RunFor(3f);
        Assert.False(run.Menu.RewardedPopUp.IsShown);
        AssertCoins(run, 1400);
        // A new store on the same folder reads what was written to disk, not the values the
        // running game holds in memory.
        Assert.Equal(1400, new PreferenceStore(run.StoreFolder, new Logger()).GetInt(PrefKeys.TotalMoney));
    }

    static int IndexOf(IReadOnlyList<UiElement> list, UiElement element)
    {
        // Gives the place in draw order, where a higher index is drawn later and so on top; -1 if
        // the element isn't drawn.
        for (int i = 0; i < list.Count; i++) if (list[i] == element) return i;
        return -1;
    }

    [Fact]
    public void Closing_before_the_countdown_ends_pays_nothing_and_the_next_ad_is_ready_soon_after()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds();
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        run.Host.RunFor(2f);
        int requests = service.Requests.Count;

        run.Host.ClickButton(LocalAdOverlay.CloseCommand);
        // Long enough for the 5 s countdown to have ended had it kept running after the close, and
        // for the one new request counted below.
        run.Host.RunFor(6f);

        Assert.False(service.IsShowing);
        Assert.False(service.RewardEarned);
        AssertCoins(run, 1200);
        Assert.False(run.Menu.RewardedPopUp.IsShown);
        Assert.Equal(requests + 1, service.Requests.Count);

        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        Assert.True(service.IsShowing);
    }

    [Fact]
    public void A_close_in_the_very_frame_the_countdown_runs_out_still_pays()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds();
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        // Only the press happens here. The close waits for the release, so the test can choose the
        // exact frame in which it comes.
        run.Host.PressAndHold(run.Host.Button(LocalAdOverlay.CloseCommand));
        while (service.SecondsLeft > 1f / HeadlessHost.DefaultFps) run.Host.RunFrame();
        // At most one frame of countdown is left and the reward is still unearned, so the payment
        // below can only come from the frame of the release.
        Assert.False(service.RewardEarned);

        // The release is read before the service's own frame would have noticed the time is up.
        run.Host.Release();

        Assert.False(service.IsShowing);
        AssertCoins(run, 1400);
    }

    [Fact]
    public void With_no_fill_the_button_brings_the_not_available_pop_up_and_no_coins()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds(AdFill.NoFill);

        run.Host.ClickButton(MenuCommands.WatchAdBtn);

        Assert.False(service.IsShowing);
        Assert.True(run.Menu.AdNotAvailable.IsShown);
        // Longer than a full countdown, so a reward from an ad that never appeared would have
        // shown up by now.
        run.Host.RunFor(6f);
        AssertCoins(run, 1200);
    }

    [Fact]
    public void An_ad_on_screen_that_a_reload_destroys_stays_up_until_closed_and_pays_once()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds();
        run.Host.ClickButton(MenuCommands.WatchAdBtn);
        // Kept so that the ad on screen can be compared by identity after the reload.
        var shown = service.Showing!;

        // A second request while it shows is refused, and the reload that follows destroys the held ad: this one.
        AdsManager.Instance.ShowRewardedVideoAd();
        run.Host.RunFrame();
        Assert.Same(shown, service.Showing);
        // The manager has let go of the ad, but the service puts off its destruction while it is
        // showing; it is destroyed only after the close below.
        Assert.False(shown.IsDestroyed);

        run.Host.RunFor(5.2f);
        AssertCoins(run, 1400);
        run.Host.ClickButton(LocalAdOverlay.CloseCommand);
        run.Host.RunFor(2f);

        Assert.True(shown.IsDestroyed);
        AssertCoins(run, 1400);
    }

    [Fact]
    public void The_ad_and_its_screen_outlive_a_scene_load_and_the_reward_goes_to_the_new_menu()
    {
        using var run = new GameRun();
        var service = run.OpenMenuWithLocalAds();
        run.Host.ClickButton(MenuCommands.WatchAdBtn);

        // Loads the same scene over itself with the ad up, so the scene brings another ad service;
        // the first must remain the only one.
        run.Host.Scenes.Load(GameScenes.MainScene);
        run.Host.RunFor(5.5f);

        Assert.Same(service, run.Host.Find<LocalAdService>());
        Assert.Single(run.Host.Runtime.Objects, o => o.Name == "AdService");
        Assert.True(run.Host.Overlay().Screen!.IsShownInHierarchy);
        // Paid once, and the text read next belongs to the new menu, so the reward didn't go to
        // the one that was unloaded.
        AssertCoins(run, 1400);
        Assert.Equal("1400", run.Menu.TotalMoneyText.Text);
    }
}
