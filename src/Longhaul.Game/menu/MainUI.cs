using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Input;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.UI;
using Longhaul.Game.State;

namespace Longhaul.Game.Menu;

/// <summary>
/// The garage menu's controller: what the menu does when it opens, the command handler of its buttons, and the
/// five settings. The garage, the trailer and cargo choice and the launch of a job are in the other parts of
/// this class. Scene references are assigned by the scene's builder.
/// </summary>
public sealed partial class MainUI : Behaviour
{
    // Class-level state: one value per run, untouched by scene loads.

    /// <summary>The truck on show in the garage, and the truck driven in the next job.</summary>
    public static int TruckShowing;

    /// <summary>The trailer on show, and the one pulled in the next job when the truck pulls one.</summary>
    public static int TrailerShowing;

    public static int PreviousTruck;
    public static int PreviousTrailer;

    /// <summary>The run's working copy of the coin balance; changed only through <see cref="CoinBalance"/>.</summary>
    public static int TotalMoney;

    public static bool IsTruckWithTrailer;

    /// <summary>Which cargo list is in use: true = droppable, false = not droppable.</summary>
    public static bool IsDropAble = true;

    public static bool IsTrafficOn = true;

    /// <summary>The logo has been shown in this run.</summary>
    public static bool IsLogo;

    // Scene references.

    public SceneObject MainPanel = null!;
    public SceneObject SettingPanel = null!;
    public SceneObject LogoLoadingPanel = null!;
    public SceneObject SkipIntroPanel = null!;
    public SceneObject AnimatedCamera = null!;
    public SceneObject AnimatedCamera2 = null!;
    public SceneObject VehicleCamera = null!;
    public SceneObject TruckSelectionPanel = null!;
    public SceneObject TrailerMainPanel = null!;
    public SceneObject CargoPanel = null!;
    public SceneObject direcLight = null!;
    public Colour Day;
    public Colour Night;
    public UiButton SoundOnB = null!;
    public UiButton SoundOffB = null!;
    public UiButton FogOn = null!;
    public UiButton FogOFf = null!;
    public UiButton EnvOnB = null!;
    public UiButton EnvOffB = null!;
    public UiButton TrafficOnBtn = null!;
    public UiButton TrafficOffBtn = null!;
    public UiButton QualityFast = null!;
    public UiButton QualityNormal = null!;
    public UiButton QualityAwesome = null!;
    public SceneObject OptimizGraphicsPopUp = null!;
    public AudioSource NotificationS = null!;
    public AudioSource ButtonSound = null!;
    public UiLabel TotalMoneyText = null!;

    /// <summary>The three outside pages: the game's store page, the developer's page and the privacy policy.</summary>
    public string RateUsAddress = "";
    public string MoreGamesAddress = "";
    public string PrivacyPolicyAddress = "";

    DirectionalLight? _light;

    protected override void OnCreate()
    {
        DefineSequences();

        if (!IsLogo)
        {
            Sequences.Start(nameof(MainLogoLoadingC));
            IsLogo = true;
        }

        if (Prefs.GetInt(PrefKeys.Fog) == 1) ApplyFog(true);
        else ApplyFog(false);

        if (Prefs.GetInt(PrefKeys.Day) == 1)
        {
            SetLightIntensity(0.2f);
            EnvOnB.Interactable = false;
            EnvOffB.Interactable = true;
        }
        else
        {
            EnvOnB.Interactable = true;
            EnvOffB.Interactable = false;
        }

        if (!Prefs.HasKey(PrefKeys.Sound))
        {
            Runtime.Audio.ListenerPaused = false;
            SoundOnB.Interactable = false;
            SoundOffB.Interactable = true;
            Prefs.SetInt(PrefKeys.Sound, 2);
        }
        bool muted = Prefs.GetInt(PrefKeys.Sound) == 1;
        Runtime.Audio.ListenerPaused = muted;
        SoundOnB.Interactable = muted;
        SoundOffB.Interactable = !muted;

        if (!Prefs.HasKey(PrefKeys.TotalMoney)) CoinBalance.Set(Prefs, 1200);
        CoinBalance.Load(Prefs);
        ShowBalance();

        Time.Scale = 1f;
    }

    protected override void OnFirstFrame()
    {
        bool trafficOff = Prefs.GetInt(PrefKeys.Traffic) == 1;
        TrafficOnBtn.Interactable = trafficOff;
        TrafficOffBtn.Interactable = !trafficOff;
        IsTrafficOn = !trafficOff;

        if (!Prefs.HasKey(PrefKeys.Graphics))
        {
            Prefs.SetInt(PrefKeys.Graphics, 1);
            Sequences.Start(nameof(OptimizeGraphicC));
        }

        // The list on screen must be the list in use, which outlives the scene.
        ShowCargoList(IsDropAble);

        TruckShowing = StoredTruck();
        OnTrucks(0);

        if (!Prefs.HasKey(PrefKeys.QualitySetting))
        {
            SetQualityButtons(3);
            Runtime.Rendering.QualityLevel = 4;
        }
        else
        {
            switch (Prefs.GetInt(PrefKeys.QualitySetting))
            {
                case 1: SetQualityButtons(1); Runtime.Rendering.QualityLevel = 0; break;
                case 2: SetQualityButtons(2); Runtime.Rendering.QualityLevel = 2; break;
                case 3: SetQualityButtons(3); Runtime.Rendering.QualityLevel = 4; break;
                default: break; // any other stored value, 0 included, leaves the scene's own quality as it is
            }
        }
    }

    protected override void OnFrame()
    {
        // Escape while the controls screen waits for a new key only cancels that wait.
        if (Input.KeyDown(Key.Escape) && !Runtime.Bindings.IsCapturing) Runtime.Quit();
    }

    /// <summary>The command handler of the menu's buttons; acts on the exact, case-sensitive command name.</summary>
    public void OnButtonClick(string ButtonName)
    {
        switch (ButtonName)
        {
            case MenuCommands.OnSetting: SettingPanel.Show(); MainPanel.Hide(); break;
            case MenuCommands.OnBackFromSetting: MainPanel.Show(); SettingPanel.Hide(); break;
            case MenuCommands.OnSoundOn: SetSound(on: true); break;
            case MenuCommands.OnSoundOff: SetSound(on: false); break;
            case MenuCommands.FogOn: ApplyFog(true); Prefs.SetInt(PrefKeys.Fog, 1); break;
            case MenuCommands.FogOff: ApplyFog(false); Prefs.SetInt(PrefKeys.Fog, 2); break;
            case MenuCommands.OnDayNightSystemOn: SetNight(true); break;
            case MenuCommands.OnDayNightSystemOff: SetNight(false); break;
            case MenuCommands.TrafficOn: SetTraffic(true); break;
            case MenuCommands.TrafficOff: SetTraffic(false); break;
            case MenuCommands.OnSkipIntro: OnSkipIntro(); break;
            case MenuCommands.OnMainPlayButton: OnMainPlayButton(); break;
            case MenuCommands.OnBuyTruck: OnBuyTruck(); break;
            case MenuCommands.OnBackButtonTruck: OnBackButtonTruck(); break;
            case MenuCommands.TruckScrPlayButton: TruckScrPlayButton(); break;
            case MenuCommands.OnBuyTrailer: OnBuyTrailer(); break;
            case MenuCommands.OnBackButtonT: OnBackButtonT(); break;
            case MenuCommands.OnBackButtonC: OnBackButtonC(); break;
            case MenuCommands.OnDropAble: SwitchCargoList(droppable: true); break;
            case MenuCommands.OnNoDropAble: SwitchCargoList(droppable: false); break;
            case MenuCommands.TrailerScrPlayButton: TrailerScrPlayButton(); break;
            case MenuCommands.WatchAdBtn: Ads.AdsManager.Instance.ShowRewardedVideoAd(); break;
            case MenuCommands.OnRateUS: OpenLink(RateUsAddress); break;
            case MenuCommands.OnMoreGames: OpenLink(MoreGamesAddress); break;
            case MenuCommands.OnPrivacyPolicy: OpenLink(PrivacyPolicyAddress); break;
            case MenuCommands.OnButtonClickSound: ButtonSound.Play(); break;
            default: break;
        }
    }

    /// <summary>The quality buttons: 1 = fast (level 0), 2 = normal (level 2), 3 = awesome (level 4); anything else does nothing.</summary>
    public void QualitySetting(int quality)
    {
        int level;
        switch (quality)
        {
            case 1: level = 0; break;
            case 2: level = 2; break;
            case 3: level = 4; break;
            default: return;
        }
        SetQualityButtons(quality);
        Runtime.Rendering.QualityLevel = level;
        Prefs.SetInt(PrefKeys.QualitySetting, quality);
    }

    /// <summary>Ends the intro camera flight at once.</summary>
    public void WaitForSecnds()
    {
        // The flight is over: its own timer must not run the end steps a second time later on.
        Sequences.Stop(nameof(MainSequencesH));
        EndFlight();
    }

    void SetSound(bool on)
    {
        Runtime.Audio.ListenerPaused = !on;
        Prefs.SetInt(PrefKeys.Sound, on ? 2 : 1);
        SoundOnB.Interactable = !on;
        SoundOffB.Interactable = on;
    }

    void ApplyFog(bool on)
    {
        Runtime.Rendering.FogEnabled = on;
        FogOn.Interactable = !on;
        FogOFf.Interactable = on;
    }

    void SetNight(bool night)
    {
        Prefs.SetInt(PrefKeys.Day, night ? 1 : 2);
        SetLightIntensity(night ? 0.3f : 0.6f);
        Runtime.Rendering.AmbientColour = night ? Night : Day;
        EnvOnB.Interactable = !night;
        EnvOffB.Interactable = night;
    }

    void SetTraffic(bool on)
    {
        TrafficOnBtn.Interactable = !on;
        TrafficOffBtn.Interactable = on;
        IsTrafficOn = on;
        Prefs.SetInt(PrefKeys.Traffic, on ? 2 : 1);
    }

    /// <summary>The button of the quality in force is the one that cannot be pressed.</summary>
    void SetQualityButtons(int quality)
    {
        QualityFast.Interactable = quality != 1;
        QualityNormal.Interactable = quality != 2;
        QualityAwesome.Interactable = quality != 3;
    }

    void SetLightIntensity(float intensity)
    {
        if (!_light.Exists()) _light = direcLight.Get<DirectionalLight>();
        if (_light is not null) _light.Intensity = intensity;
    }

    void ShowBalance() => TotalMoneyText.Text = TotalMoney.ToString(System.Globalization.CultureInfo.InvariantCulture);

    void OnSkipIntro()
    {
        SkipIntroPanel.Hide();
        AnimatedCamera.Hide();
        AnimatedCamera2.Hide();
        VehicleCamera.Show();
        TruckSelectionPanel.Show();
        TrailerMainPanel.Show();
        if (TruckShowing <= 1) CargoPanel.Show();
        Sequences.StopAll();
    }

    void EndFlight()
    {
        if (TruckShowing <= 1) AnimatedCamera.Hide();
        else AnimatedCamera2.Hide();
        SkipIntroPanel.Hide();
        VehicleCamera.Show();
        TruckSelectionPanel.Show();
        TrailerMainPanel.Show();
        if (TruckShowing <= 1) CargoPanel.Show();
    }

    void DefineSequences()
    {
        Sequences.Define(nameof(MainLogoLoadingC), MainLogoLoadingC);
        Sequences.Define(nameof(OptimizeGraphicC), OptimizeGraphicC);
        Sequences.Define<string>(nameof(MainSequencesH), MainSequencesH);
        Sequences.Define(nameof(CargoPopUpC), CargoPopUpC);
        Sequences.Define(nameof(BuyVehicleC), BuyVehicleC);
        Sequences.Define(nameof(NoMoneyC), NoMoneyC);
        Sequences.Define(nameof(LoadingLvl), LoadingLvl);
        Sequences.Define(nameof(RewardedPopUpC), RewardedPopUpC);
        Sequences.Define(nameof(AdNotAvailableC), AdNotAvailableC);
    }

    IEnumerator<Wait> MainLogoLoadingC()
    {
        LogoLoadingPanel.Show();
        yield return Wait.Seconds(4f);
        LogoLoadingPanel.Hide();
    }

    IEnumerator<Wait> OptimizeGraphicC()
    {
        yield return Wait.Seconds(4f);
        OptimizGraphicsPopUp.Show();
        NotificationS.Play();
        yield return Wait.Seconds(3f);
        OptimizGraphicsPopUp.Hide();
    }

    /// <summary>The intro camera flight around a locked truck; only "AnimatedCameraC" does anything.</summary>
    IEnumerator<Wait> MainSequencesH(string WhichCR)
    {
        if (WhichCR != "AnimatedCameraC") yield break;
        TruckSelectionPanel.Hide();
        TrailerMainPanel.Hide();
        CargoPanel.Hide();
        SkipIntroPanel.Show();
        VehicleCamera.Hide();
        if (TruckShowing <= 1)
        {
            AnimatedCamera.Show();
            yield return Wait.Seconds(23f);
        }
        else
        {
            AnimatedCamera2.Show();
            yield return Wait.Seconds(28f);
        }
        EndFlight();
    }
}
