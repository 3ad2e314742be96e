using System.Numerics;
using Longhaul.Content.Scenes;
using Longhaul.Content.World;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Input;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;
using Longhaul.Game.State;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Support;

namespace Longhaul.Tests.Game.World;

/// <summary>The real "Playground" of a fresh run, with the truck placed and driven by the keys a player uses.</summary>
internal sealed class ZonedPlayground : IDisposable
{
    readonly TempFolder _folder = new();

    public ZonedPlayground(int truck = 0, int coins = 1000, bool droppable = true)
    {
        RunState.Reset();
        var store = new Longhaul.Engine.Storage.PreferenceStore(_folder.Path, new Longhaul.Engine.Logging.Logger());
        store.SetInt("TotalMoney", coins);
        store.SaveIfChanged();
        MainUI.TruckShowing = truck;
        MainUI.TotalMoney = coins;
        MainUI.IsDropAble = droppable;
        Host = new HeadlessHost(GameScenes.Register, _folder.Path);
        Host.Start(GameScenes.Playground);
        Host.RunFrame();
    }

    public static MapDefinition Map { get; } = MapLoader.LoadPlayground();

    public HeadlessHost Host { get; }

    public PlayHandler Play => Host.Find<PlayHandler>() ?? throw new InvalidOperationException("no driving controller");

    public VehicleController Truck => Play.TruckLevels[MainUI.TruckShowing].Get<VehicleController>()!;

    /// <summary>Chooses the job and runs the start sequence until the drive runs.</summary>
    public void StartJob(int location, int route)
    {
        Play.OnSelectYourMap(location);
        Play.OnSelectYourRoute(route);
        Host.RunFor(2.1f);
        if (!Play.IsDriveRunning) throw new InvalidOperationException("the drive did not start");
    }

    /// <summary>Puts the truck at rest <paramref name="metresBefore"/> short of a point, facing along <paramref name="headingDegrees"/>.</summary>
    public void PlaceTruckBefore(Vector3 point, float headingDegrees, float metresBefore)
    {
        var facing = Quaternion.CreateFromAxisAngle(Vector3.UnitY, headingDegrees * MathF.PI / 180f);
        var at = point - MapMath.Direction(headingDegrees) * metresBefore;
        at.Y = point.Y + 1.5f; // just above the map point's own height, so the truck settles onto the surface there
        // As the controller places the truck at a location: by its transform, which the vehicle takes up.
        Truck.Transform.SetPose(at, facing);
        Host.RunFor(1f);
    }

    /// <summary>Gas held until <paramref name="until"/> holds (or the time runs out), then the handbrake.</summary>
    public bool DriveUntil(Func<bool> until, float maxSeconds = 20f)
    {
        Host.Input.Release(Key.Space);
        Host.Input.Press(Key.W);
        bool reached = Host.RunUntil(until, maxSeconds);
        Host.Input.Release(Key.W);
        Host.Input.Press(Key.Space);
        return reached;
    }

    /// <summary>How far the truck has come along <paramref name="headingDegrees"/> past <paramref name="point"/>, in metres.</summary>
    public float Along(Vector3 point, float headingDegrees) => Vector3.Dot(Truck.Transform.Position - point, MapMath.Direction(headingDegrees));

    public void Dispose()
    {
        Host.Input.Release(Key.W);
        Host.Input.Release(Key.Space);
        Host.Dispose();
        RunState.Reset();
        _folder.Dispose();
    }
}
