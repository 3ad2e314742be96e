/*
 * Hashes each part of a WorldGeometry with SHA-256 into a short hex string, stored under a name
 * that says which part it is. Of builds the dictionary and sends each part through Digest,
 * directly or by way of Meshes and Surface; Digest owns the hash object and lends it to a callback
 * that appends raw bytes. Items are hashed in list order, so the same items in another order give
 * another digest.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using System.Text;
using Longhaul.Content.World;
using Longhaul.Engine.Rendering;

namespace Longhaul.Tests.Content.World;

/// <summary>
/// A digest of everything a world build makes (every tile's meshes, the collider surfaces, walls and boxes, the
/// roadside runs, the scenery, the ground's heights, the map picture), per part, so that two builds can be compared to the last bit and a
/// difference named by where it is.
/// </summary>
internal static class GeometryFingerprint
{
    public static Dictionary<string, string> Of(WorldGeometry g)
    {
        var parts = new Dictionary<string, string>();
        // Day and night lists are read at the same index, so NightMeshes must hold at least as
        // many tiles as DayMeshes.
        for (int t = 0; t < g.DayMeshes.Length; t++)
        {
            parts[$"tile {t} day"] = Meshes(g.DayMeshes[t]);
            parts[$"tile {t} night"] = Meshes(g.NightMeshes[t]);
        }
        parts["asphalt"] = Surface(g.Asphalt);
        parts["dirt"] = Surface(g.Dirt);
        parts["verges"] = Surface(g.Verges);
        parts["walls"] = Digest(h =>
        {
            Put(h, CollectionsMarshal.AsSpan(g.Walls.Vertices));
            h.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(g.Walls.Indices)));
        });
        parts["roadside"] = Digest(h =>
        {
            foreach (var run in g.Roadside)
            {
                h.AppendData(Encoding.UTF8.GetBytes(run.Kind));
                foreach (var p in run.Points) Put(h, [p]);
            }
        });
        parts["boxes"] = Digest(h =>
        {
            foreach (var b in g.Boxes.Concat(g.RoadsideProps))
            {
                h.AppendData(Encoding.UTF8.GetBytes(b.Name));
                // Put takes only Vector3 values, so the four parts of the rotation are spread over
                // two of them: X, Y, Z in one, and W repeated three times in the other.
                Put(h, [b.Centre, b.Size, new Vector3(b.Rotation.X, b.Rotation.Y, b.Rotation.Z), new Vector3(b.Rotation.W)]);
            }
        });
        parts["scenery"] = Digest(h =>
        {
            foreach (var p in g.Scenery)
            {
                h.AppendData(Encoding.UTF8.GetBytes(p.Kind));
                Put(h, [p.Position, new Vector3(p.HeadingDegrees, p.Scale, 0f)]);
            }
        });
        parts["heights"] = Digest(h => h.AppendData(MemoryMarshal.AsBytes<float>(g.Terrain.Heights)));
        parts["picture"] = Digest(h => h.AppendData(g.MapPicture.Pixels!));
        return parts;
    }

    static string Meshes(List<Mesh> meshes) => Digest(h =>
    {
        foreach (var m in meshes)
        {
            h.AppendData(Encoding.UTF8.GetBytes(m.Name));
            Put(h, m.Positions);
            Put(h, m.Normals);
            h.AppendData(MemoryMarshal.AsBytes<ushort>(m.Indices));
            // A mesh without colours adds no bytes here.
            if (m.Colours is not null) h.AppendData(MemoryMarshal.AsBytes<Colour>(m.Colours));
        }
    });

    static string Surface(SurfaceMesh s) => Digest(h =>
    {
        Put(h, CollectionsMarshal.AsSpan(s.Vertices));
        h.AppendData(MemoryMarshal.AsBytes(CollectionsMarshal.AsSpan(s.Indices)));
    });

    /// <summary>
    /// The floats are hashed as their bytes in memory, with no tolerance: 0 and -0 compare equal
    /// but hash differently.
    /// </summary>
    static void Put(IncrementalHash h, ReadOnlySpan<Vector3> values) => h.AppendData(MemoryMarshal.AsBytes(values));

    /// <summary>
    /// Keeps the first 16 hex digits, which are 8 of the 32 hash bytes: short enough to read, and
    /// used only to test for equality.
    /// </summary>
    static string Digest(Action<IncrementalHash> fill)
    {
        using var h = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        fill(h);
        return Convert.ToHexString(h.GetHashAndReset())[..16];
    }
}
