using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// The zones a route brings into play, built inside the route's object: its parking bay, its toll plazas, its
/// barriers and its failure zones. The route object stays hidden until the route is chosen, so only the chosen
/// route's zones take part in the physics.
/// </summary>
public static class RouteZones
{
    /// <summary>The physics layer of every zone; it meets the truck's body (and everything else that meets it).</summary>
    public const int ZoneLayer = 0;

    /// <summary>
    /// Adds the zones of <paramref name="route"/> to <paramref name="routeObject"/>, after its first child (the
    /// minimap's destination), which the caller makes first.
    /// </summary>
    public static void Build(SceneBuilder b, SceneObject routeObject, MapRoute route)
    {
        BayZone.Build(b, routeObject, route.Bay);
        foreach (var plaza in route.TollPlazas) TollPlazaZone.Build(b, routeObject, plaza);
        foreach (var barrier in route.Barriers) BarrierZone.Build(b, routeObject, barrier);
        foreach (var zone in route.FailureZones) FailureZone.Build(b, routeObject, zone);
    }
}
