/*
 * Checks how the advertising manager sets itself up: consent, content rating, ad units, its single
 * instance and the gate that lets the game move on after an ad. Each test makes an AdsOnlyRun,
 * which wires a manager to a scripted service and runs one frame. The service answers nothing
 * until told to, so tests complete initialisation or fail a load by hand, then read the recorded
 * configurations and requests. The runs share the class-level manager, hence the common test
 * collection.
 */
using Longhaul.Engine.Logging;
using Longhaul.Game.Ads;
using Longhaul.Game.Platform;
using Xunit;
using Rating = Longhaul.Game.Ads.AdsManager.MaximumAdContentRatting;

namespace Longhaul.Tests.Game.Ads;

[Collection(AdsCollection.Name)]
public class AdsSetupTests
{
    /// <summary>
    /// Null means that nothing was stored, which counts as consent. Once a text is stored, case and
    /// trailing spaces matter: "yes" and "YES " both count as refusal.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("Yes", true)]
    [InlineData("No", false)]
    [InlineData("yes", false)]
    [InlineData("YES ", false)]
    public void Consent_is_the_stored_text_being_exactly_Yes_and_shapes_the_configuration_and_every_request(string? stored, bool consent)
    {
        using var run = new AdsOnlyRun(storedConsent: stored);

        var configuration = Assert.Single(run.Service.Configurations);
        Assert.Equal(consent, configuration.SameAppKeyEnabled);
        Assert.False(configuration.ChildDirected);
        Assert.Equal(1, run.Service.MainThreadSwitches);

        // The first loads and a retry: every request carries the extras while consent is missing.
        run.Initialized();
        // Failing the first rewarded load makes the manager schedule a retry, and the next line
        // runs frames until that request is made.
        run.Service.Open(AdKind.Rewarded).Fail();
        Assert.NotNull(run.SecondsToNextLoad(AdKind.Rewarded));
        // Two first loads, one of each kind, plus the rewarded retry make three.
        Assert.Equal(3, run.Service.Loads.Count);
        KeyValuePair<string, string>[] expected = consent ? [] : [new("npa", "1"), new("rdp", "1")];
        foreach (var load in run.Service.Loads) Assert.Equal(expected, load.Request.Extras);
    }

    [Fact]
    public void The_loads_ask_for_the_configured_ad_units_only_once_initialisation_completes()
    {
        using var run = new AdsOnlyRun();
        run.Host.RunFrames(5);
        Assert.Empty(run.Service.Loads);

        // Even an answer of "not ready" starts both loads, rewarded first; what holds them back is
        // the missing answer, not its content.
        run.Service.CompleteInitialization(ready: false);
        Assert.Collection(run.Service.Loads,
            l => Assert.Equal((AdKind.Rewarded, AdsOnlyRun.RewardedUnit), (l.Kind, l.AdUnitId)),
            l => Assert.Equal((AdKind.RewardedInterstitial, AdsOnlyRun.InterstitialUnit), (l.Kind, l.AdUnitId)));
    }

    /// <summary>
    /// The casts to 7 and -1 give values outside the enum, as a badly configured number would; they
    /// must end as Unspecified and not throw.
    /// </summary>
    [Theory]
    [InlineData(Rating.G, AdContentRating.G)]
    [InlineData(Rating.PG, AdContentRating.PG)]
    [InlineData(Rating.T, AdContentRating.T)]
    [InlineData(Rating.MA, AdContentRating.MA)]
    [InlineData(Rating.Unspecified, AdContentRating.Unspecified)]
    [InlineData((Rating)7, AdContentRating.Unspecified)]
    [InlineData((Rating)(-1), AdContentRating.Unspecified)]
    public void The_rating_ceiling_maps_to_the_service_s_own_and_anything_else_is_unspecified(Rating configured, AdContentRating expected)
    {
        using var run = new AdsOnlyRun(rating: configured);
        Assert.Equal(expected, Assert.Single(run.Service.Configurations).MaxContentRating);
    }

    [Fact]
    public void A_manager_made_on_demand_is_the_object_AdsManager_and_outlives_scene_loads()
    {
        using var run = new AdsOnlyRun();
        run.Host.Scenes.Load("Elsewhere");
        run.Host.RunFrame();
        // Drops the manager this run configured, so the next read of Instance has to make one.
        Longhaul.Game.State.RunState.Reset();

        var made = AdsManager.Instance;
        Assert.Equal("AdsManager", made.Owner.Name);
        Assert.Same(made, AdsManager.Instance);
        Assert.Equal("", made.RewardedAdId);

        // The manager made on demand belongs to no scene's setup, so another load must neither
        // destroy it nor cause a second one to be made.
        run.Host.Scenes.Load("Elsewhere");
        run.Host.RunFrames(2);
        Assert.False(made.IsDestroyed);
        Assert.Same(made, AdsManager.Instance);
    }

    [Fact]
    public void The_gate_is_shut_until_the_first_ShowInterstitial_then_stays_open_and_hides_the_notice()
    {
        using var run = new AdsOnlyRun();
        var notice = run.Manager.AdMayAppearPanel!;
        // Passing frames don't open the gate; only ShowInterstitial does.
        run.Host.RunFrames(3);
        Assert.False(run.Manager.MoveOnAfterAd());
        Assert.True(notice.IsShown);

        run.Manager.ShowInterstitial();
        Assert.True(run.Manager.MoveOnAfterAd());
        Assert.False(notice.IsShown);

        run.Host.RunFrames(3);
        // A second call must not toggle the gate shut again.
        run.Manager.ShowInterstitial();
        Assert.True(run.Manager.MoveOnAfterAd());
    }

    [Fact]
    public void The_gate_opens_when_the_notice_panel_went_with_its_scene()
    {
        using var run = new AdsOnlyRun();
        var notice = run.Manager.AdMayAppearPanel!;
        // The panel belongs to the scene and is destroyed with it, while the manager lives on and
        // still refers to it.
        run.Host.Scenes.Load("Elsewhere");
        run.Host.RunFrame();
        Assert.True(notice.IsDestroyed);
        Assert.False(run.Manager.IsDestroyed);

        run.Manager.ShowInterstitial();

        // The gate must open without touching the destroyed panel in a way that logs an error.
        Assert.True(run.Manager.MoveOnAfterAd());
        Assert.Equal(0, run.Host.Log.Count(LogLevel.Error));
    }
}
