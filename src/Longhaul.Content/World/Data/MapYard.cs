using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// A flat paved area beside a road (a depot, the port, a quarry floor): where rigs start and bays are painted.
/// <see cref="Size"/> is its width (local X) and length (local Z) in metres.
/// </summary>
public sealed record MapYard(string Name, Vector3 Centre, float HeadingDegrees, Vector2 Size)
{
    /// <summary>The kind of fence round its edge (<see cref="MapFence.Kinds"/>), or null for an open yard.</summary>
    public string? Fence { get; init; }

    /// <summary>True when <paramref name="point"/> lies on the yard, ignoring height, with <paramref name="margin"/> metres to spare.</summary>
    public bool Contains(Vector3 point, float margin = 0f)
    {
        Vector2 local = MapMath.ToLocal(point - Centre, HeadingDegrees);
        return MathF.Abs(local.X) <= Size.X / 2f - margin && MathF.Abs(local.Y) <= Size.Y / 2f - margin;
    }
}
