using Longhaul.Content.World;
using Xunit;

namespace Longhaul.Tests.Content.World;

/// <summary>The world's geometry is built tile by tile on several threads; it must come out as one thread makes it.</summary>
public sealed class WorldGeometryBuildTests
{
    [Fact]
    public void Built_on_many_threads_the_geometry_is_the_same_to_the_last_bit_as_built_on_one()
    {
        var map = MapLoader.LoadPlayground();
        var alone = GeometryFingerprint.Of(WorldGeometry.Make(map, threads: 1));
        // Twice in parallel: a race between tiles would show as a difference in one of the runs.
        for (int run = 0; run < 2; run++)
        {
            var together = GeometryFingerprint.Of(WorldGeometry.Make(map));
            var differing = alone.Keys.Where(part => alone[part] != together[part]).ToList();
            Assert.True(differing.Count == 0, $"run {run}: {string.Join(", ", differing.Take(8))} differ");
        }
    }
}
