using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>One tile of a static surface as the world tracks it: where it lies, and its triangles while streamed in.</summary>
internal sealed class SurfaceTile(SurfaceCollider surface, int index)
{
    public SurfaceCollider Surface { get; } = surface;

    public int Index { get; } = index;

    public JBoundingBox WorldBounds;

    /// <summary>The static Jitter2 body carrying the triangles, made the first time the tile is streamed in.</summary>
    public JBody? Body;

    public readonly List<SurfaceTriangle> Triangles = [];

    /// <summary>The last step a body or a ray came near it.</summary>
    public long LastNeeded;

    /// <summary>Index in the world's list of streamed-in tiles, or -1.</summary>
    public int ActiveSlot = -1;

    public bool IsActive => ActiveSlot >= 0;
}
