using System.Numerics;

namespace Longhaul.Content.World;

/// <summary>
/// The map cut into square tiles of about 100 m, each gathering its own merged meshes, so that the camera draws
/// only the tiles it can see and within the draw distance. Things are filed by the tile their centre stands in.
/// </summary>
public sealed class TileGrid
{
    public const float TargetTileSize = 100f;

    readonly MeshBatch[] _day;
    readonly MeshBatch[] _night;

    public TileGrid(float mapSize)
    {
        Count = Math.Max(1, (int)MathF.Round(mapSize / TargetTileSize));
        TileSize = mapSize / Count;
        Origin = -mapSize / 2f;
        _day = new MeshBatch[Count * Count];
        _night = new MeshBatch[Count * Count];
        for (int i = 0; i < _day.Length; i++)
        {
            _day[i] = new MeshBatch($"Tile{i % Count}_{i / Count}");
            _night[i] = new MeshBatch($"Lights{i % Count}_{i / Count}");
        }
    }

    /// <summary>Tiles along each side.</summary>
    public int Count { get; }

    public float TileSize { get; }

    public float Origin { get; }

    public int TileOf(Vector3 point)
    {
        int i = Math.Clamp((int)MathF.Floor((point.X - Origin) / TileSize), 0, Count - 1);
        int j = Math.Clamp((int)MathF.Floor((point.Z - Origin) / TileSize), 0, Count - 1);
        return j * Count + i;
    }

    /// <summary>Everything drawn by day and night alike: ground, roads, scenery.</summary>
    public MeshBatch Day(Vector3 at) => _day[TileOf(at)];

    public MeshBatch DayTile(int tile) => _day[tile];

    /// <summary>What glows only at night: lamp heads and lit windows.</summary>
    public MeshBatch Night(Vector3 at) => _night[TileOf(at)];

    public MeshBatch NightTile(int tile) => _night[tile];
}
