using System.Numerics;
using Longhaul.Engine.Animation;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;
using Longhaul.Engine.Scheduling;
using Longhaul.Engine.UI;
using Longhaul.Game.Driving;
using Longhaul.Game.State;
using Longhaul.Game.World;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Game.World;

/// <summary>
/// A small yard for the truck's zones on the headless host with real physics: a follow object, a driving
/// controller with the few fields the world's behaviours read, and a truck of three box colliders on one
/// body. The controller's game-over sequence is replaced by one that writes down each start, so a test sees
/// exactly which trigger asked for a failure; the rest of the controller is the real one.
/// </summary>
internal sealed class ZoneYard : IDisposable
{
    readonly TempFolder _folder = new();

    public ZoneYard(Action<ZoneYard, SceneBuilder>? build = null, string truckTag = "Vehicle")
    {
        RunState.Reset();
        Host = new HeadlessHost(scenes => scenes.Register("Yard", b => Build(b, truckTag, build)), _folder.Path);
        Host.Start();
        PlayHandler.Sequences.Define<float>("OnGameOverCo", RecordGameOver);
    }

    public HeadlessHost Host { get; }

    public PlayHandler PlayHandler { get; private set; } = null!;

    public FollowPlayer Follow { get; private set; } = null!;

    public SceneObject Truck { get; private set; } = null!;

    public Player Player { get; private set; } = null!;

    public SceneObject PopUp { get; private set; } = null!;

    public UiImage Gauge => PlayHandler.ParkingFillImage;

    /// <summary>The waits handed to each start of the game-over sequence.</summary>
    public List<float> GameOverStarts { get; } = [];

    public long Steps => Host.Runtime.Physics.StepCount;

    /// <summary>Frames of one physics step each.</summary>
    public void RunSteps(int steps) => Host.RunFrames(steps, fps: 1f / PhysicsWorld.FixedStep);

    /// <summary>Puts the truck (kinematic) somewhere new; the next physics step places it there.</summary>
    public void MoveTruck(Vector3 position) => Truck.Transform.Position = position;

    public void StartDrive() => PlayHandler.ScreenButtons.Show();

    public static SceneObject Zone(SceneBuilder b, string tag, Vector3 position, Vector3 size)
    {
        var zone = b.Create(tag + " zone");
        zone.Tag = tag;
        zone.Transform.Position = position;
        var box = zone.Add<BoxCollider>();
        box.Size = size;
        box.IsTrigger = true;
        return zone;
    }

    /// <summary>A zone whose animator moves an arm with <paramref name="parameter"/>.</summary>
    public static SceneObject GateZone(SceneBuilder b, string tag, Vector3 position, string parameter)
    {
        var zone = Zone(b, tag, position, new Vector3(6f, 4f, 4f));
        var arm = b.Create("Arm", zone);
        zone.Add<Animator>().AddRotation(parameter, arm.Transform, Vector3.Zero, new Vector3(0f, 0f, 80f), 0.5f);
        return zone;
    }

    void Build(SceneBuilder b, string truckTag, Action<ZoneYard, SceneBuilder>? build)
    {
        Follow = b.Create<FollowPlayer>("Follow");
        var hud = b.Create("Hud");
        hud.Add<UiCanvas>();
        PlayHandler = b.Create<PlayHandler>("Driving");
        PlayHandler.ScreenButtons = b.Create("ScreenButtons", hud);
        PlayHandler.ScreenButtons.Hide();
        PlayHandler.OverPanel = b.Create("OverPanel", hud);
        PlayHandler.OverPanel.Hide();
        PlayHandler.ParkingImage = b.Create("ParkingImage", hud);
        PlayHandler.ParkingImage.Hide();
        PlayHandler.ParkingFillImage = b.Create("ParkingFill", PlayHandler.ParkingImage).Add<UiImage>();
        PlayHandler.ParkingFillImage.FillAmount = 0f;
        PlayHandler.CameraZoomSlider = b.Create("Zoom", hud).Add<UiSlider>();
        // What the controller itself touches when it is created, at its first frame and at an ending.
        PlayHandler.SelectYourRoutePanel = Hidden(b, "SelectYourRoutePanel", hud);
        PlayHandler.SelectYourMapPanel = Hidden(b, "SelectYourMapPanel", hud);
        PlayHandler.AllCargoPng = [Hidden(b, "Cargo picture", hud)];
        PlayHandler.CargoNames = ["Cargo"];
        PlayHandler.CargoNameT = b.Create("Cargo name", hud).Add<UiLabel>();
        PlayHandler.PausePanel = Hidden(b, "PausePanel", hud);
        PlayHandler.LevelCompletePanel = Hidden(b, "LevelCompletePanel", hud);
        PlayHandler.DoubleYourRewardPopUp = Hidden(b, "DoubleYourRewardPopUp", hud);
        PlayHandler.GameOverPanel = Hidden(b, "GameOverPanel", hud);
        PlayHandler.WaitPanelOver = Hidden(b, "WaitPanelOver", hud);
        PlayHandler.DashBoardCanvas = b.Create("DashBoardCanvas", hud);
        PlayHandler.GameOverSfx = b.Create("Game over sound").Add<AudioSource>();

        PopUp = b.Create("ToolPlazaPopUp", hud);
        PopUp.Hide();
        Truck = b.Create("Truck");
        Truck.Tag = truckTag;
        Truck.Transform.Position = new Vector3(0f, 0f, -40f);
        var body = Truck.Add<RigidBody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        // Cab, chassis and rear: three colliders in one body, as a real truck is built.
        for (int i = 0; i < 3; i++)
        {
            var part = b.Create("Part" + i, Truck);
            part.Transform.LocalPosition = new Vector3(0f, 0f, i * 1.5f);
            part.Add<BoxCollider>().Size = new Vector3(2f, 2f, 1.5f);
        }
        Player = Truck.Add<Player>();
        PlayHandler.TruckLevels = [Truck];
        Player.ToolPlazaPopUp = PopUp;
        build?.Invoke(this, b);
    }

    static SceneObject Hidden(SceneBuilder b, string name, SceneObject parent)
    {
        var panel = b.Create(name, parent);
        panel.Hide();
        return panel;
    }

    IEnumerator<Wait> RecordGameOver(float wait)
    {
        GameOverStarts.Add(wait);
        yield break;
    }

    public void Dispose()
    {
        Host.Dispose();
        RunState.Reset();
        _folder.Dispose();
    }
}
