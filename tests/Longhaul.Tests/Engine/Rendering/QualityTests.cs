/*
 * Checks the quality profiles in two ways. The first test walks neighbouring levels and compares
 * their figures, then compares levels 0 and 4 directly, since neighbours may tie in figures where
 * those two must differ. The second sets a level through a running host's render settings and
 * reads back the clamped value.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class QualityTests
{
    [Fact]
    public void Each_level_costs_at_least_the_one_below_and_level_0_is_cheaper_than_4_in_every_figure()
    {
        for (int level = 1; level < QualityProfile.LevelCount; level++)
        {
            QualityProfile lower = QualityProfile.ForLevel(level - 1), higher = QualityProfile.ForLevel(level);
            // Only the draw distance must rise strictly at each step; the other figures may stay
            // equal between neighbours.
            Assert.True(higher.DrawDistance > lower.DrawDistance);
            Assert.True(higher.RenderScale >= lower.RenderScale);
            Assert.True(higher.SmallestVisible <= lower.SmallestVisible);
            // Reads as an implication: once a level has anti-aliasing, the next one up must have
            // it too.
            Assert.True(!lower.AntiAliasing || higher.AntiAliasing);
            Assert.True(higher.TargetRefreshFrames <= lower.TargetRefreshFrames);
        }
        QualityProfile fast = QualityProfile.ForLevel(0), awesome = QualityProfile.ForLevel(4);
        Assert.True(fast.DrawDistance < awesome.DrawDistance);
        Assert.True(fast.RenderScale < awesome.RenderScale);
        Assert.True(fast.SmallestVisible > awesome.SmallestVisible);
        Assert.True(!fast.AntiAliasing && awesome.AntiAliasing);
        Assert.True(fast.TargetRefreshFrames > awesome.TargetRefreshFrames);
    }

    [Theory]
    [InlineData(-3, 0)]
    [InlineData(9, 5)]
    public void Levels_out_of_range_are_clamped_and_logged(int asked, int used)
    {
        using var host = new HeadlessHost();
        host.Runtime.Rendering.QualityLevel = asked;
        Assert.Equal(used, host.Runtime.Rendering.QualityLevel);
        Assert.Equal(used, host.Runtime.Rendering.Quality.Level);
        // A fresh host per case keeps the count exact: one bad assignment logs one warning, and
        // reading the level back adds none.
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }
}
