using Longhaul.Engine.Core;
using Longhaul.Game.Menu;
using Longhaul.Game.State;

namespace Longhaul.Game.Ads;

/// <summary>
/// The game's one advertising manager, kept across scene loads and reached through <see cref="Instance"/>.
/// It reads the player's consent and provides the after-ad gate: a flow calls <see cref="ShowInterstitial"/>
/// and then waits until <see cref="MoveOnAfterAd"/> is true.
/// </summary>
public sealed class AdsManager : Behaviour
{
    static AdsManager? instance;

    /// <summary>A notice that an advertisement may appear; hidden when the gate opens. Optional.</summary>
    public SceneObject? AdMayAppearPanel;

    bool IsPrivacyPolicyAccepted = true;
    bool IsMoveOn;

    /// <summary>The live manager; created on an object named "AdsManager" when there is none.</summary>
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

    protected override void OnCreate()
    {
        if (instance.Exists() && instance != this)
        {
            Owner.DestroyNow();
            return;
        }
        instance = this;
        Owner.KeepAcrossLoads();
        IsPrivacyPolicyAccepted = Prefs.GetString(PrefKeys.IsPrivacyPolicyAccepted, "Yes") == "Yes";
    }

    /// <summary>Opens the after-ad gate; no interstitial advertisement is ever shown.</summary>
    public void ShowInterstitial() => AfterAd();

    public bool MoveOnAfterAd() => IsMoveOn;

    /// <summary>Shows a rewarded advertisement when one is ready; until ads are served, none ever is.</summary>
    public void ShowRewardedVideoAd() => RewardedVideoAdResult(false);

    void AfterAd()
    {
        // A notice panel destroyed with its scene counts as not configured: the gate must open regardless.
        if (AdMayAppearPanel.Exists()) AdMayAppearPanel.Hide();
        IsMoveOn = true;
    }

    void RewardedVideoAdResult(bool result)
    {
        if (result || Scenes.ActiveName != "MainScene") return;
        Scenes.FindFirst<MainUI>()?.Sequences.Start("AdNotAvailableC");
    }

    /// <summary>Forgets the manager, as a new run of the program would.</summary>
    internal static void ForgetInstance() => instance = null;
}
