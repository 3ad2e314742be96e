using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Menu;
using Longhaul.Game.Platform;
using Longhaul.Game.State;
using Longhaul.Game.World;

namespace Longhaul.Game.Driving;

/// <summary>
/// The driving scene's controller: set-up of the chosen rig, the map and route choice, the in-drive commands and
/// the end of a job. Scene references are assigned by the scene's builder.
/// </summary>
public sealed partial class PlayHandler : Behaviour
{
    // Class-level state: one value per run, untouched by scene loads.

    /// <summary>Map location of the current or last job.</summary>
    public static int WhichLocationSelected;

    /// <summary>Route of the current job within its location.</summary>
    public static int WhichRouteSelected;

    /// <summary>The arrow controls are the active layout (the next layout switch shows the steering wheel).</summary>
    public static bool IsSteering;

    // Scene references, in the order the scene's builder fills them.

    public UiLabel RewardTextOnComplete = null!;
    public UiLabel[] JobStatusText = [];
    public UiLabel CargoNameT = null!;
    public string?[] CargoNames = [];
    public SceneObject AttachTruckIns = null!;
    public SceneObject ArrowsControl = null!;
    public SceneObject SteeringControl = null!;
    public SceneObject CongoPopUp = null!;
    public SceneObject DemoCanvas = null!;
    public SceneObject ScreenButtons = null!;
    public SceneObject DashBoardCanvas = null!;
    public SceneObject ArrowB = null!;
    public SceneObject SteerB = null!;
    public SceneObject MobileDrag = null!;
    public SceneObject SeatBeltBtn = null!;
    public SkyMaterial SkyboxDay = null!;
    public SkyMaterial SkyboxNight = null!;
    public AudioSource GameOverSfx = null!;
    public UiSlider CameraZoomSlider = null!;
    public SceneObject PausePanel = null!;
    public SceneObject LevelCompletePanel = null!;
    public SceneObject LevelCompBtns = null!;
    public SceneObject GameOverPanel = null!;
    public SceneObject WaitPanel = null!;
    public SceneObject WaitPanelOver = null!;
    public SceneObject OverPanel = null!;
    public SceneObject PopulationSystem = null!;

    /// <summary>
    /// The car spawner, built switched off and switched on as the drive starts: vehicles placed around the truck while
    /// the player reads the menus would make the traffic depend on how long they read.
    /// </summary>
    public Behaviour? CarSpawner;

    /// <summary>
    /// The pedestrian spawner, off until the drive starts for the same reason: its seeded draws, spent on people
    /// woken while the menus were open, would send other people over the crossings the traffic stops at.
    /// </summary>
    public Behaviour? PedestrianSpawner;
    public SceneObject TrafficActivation = null!;
    public SceneObject TrafficTrigger = null!;
    public SceneObject SelectYourRoutePanel = null!;
    public SceneObject SelectYourMapPanel = null!;
    public SceneObject DoubleYourRewardPopUp = null!;
    public SceneObject BlurScreen = null!;
    public SceneObject ParkingImage = null!;
    public SceneObject[] Trailers = [];
    public SceneObject[] AllJobsCollider = [];
    public SceneObject[] MapBtnOutLines = [];
    public SceneObject[] AllCargoPng = [];
    public Colour Night;
    public Colour Day;
    public UiImage ParkingFillImage = null!;
    public int cameracount;
    int WhichPanelNo;
    public SceneObject[] TruckLevels = [];
    public AudioSource ButtonSound = null!;
    public AudioSource HornMusic = null!;
    public AudioSource NotifiS = null!;
    public Transform TruckStartingPos = null!;
    public Transform TrailerStartingPos = null!;
    public IMinimapView MinimapView = null!;
    public IMinimapRoute MinimapRoute = null!;
    public IVehicleInputProvider InputProvider = null!;

    // Beyond the fields above: the outside pages of "RateUs" and "MoreGames" (the menu's own addresses).

    public string RateUsAddress = "";
    public string MoreGamesAddress = "";

    protected override void OnCreate()
    {
        // Every driving scene starts with no cargo dropped: a flag left over from the last job must not end this
        // one at once, above all when this job's cargo has no drop check of its own to clear it.
        CargoDropHandler.IsCargoDrop = false;
        DefineSequences();

        SelectYourRoutePanel.Parent?.Show();
        AllCargoPng[AllTrailerCargo.SelectedCargo].Show();
        CargoNameT.Text = CargoNames[AllTrailerCargo.SelectedCargo] ?? "";

        if (!Prefs.HasKey(PrefKeys.QualitySetting)) Runtime.Rendering.QualityLevel = 2;
        else
        {
            switch (Prefs.GetInt(PrefKeys.QualitySetting))
            {
                case 1: Runtime.Rendering.QualityLevel = 0; break;
                case 2: Runtime.Rendering.QualityLevel = 2; break;
                case 3: Runtime.Rendering.QualityLevel = 4; break;
                default: break; // an unknown stored value leaves the scene's own quality as it is
            }
        }

        Runtime.Rendering.FogEnabled = Prefs.GetInt(PrefKeys.Fog) == 1;

        if (Prefs.GetInt(PrefKeys.Day) == 1)
        {
            Runtime.Rendering.Sky = SkyboxNight;
            Runtime.Rendering.AmbientColour = Night;
        }
        else
        {
            Runtime.Rendering.Sky = SkyboxDay;
            Runtime.Rendering.AmbientColour = Day;
        }

        Time.Scale = 1f;
    }

    protected override void OnFirstFrame()
    {
        if (!MainUI.IsTrafficOn)
        {
            PopulationSystem.Hide();
            TrafficTrigger.Hide();
            TrafficActivation.Hide();
        }

        var camera = Scenes.FindFirst<IVehicleSceneManager>()?.ActiveCamera;
        if (camera is not null) camera.PlayerCar = TruckLevels[MainUI.TruckShowing].Get<IVehicleController>();
        else Log.Warn("The driving scene has no active follow camera to give the truck to.");

        SelectYourMapPanel.Show();
    }

    protected override void OnFrame()
    {
        WatchCargoDrop();
        HandleShortcuts();
    }

    void DefineSequences()
    {
        Sequences.Define<string>(nameof(CouroutineHandling), CouroutineHandling);
        Sequences.Define(nameof(LoadingAdOnComplete), LoadingAdOnComplete);
        // The failure triggers pass their wait as the whole number 2; a fractional wait is as welcome.
        Sequences.Define<object>(nameof(OnGameOverCo), wait => OnGameOverCo(Seconds(wait)));
        Sequences.Define(nameof(LoadingAdC), LoadingAdC);
        Sequences.Define(nameof(CongoPopUpC), CongoPopUpC);
        Sequences.Define<object>(nameof(Oncomplt), wait => Oncomplt(Seconds(wait)));
    }

    static float Seconds(object? value) => value switch
    {
        float f => f,
        int i => i,
        double d => (float)d,
        _ => 0f,
    };
}
