using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Game.Driving;
using Longhaul.Packages.Minimap;

namespace Longhaul.Content.Driving;

/// <summary>
/// When the route line comes on for a job, it is given the job's own way points, so a route "by the highway"
/// is drawn by the highway and not by the shortest road to the bay.
/// </summary>
public sealed class RouteViaPoints : Behaviour
{
    public MapDefinition Map = null!;

    MinimapRoute? _route;

    protected override void OnCreate() => _route = Get<MinimapRoute>();

    protected override void OnEnable()
    {
        if (_route is null) return;
        _route.ViaPoints.Clear();
        int l = PlayHandler.WhichLocationSelected, r = PlayHandler.WhichRouteSelected;
        if (l < 0 || l >= Map.Locations.Count || r < 0 || r >= Map.Locations[l].Routes.Count) return;
        var job = Map.Locations[l].Routes[r];
        foreach (var point in job.Via) _route.ViaPoints.Add(point);
    }
}
