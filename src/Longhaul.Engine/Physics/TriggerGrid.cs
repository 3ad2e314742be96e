using Jitter2.LinearMath;

namespace Longhaul.Engine.Physics;

/// <summary>
/// What stands still, on a coarse grid over the ground plane: the static trigger zones, and the colliders of bodies at
/// rest. A moving body finds the few zones and resting triggers near it with a lookup or two, a static that moves finds
/// the resting bodies it may now overlap, and whatever no moving thing comes near costs nothing. A collider wider than
/// many cells is kept aside and looked at by every query, rather than copied into hundreds of cells.
/// </summary>
internal sealed class TriggerGrid
{
    const float CellSize = 32f;
    const int MaxCellsPerZone = 64;

    readonly Dictionary<long, List<ColliderEntry>> _cells = [];
    readonly List<ColliderEntry> _oversized = [];
    readonly Dictionary<ColliderEntry, JBoundingBox> _placed = [];
    int _stamp;

    public int Count => _placed.Count;

    public void Add(ColliderEntry zone)
    {
        if (_placed.ContainsKey(zone)) return;
        var box = zone.Shape!.WorldBoundingBox;
        _placed[zone] = box;
        Cells(box, out int x0, out int x1, out int z0, out int z1);
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerZone)
        {
            _oversized.Add(zone);
            return;
        }
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                long key = Key(x, z);
                if (!_cells.TryGetValue(key, out var list)) _cells[key] = list = [];
                list.Add(zone);
            }
        }
    }

    public void Remove(ColliderEntry zone)
    {
        if (!_placed.Remove(zone, out var box)) return;
        if (_oversized.Remove(zone)) return;
        Cells(box, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list)) list.Remove(zone);
            }
        }
    }

    /// <summary>Adds to <paramref name="found"/> each zone whose bounds overlap <paramref name="box"/>, once.</summary>
    public void Query(in JBoundingBox box, List<ColliderEntry> found)
    {
        int stamp = ++_stamp;
        Cells(box, out int x0, out int x1, out int z0, out int z1);
        for (int z = z0; z <= z1; z++)
        {
            for (int x = x0; x <= x1; x++)
            {
                if (_cells.TryGetValue(Key(x, z), out var list)) Collect(list, box, stamp, found);
            }
        }
        Collect(_oversized, box, stamp, found);
    }

    public void Clear()
    {
        _cells.Clear();
        _oversized.Clear();
        _placed.Clear();
    }

    static void Collect(List<ColliderEntry> zones, in JBoundingBox box, int stamp, List<ColliderEntry> found)
    {
        for (int i = 0; i < zones.Count; i++)
        {
            var zone = zones[i];
            if (zone.QueryStamp == stamp) continue;
            zone.QueryStamp = stamp;
            if (Overlaps(zone.Shape!.WorldBoundingBox, box)) found.Add(zone);
        }
    }

    static void Cells(in JBoundingBox box, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = CellOf(box.Min.X);
        x1 = CellOf(box.Max.X);
        z0 = CellOf(box.Min.Z);
        z1 = CellOf(box.Max.Z);
    }

    static int CellOf(float coordinate) => (int)MathF.Floor(Math.Clamp(coordinate, -1e7f, 1e7f) / CellSize);

    static long Key(int x, int z) => ((long)x << 32) | (uint)z;

    static bool Overlaps(in JBoundingBox a, in JBoundingBox b) =>
        a.Min.X <= b.Max.X && a.Max.X >= b.Min.X && a.Min.Y <= b.Max.Y && a.Max.Y >= b.Min.Y && a.Min.Z <= b.Max.Z && a.Max.Z >= b.Min.Z;
}
