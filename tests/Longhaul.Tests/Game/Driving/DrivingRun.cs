using Longhaul.Content.Scenes;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Storage;
using Longhaul.Game.Driving;
using Longhaul.Game.Menu;

namespace Longhaul.Tests.Game.Driving;

/// <summary>
/// A fresh run that opens the real "Playground" straight away with the rig the garage would have chosen, on the
/// headless host's manual clock. The class-level choices are set after the run's reset and before the scene loads.
/// </summary>
public sealed class DrivingRun : IDisposable
{
    public DrivingRun(int truck = 0, int trailer = 0, int cargo = 0, int coins = 1000, bool traffic = true,
        Action<PreferenceStore>? savedBefore = null, bool droppable = true)
    {
        Run = new GameRun(store =>
        {
            store.SetInt("TotalMoney", coins);
            savedBefore?.Invoke(store);
        });
        MainUI.TruckShowing = truck;
        MainUI.TrailerShowing = trailer;
        MainUI.IsTrafficOn = traffic;
        MainUI.IsDropAble = droppable;
        AllTrailerCargo.SelectedCargo = cargo;
        MainUI.TotalMoney = coins;
        Host.Start(GameScenes.Playground);
        Host.RunFrame();
    }

    public GameRun Run { get; }

    public HeadlessHost Host => Run.Host;

    public PreferenceStore Prefs => Run.Prefs;

    public PlayHandler Play => Host.Find<PlayHandler>() ?? throw new InvalidOperationException("no driving controller in the scene");

    public SceneObject Named(string name) =>
        Host.Runtime.Objects.FirstOrDefault(o => o.Name == name && !o.IsDestroyed) ?? throw new InvalidOperationException($"no object named '{name}'");

    /// <summary>Chooses a location and a route, then runs the start sequence until the drive runs.</summary>
    public DrivingRun Drive(int location = 0, int route = 0)
    {
        Play.OnSelectYourMap(location);
        Play.OnSelectYourRoute(route);
        Host.RunFor(2.1f);
        if (!Play.IsDriveRunning) throw new InvalidOperationException("the drive did not start");
        return this;
    }

    public void Dispose() => Run.Dispose();
}
