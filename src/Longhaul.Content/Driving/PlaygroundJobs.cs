using Longhaul.Content.Driving.Zones;
using Longhaul.Content.World;
using Longhaul.Engine.Scenes;
using Longhaul.Game.Driving;

namespace Longhaul.Content.Driving;

/// <summary>
/// The jobs of every location, in the hierarchy the controller walks: one object per location with its
/// <see cref="SelectJob"/>, whose <c>FinalDestination</c> holds one hidden object per route, in route order; a
/// route's first child is where the minimap's route line ends, and its zones come after.
/// </summary>
internal static class PlaygroundJobs
{
    public static void Build(SceneBuilder b, PlayHandler play, MapDefinition map)
    {
        var jobs = new Engine.Core.SceneObject[map.Locations.Count];
        for (int l = 0; l < map.Locations.Count; l++)
        {
            var location = map.Locations[l];
            var select = b.Create<SelectJob>($"JobsFrom {location.Name}");
            var destinations = b.Create("FinalDestination", select.Owner);
            select.FinalDestination = destinations;
            for (int r = 0; r < location.Routes.Count; r++)
            {
                var route = location.Routes[r];
                var routeObject = b.Create($"Route{r} {route.Name}", destinations);
                var destination = b.Create("Destination", routeObject);
                destination.Transform.SetPose(route.Bay.Position, System.Numerics.Quaternion.CreateFromAxisAngle(System.Numerics.Vector3.UnitY, route.Bay.HeadingDegrees * (MathF.PI / 180f)));
                RouteZones.Build(b, routeObject, route, map.Network);
                routeObject.Hide();
            }
            jobs[l] = select.Owner;
        }
        play.AllJobsCollider = jobs;
    }
}
