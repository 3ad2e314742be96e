using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;
using Longhaul.Packages.Roads;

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
    /// minimap's destination), which the caller makes first. The road network lets the toll plazas' gates open for
    /// the AI traffic that runs through them.
    /// </summary>
    public static void Build(SceneBuilder b, SceneObject routeObject, MapRoute route, RoadNetwork? network = null)
    {
        BayZone.Build(b, routeObject, route.Bay);
        foreach (var plaza in route.TollPlazas) TollPlazaZone.Build(b, routeObject, plaza, TravelHeading(route, plaza), network);
        foreach (var barrier in route.Barriers) BarrierZone.Build(b, routeObject, barrier);
        foreach (var zone in route.FailureZones) FailureZone.Build(b, routeObject, zone);
    }

    /// <summary>
    /// The heading this route passes the plaza in. A plaza serves routes both ways along its road, and its
    /// approach (where the pop-up shows) must lie ahead of the arm for the truck of this route: when the route's way
    /// runs against the plaza's own heading, the plaza is turned round.
    /// </summary>
    public static float TravelHeading(MapRoute route, MapTollPlaza plaza)
    {
        var path = route.Path;
        if (path.Count < 2) return plaza.HeadingDegrees;
        int nearest = 0;
        float best = float.MaxValue;
        for (int i = 0; i < path.Count; i++)
        {
            float d = Vector2.DistanceSquared(MapMath.Flat(path[i]), MapMath.Flat(plaza.Position));
            if (d < best)
            {
                best = d;
                nearest = i;
            }
        }
        var way = path[Math.Min(nearest + 1, path.Count - 1)] - path[Math.Max(nearest - 1, 0)];
        return Vector3.Dot(way, MapMath.Direction(plaza.HeadingDegrees)) < 0f ? plaza.HeadingDegrees + 180f : plaza.HeadingDegrees;
    }
}
