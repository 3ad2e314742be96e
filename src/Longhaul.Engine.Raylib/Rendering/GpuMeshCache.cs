using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Longhaul.Engine.Rendering;
using static Raylib_cs.Raylib;
using Rl = Raylib_cs;

namespace Longhaul.Engine.Raylib.Rendering;

/// <summary>
/// The GPU copies of engine meshes: uploaded on first draw, uploaded again when the mesh's version moves on,
/// all let go on close. Keyed by the mesh object itself; scenes make new meshes each time they load, so meshes
/// not drawn for a while are let go too.
/// </summary>
public sealed class GpuMeshCache
{
    // Entries are values held in the dictionary itself: a mesh swept for being out of sight and drawn again later (a
    // piece of scenery the truck comes back to) takes a free slot back without allocating.
    readonly Dictionary<Mesh, Entry> _entries = new(ReferenceEqualityComparer.Instance);

    struct Entry
    {
        public Rl.Mesh Gpu;
        public int Version;
        public long LastUsed;
    }

    /// <summary>The renderer's frame number, stamped on every mesh it draws.</summary>
    public long Frame { get; set; }

    public int Count => _entries.Count;

    /// <summary>Meshes sent to the GPU so far, re-uploads included.</summary>
    public int Uploads { get; private set; }

    public Rl.Mesh Get(Mesh mesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrAddDefault(_entries, mesh, out bool known);
        entry.LastUsed = Frame;
        if (known)
        {
            if (entry.Version == mesh.Version) return entry.Gpu;
            UnloadMesh(entry.Gpu);
        }
        try
        {
            entry.Gpu = Upload(mesh);
        }
        catch
        {
            // Not left as an entry whose GPU copy is blank or already let go.
            _entries.Remove(mesh);
            throw;
        }
        entry.Version = mesh.Version;
        Uploads++;
        return entry.Gpu;
    }

    /// <summary>Counts a mesh already on the GPU as used this frame without drawing it; one never uploaded stays so.</summary>
    public void Touch(Mesh mesh)
    {
        ref var entry = ref CollectionsMarshal.GetValueRefOrNullRef(_entries, mesh);
        if (!Unsafe.IsNullRef(ref entry)) entry.LastUsed = Frame;
    }

    /// <summary>Lets go of a mesh the game will not draw again (a scene's generated terrain, say).</summary>
    public void Forget(Mesh mesh)
    {
        if (_entries.Remove(mesh, out var entry)) UnloadMesh(entry.Gpu);
    }

    /// <summary>Lets go of meshes not drawn in the last <paramref name="idleFrames"/> frames.</summary>
    public void Sweep(long idleFrames)
    {
        // Removing while enumerating is allowed for a Dictionary and, unlike a list of the idle to remove after,
        // allocates nothing: a sweep that finds more idle meshes than ever before costs no bytes mid-drive.
        foreach (var (mesh, entry) in _entries)
        {
            if (Frame - entry.LastUsed <= idleFrames) continue;
            _entries.Remove(mesh);
            UnloadMesh(entry.Gpu);
        }
    }

    public void UnloadAll()
    {
        foreach (var entry in _entries.Values) UnloadMesh(entry.Gpu);
        _entries.Clear();
    }

    // The CPU arrays come from raylib's own allocator, because UnloadMesh frees them with it.
    static unsafe Rl.Mesh Upload(Mesh mesh)
    {
        int n = mesh.VertexCount;
        var gpu = new Rl.Mesh { VertexCount = n, TriangleCount = mesh.TriangleCount };
        gpu.Vertices = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Positions.CopyTo(new Span<Vector3>(gpu.Vertices, n));
        gpu.Normals = (float*)MemAlloc((uint)(n * 3 * sizeof(float)));
        mesh.Normals.CopyTo(new Span<Vector3>(gpu.Normals, n));
        gpu.TexCoords = (float*)MemAlloc((uint)(n * 2 * sizeof(float)));
        mesh.TexCoords.CopyTo(new Span<Vector2>(gpu.TexCoords, n));
        if (mesh.Colours is { } colours)
        {
            gpu.Colors = (byte*)MemAlloc((uint)(n * 4));
            for (int i = 0; i < n; i++)
            {
                Colour c = colours[i];
                gpu.Colors[i * 4] = Colour.ToByte(c.R);
                gpu.Colors[i * 4 + 1] = Colour.ToByte(c.G);
                gpu.Colors[i * 4 + 2] = Colour.ToByte(c.B);
                gpu.Colors[i * 4 + 3] = Colour.ToByte(c.A);
            }
        }
        gpu.Indices = (ushort*)MemAlloc((uint)(mesh.Indices.Length * sizeof(ushort)));
        mesh.Indices.CopyTo(new Span<ushort>(gpu.Indices, mesh.Indices.Length));
        UploadMesh(ref gpu, false);
        return gpu;
    }
}
