using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>A top-down camera that travels with a vehicle, for the minimap.</summary>
public interface IMinimapCamera
{
    SceneObject Owner { get; }
}
