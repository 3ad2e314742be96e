using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.Platform;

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
    public SceneObject[] TruckLevels = [];
    public AudioSource ButtonSound = null!;
    public AudioSource HornMusic = null!;
    public AudioSource NotifiS = null!;
    public Transform TruckStartingPos = null!;
    public Transform TrailerStartingPos = null!;
    public IMinimapView MinimapView = null!;
    public IMinimapRoute MinimapRoute = null!;
    public IVehicleInputProvider InputProvider = null!;

    // To be built by the driving scene's work (set-up, commands and the end of a job). The shape is fixed here so
    // that the world's behaviours can be written against it at the same time.

    public void OnSelectYourMap(int WhichLocation) => throw new NotImplementedException();

    public void OnSelectYourRoute(int WhichRoute) => throw new NotImplementedException();

    public void OnCheckJobStatus() => throw new NotImplementedException();

    public void OnPlayUiButtons(string WhichButton) => throw new NotImplementedException();

    public void OnLevelComplete() => throw new NotImplementedException();

    public void OnResume() => throw new NotImplementedException();

    public void OnNextt() => throw new NotImplementedException();

    public void OnHome() => throw new NotImplementedException();

    public void OnRestart() => throw new NotImplementedException();
}
