using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Storage;
using Longhaul.Game.Ads;
using Longhaul.Game.Platform;
using Longhaul.Game.State;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Game.Ads;

/// <summary>
/// A run of the program with nothing but a configured advertising manager on the scripted service, in a scene
/// "AdsOnly" that also carries a notice panel, and an empty scene "Elsewhere" to move to.
/// </summary>
public sealed class AdsOnlyRun : IDisposable
{
    public const string RewardedUnit = "unit-rewarded";
    public const string InterstitialUnit = "unit-rewarded-interstitial";

    /// <summary>Frames of a twentieth of a second: fine enough to time the retries, quick over minutes.</summary>
    public const float Fps = 20f;

    readonly GameRun _run;

    public AdsOnlyRun(string? storedConsent = null, AdsManager.MaximumAdContentRatting? rating = null)
    {
        Action<PreferenceStore>? saved = storedConsent is null ? null : store => store.SetString(PrefKeys.IsPrivacyPolicyAccepted, storedConsent);
        _run = new GameRun(saved, scenes =>
        {
            scenes.Register("AdsOnly", b =>
            {
                var ads = b.Create<AdsManager>("AdsManager");
                ads.RewardedAdId = RewardedUnit;
                ads.RewardedInterstitialAdId = InterstitialUnit;
                ads.Sdk = Service;
                if (rating is { } r) ads.Macr = r;
                ads.AdMayAppearPanel = b.Create("AdMayAppear");
            });
            scenes.Register("Elsewhere", b => b.Create("Nothing"));
        });
        Host.Start("AdsOnly");
        Manager = AdsManager.Instance;
        Host.RunFrame();
    }

    public HeadlessHost Host => _run.Host;

    public ScriptedAdService Service { get; } = new();

    public AdsManager Manager { get; }

    public double Now => Host.Runtime.Time.SinceStartExact;

    /// <summary>Completes initialisation: both kinds start loading.</summary>
    public AdsOnlyRun Initialized()
    {
        Service.CompleteInitialization();
        return this;
    }

    /// <summary>Game seconds from now until the manager asks for the next load of that kind; null if none within the limit.</summary>
    public double? SecondsToNextLoad(AdKind kind, float limit = 100f)
    {
        int before = Service.LoadCount(kind);
        double start = Now;
        Host.RunUntil(() => Service.LoadCount(kind) > before, limit, Fps);
        return Service.LoadCount(kind) > before ? Now - start : null;
    }

    public void Dispose() => _run.Dispose();
}
