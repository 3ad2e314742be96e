using Longhaul.Engine.Core;

namespace Longhaul.Game.Platform;

/// <summary>The minimap in a corner of the driving screen: it shows what its displayed camera sees.</summary>
public interface IMinimapView
{
    SceneObject Owner { get; }

    /// <summary>The top-down camera whose picture is shown; null shows nothing.</summary>
    IMinimapCamera? DisplayedCamera { get; set; }
}
