namespace Longhaul.Packages.Minimap;

/// <summary>What the driver does next on the route.</summary>
public enum RouteTurn
{
    /// <summary>No route: nothing to show.</summary>
    None,
    Left,
    Right,
    /// <summary>No turn before the destination.</summary>
    Arrive,
}
