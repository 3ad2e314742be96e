using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A hand-placed piece of scenery; its height is taken from the ground when the world is built.</summary>
public readonly record struct MapSceneryItem(string Kind, Vector2 Position, float HeadingDegrees, float Scale);

/// <summary>
/// Scenery sown by a seeded random rule: <see cref="Count"/> items of <see cref="Kind"/> in a rectangle, kept
/// <see cref="ClearOfRoads"/> metres from every road, junction and yard; the same seed gives the same world.
/// </summary>
public readonly record struct MapScatterRule(string Kind, int Seed, int Count, Vector2 Min, Vector2 Max, float ClearOfRoads);
