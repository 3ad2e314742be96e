using System.Numerics;
using Longhaul.Engine.Rendering;

namespace Longhaul.Content.World;

/// <summary>
/// Placed copies of the scenery's models, filed per tile in the order they were placed, so that the copying (most
/// of the work of the scenery) is done later, each tile on its own thread, with the same result as copying them one
/// after the other.
/// </summary>
internal sealed class TileCopies(int tiles)
{
    readonly List<(Mesh Mesh, Matrix4x4 Transform)>?[] _day = new List<(Mesh, Matrix4x4)>?[tiles];
    readonly List<(Mesh Mesh, Matrix4x4 Transform)>?[] _night = new List<(Mesh, Matrix4x4)>?[tiles];

    readonly int[] _dayVertices = new int[tiles];
    readonly int[] _dayIndices = new int[tiles];

    public void Day(int tile, Mesh mesh, Matrix4x4 transform)
    {
        (_day[tile] ??= []).Add((mesh, transform));
        _dayVertices[tile] += mesh.VertexCount;
        _dayIndices[tile] += mesh.Indices.Length;
    }

    /// <summary>How many vertices and indices the copies add to <paramref name="tile"/>'s day batch.</summary>
    public (int Vertices, int Indices) DaySize(int tile) => (_dayVertices[tile], _dayIndices[tile]);

    public void Night(int tile, Mesh mesh, Matrix4x4 transform) => (_night[tile] ??= []).Add((mesh, transform));

    /// <summary>Copies <paramref name="tile"/>'s models into its batches; safe to run for different tiles at once.</summary>
    public void AddTo(int tile, MeshBatch day, MeshBatch night)
    {
        if (_day[tile] is { } d)
        {
            foreach (var (mesh, transform) in d) day.Add(mesh, transform, Colour.White);
        }
        if (_night[tile] is { } n)
        {
            foreach (var (mesh, transform) in n) night.Add(mesh, transform, Colour.White);
        }
    }
}
