/*
 * Puts the garage scene together in the order its parts depend on each other. The MainUI
 * controller comes first, because the builders after it store their objects in it and bind buttons
 * to its methods. The stage follows, since it yields the cargo showcases that the garage screens
 * need. The interface is then spread over four canvases whose sort orders decide what covers what,
 * and click sounds are added last.
 */
using Longhaul.Content.Sounds;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.UI;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Packages.Ads;

namespace Longhaul.Content.Menu;

/// <summary>
/// Builds "MainScene", the garage: the 3D showroom with every truck, trailer and cargo, and the menu's screens,
/// all wired into the menu controller.
/// </summary>
public static class MainSceneBuilder
{
    /// <summary>The outside pages the menu links to.</summary>
    public const string StorePage = "https://longhaul.example.org/";
    public const string DeveloperPage = "https://longhaul.example.org/more-games";
    public const string PrivacyPolicyPage = "https://longhaul.example.org/privacy";

    public const string RewardedAdUnit = "longhaul-menu-rewarded";
    public const string RewardedInterstitialAdUnit = "longhaul-menu-rewarded-interstitial";

    public static void Build(SceneBuilder b)
    {
        AdServiceBuilder.EnsureService(b);
        var ads = b.Create<AdsManager>("AdsManager");
        ads.RewardedAdId = RewardedAdUnit;
        ads.RewardedInterstitialAdId = RewardedInterstitialAdUnit;

        // The page addresses and sounds are set here, as plain values the menu's commands can use
        // later.
        var menu = b.Create<MainUI>("MainUI");
        menu.RateUsAddress = StorePage;
        menu.MoreGamesAddress = DeveloperPage;
        menu.PrivacyPolicyAddress = PrivacyPolicyPage;
        menu.NotificationS = Sound(b, menu.Owner, "NotificationS", GameSounds.Notification);
        menu.ButtonSound = Sound(b, menu.Owner, "ButtonSound", GameSounds.ButtonClick);

        var showcases = GarageStage.Build(b, menu);

        var screens = Canvas(b, "MenuCanvas", 0);
        MenuScreens.Build(b, menu, screens);
        GarageScreens.Build(b, menu, screens, showcases);
        var popUps = Canvas(b, "PopUpCanvas", 10);
        // The reward's answers come while or just after an advertisement covers everything: they sit above it.
        var rewardPopUps = Canvas(b, "RewardPopUpCanvas", AdServiceBuilder.AdCanvasSortOrder + 10);
        MenuOverlays.BuildPopUps(b, menu, popUps, rewardPopUps);
        // At 20 the loading screen and logo cover the screens at 0 and the pop-ups at 10.
        var overlay = Canvas(b, "OverlayCanvas", 20);
        MenuOverlays.BuildLoading(b, menu, ads, overlay);
        MenuOverlays.BuildLogo(b, menu, overlay);

        // The click goes through the same command entry as the buttons, so MainUI decides whether
        // and how it sounds.
        Action click = () => menu.OnButtonClick(MenuCommands.OnButtonClickSound);
        // Added to two canvases: the builders put no buttons on the reward and overlay ones.
        UiKit.AddClickSound(screens, click);
        UiKit.AddClickSound(popUps, click);
    }

    /// <summary>
    /// Returns the scene object, which is what the builders take as a parent.
    /// </summary>
    static SceneObject Canvas(SceneBuilder b, string name, int sortOrder)
    {
        var canvas = b.Create<UiCanvas>(name);
        canvas.SortOrder = sortOrder;
        return canvas.Owner;
    }

    static AudioSource Sound(SceneBuilder b, SceneObject parent, string name, AudioClip clip)
    {
        var source = b.Create<AudioSource>(name, parent);
        source.Clip = clip;
        return source;
    }
}
