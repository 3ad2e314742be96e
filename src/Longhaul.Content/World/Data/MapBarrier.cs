using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>A barrier arm across a way a route does not take: "LevelCrossing" or "YardGate".</summary>
public readonly record struct MapBarrier(string Name, string Kind, Vector3 Position, float HeadingDegrees, float Width)
{
    public static readonly string[] Kinds = ["LevelCrossing", "YardGate"];
}
