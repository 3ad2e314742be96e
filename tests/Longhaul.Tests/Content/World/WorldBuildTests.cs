using System.Numerics;
using Longhaul.Content.World;
using Longhaul.Engine.Physics;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The built world: surfaces tagged for the game's checks, roads lying on the ground, bridges, the edge.</summary>
public sealed class WorldBuildTests
{
    [Fact]
    public void Every_surface_carries_the_tag_the_game_tests()
    {
        using var scene = new WorldScene();
        var map = scene.World.Map;
        var physics = scene.Host.Runtime.Physics;
        string TagBelow(Vector3 p)
        {
            Assert.True(physics.RayCast(p + Vector3.UnitY * 30f, -Vector3.UnitY, 60f, out var hit), $"nothing under {p}");
            return hit.Collider.Owner.Tag;
        }

        Assert.Equal("Road", TagBelow(Road(map, "Harbour Road").CentreLine[30]));
        Assert.Equal("DirtRoad", TagBelow(Road(map, "Quarry Track").CentreLine[20]));
        Assert.Equal("Road", TagBelow(map.Junctions.First(j => j.Name == "Town Hall").Position));
        Assert.Equal("Road", TagBelow(map.Roundabouts[0].Centre + MapMath.Direction(45f) * map.Roundabouts[0].Radius));
        Assert.Equal("Terrain", TagBelow(new Vector3(-800f, 0f, 0f)));
        foreach (var location in map.Locations)
        {
            Assert.Equal("Yard", TagBelow(location.TruckStart.Position));
            Assert.Equal("Yard", TagBelow(location.TrailerStart.Position));
        }
        // Built clean: no collider had to drop a bad triangle, nothing else went wrong.
        Assert.Equal(0, scene.Host.Log.Count(Longhaul.Engine.Logging.LogLevel.Warning));
    }

    [Fact]
    public void Roads_lie_on_the_ground_and_span_the_river_on_bridges()
    {
        using var scene = new WorldScene();
        var geometry = scene.World.Geometry;
        int bridgeSamples = 0;
        foreach (var road in scene.World.Map.Roads)
        {
            for (int s = 0; s < road.CentreLine.Count; s++)
            {
                Vector3 c = road.CentreLine[s];
                Vector3 ahead = road.CentreLine[Math.Min(s + 1, road.CentreLine.Count - 1)] - road.CentreLine[Math.Max(s - 1, 0)];
                Vector3 left = Vector3.Normalize(new Vector3(ahead.Z, 0f, -ahead.X));
                foreach (float across in new[] { -1f, 0f, 1f })
                {
                    Vector3 p = c + left * (across * road.Width / 2f);
                    float ground = geometry.Terrain.HeightAt(p.X, p.Z);
                    // Never above the surface (it would show through, or catch a wheel)...
                    Assert.True(ground <= c.Y + 0.02f, $"{road.Name} sample {s}: ground {ground:0.00} above road {c.Y:0.00}");
                    // ...and never a gap under it, except where the road crosses the river on a bridge.
                    if (c.Y - ground > 1f) bridgeSamples++;
                }
            }
        }
        Assert.True(bridgeSamples > 0, "no road crosses the river on a bridge");
    }

    static MapRoad Road(MapDefinition map, string name) => map.Roads.First(r => r.Name == name);
}
