using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// Streams the tiles of static surfaces in and out of the Jitter2 world. Tiles are kept in a coarse grid over the
/// ground plane; every step the tiles near each moving body, and on demand those along a ray, are streamed in, and
/// tiles no one came near for a while are taken out again. The triangle shapes and the bodies carrying them are
/// pooled, and made ready in the first step after surfaces arrive for as much road as a drive streams in at once, so
/// that steady driving allocates nothing, not even the first time it meets more road at once than before.
/// </summary>
internal sealed class SurfaceStreamer
{
    const float CellSize = 32f;

    // Room around a body: its wheels' rays reach below the chassis, and a fast body covers ground within a step.
    const float BodyMargin = 3f;

    // A tile nobody needed for this many steps goes out of the world.
    const int KeepSteps = 25;

    // Jitter2 is made ready at once for this many of our triangles going out of its tree together: more than a drive
    // with the usual traffic streams in at a time.
    const int LeastReserve = 4096;

    // A body's box with its margin, its reach and the tiles it passed in the last KeepSteps spans at most this many
    // cells each way (a trailer across a cell's diagonal with a fast step's trail behind it).
    const int BodySpanCells = 3;

    // Bodies on ground of their own at once, for which tiles are made ready ahead. The player's rig (truck, trailer,
    // load) and the traffic awake around it mostly share their tiles: driving the Playground with its traffic took in
    // at most 52 tiles at once, where one body's reach there holds up to 45. Past what was made ready, the pools grow
    // by half again at once, so that a few steps of a drive allocate, not every new tile.
    const int BodiesAhead = 2;

    readonly Dictionary<long, List<SurfaceTile>> _cells = [];
    readonly List<SurfaceTile> _active = [];
    readonly Stack<SurfaceTriangle> _pool = new();
    readonly Stack<TileCarrier> _carriers = new();
    readonly Dictionary<ulong, Collider> _byShapeId;
    readonly List<ColliderEntry> _surfaces = [];
    long _step;
    int _largestTile;
    int _triangles;
    int _carrierCount;
    int _reserved;

    // The most tiles, and triangles, that one body's reach can take in anywhere on the surfaces registered so far.
    int _mostTilesNear;
    int _mostTrianglesNear;

    // What the pools were last made ready for: tiles and triangles in at once, and the largest tile.
    int _tilesAhead;
    int _trianglesAhead;
    int _readyForLargest;

    // Tiles with triangles, and all their triangles, registered now: more than these is never made ready.
    int _nonEmptyTiles;
    long _allTriangles;

    int _blockStamp;
    readonly List<TileCarrier> _allCarriers = [];
    readonly HashSet<long> _changedCells = [];
    readonly HashSet<long> _blocks = [];
    readonly List<SurfaceTriangle> _standIns = [];

    public SurfaceStreamer(Dictionary<ulong, Collider> byShapeId) => _byShapeId = byShapeId;

    public bool IsEmpty => _surfaces.Count == 0;

    /// <summary>Tiles streamed in now (for tests and the debug overlay).</summary>
    public int ActiveTileCount => _active.Count;

    public IReadOnlyList<ColliderEntry> Surfaces => _surfaces;

    public void Register(ColliderEntry entry)
    {
        if (_surfaces.Contains(entry)) return;
        _surfaces.Add(entry);
        var surface = (SurfaceCollider)entry.Collider;
        var transform = surface.Transform;
        entry.SyncedPosition = transform.Position;
        entry.SyncedRotation = transform.Rotation;
        int count = surface.TileCount;
        entry.Tiles = new SurfaceTile[count];
        for (int i = 0; i < count; i++)
        {
            _largestTile = Math.Max(_largestTile, surface.TriangleCount(i));
            var tile = new SurfaceTile(entry, i);
            var local = surface.LocalTileBounds(i);
            entry.Tiles[i] = tile;
            // A tile with no triangles has inside-out bounds; it takes no cells (its corners would span the world).
            if (IsInsideOut(local))
            {
                tile.WorldBounds = local;
                continue;
            }
            tile.WorldBounds = ToWorld(local, entry.SyncedPosition, entry.SyncedRotation);
            ForEachCell(tile.WorldBounds, tile, static (cell, tile) => cell.Add(tile), create: true);
            _nonEmptyTiles++;
            _allTriangles += surface.TriangleCount(i);
        }
    }

    public void Unregister(ColliderEntry entry)
    {
        if (!_surfaces.Remove(entry)) return;
        foreach (var tile in entry.Tiles)
        {
            if (tile.IsActive) Deactivate(tile);
            if (IsInsideOut(tile.WorldBounds)) continue;
            ForEachCell(tile.WorldBounds, tile, static (cell, tile) => cell.Remove(tile), create: false);
            // The most near one body stays as it was: a bound that is too high for a while costs only memory.
            _nonEmptyTiles--;
            _allTriangles -= ((SurfaceCollider)entry.Collider).TriangleCount(tile.Index);
        }
        entry.Tiles = [];
    }

    /// <summary>Streams in what the moving bodies need for the coming step and takes out what nobody needs.</summary>
    public void Update(World world, List<BodyEntry> bodies, long step)
    {
        if (_changedCells.Count > 0)
        {
            MeasureChangedBlocks();
            if (WantedTiles > _tilesAhead || WantedTriangles > _trianglesAhead || _largestTile > _readyForLargest)
                MakeReady(world, WantedTiles, WantedTriangles);
        }
        _step = step;
        for (int b = 0; b < bodies.Count; b++)
        {
            var body = bodies[b];
            var colliders = body.Colliders;
            if (body.Body.IsKinematic || colliders.Count == 0) continue;
            var handle = body.Handle;
            var box = colliders[0].Shape!.WorldBoundingBox;
            for (int i = 1; i < colliders.Count; i++) box = Union(box, colliders[i].Shape!.WorldBoundingBox);
            // The box may lag a teleport by a step; the handle's position does not.
            var reach = handle.Velocity * PhysicsWorld.FixedStep * 2f;
            var grow = new JVector(BodyMargin + MathF.Abs(reach.X), BodyMargin + MathF.Abs(reach.Y), BodyMargin + MathF.Abs(reach.Z));
            box = new JBoundingBox(box.Min - grow, box.Max + grow);
            Need(world, box);
        }
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var tile = _active[i];
            if (step - tile.LastNeeded > KeepSteps) Deactivate(tile);
        }
    }

    /// <summary>Streams in the tiles a ray from origin along the unit direction may hit.</summary>
    public void NeedAlongRay(World world, JVector origin, JVector unit, float distance, long step)
    {
        _step = Math.Max(_step, step);
        // In pieces no longer than a cell, so that a long ray looks at the cells it crosses, not its whole box.
        int pieces = Math.Max(1, (int)MathF.Ceiling(distance / CellSize));
        float piece = distance / pieces;
        for (int i = 0; i < pieces; i++)
        {
            var a = origin + unit * (piece * i);
            var b = origin + unit * (piece * (i + 1));
            Need(world, new JBoundingBox(JVector.Min(a, b), JVector.Max(a, b)));
        }
    }

    /// <summary>Streams in the tiles a box may touch, for rays cast within it.</summary>
    public void NeedBox(World world, in JBoundingBox box, long step)
    {
        _step = Math.Max(_step, step);
        Need(world, box);
    }

    void Need(World world, in JBoundingBox box)
    {
        int x0 = CellOf(box.Min.X), x1 = CellOf(box.Max.X), z0 = CellOf(box.Min.Z), z1 = CellOf(box.Max.Z);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var tiles)) continue;
                for (int i = 0; i < tiles.Count; i++)
                {
                    var tile = tiles[i];
                    if (tile.LastNeeded == _step && tile.IsActive) continue;
                    if (!Overlaps(tile.WorldBounds, box)) continue;
                    tile.LastNeeded = _step;
                    if (!tile.IsActive) Activate(world, tile);
                }
            }
        }
    }

    void Activate(World world, SurfaceTile tile)
    {
        var entry = tile.Surface;
        var surface = (SurfaceCollider)entry.Collider;
        int count = surface.TriangleCount(tile.Index);
        if (_carriers.Count == 0 || _pool.Count < count) GrowReady(world, count);
        var carrier = _carriers.Pop();
        var body = carrier.Body;
        body.Tag = surface;
        body.Position = entry.SyncedPosition.ToJitter();
        body.Orientation = entry.SyncedRotation.ToJitter();
        tile.Carrier = carrier;
        for (int i = 0; i < count; i++)
        {
            var triangle = _pool.Pop();
            surface.GetTriangle(tile.Index, i, out var a, out var b, out var c);
            triangle.Set(surface, a, b, c);
            body.AddShape(triangle, MassInertiaUpdateMode.Preserve);
            carrier.Triangles.Add(triangle);
            _byShapeId[triangle.ShapeId] = surface;
        }
        tile.ActiveSlot = _active.Count;
        _active.Add(tile);
    }

    void Deactivate(SurfaceTile tile)
    {
        var carrier = tile.Carrier!;
        var body = carrier.Body;
        // From the end, so that each removal finds its shape at once.
        for (int i = carrier.Triangles.Count - 1; i >= 0; i--)
        {
            var triangle = carrier.Triangles[i];
            body.RemoveShape(triangle, MassInertiaUpdateMode.Preserve);
            _byShapeId.Remove(triangle.ShapeId);
            _pool.Push(triangle);
        }
        carrier.Triangles.Clear();
        body.Tag = null;
        tile.Carrier = null;
        _carriers.Push(carrier);
        int last = _active.Count - 1;
        if (tile.ActiveSlot != last)
        {
            _active[tile.ActiveSlot] = _active[last];
            _active[tile.ActiveSlot].ActiveSlot = tile.ActiveSlot;
        }
        _active.RemoveAt(last);
        tile.ActiveSlot = -1;
    }

    /// <summary>
    /// A tile is streaming in and no carrier or not enough triangles are left: more road at once than was made ready
    /// (or a ray before the first step). The step allocates anyway, so it makes ready half as much again as is in use.
    /// </summary>
    void GrowReady(World world, int triangles)
    {
        if (_changedCells.Count > 0) MeasureChangedBlocks();
        int tilesInUse = _active.Count + 1, trianglesInUse = _triangles - _pool.Count + triangles;
        int tiles = Math.Max(tilesInUse, Math.Min(_nonEmptyTiles, tilesInUse * 3 / 2));
        int wantedTriangles = (int)Math.Max(trianglesInUse, Math.Min(_allTriangles, trianglesInUse * 3L / 2));
        MakeReady(world, Math.Max(WantedTiles, tiles), Math.Max(WantedTriangles, wantedTriangles));
    }

    int WantedTiles => Math.Min(_nonEmptyTiles, _mostTilesNear * BodiesAhead);

    int WantedTriangles => (int)Math.Min(_allTriangles, (long)_mostTrianglesNear * BodiesAhead);

    /// <summary>
    /// Makes carriers (grown to the largest tile) and triangles for this many tiles and triangles streamed in at once,
    /// with room in every list they pass through and in Jitter2's tree, so that streaming that much road in and out
    /// allocates nothing. Called at moments that allocate anyway: the first step after surfaces registered (a scene
    /// load, a surface switched on), or a step streaming in more road than ever.
    /// </summary>
    void MakeReady(World world, int tiles, int triangles)
    {
        tiles = Math.Max(tiles, _tilesAhead);
        triangles = Math.Max(triangles, Math.Max(_trianglesAhead, _largestTile));
        while (_carrierCount < tiles) _carriers.Push(NewCarrier(world));
        while (_triangles < triangles) _pool.Push(NewTriangle());
        int grown = GrowCarriersToLargest();
        // The stand-ins going in and out together sized Jitter2's tree for that many entries going out at once.
        _reserved = Math.Max(_reserved, grown);
        ReserveFor(world, _triangles);
        _active.EnsureCapacity(_carrierCount);
        _byShapeId.EnsureCapacity(_byShapeId.Count + _pool.Count);
        _tilesAhead = tiles;
        _trianglesAhead = triangles;
        _readyForLargest = _largestTile;
    }

    /// <summary>
    /// Jitter2 grows a body's shape list as shapes come: a pooled carrier taking a bigger tile than it ever held grows
    /// it again, now and then for minutes of driving. Every carrier short of the largest tile is filled to its size
    /// with stand-in triangles, all of them in together and out again before any step, so that the stand-ins also
    /// size Jitter2's tree (a tree entry each) in the same pass rather than in a second one as long. Returns how many
    /// stand-ins were in at once.
    /// </summary>
    int GrowCarriersToLargest()
    {
        int standIns = 0, pooled = _pool.Count;
        var owner = _surfaces[0].Collider;
        foreach (var carrier in _allCarriers)
        {
            if (carrier.GrownTo >= _largestTile) continue;
            var body = carrier.Body;
            carrier.Triangles.EnsureCapacity(_largestTile);
            for (int i = carrier.Triangles.Count; i < _largestTile; i++)
            {
                var copy = _pool.Count > 0 ? _pool.Pop() : new SurfaceTriangle();
                // Each stand-in in a place of its own, far below the ground: Jitter2's tree of bounding boxes
                // degenerates into a list when many of its boxes are the same box, and filling a carrier took
                // milliseconds.
                var below = new Vector3(standIns % 256 * 2f, -1e4f, standIns / 256 * 2f);
                copy.Set(owner, below, below + Vector3.UnitZ, below + Vector3.UnitX);
                body.AddShape(copy, MassInertiaUpdateMode.Preserve);
                _standIns.Add(copy);
                standIns++;
            }
            carrier.GrownTo = _largestTile;
        }
        // Out from the end, each body's last shape first, so that each removal finds its shape at once.
        for (int i = _standIns.Count - 1; i >= 0; i--)
        {
            var copy = _standIns[i];
            copy.RigidBody!.RemoveShape(copy, MassInertiaUpdateMode.Preserve);
            // Stand-ins beyond what the pool held were made for this pass only and go to the collector.
            if (_pool.Count < pooled) _pool.Push(copy);
        }
        _standIns.Clear();
        return standIns;
    }

    /// <summary>
    /// A triangle for the pool, which makes room for it at once: every triangle ever made may come back together when
    /// many tiles go out in one step, and a pool grown only then would allocate in steady driving over known ground.
    /// </summary>
    SurfaceTriangle NewTriangle()
    {
        _pool.EnsureCapacity(++_triangles);
        return new SurfaceTriangle();
    }

    /// <summary>
    /// Jitter2's tree, too, must take every triangle ever made going out at once without allocating. It is made ready
    /// with the pools (the carriers' stand-ins, at least <see cref="LeastReserve"/>), and for twice as many triangles as
    /// there are whenever the pools grow past that room: sized a few times in a drive, if ever, not every time.
    /// </summary>
    void ReserveFor(World world, int triangles)
    {
        // Sized again while a quarter of the room is left, so that vehicles' own shapes going out find room too.
        if (_reserved > 0 && triangles * 4 <= _reserved * 3) return;
        _reserved = Math.Max(LeastReserve, triangles * 2);
        JitterReserve.TreeEntries(world, _reserved);
    }

    /// <summary>A carrier, for which the pool makes room at once: all of them come back when every tile goes.</summary>
    TileCarrier NewCarrier(World world)
    {
        _carriers.EnsureCapacity(++_carrierCount);
        var body = world.CreateRigidBody();
        body.MotionType = MotionType.Static;
        JitterReserve.Contacts(body);
        var carrier = new TileCarrier(body);
        _allCarriers.Add(carrier);
        return carrier;
    }

    /// <summary>The world is going away: its carriers go with it.</summary>
    public void Clear()
    {
        _carriers.Clear();
        _allCarriers.Clear();
        _pool.Clear();
        _triangles = 0;
        _carrierCount = 0;
        _reserved = 0;
        _tilesAhead = 0;
        _trianglesAhead = 0;
        _readyForLargest = 0;
        _mostTilesNear = 0;
        _mostTrianglesNear = 0;
        _changedCells.Clear();
    }

    /// <summary>
    /// Counts the tiles, and their triangles, in every block of cells one body's reach can span around the cells that
    /// new tiles came into, and keeps the most: what one body can need streamed in at once.
    /// </summary>
    void MeasureChangedBlocks()
    {
        foreach (long key in _changedCells)
        {
            int x = (int)(key >> 32), z = (int)(uint)key;
            for (int dz = 1 - BodySpanCells; dz <= 0; dz++)
            {
                for (int dx = 1 - BodySpanCells; dx <= 0; dx++)
                {
                    if (_blocks.Add(Key(x + dx, z + dz))) MeasureBlock(x + dx, z + dz);
                }
            }
        }
        _changedCells.Clear();
        _blocks.Clear();
    }

    void MeasureBlock(int x0, int z0)
    {
        // A tile reaching into several cells of the block is counted once: marked with this block's stamp.
        int stamp = ++_blockStamp;
        int tiles = 0, triangles = 0;
        for (int z = z0; z < z0 + BodySpanCells; z++)
        {
            for (int x = x0; x < x0 + BodySpanCells; x++)
            {
                if (!_cells.TryGetValue(Key(x, z), out var list)) continue;
                foreach (var tile in list)
                {
                    if (tile.Stamp == stamp) continue;
                    tile.Stamp = stamp;
                    tiles++;
                    triangles += ((SurfaceCollider)tile.Surface.Collider).TriangleCount(tile.Index);
                }
            }
        }
        _mostTilesNear = Math.Max(_mostTilesNear, tiles);
        _mostTrianglesNear = Math.Max(_mostTrianglesNear, triangles);
    }

    void ForEachCell(in JBoundingBox box, SurfaceTile tile, Action<List<SurfaceTile>, SurfaceTile> action, bool create)
    {
        int x0 = CellOf(box.Min.X), x1 = CellOf(box.Max.X), z0 = CellOf(box.Min.Z), z1 = CellOf(box.Max.Z);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list))
                {
                    if (!create) continue;
                    _cells[key] = list = [];
                }
                if (create) _changedCells.Add(key);
                action(list, tile);
            }
        }
    }

    static int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e7f, 1e7f) / CellSize);

    static bool IsInsideOut(in JBoundingBox box) => !(box.Min.X <= box.Max.X && box.Min.Y <= box.Max.Y && box.Min.Z <= box.Max.Z);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;

    static JBoundingBox Union(in JBoundingBox a, in JBoundingBox b) => new(JVector.Min(a.Min, b.Min), JVector.Max(a.Max, b.Max));

    static JBoundingBox ToWorld(in JBoundingBox local, Vector3 position, Quaternion rotation)
    {
        var min = new JVector(float.MaxValue);
        var max = new JVector(float.MinValue);
        var q = rotation.ToJitter();
        var p = position.ToJitter();
        for (int corner = 0; corner < 8; corner++)
        {
            var v = new JVector((corner & 1) == 0 ? local.Min.X : local.Max.X, (corner & 2) == 0 ? local.Min.Y : local.Max.Y,
                (corner & 4) == 0 ? local.Min.Z : local.Max.Z);
            var w = JVector.Transform(v, q) + p;
            min = JVector.Min(min, w);
            max = JVector.Max(max, w);
        }
        return new JBoundingBox(min, max);
    }
}
