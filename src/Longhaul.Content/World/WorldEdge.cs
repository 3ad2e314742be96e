using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.World;

/// <summary>
/// The end of the world: the ground rises towards the map's edge, and a wall stands on it that no truck drives
/// through; below everything a floor catches whatever falls. Both are "Terrain", so meeting them ends a job the
/// way any drive off the road does, and nothing ever tumbles in a void.
/// </summary>
internal static class WorldEdge
{
    public static void Build(SceneBuilder b, SceneObject root, MapDefinition map, TerrainHeights field)
    {
        var edge = b.Create("WorldEdge", root);
        float half = map.HalfSize, length = map.Size + 20f;
        const float thickness = 4f, height = 400f;
        foreach (var (x, z, alongX) in new[] { (0f, -half, true), (0f, half, true), (-half, 0f, false), (half, 0f, false) })
        {
            var wall = b.Create("Wall", edge);
            wall.Tag = "Terrain";
            wall.Transform.Position = new Vector3(x, 0f, z);
            wall.Add<BoxCollider>().Size = alongX ? new Vector3(length, height, thickness) : new Vector3(thickness, height, length);
        }
        var floor = b.Create("CatchFloor", edge);
        floor.Tag = "Terrain";
        floor.Transform.Position = new Vector3(0f, field.Lowest - 30f, 0f);
        floor.Add<GroundCollider>().Extent = new Vector2(map.Size + 400f, map.Size + 400f);
    }
}
