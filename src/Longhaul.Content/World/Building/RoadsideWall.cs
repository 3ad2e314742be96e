using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Draws a guard rail or a fence along a run and makes it solid: one post model copied into the tiles at every
/// point, the rails or the mesh panel between them as flat strips, and for the collider a smooth face each side
/// along the whole run (<see cref="WallMesh"/>).
/// </summary>
internal static class RoadsideWall
{
    static readonly Colour s_railSteel = new(0.74f, 0.76f, 0.78f);
    static readonly Colour s_postSteel = new(0.45f, 0.47f, 0.5f);
    static readonly Colour s_mesh = new(0.6f, 0.66f, 0.63f);
    static readonly Colour s_wood = new(0.46f, 0.34f, 0.22f);

    static readonly Mesh s_railPost = MeshBuilder.Box(new Vector3(0.12f, 0.85f, 0.12f));
    static readonly Mesh s_fencePost = MeshBuilder.Box(new Vector3(0.08f, 2f, 0.08f));
    static readonly Mesh s_woodPost = MeshBuilder.Box(new Vector3(0.14f, 1.25f, 0.14f));

    /// <summary>What each kind is made of: its post, and the strips between posts (bottom, top, colour).</summary>
    static (Mesh Post, Colour PostColour, (float Bottom, float Top, Colour Colour)[] Strips, float Thickness) Style(string kind) => kind switch
    {
        RoadsideRun.GuardRail => (s_railPost, s_postSteel, [(0.45f, 0.78f, s_railSteel)], 0.08f),
        MapFence.Steel => (s_fencePost, s_postSteel, [(0.08f, 0.16f, s_postSteel), (0.16f, 1.82f, s_mesh), (1.82f, 1.95f, s_postSteel)], 0.03f),
        _ => (s_woodPost, s_wood, [(0.3f, 0.42f, s_wood), (0.65f, 0.77f, s_wood), (1.0f, 1.12f, s_wood)], 0.06f),
    };

    public static void Build(RoadsideRun run, TileGrid tiles, WallMesh walls)
    {
        var (post, postColour, strips, thickness) = Style(run.Kind);
        float postHalf = post.Bounds.Max.Y;
        var p = run.Points;
        for (int k = 0; k < p.Count; k++)
        {
            // Sunk a little, so that a post on a slope never floats.
            tiles.Day(p[k]).AddMoved(post, p[k] + Vector3.UnitY * (postHalf - 0.1f), postColour);
        }
        for (int k = 0; k + 1 < p.Count; k++)
        {
            Vector3 a = p[k], b = p[k + 1];
            Vector3 along = (b - a) with { Y = 0f };
            if (along.LengthSquared() < 1e-6f) continue;
            Vector3 left = Vector3.Normalize(new Vector3(along.Z, 0f, -along.X));
            Vector3 half = left * (thickness / 2f);
            var batch = tiles.Day((a + b) / 2f);
            foreach (var (bottom, top, colour) in strips)
            {
                Vector3 lo = Vector3.UnitY * bottom, hi = Vector3.UnitY * top;
                batch.Quad(a + half + lo, b + half + lo, b + half + hi, a + half + hi, left, colour);
                batch.Quad(a - half + lo, b - half + lo, b - half + hi, a - half + hi, -left, colour);
                batch.Quad(a + half + hi, b + half + hi, b - half + hi, a - half + hi, Vector3.UnitY, colour);
            }
            walls.Face(a + half, b + half, left, WallMesh.Height);
            walls.Face(a - half, b - half, -left, WallMesh.Height);
        }
    }
}
