/*
 * Checks how the ad manager spaces its retries after failed loads: the wait doubles from 2 s up to
 * 64 s, is counted separately for the two ad kinds and starts over after a success. A test takes
 * the unanswered load from the scripted service, fails or succeeds it, then lets the run advance
 * until the next load of that kind is requested. That advance creates the load which the next step
 * opens, so answering and waiting have to alternate.
 */
using Longhaul.Game.Platform;
using Xunit;

namespace Longhaul.Tests.Game.Ads;

[Collection(AdsCollection.Name)]
public class RetryBackOffTests
{
    const double Frame = 1.0 / AdsOnlyRun.Fps;

    static void AssertRetryAfter(AdsOnlyRun run, AdKind kind, double seconds)
    {
        // Looks 5 s beyond the expected delay, so a retry that comes late is reported with its
        // real time; null means no load came in that window.
        var waited = run.SecondsToNextLoad(kind, (float)seconds + 5f);
        Assert.NotNull(waited);
        Assert.InRange(waited.Value, seconds - 1e-6, seconds + Frame + 1e-6);
    }

    [Theory]
    [InlineData(AdKind.Rewarded)]
    [InlineData(AdKind.RewardedInterstitial)]
    public void Eight_failed_loads_in_a_row_wait_2_4_8_16_32_and_then_64_seconds(AdKind kind)
    {
        using var run = new AdsOnlyRun().Initialized();
        foreach (double delay in (double[])[2, 4, 8, 16, 32, 64, 64, 64])
        {
            run.Service.Open(kind).Fail();
            AssertRetryAfter(run, kind, delay);
        }
        // The counter goes on to 8 although the delay stopped growing at the sixth failure: the
        // cap applies to the wait, not to the count.
        Assert.Equal(8, kind == AdKind.Rewarded ? run.Manager.RewardedAttempts : run.Manager.RewardedInterstitialAttempts);
    }

    [Fact]
    public void A_success_after_five_failures_resets_the_count_so_the_next_failure_waits_2_seconds()
    {
        using var run = new AdsOnlyRun().Initialized();
        foreach (double delay in (double[])[2, 4, 8, 16, 32])
        {
            run.Service.Open(AdKind.Rewarded).Fail();
            AssertRetryAfter(run, AdKind.Rewarded, delay);
        }

        var ad = run.Service.Open(AdKind.Rewarded).Succeed();
        Assert.Equal(0, run.Manager.RewardedAttempts);
        Assert.True(run.Manager.HasRewardedAd);

        // The ad is watched; closing it loads the next one, which fails: back to the first step.
        run.Manager.ShowRewardedVideoAd();
        ad.Close();
        run.Service.Open(AdKind.Rewarded).Fail();
        Assert.Equal(1, run.Manager.RewardedAttempts);
        AssertRetryAfter(run, AdKind.Rewarded, 2);
    }

    [Fact]
    public void Each_kind_keeps_its_own_count()
    {
        using var run = new AdsOnlyRun().Initialized();
        run.Service.Open(AdKind.Rewarded).Fail();
        AssertRetryAfter(run, AdKind.Rewarded, 2);
        // This failure schedules a 4 s retry that stays pending while the other kind goes through
        // its own failure and success.
        run.Service.Open(AdKind.Rewarded).Fail();
        run.Service.Open(AdKind.RewardedInterstitial).Fail();

        Assert.Equal(2, run.Manager.RewardedAttempts);
        Assert.Equal(1, run.Manager.RewardedInterstitialAttempts);

        // This wait uses up about 2 s of the rewarded kind's 4 s, so its retry is due in about 2
        // s, inside the 3 s limit used further down.
        AssertRetryAfter(run, AdKind.RewardedInterstitial, 2);
        run.Service.Open(AdKind.RewardedInterstitial).Succeed();
        Assert.Equal(0, run.Manager.RewardedInterstitialAttempts);
        Assert.Equal(2, run.Manager.RewardedAttempts);

        // The rewarded kind's retry, scheduled 4 s after its second failure, is still there.
        Assert.NotNull(run.SecondsToNextLoad(AdKind.Rewarded, 3f));
        run.Service.Open(AdKind.Rewarded).Fail();
        AssertRetryAfter(run, AdKind.Rewarded, 8);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void A_second_load_in_flight_replaces_the_pending_retry_rather_than_adding_one(bool secondSucceeds, int laterRetries)
    {
        using var run = new AdsOnlyRun().Initialized();
        run.Service.Open(AdKind.Rewarded).Fail();

        // Waiting for the 2 s retry, the player asks for an ad: nothing is ready, a load starts at once.
        run.Host.RunFor(1f, AdsOnlyRun.Fps);
        int before = run.Service.LoadCount(AdKind.Rewarded);
        run.Manager.ShowRewardedVideoAd();
        Assert.Equal(before + 1, run.Service.LoadCount(AdKind.Rewarded));

        if (secondSucceeds) run.Service.Open(AdKind.Rewarded).Succeed();
        else run.Service.Open(AdKind.Rewarded).Fail();

        // The baseline is taken after the answer. A failure here is the second in a row and brings
        // one load after 4 s, which stays unanswered and so causes no other; a leftover 2 s retry
        // would raise either expected number by one.
        int afterAnswer = run.Service.LoadCount(AdKind.Rewarded);
        run.Host.RunFor(10f, AdsOnlyRun.Fps);
        Assert.Equal(laterRetries, run.Service.LoadCount(AdKind.Rewarded) - afterAnswer);
    }
}
