/*
 * Loads the playground map, turns a MapDataException into a plain test failure, writes each
 * route's length and toll to the test output, and requires at least three locations.
 */
using Longhaul.Content.World;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The map the game ships: it loads, and it holds what the jobs need.</summary>
public sealed class ShippedMapTests
{
    [Fact]
    public void The_shipped_map_loads_with_what_the_jobs_need()
    {
        MapDefinition map;
        try
        {
            map = MapLoader.LoadPlayground();
        }
        catch (MapDataException e)
        {
            Assert.Fail(e.Message);
            // Assert.Fail throws, but the compiler needs this return to accept that map is
            // assigned below.
            return;
        }
        foreach (var l in map.Locations)
        {
            foreach (var r in l.Routes) TestContext.Current.TestOutputHelper?.WriteLine($"{l.Name} / {r.Name}: {r.LengthMetres:0} m toll={r.HasToll}");
        }
        Assert.True(map.Locations.Count >= 3);
    }
}
