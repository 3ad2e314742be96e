using Longhaul.Engine.Core;

namespace Longhaul.Engine.Rendering;

/// <summary>
/// The active mesh renderers filed by where they stand, so a camera looks only at the ground squares its view
/// reaches instead of at every renderer of a map. Squares are <see cref="CellSize"/> metres on the ground plane;
/// each renderer sits in the square of its box's centre, and each square keeps the box around its members, so one
/// test against the view rejects a whole square, and a square wholly in view hands over its members untested.
/// Renderers larger than a square (ground, long roads) are kept apart and tested one by one. A renderer's world
/// box, layer and whether it can draw are worked out when it is filed, and it is filed again on the next
/// <see cref="Refresh"/> only when it is told it moved (its transform's watcher) or changed mesh, material or
/// layer, and when a mesh it uses is edited, so fifty thousand props that stand still cost nothing a frame.
/// </summary>
public sealed class RendererGrid
{
    public const float CellSize = 48f;
    /// <summary>Not in any square: a renderer with no mesh, which has nothing to offer a camera.</summary>
    const int Idle = int.MinValue;
    const int LargeCell = -1;
    /// <summary>At most this many squares (about 3 km by 3 km) are made ahead under one large renderer.</summary>
    const int MostSquaresUnderOne = 64 * 64;

    struct Entry
    {
        public MeshRenderer Renderer;
        public Transform Transform;
        public Mesh? Mesh;
        /// <summary>Index into <see cref="_cells"/>, <see cref="LargeCell"/> or <see cref="Idle"/>.</summary>
        public int Cell;
        /// <summary>Position in the cell's members.</summary>
        public int Slot;
    }

    Entry[] _entries = new Entry[256];
    int _count;
    readonly List<GridCell> _cells = [];
    // Keyed by the square's pair of indices, whose hash mixes both; a long packed from the two hashes to x ^ z,
    // which piles a whole map's squares onto a few hundred buckets.
    readonly Dictionary<(int X, int Z), int> _cellAt = [];
    readonly GridCell _large = new(0, 0);
    readonly List<MeshRenderer> _stale = [];
    // Every mesh filed, with the version its users' boxes were made from: edited meshes are few and rare, so they
    // are found by walking the distinct meshes, not the renderers.
    readonly Dictionary<Mesh, (int Version, int Users)> _meshes = new(ReferenceEqualityComparer.Instance);
    readonly List<Mesh> _editedMeshes = [];

    readonly MovedTransforms _movedTransforms;

    internal RendererGrid(MovedTransforms movedTransforms) => _movedTransforms = movedTransforms;

    public int Count => _count;

    /// <summary>Renderers too big for a square, tested one by one.</summary>
    public int LargeCount => _large.Count;

    internal void Add(MeshRenderer renderer)
    {
        if (renderer.GridIndex >= 0) return;
        if (_count == _entries.Length) Array.Resize(ref _entries, _count * 2);
        int index = _count++;
        _entries[index] = new Entry { Renderer = renderer, Transform = renderer.Transform, Cell = Idle, Slot = -1 };
        renderer.GridIndex = index;
        File(index);
    }

    /// <summary>The renderer moved or changed what it draws: file it again on the next <see cref="Refresh"/>.</summary>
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
            // Swap-remove; the moved entry's place in its cell points at its old index, so fix that.
            _entries[index] = _entries[last];
            ref var moved = ref _entries[index];
            moved.Renderer.GridIndex = index;
            if (moved.Cell != Idle) CellAt(moved.Cell).Entries[moved.Slot] = index;
        }
        _entries[last] = default;
    }

    /// <summary>Files again every renderer that moved or changed since the last call.</summary>
    public void Refresh()
    {
        // Renderers under what moved since the last call (a truck's body and wheels, however many steps it took).
        if (_movedTransforms.Count > 0) _movedTransforms.TellWatchers();
        foreach (var (mesh, use) in _meshes)
        {
            if (mesh.Version != use.Version) _editedMeshes.Add(mesh);
        }
        if (_editedMeshes.Count > 0) RefileUsersOfEditedMeshes();

        // Whatever leaves its square goes out before anything is filed anew, so a square never holds more at once
        // than it holds before or after: its columns grow only when it really fills up, not when the renderers
        // coming in happen to be met before the ones going out.
        int leaving = 0;
        for (int i = 0; i < _stale.Count; i++)
        {
            var renderer = _stale[i];
            renderer.GridStale = false;
            int index = renderer.GridIndex;
            if (index < 0 || UpdatedWhereItStands(index)) continue;
            Unfile(index);
            _stale[leaving++] = renderer;
        }
        for (int i = 0; i < leaving; i++) File(_stale[i].GridIndex);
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
    /// Adds to <paramref name="visible"/> what <paramref name="view"/> draws of the squares within its area (on X
    /// and Z) and of the large renderers; returns how many renderers the squares that meet the view held (the
    /// candidates, before any test of their own).
    /// </summary>
    internal int Collect(in CullView view, List<MeshRenderer> visible)
    {
        Bounds area = view.Area;
        int candidates = _large.Count;
        if (_large.Loose) _large.Tighten();
        if (_large.Count > 0) _large.Collect(view, CullView.AllPlanes, visible);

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
                if (cell.X >= minX && cell.X <= maxX && cell.Z >= minZ && cell.Z <= maxZ) candidates += CollectCell(cell, view, visible);
            }
            return candidates;
        }
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++)
            {
                if (_cellAt.TryGetValue((x, z), out int c)) candidates += CollectCell(_cells[c], view, visible);
            }
        }
        return candidates;
    }

    static int CollectCell(GridCell cell, in CullView view, List<MeshRenderer> visible)
    {
        if (cell.Count == 0) return 0;
        if (cell.Loose) cell.Tighten();
        int planes = view.Straddled(cell.Box);
        if (planes == CullView.Outside) return 0;
        cell.Collect(view, planes, visible);
        return cell.Count;
    }

    /// <summary>
    /// Brings a renderer that stays in its square with the same mesh, as a vehicle does from one frame to the next, up
    /// to date where it stands instead of taking it out and putting it back; false when it must be filed again.
    /// </summary>
    bool UpdatedWhereItStands(int index)
    {
        ref var e = ref _entries[index];
        var renderer = e.Renderer;
        var mesh = renderer.Mesh;
        if (e.Cell >= 0 && mesh is not null && ReferenceEquals(mesh, e.Mesh))
        {
            Bounds box = mesh.Bounds.Transformed(e.Transform.WorldMatrix);
            Vector3 size = box.Size;
            Vector3 centre = box.Center;
            var cell = _cells[e.Cell];
            if (size.X <= CellSize && size.Z <= CellSize && float.IsFinite(size.X + size.Y + size.Z)
                && CellOf(centre.X) == cell.X && CellOf(centre.Z) == cell.Z)
            {
                cell.Update(e.Slot, box, LayerBitOf(renderer));
                return true;
            }
        }
        return false;
    }

    static uint LayerBitOf(MeshRenderer renderer) => renderer.Material is null ? 0u : 1u << (renderer.Layer & 31);

    void File(int index)
    {
        ref var e = ref _entries[index];
        var renderer = e.Renderer;
        var mesh = renderer.Mesh;
        e.Mesh = mesh;
        if (mesh is null)
        {
            // Nothing to draw: no camera is offered it until it has a mesh.
            e.Cell = Idle;
            e.Slot = -1;
            return;
        }
        UseMesh(mesh, +1);
        // Reading the pose makes the transform clean, so its next move tells the renderer again.
        Bounds box = mesh.Bounds.Transformed(e.Transform.WorldMatrix);
        uint layerBit = LayerBitOf(renderer);
        Vector3 size = box.Size;
        if (size.X > CellSize || size.Z > CellSize || !float.IsFinite(size.X + size.Y + size.Z))
        {
            e.Cell = LargeCell;
            e.Slot = _large.Add(index, renderer, box, layerBit);
            MakeSquaresUnder(box);
            return;
        }
        Vector3 centre = box.Center;
        int c = CellIndexAt(CellOf(centre.X), CellOf(centre.Z));
        e.Cell = c;
        e.Slot = _cells[c].Add(index, renderer, box, layerBit);
    }

    /// <summary>
    /// The large renderers are the ground and the roads: the squares under them are made when they are filed, as a
    /// scene loads, so that a vehicle driving into a square where nothing stood before finds it there instead of the
    /// grid making one mid-drive (a few hundred bytes and a frame that allocates). A box too big to be ground (or not
    /// finite) makes none.
    /// </summary>
    void MakeSquaresUnder(in Bounds box)
    {
        if (!float.IsFinite(box.Min.X + box.Min.Z + box.Max.X + box.Max.Z)) return;
        int minX = CellOf(box.Min.X), maxX = CellOf(box.Max.X), minZ = CellOf(box.Min.Z), maxZ = CellOf(box.Max.Z);
        if ((long)(maxX - minX + 1) * (maxZ - minZ + 1) > MostSquaresUnderOne) return;
        for (int x = minX; x <= maxX; x++)
        {
            for (int z = minZ; z <= maxZ; z++) CellIndexAt(x, z);
        }
    }

    int CellIndexAt(int cx, int cz)
    {
        var key = (cx, cz);
        if (_cellAt.TryGetValue(key, out int c)) return c;
        c = _cells.Count;
        _cells.Add(new GridCell(cx, cz));
        _cellAt.Add(key, c);
        return c;
    }

    void Unfile(int index)
    {
        ref var e = ref _entries[index];
        if (e.Mesh is not null) UseMesh(e.Mesh, -1);
        e.Mesh = null;
        if (e.Cell != Idle)
        {
            int moved = CellAt(e.Cell).RemoveAt(e.Slot);
            if (moved >= 0) _entries[moved].Slot = e.Slot;
        }
        e.Cell = Idle;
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

    GridCell CellAt(int cell) => cell >= 0 ? _cells[cell] : _large;

    static int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e8f, 1e8f) / CellSize);
}
