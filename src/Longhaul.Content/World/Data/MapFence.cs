using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A fence drawn by hand along a line of ground points (a field's edge, a boundary): "Steel" mesh on posts or a
/// "Wood" rail fence. Yards name their own fence kind and get theirs round their edge.
/// </summary>
public sealed record MapFence(string Name, string Kind, IReadOnlyList<Vector2> Points)
{
    public const string Steel = "Steel", Wood = "Wood";

    public static readonly string[] Kinds = [Steel, Wood];
}
