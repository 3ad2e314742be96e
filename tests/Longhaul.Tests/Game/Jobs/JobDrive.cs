using System.Numerics;
using Longhaul.Autopilot;
using Longhaul.Content.World;
using Longhaul.Game.Driving;
using Longhaul.Packages.Vehicles;
using Longhaul.Tests.Game.Driving;

namespace Longhaul.Tests.Game.Jobs;

/// <summary>
/// One job of the real "Playground", chosen as the garage would leave it (truck, trailer, cargo, coins), started
/// through the map and route choice, and driven by the autopilot with the player's own controls.
/// </summary>
internal sealed class JobDrive : IDisposable
{
    public static readonly MapDefinition Map = MapLoader.LoadPlayground();

    /// <param name="beforeDrive">Runs between the route choice and the start of the drive, while the start sequence's screen is up.</param>
    public JobDrive(int location, int route, int truck, bool looseCargo, int coins = 1000, Action<JobDrive>? beforeDrive = null)
    {
        Location = location;
        RouteIndex = route;
        Run = new DrivingRun(truck: truck, trailer: 0, cargo: 0, coins: coins, traffic: false, droppable: looseCargo);
        Play.OnSelectYourMap(location);
        Play.OnSelectYourRoute(route);
        beforeDrive?.Invoke(this);
        Run.Host.RunUntil(() => Play.IsDriveRunning, maxSeconds: 3f);
        if (!Play.IsDriveRunning) throw new InvalidOperationException("the drive did not start");
        Pilot = new JobAutopilot(Run.Host, Play, Truck, Route, Map.Network);
    }

    public DrivingRun Run { get; }

    public int Location { get; }

    public int RouteIndex { get; }

    public MapRoute Route => Map.Locations[Location].Routes[RouteIndex];

    public PlayHandler Play => Run.Play;

    public VehicleController Truck => Play.TruckLevels[Longhaul.Game.Menu.MainUI.TruckShowing].Get<VehicleController>()!;

    public JobAutopilot Pilot { get; }

    /// <summary>Where the truck stands in the bay: across its width and along its length from its centre, and how far it is turned from its line, in degrees.</summary>
    public (float Across, float Along, float Turned) InBay()
    {
        var bay = Route.Bay;
        var forward = MapMath.Direction(bay.HeadingDegrees);
        var offset = Truck.Transform.Position - bay.Position;
        var across = Vector3.Cross(Vector3.UnitY, forward);
        float cos = MathF.Abs(Vector3.Dot(Vector3.Normalize(Truck.Transform.Forward with { Y = 0f }), forward));
        return (Vector3.Dot(offset, across), Vector3.Dot(offset, forward), MathF.Acos(Math.Clamp(cos, 0f, 1f)) * 180f / MathF.PI);
    }

    /// <summary>The index of the location's shortest route.</summary>
    public static int ShortestRoute(int location)
    {
        var routes = Map.Locations[location].Routes;
        int best = 0;
        for (int r = 1; r < routes.Count; r++) if (routes[r].LengthMetres < routes[best].LengthMetres) best = r;
        return best;
    }

    public void Dispose() => Run.Dispose();
}
