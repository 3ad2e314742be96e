using Longhaul.Engine.Core;

namespace Longhaul.Game.Driving;

/// <summary>A map location's jobs: the children of <see cref="FinalDestination"/> are its routes, in route order.</summary>
public sealed class SelectJob : Behaviour
{
    public SceneObject FinalDestination = null!;
}
