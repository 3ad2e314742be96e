using Longhaul.Content.World;
using Longhaul.Engine.Core;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving.Zones;

/// <summary>
/// A place that ends the job when the truck gets there (a river bank, a cliff edge, a quarry pit): a "GameOver"
/// trigger box centred on the zone and turned by its heading. The danger itself is the world's scenery.
/// </summary>
internal static class FailureZone
{
    public static SceneObject Build(SceneBuilder b, SceneObject routeObject, MapFailureZone zone) =>
        ZoneBox.Create(b, routeObject, zone.Name, "GameOver", zone.Position, zone.HeadingDegrees, zone.Size, System.Numerics.Vector3.Zero);
}
