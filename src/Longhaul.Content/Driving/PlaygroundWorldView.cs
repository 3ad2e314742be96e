using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.Scenes;

namespace Longhaul.Content.Driving;

/// <summary>What the driving scene takes from the world: the map's data, its picture, and where a point falls on it.</summary>
internal sealed record PlaygroundWorldView(MapDefinition Map, Texture? Picture, Func<Vector3, Vector2> ToPicture, BuiltWorld World)
{
    public static PlaygroundWorldView Build(SceneBuilder b)
    {
        var world = PlaygroundWorld.Build(b);
        return new PlaygroundWorldView(world.Map, world.MapPicture, world.ToPicture, world);
    }
}
