using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// The active mesh renderers filed by where they stand, so a camera looks only at the ground squares its view
/// reaches instead of at every renderer of a map. Squares are <see cref="CellSize"/> metres on the ground plane;
/// each renderer sits in the square of its box's centre, and each square keeps the box around its members, so one
/// test against the view rejects or accepts a whole square. Renderers larger than a square (ground, long roads)
/// are kept apart and tested one by one. Renderers are filed again on the next <see cref="Refresh"/> only when
/// they are told they moved (their transform's watcher) or changed mesh, and when a mesh they use is edited, so
/// fifty thousand props that stand still cost nothing a frame.
/// </summary>
public sealed class RendererGrid
{
    public const float CellSize = 48f;
    const int NoCell = int.MinValue;

    struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        public Bounds Box;
        /// <summary>Index into <see cref="_cells"/>, or -1 for the large list.</summary>
        public int Cell;
        /// <summary>Position in the cell's (or the large list's) member list.</summary>
        public int Slot;
    }

    sealed class Cell(int x, int z)
    {
        public readonly int X = x, Z = z;
        public readonly List<int> Members = [];
        public Bounds Box;
        /// <summary>A member left or shrank: the box may be looser than it needs to be until recomputed.</summary>
        public bool Loose;
    }

    Entry[] _entries = new Entry[256];
    int _count;
    readonly List<Cell> _cells = [];
    // Keyed by the square's pair of indices, whose hash mixes both; a long packed from the two hashes to x ^ z,
    // which piles a whole map's squares onto a few hundred buckets.
    readonly Dictionary<(int X, int Z), int> _cellAt = [];
    readonly List<int> _large = [];
    readonly List<MeshRenderer> _stale = [];
    // Every mesh filed, with the version its users' boxes were made from: edited meshes are few and rare, so they
    // are found by walking the distinct meshes, not the renderers.
    readonly Dictionary<Mesh, (int Version, int Users)> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _editedMeshes = [];

    public int Count => _count;

    /// <summary>Renderers too big for a square, tested one by one.</summary>
    public int LargeCount => _large.Count;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.GridIndex >= 0) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        int index = _count++;
        _entries[index] = new Entry { Renderer = renderer, Transform = renderer.Transform, Cell = NoCell, Slot = -1 };
        renderer.GridIndex = index;
        File(index);
    }

    /// <summary>The renderer moved or changed mesh: file it again on the next <see cref="Refresh"/>.</summary>
    internal void MarkStale(MeshRenderer renderer)
    {
        if (renderer.GridStale) return;
        renderer.GridStale = true;
        _stale.Add(renderer);
    }

    internal void Remove(MeshRenderer renderer)
    {
        int index = renderer.GridIndex;
        if (index < 0 || index >= _count) return;
        // Only a drawn frame empties the stale list: without one (headless, or while nothing is drawn) a renderer
        // that moved and then went would be held there for good, and with it everything its object refers to.
        if (renderer.GridStale)
        {
            renderer.GridStale = false;
            _stale.Remove(renderer);
        }
        Unfile(index);
        renderer.GridIndex = -1;
        int last = --_count;
        if (index != last)
        {
            // Swap-remove; the moved entry's slot in its cell list points at its old index, so fix that.
            _entries[index] = _entries[last];
            ref var moved = ref _entries[index];
            moved.Renderer.GridIndex = index;
            MemberList(moved.Cell)[moved.Slot] = index;
        }
        _entries[last] = default;
    }

    /// <summary>Files again every renderer that moved or changed mesh since the last call.</summary>
    public void Refresh()
    {
        foreach (var (mesh, use) in _meshes)
        {
            if (mesh.Version != use.Version) _editedMeshes.Add(mesh);
        }
        if (_editedMeshes.Count > 0) RefileUsersOfEditedMeshes();

        for (int i = 0; i < _stale.Count; i++)
        {
            var renderer = _stale[i];
            renderer.GridStale = false;
            int index = renderer.GridIndex;
            if (index < 0) continue;
            Unfile(index);
            File(index);
        }
        _stale.Clear();
    }

    void RefileUsersOfEditedMeshes()
    {
        foreach (var mesh in _editedMeshes) _meshes[mesh] = (mesh.Version, _meshes[mesh].Users);
        for (int i = 0; i < _count; i++)
        {
            var mesh = _entries[i].Mesh;
            if (mesh is not null && _editedMeshes.Contains(mesh)) MarkStale(_entries[i].Renderer);
        }
        _editedMeshes.Clear();
    }

    /// <summary>
    /// Adds to <paramref name="into"/> every renderer that may be inside <paramref name="frustum"/>: the members of
    /// each square within <paramref name="area"/> (on X and Z) whose box meets the view, and the large renderers.
    /// Each comes with its world box and whether its square lay wholly inside the view (no further test needed).
    /// </summary>
    public void Query(in Frustum frustum, in Bounds area, List<(MeshRenderer Renderer, Bounds Box, bool Inside)> into)
    {
        foreach (int i in _large) into.Add((_entries[i].Renderer, _entries[i].Box, false));

        // A member's box reaches up to half a square past its own square, so squares just outside the area count too.
        const float Reach = CellSize * 0.5f;
        int minX = CellOf(area.Min.X - Reach), maxX = CellOf(area.Max.X + Reach), minZ = CellOf(area.Min.Z - Reach), maxZ = CellOf(area.Max.Z + Reach);
        long span = (long)(maxX - minX + 1) * (maxZ - minZ + 1);
        if (span > _cells.Count)
        {
            // A wide view over a small world: walking the squares that exist is cheaper than looking up empty ones.
            for (int c = 0; c < _cells.Count; c++)
            {
                var cell = _cells[c];
                if (cell.X >= minX && cell.X <= maxX && cell.Z >= minZ && cell.Z <= maxZ) QueryCell(cell, frustum, into);
            }
            return;
        }
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                if (_cellAt.TryGetValue((x, z), out int c)) QueryCell(_cells[c], frustum, into);
            }
        }
    }

    void QueryCell(Cell cell, in Frustum frustum, List<(MeshRenderer Renderer, Bounds Box, bool Inside)> into)
    {
        var members = cell.Members;
        if (members.Count == 0) return;
        if (cell.Loose) Tighten(cell);
        Frustum.Overlap overlap = frustum.Classify(cell.Box);
        if (overlap == Frustum.Overlap.Outside) return;
        bool inside = overlap == Frustum.Overlap.Inside;
        for (int m = 0; m < members.Count; m++)
        {
            ref var e = ref _entries[members[m]];
            into.Add((e.Renderer, e.Box, inside));
        }
    }

    void File(int index)
    {
        ref var e = ref _entries[index];
        var mesh = e.Renderer.Mesh;
        e.Mesh = mesh;
        // Reading the pose makes the transform clean, so its next move tells the renderer again.
        e.Box = mesh is null ? default : mesh.Bounds.Transformed(e.Transform.WorldMatrix);
        if (mesh is not null) UseMesh(mesh, +1);
        if (mesh is null)
        {
            // Nothing to draw; it waits in the large list, which the culler skips for having no mesh.
            e.Cell = -1;
            e.Slot = _large.Count;
            _large.Add(index);
            return;
        }
        Vector3 size = e.Box.Size;
        if (size.X > CellSize || size.Z > CellSize || !float.IsFinite(size.X + size.Y + size.Z))
        {
            e.Cell = -1;
            e.Slot = _large.Count;
            _large.Add(index);
            return;
        }
        Vector3 centre = e.Box.Center;
        int cx = CellOf(centre.X), cz = CellOf(centre.Z);
        var key = (cx, cz);
        if (!_cellAt.TryGetValue(key, out int c))
        {
            c = _cells.Count;
            _cells.Add(new Cell(cx, cz) { Box = e.Box });
            _cellAt.Add(key, c);
        }
        var cell = _cells[c];
        if (cell.Members.Count == 0)
        {
            cell.Box = e.Box;
            cell.Loose = false;
        }
        else
        {
            cell.Box = Union(cell.Box, e.Box);
        }
        e.Cell = c;
        e.Slot = cell.Members.Count;
        cell.Members.Add(index);
    }

    void Unfile(int index)
    {
        ref var e = ref _entries[index];
        if (e.Mesh is not null) UseMesh(e.Mesh, -1);
        e.Mesh = null;
        var list = MemberList(e.Cell);
        int last = list.Count - 1;
        if (e.Slot != last)
        {
            int moved = list[last];
            list[e.Slot] = moved;
            _entries[moved].Slot = e.Slot;
        }
        list.RemoveAt(last);
        if (e.Cell >= 0) _cells[e.Cell].Loose = true;
        e.Cell = NoCell;
        e.Slot = -1;
    }

    void UseMesh(Mesh mesh, int change)
    {
        if (_meshes.TryGetValue(mesh, out var use))
        {
            int users = use.Users + change;
            if (users <= 0) _meshes.Remove(mesh);
            else _meshes[mesh] = (use.Version, users);
        }
        else if (change > 0)
        {
            _meshes.Add(mesh, (mesh.Version, change));
        }
    }

    List<int> MemberList(int cell) => cell >= 0 ? _cells[cell].Members : _large;

    void Tighten(Cell cell)
    {
        cell.Loose = false;
        if (cell.Members.Count == 0) return;
        Bounds box = _entries[cell.Members[0]].Box;
        for (int m = 1; m < cell.Members.Count; m++) box = Union(box, _entries[cell.Members[m]].Box);
        cell.Box = box;
    }

    static Bounds Union(in Bounds a, in Bounds b) => new(Vector3.Min(a.Min, b.Min), Vector3.Max(a.Max, b.Max));

    static int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e8f, 1e8f) / CellSize);

}
