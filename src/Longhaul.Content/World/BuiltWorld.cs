using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Rendering;
using Longhaul.Packages.Roads;

namespace Longhaul.Content.World;

/// <summary>
/// The world as built into a scene: the map it came from, the road network (the one the minimap route, the
/// autopilot and the traffic ask), the root object, the map picture, and the helpers the driving scene needs to
/// put things on the ground.
/// </summary>
public sealed class BuiltWorld
{
    internal BuiltWorld(MapDefinition map, WorldGeometry geometry, SceneObject root, FallCatcher catcher, NightLights lights)
    {
        Map = map;
        Geometry = geometry;
        Root = root;
        Catcher = catcher;
        Lights = lights;
    }

    public MapDefinition Map { get; }

    public RoadNetwork Roads => Map.Network;

    public SceneObject Root { get; }

    /// <summary>The map from above, north (-Z) up and +X right.</summary>
    public Texture MapPicture => Geometry.MapPicture;

    public WorldGeometry Geometry { get; }

    /// <summary>Give it the truck (and its trailer) so that a fall below the world puts them back on the road.</summary>
    public FallCatcher Catcher { get; }

    public NightLights Lights { get; }

    /// <summary>Where a world point lies on <see cref="MapPicture"/>, 0 to 1 each way (u to the right, v down).</summary>
    public Vector2 ToPicture(Vector3 world) =>
        new((world.X + Map.HalfSize) / Map.Size, (world.Z + Map.HalfSize) / Map.Size);

    /// <summary>The ground's height (terrain only) at a point.</summary>
    public float GroundHeight(float x, float z) => Geometry.Terrain.HeightAt(x, z);

    /// <summary>The height a wheel meets at a point: yard, road or ground.</summary>
    public float SurfaceHeight(float x, float z) => Geometry.Surface.HeightAt(x, z);
}
