using JBody = Jitter2.Dynamics.RigidBody;

namespace Longhaul.Engine.Physics;

/// <summary>
/// A static Jitter2 body with the triangles of one streamed-in tile. Carriers are pooled and stay in the world when
/// idle (empty, they cost nothing), so that streaming tiles in and out allocates nothing once the pool is warm.
/// </summary>
internal sealed class TileCarrier(JBody body)
{
    public JBody Body { get; } = body;

    public readonly List<SurfaceTriangle> Triangles = new(128);

    /// <summary>The most shapes its Jitter2 body has held at once, so that its shape list is at least that long.</summary>
    public int GrownTo;
}
