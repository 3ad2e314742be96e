namespace Longhaul.Packages.Minimap;

/// <summary>
/// The render layers the minimap keeps to itself: the route line and destination marker are drawn only by
/// minimap cameras, and the ribbon on the road only by the others (on the map the line already shows the way).
/// </summary>
public static class MinimapLayers
{
    public const int Route = 30;

    public const int Ribbon = 29;

    public const uint RouteBit = 1u << Route;

    public const uint RibbonBit = 1u << Ribbon;
}
