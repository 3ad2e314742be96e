using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>One piece of scenery where it stands in the world.</summary>
public readonly record struct SceneryPlacement(string Kind, Vector3 Position, float HeadingDegrees, float Scale);
