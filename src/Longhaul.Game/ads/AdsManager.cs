using System.Globalization;
using Longhaul.Engine.Core;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.Platform;
using Longhaul.Game.State;

namespace Longhaul.Game.Ads;

/// <summary>
/// The game's one advertising manager, kept across scene loads and reached through <see cref="Instance"/>.
/// It reads the player's consent, sets up the advertising service, keeps a rewarded and a rewarded
/// interstitial advertisement loaded (retrying failed loads with a capped back-off), pays rewards by the scene
/// that is active, and provides the after-ad gate: a flow calls <see cref="ShowInterstitial"/> and then waits
/// until <see cref="MoveOnAfterAd"/> is true.
/// </summary>
public sealed class AdsManager : Behaviour
{
    /// <summary>Ceilings for the content rating of the advertisements requested.</summary>
    public enum MaximumAdContentRatting
    {
        G = 0,
        PG = 1,
        T = 2,
        MA = 3,
        Unspecified = 4,
    }

    const string LoadRewardedAdCall = nameof(LoadRewardedAd);
    const string LoadRewardedInterstitialAdCall = nameof(LoadRewardedInterstitialAd);
    const int MenuReward = 200;
    const int JobReward = 3500;

    static AdsManager? instance;

    // Configured by the scene that carries the manager; a manager made by Instance has none of them.
    public MaximumAdContentRatting Macr = MaximumAdContentRatting.MA;
    public string RewardedAdId = "";
    public string RewardedInterstitialAdId = "";
    public SceneObject? AdMayAppearPanel;

    /// <summary>The advertising service; when none is wired, the first one found in the scene is used.</summary>
    public IAdvertisingService? Sdk;

    IFullScreenAd? rewardedAd;
    IFullScreenAd? rewardedInterstitialAd;
    bool IsPrivacyPolicyAccepted = true;
    bool IsMoveOn;
    int ReloadRewardedAdAttempts;
    int ReloadRewardedInterstitialAdAttempts;

    /// <summary>The live manager; created on a new object named "AdsManager" when there is none.</summary>
    public static AdsManager Instance
    {
        get
        {
            if (!instance.Exists())
            {
                var runtime = Runtime.Current ?? throw new InvalidOperationException("AdsManager.Instance was used before the game was running.");
                instance = runtime.CreateObject<AdsManager>("AdsManager");
            }
            return instance!;
        }
    }

    internal bool HasConsent => IsPrivacyPolicyAccepted;
    internal int RewardedAttempts => ReloadRewardedAdAttempts;
    internal int RewardedInterstitialAttempts => ReloadRewardedInterstitialAdAttempts;
    internal bool HasRewardedAd => rewardedAd is not null;

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            // The kept manager's notice died with the scene it came from; this scene's own notice is the one on
            // screen now, so the gate must hide that one.
            if (AdMayAppearPanel.Exists()) instance!.AdMayAppearPanel = AdMayAppearPanel;
            Owner.DestroyNow();
            return;
        }
        instance = this;
        Owner.KeepAcrossLoads();
        IsPrivacyPolicyAccepted = Prefs.GetString(PrefKeys.IsPrivacyPolicyAccepted, "Yes") == "Yes";
        Calls.Define(LoadRewardedAdCall, LoadRewardedAd);
        Calls.Define(LoadRewardedInterstitialAdCall, LoadRewardedInterstitialAd);
    }

    protected override void OnFirstFrame()
    {
        Sdk ??= Scenes.FindFirst<IAdvertisingService>();
        if (Sdk is null)
        {
            Log.Warn("No advertising service in the game: rewarded advertisements are unavailable.");
            return;
        }
        Sdk.RaiseEventsOnMainThread();
        Sdk.SetRequestConfiguration(new AdRequestConfiguration(GetMaxAdContentRating(), SameAppKeyEnabled: IsPrivacyPolicyAccepted, ChildDirected: false));
        Sdk.Initialize(_ =>
        {
            LoadRewardedAd();
            LoadRewardedInterstitialAd();
        });
    }

    /// <summary>Opens the after-ad gate; no interstitial advertisement is ever shown.</summary>
    public void ShowInterstitial() => AfterAd();

    public bool MoveOnAfterAd() => IsMoveOn;

    public void ShowRewardedVideoAd() => Show(ref rewardedAd, LoadRewardedAd);

    public void ShowRewardedInterstitialAd() => Show(ref rewardedInterstitialAd, LoadRewardedInterstitialAd);

    public bool IsRewardedInterstitialAdNull() => rewardedInterstitialAd is null;

    /// <summary>Forgets the manager, as a new run of the program would.</summary>
    internal static void ForgetInstance() => instance = null;

    internal AdContentRating GetMaxAdContentRating() => Macr switch
    {
        MaximumAdContentRatting.G => AdContentRating.G,
        MaximumAdContentRatting.PG => AdContentRating.PG,
        MaximumAdContentRatting.T => AdContentRating.T,
        MaximumAdContentRatting.MA => AdContentRating.MA,
        _ => AdContentRating.Unspecified,
    };

    internal AdRequest CreateAdRequest()
    {
        var request = Sdk?.CreateRequest() ?? new AdRequest();
        if (!IsPrivacyPolicyAccepted)
        {
            request.AddExtra("npa", "1");
            request.AddExtra("rdp", "1");
        }
        return request;
    }

    void AfterAd()
    {
        // A notice panel destroyed with its scene counts as not configured: the gate must always open.
        if (AdMayAppearPanel.Exists()) AdMayAppearPanel.Hide();
        IsMoveOn = true;
    }

    void LoadRewardedAd()
    {
        if (rewardedAd is not null)
        {
            rewardedAd.Destroy();
            rewardedAd = null;
        }
        Sdk?.Load(AdKind.Rewarded, RewardedAdId, CreateAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                if (Calls.IsPending(LoadRewardedAdCall)) Calls.Cancel(LoadRewardedAdCall);
                ReloadRewardedAdAttempts++;
                Calls.Schedule(LoadRewardedAdCall, RetryDelay(ReloadRewardedAdAttempts));
                return;
            }
            ReloadRewardedAdAttempts = 0;
            if (Calls.IsPending(LoadRewardedAdCall)) Calls.Cancel(LoadRewardedAdCall);
            rewardedAd = ad;
            RegisterRewardedAdEventHandlers(ad);
        });
    }

    void LoadRewardedInterstitialAd()
    {
        if (rewardedInterstitialAd is not null)
        {
            rewardedInterstitialAd.Destroy();
            rewardedInterstitialAd = null;
        }
        Sdk?.Load(AdKind.RewardedInterstitial, RewardedInterstitialAdId, CreateAdRequest(), (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                if (Calls.IsPending(LoadRewardedInterstitialAdCall)) Calls.Cancel(LoadRewardedInterstitialAdCall);
                ReloadRewardedInterstitialAdAttempts++;
                Calls.Schedule(LoadRewardedInterstitialAdCall, RetryDelay(ReloadRewardedInterstitialAdAttempts));
                return;
            }
            ReloadRewardedInterstitialAdAttempts = 0;
            if (Calls.IsPending(LoadRewardedInterstitialAdCall)) Calls.Cancel(LoadRewardedInterstitialAdCall);
            rewardedInterstitialAd = ad;
            RegisterRewardedInterstititialAdEventHandlers(ad);
        });
    }

    void RegisterRewardedAdEventHandlers(IFullScreenAd ad) => RegisterEventHandlers(ad, LoadRewardedAd);

    void RegisterRewardedInterstititialAdEventHandlers(IFullScreenAd ad) => RegisterEventHandlers(ad, LoadRewardedInterstitialAd);

    static void RegisterEventHandlers(IFullScreenAd ad, Action reload)
    {
        ad.Paid += _ => { };
        ad.ImpressionRecorded += () => { };
        ad.Clicked += () => { };
        ad.FullScreenOpened += () => { };
        ad.FullScreenClosed += reload;
        ad.FullScreenFailed += _ => reload();
    }

    void Show(ref IFullScreenAd? ad, Action reload)
    {
        if (ad is not null && ad.CanShow())
        {
            // One earned reward pays once, whichever order the reward and the closing arrive in.
            bool paid = false;
            ad.Show(_ =>
            {
                if (paid) return;
                paid = true;
                RewardedVideoAdResult(true);
            });
            return;
        }
        RewardedVideoAdResult(false);
        reload();
    }

    void RewardedVideoAdResult(bool result)
    {
        string scene = Scenes.ActiveName;
        if (!result)
        {
            if (scene == SceneNames.MainScene) Scenes.FindFirst<MainUI>()?.Sequences.Start("AdNotAvailableC");
            return;
        }
        if (scene == SceneNames.MainScene)
        {
            var menu = Scenes.FindFirst<MainUI>();
            CoinBalance.Earn(Prefs, MenuReward);
            if (menu is null)
            {
                // The coins are the player's either way; only the menu's thanks is missing.
                Log.Warn("A rewarded advertisement finished in the menu scene, but it has no menu to show the reward.");
                return;
            }
            menu.TotalMoneyText.Text = MainUI.TotalMoney.ToString(CultureInfo.InvariantCulture);
            menu.Sequences.Start("RewardedPopUpC");
        }
        else if (scene == SceneNames.Playground)
        {
            var play = Scenes.FindFirst<PlayHandler>();
            if (play is not null)
            {
                play.RewardTextOnComplete.Text = "7000";
                play.DoubleYourRewardPopUp.Hide();
                play.Sequences.Start("CongoPopUpC");
            }
            else
            {
                Log.Warn("A rewarded advertisement finished in the driving scene, but it has no play handler to show the reward.");
            }
            CoinBalance.Earn(Prefs, JobReward);
            play?.LevelCompBtns.Show();
        }
    }

    /// <summary>2, 4, 8, 16, 32 and then 64 seconds for every further failure in a row.</summary>
    internal static float RetryDelay(int attempts) => MathF.Pow(2f, Math.Min(6, attempts));
}
