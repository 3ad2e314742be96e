using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>The lie of the land before roads shape it: a base height, round hills, a river, and the rise at the world's edge.</summary>
public sealed record MapTerrain(float CellSize, float BaseHeight, float EdgeRise, float EdgeWidth, IReadOnlyList<MapHill> Hills, MapRiver? River);

/// <summary>A smooth hill (or a hollow, with a negative height) centred on a point of the ground plane.</summary>
public readonly record struct MapHill(string Name, Vector2 Centre, float Radius, float Height);

/// <summary>A river: its centre line on the ground plane, its width, the depth of its bed below the banks and its water level.</summary>
public sealed record MapRiver(string Name, float Width, float Depth, float WaterLevel, IReadOnlyList<Vector2> Points);
