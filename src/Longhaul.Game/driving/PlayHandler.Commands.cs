using Longhaul.Engine.Animation;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Input;
using Longhaul.Engine.Input.Bindings;
using Longhaul.Game.Ads;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Game.World;

namespace Longhaul.Game.Driving;

/// <summary>The in-drive commands: pause, horn, seat belt, camera, controls, the toll and the reward offer.</summary>
public sealed partial class PlayHandler
{
    public const int TollPrice = 200;
    const float PausedTimeScale = 0.0001f;

    bool _wasWindowFocused = true;

    /// <summary>The driving scene's command handler; acts on the exact, case-sensitive command name.</summary>
    public void OnPlayUiButtons(string WhichButton)
    {
        switch (WhichButton)
        {
            case PlayCommands.OnPauseClick: Pause(); break;
            case PlayCommands.OnHorn: HornMusic.Play(); break;
            case PlayCommands.OnSeatbelt: SilenceSeatBelt(); break;
            case PlayCommands.CameraCounter: StepCamera(); break;
            case PlayCommands.CameraZoomSlider: SetCameraDistance(); break;
            case PlayCommands.ChangeControl: ChangeControl(); break;
            case PlayCommands.OnAttachTrailer: SelectYourRoutePanel.Show(); break;
            case PlayCommands.PayToolTax: PayToolTax(); break;
            case PlayCommands.OnDoubleYourReward: AdsManager.Instance.ShowRewardedVideoAd(); break;
            case PlayCommands.CancelRewardPopUp: DoubleYourRewardPopUp.Hide(); LevelCompBtns.Show(); break;
            default: break;
        }
    }

    /// <summary>Leaves the pause.</summary>
    public void OnResume()
    {
        // After an ending there is no drive to go back to.
        if (HasJobEnded) return;
        Time.Scale = 1f;
        ScreenButtons.Show();
        DashBoardCanvas.Show();
        PausePanel.Hide();
    }

    /// <summary>The click sound the buttons play.</summary>
    public void OnButtonSound() => ButtonSound.Play();

    /// <summary>Opens the game's store page.</summary>
    public void RateUs() => Runtime.OpenUrl(RateUsAddress);

    /// <summary>Opens the developer's page in the store.</summary>
    public void MoreGames() => Runtime.OpenUrl(MoreGamesAddress);

    void Pause()
    {
        // A pause in the failure banner's two seconds would turn the failure into a pause and let the truck drive on.
        if (HasJobEnded) return;
        Time.Scale = PausedTimeScale;
        WhichPanelNo = 1;
        Sequences.Start(nameof(LoadingAdC));
    }

    void SilenceSeatBelt()
    {
        var sound = SeatBeltBtn.Get<AudioSource>();
        if (sound is not null) sound.Enabled = false;
        var animator = SeatBeltBtn.Get<Animator>();
        if (animator is not null) animator.Enabled = false;
    }

    void StepCamera()
    {
        int before = cameracount;
        cameracount = (cameracount + 1) % 3;
        var truckPart = TruckLevels[MainUI.TruckShowing].GetChild(0);
        switch (before)
        {
            case 0:
                DashBoardCanvas.Hide();
                truckPart.Show();
                MobileDrag.Hide();
                break;
            case 1:
                DashBoardCanvas.Show();
                truckPart.Hide();
                MobileDrag.Show();
                break;
            default:
                truckPart.Hide();
                MobileDrag.Show();
                break;
        }
    }

    void SetCameraDistance()
    {
        var camera = Scenes.FindFirst<Platform.IVehicleSceneManager>()?.ActiveCamera;
        if (camera is not null) camera.Distance = CameraZoomSlider.Value;
    }

    void ChangeControl()
    {
        if (IsSteering)
        {
            ArrowsControl.Hide();
            SteeringControl.Show();
            IsSteering = false;
            SteerB.Hide();
            ArrowB.Show();
            InputProvider.OnControlClick(false);
        }
        else
        {
            ArrowsControl.Show();
            SteeringControl.Hide();
            ArrowB.Hide();
            SteerB.Show();
            IsSteering = true;
            InputProvider.OnControlClick(true);
        }
    }

    void PayToolTax()
    {
        // Only a running drive has a gate to open; a payment from a pause or an ending would be taken for nothing.
        if (!IsDriveRunning) return;
        if (!CoinBalance.TrySpend(Prefs, TollPrice)) return;
        Player.IsParkingTicketPaid = true;
    }

    /// <summary>The keyboard and gamepad ways to the in-drive buttons, through the same commands.</summary>
    void HandleShortcuts()
    {
        var input = Input;
        var bindings = Runtime.Bindings;
        bool focused = input.WindowFocused;
        bool lostFocus = _wasWindowFocused && !focused;
        _wasWindowFocused = focused;

        if (IsDriveRunning)
        {
            // Escape is the back key: it always pauses, whatever the pause binding is.
            if (lostFocus || bindings.Down(input, InputAction.Pause) || input.KeyDown(Key.Escape))
            {
                OnPlayUiButtons(PlayCommands.OnPauseClick);
                return;
            }
            if (bindings.Down(input, InputAction.Camera)) OnPlayUiButtons(PlayCommands.CameraCounter);
            if (bindings.Down(input, InputAction.Horn)) OnPlayUiButtons(PlayCommands.OnHorn);
            if (bindings.Down(input, InputAction.SeatBelt)) OnPlayUiButtons(PlayCommands.OnSeatbelt);
        }
        else if (PausePanel.IsShownInHierarchy && (input.KeyDown(Key.Escape) || bindings.Down(input, InputAction.Pause)))
        {
            OnResume();
        }
    }
}
