using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scheduling;
using Longhaul.Game.Menu;
using Longhaul.Game.Platform;
using Longhaul.Game.State;

namespace Longhaul.Game.Driving;

/// <summary>The map and route choice, the route status labels and the start sequence of a drive.</summary>
public sealed partial class PlayHandler
{
    const string StatusCompleted = "COMPLETED";
    const string StatusNotCompleted = "NOT-COMPLETED";

    /// <summary>A map-location button: moves the outline, the truck and its trailer there and shows its routes.</summary>
    public void OnSelectYourMap(int WhichLocation)
    {
        int old = WhichLocationSelected;
        int truck = MainUI.TruckShowing;

        MapBtnOutLines[old].Hide();
        if (truck > 1) Trailers[MainUI.TrailerShowing].Show();
        MapBtnOutLines[WhichLocation].Show();

        // Show first, hide second: choosing the same location again leaves its child hidden.
        var locations = RouteLocationContainer();
        locations.GetChild(old).Show();
        locations.GetChild(WhichLocation).Hide();

        SelectYourRoutePanel.Show();
        WhichLocationSelected = WhichLocation;

        TruckLevels[truck].Show();
        PlaceRigAtStart();

        OnCheckJobStatus();
    }

    /// <summary>
    /// The truck, and its trailer when it pulls one, at the chosen location's start, at rest. The truck is placed as a
    /// rig, through its controller: a body merely put back would keep what the vehicle was doing while it stood there
    /// (the wheels' last rolling speed, the joint's hold on the king pin, cargo settled on the deck), and a player who
    /// waited longer in the menus would set off a hair apart and meet different traffic a minute later.
    /// </summary>
    void PlaceRigAtStart()
    {
        int truck = MainUI.TruckShowing;
        if (truck > 1)
        {
            var pose = TrailerStartingPos.GetChild(WhichLocationSelected);
            PlaceAtRest(Trailers[MainUI.TrailerShowing], pose);
        }
        var rig = TruckLevels[truck];
        var start = TruckStartingPos.GetChild(WhichLocationSelected).GetChild(0);
        if (rig.Get<IVehicleController>() is { } controller) controller.Teleport(start.Position, start.Rotation);
        else PlaceAtRest(rig, start);
    }

    static void PlaceAtRest(SceneObject vehicle, Transform pose)
    {
        if (vehicle.Get<RigidBody>() is { } body) body.Teleport(pose.Position, pose.Rotation);
        else vehicle.Transform.SetPose(pose.Position, pose.Rotation);
    }

    /// <summary>Fills one status label per route of the chosen location, seeding the record of a route never seen.</summary>
    public void OnCheckJobStatus()
    {
        int location = WhichLocationSelected;
        for (int i = 0; i < JobStatusText.Length; i++)
        {
            string key = PrefKeys.Route(location, i);
            if (!Prefs.HasKey(key)) Prefs.SetInt(key, -1);
            JobStatusText[i].Text = Prefs.GetInt(key) == i ? StatusCompleted : StatusNotCompleted;
        }
    }

    /// <summary>A route button: brings the route into play, hands it to the minimap and starts the drive.</summary>
    public void OnSelectYourRoute(int WhichRoute)
    {
        int truck = MainUI.TruckShowing;
        var route = AllJobsCollider[WhichLocationSelected].Get<SelectJob>()!.FinalDestination.GetChild(WhichRoute);
        route.Show();

        SelectYourRoutePanel.Hide();
        SelectYourRoutePanel.Parent?.Hide();
        SelectYourMapPanel.Hide();
        WhichRouteSelected = WhichRoute;

        // A scene without a minimap still drives; the route line is a help, not the job.
        if (MinimapView is null || MinimapRoute is null) Log.Warn("The driving scene has no minimap; the route is not drawn.");
        else
        {
            MinimapView.Owner.Show();
            MinimapRoute.Owner.Show();
            MinimapView.DisplayedCamera = TruckLevels[truck].GetInChildren<IMinimapCamera>();
            MinimapRoute.StartPoint = TruckLevels[truck].Transform;
            MinimapRoute.Destination = route.GetChild(0).Transform;
        }

        Sequences.Start(nameof(CouroutineHandling), DrivingScenes.StartSequence);
    }

    /// <summary>The route panel's location container: the first child of the first child of its first child.</summary>
    SceneObject RouteLocationContainer() => SelectYourRoutePanel.GetChild(0).GetChild(0).GetChild(0);

    IEnumerator<Wait> CouroutineHandling(string WhichCouroutine)
    {
        if (WhichCouroutine != DrivingScenes.StartSequence || HasJobEnded) yield break;

        BlurScreen.Show();
        yield return Wait.RealSeconds(2f);

        // A job that ended under the blur stays ended: the drive must not come back to life.
        if (HasJobEnded) yield break;
        NotifiS.Play();
        // The drive starts from the same rig at rest and the traffic starts with it: however long the player took to
        // choose, while the truck stood settling on its springs, the same job with the same seed meets the same traffic.
        PlaceRigAtStart();
        if (CarSpawner is not null) CarSpawner.Enabled = true;
        if (PedestrianSpawner is not null) PedestrianSpawner.Enabled = true;
        if (MainUI.TruckShowing > 1) AttachTruckIns.Show();
        DemoCanvas.Show();
        ScreenButtons.Show();
        yield return Wait.RealSeconds(4f);

        AttachTruckIns.Hide();
    }
}
