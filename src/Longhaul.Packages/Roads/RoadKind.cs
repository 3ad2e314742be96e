namespace Longhaul.Packages.Roads;

/// <summary>The surface of a road: it decides how the road is meshed and tagged.</summary>
public enum RoadKind
{
    Asphalt,
    Dirt,
}
