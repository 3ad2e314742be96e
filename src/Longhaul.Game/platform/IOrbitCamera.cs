using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>A camera that orbits a target at a distance, turned by an orbit touch pad.</summary>
public interface IOrbitCamera
{
    SceneObject Owner { get; }
}
