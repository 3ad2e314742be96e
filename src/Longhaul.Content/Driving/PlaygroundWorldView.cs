using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Physics;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving;

/// <summary>What the driving scene takes from the world: the map's data, its picture, and where a point falls on it.</summary>
internal sealed record PlaygroundWorldView(MapDefinition Map, Texture? Picture, Func<Vector3, Vector2> ToPicture)
{
    public static PlaygroundWorldView Build(SceneBuilder b)
    {
        var map = MapLoader.LoadPlayground();
        var ground = b.Create("Ground");
        ground.Tag = "Yard";
        ground.Add<GroundCollider>();
        float half = map.HalfSize;
        return new PlaygroundWorldView(map, null, p => new Vector2((p.X + half) / map.Size, (half - p.Z) / map.Size));
    }
}
