/*
 * Supplies the strings that tie a menu button to its action: a button passes one to
 * MainUI.OnButtonClick, whose switch has a case for each. They are compile-time constants because
 * case labels require that. A name without a case falls to the default branch and is silently
 * ignored, so a new command needs its constant, a case and an entry in All.
 */
namespace Longhaul.Game.Menu;

/// <summary>
/// The command names the menu's buttons send to <see cref="MainUI.OnButtonClick"/>. They are matched exactly,
/// letter case included; the scene's buttons, the dispatch and the tests all use these constants.
/// </summary>
public static class MenuCommands
{
    public const string OnSetting = "OnSetting";
    public const string OnBackFromSetting = "OnBackFromSetting";
    public const string OnSoundOn = "OnSoundOn";
    public const string OnSoundOff = "OnSoundOff";
    public const string FogOn = "FogOn";
    public const string FogOff = "FogOff";
    /// <summary>
    /// On means night here: SetNight(true) stores 1 under the Day key and dims the light to 0.3,
    /// against 2 and 0.6 for off.
    /// </summary>
    public const string OnDayNightSystemOn = "OnDayNightSystemOn";
    public const string OnDayNightSystemOff = "OnDayNightSystemOff";
    public const string TrafficOn = "TrafficOn";
    public const string TrafficOff = "TrafficOff";
    public const string OnSkipIntro = "OnSkipIntro";
    public const string OnMainPlayButton = "OnMainPlayButton";
    public const string OnBuyTruck = "OnBuyTruck";
    public const string OnBackButtonTruck = "OnBackButtonTruck";
    public const string TruckScrPlayButton = "TruckScrPlayButton";
    /// <summary>
    /// Charges TrailerPrice times the trailer number, so at the default 2500 trailer 3 costs 7500;
    /// an owned trailer is not charged again.
    /// </summary>
    public const string OnBuyTrailer = "OnBuyTrailer";
    public const string OnBackButtonT = "OnBackButtonT";
    /// <summary>
    /// Returns to the truck screen for trucks 1 and 2, otherwise to the trailer screen.
    /// </summary>
    public const string OnBackButtonC = "OnBackButtonC";
    public const string OnDropAble = "OnDropAble";
    public const string OnNoDropAble = "OnNoDropAble";
    public const string TrailerScrPlayButton = "TrailerScrPlayButton";
    public const string WatchAdBtn = "WatchAdBtn";
    public const string OnRateUS = "OnRateUS";
    public const string OnMoreGames = "OnMoreGames";
    public const string OnPrivacyPolicy = "OnPrivacyPolicy";
    public const string OnButtonClickSound = "OnButtonClickSound";

    /// <summary>Every command the dispatch acts on.</summary>
    public static readonly IReadOnlyList<string> All =
    [
        OnSetting, OnBackFromSetting, OnSoundOn, OnSoundOff, FogOn, FogOff, OnDayNightSystemOn, OnDayNightSystemOff,
        TrafficOn, TrafficOff, OnSkipIntro, OnMainPlayButton, OnBuyTruck, OnBackButtonTruck, TruckScrPlayButton,
        OnBuyTrailer, OnBackButtonT, OnBackButtonC, OnDropAble, OnNoDropAble, TrailerScrPlayButton, WatchAdBtn,
        OnRateUS, OnMoreGames, OnPrivacyPolicy, OnButtonClickSound,
    ];
}
