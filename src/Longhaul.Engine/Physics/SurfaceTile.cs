using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>One tile of a static surface as the world tracks it: where it lies, and what carries it while streamed in.</summary>
internal sealed class SurfaceTile(ColliderEntry surface, int index)
{
    /// <summary>The world's entry of the surface the tile belongs to.</summary>
    public ColliderEntry Surface { get; } = surface;

    public int Index { get; } = index;

    public JBoundingBox WorldBounds;

    /// <summary>The pooled static body holding the tile's triangles while it is streamed in.</summary>
    public TileCarrier? Carrier;

    /// <summary>The last step a body or a ray came near it.</summary>
    public long LastNeeded;

    /// <summary>Index in the world's list of streamed-in tiles, or -1.</summary>
    public int ActiveSlot = -1;

    /// <summary>Marks the tile as counted in the block of cells being measured.</summary>
    public int Stamp;

    public bool IsActive => ActiveSlot >= 0;
}
