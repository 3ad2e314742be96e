using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>
/// The route line on the minimap: along the roads from its starting point (which may move, as a truck does) to its
/// destination point, with a marker at the destination.
/// </summary>
public interface IMinimapRoute
{
    SceneObject Owner { get; }

    Transform? StartPoint { get; set; }

    Transform? Destination { get; set; }
}
