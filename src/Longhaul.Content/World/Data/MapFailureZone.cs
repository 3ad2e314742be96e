using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A place that ends a job when a careless driver gets there: "RiverBank", "CliffEdge" or "QuarryPit". A box of
/// <see cref="Size"/> metres (width, height, length) centred on <see cref="Position"/>, turned by the heading.
/// </summary>
public readonly record struct MapFailureZone(string Name, string Kind, Vector3 Position, float HeadingDegrees, Vector3 Size)
{
    public static readonly string[] Kinds = ["RiverBank", "CliffEdge", "QuarryPit"];
}
