using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Static ground made of triangles: a road mesh or a terrain height field. A whole map is far too many triangles to
/// keep in the physics world, so the surface is cut into tiles and the world streams in only the tiles near moving
/// bodies and along ray casts. Surfaces are always static and solid: one under a rigid body is left out, and asked to
/// be a trigger it refuses, each with a log line.
/// </summary>
public abstract class SurfaceCollider : Collider
{
    internal abstract int TileCount { get; }

    /// <summary>The tile's bounds in the object's own space, <see cref="Collider.Centre"/> included.</summary>
    internal abstract JBoundingBox LocalTileBounds(int tile);

    internal abstract int TriangleCount(int tile);

    /// <summary>The triangle's corners in the object's own space, <see cref="Collider.Centre"/> included.</summary>
    internal abstract void GetTriangle(int tile, int index, out Vector3 a, out Vector3 b, out Vector3 c);

    // Surfaces never make one Jitter2 shape: the world builds their tiles instead.
    internal sealed override RigidBodyShape CreateShape() =>
        throw new InvalidOperationException("A surface collider is streamed in tiles, never made as one shape.");

    /// <summary>The geometry changed: the world drops the old tiles and registers the new ones.</summary>
    protected void GeometryChanged() => Rebuild();
}
