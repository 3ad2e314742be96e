using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// Triangles for the static collider of the roadside walls (parapets, guard rails, fences), in world space: upright
/// faces, each solid on the side it is told to face. A wall is its faces alone, a smooth sheet along its whole run,
/// so that a truck that touches it is pushed straight back off the face and slides along, never caught on a corner
/// or lifted by an edge.
/// </summary>
public sealed class WallMesh
{
    /// <summary>How far a face reaches below the line it stands on, so that nothing slips under it on a slope.</summary>
    const float Footing = 0.4f;

    /// <summary>How tall a wall's collider stands: above the bed of any truck, so that no body rides up over it.</summary>
    public const float Height = 1.8f;

    public List<Vector3> Vertices { get; } = [];

    public List<int> Indices { get; } = [];

    public bool IsEmpty => Indices.Count == 0;

    /// <summary>An upright face over the ground line a-b, <paramref name="height"/> tall, solid towards <paramref name="facing"/>.</summary>
    public void Face(Vector3 a, Vector3 b, Vector3 facing, float height)
    {
        if (Vector2.DistanceSquared(MapMath.Flat(a), MapMath.Flat(b)) < 1e-6f) return;
        Vector3 down = Vector3.UnitY * Footing, up = Vector3.UnitY * height;
        int i = Vertices.Count;
        Vertices.Add(a - down);
        Vertices.Add(b - down);
        Vertices.Add(b + up);
        Vertices.Add(a + up);
        // Counter-clockwise seen from the solid side.
        if (Vector3.Dot(Vector3.Cross(b - a, Vector3.UnitY), facing) >= 0f)
        {
            Indices.AddRange([i, i + 1, i + 2, i, i + 2, i + 3]);
        }
        else
        {
            Indices.AddRange([i, i + 2, i + 1, i, i + 3, i + 2]);
        }
    }
}
