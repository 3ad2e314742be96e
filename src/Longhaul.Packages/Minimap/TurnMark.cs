namespace Longhaul.Packages.Minimap;

/// <summary>A turn on the route, <paramref name="Distance"/> metres along it from its start.</summary>
internal readonly record struct TurnMark(float Distance, RouteTurn Turn);
