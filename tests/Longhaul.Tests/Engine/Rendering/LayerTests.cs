/*
 * Checks four render layers against the player's mask and the minimap's mask, so moving one of
 * them between the masks fails here unless its row of expected answers changes too.
 */
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class LayerTests
{
    [Theory]
    [InlineData(RenderLayers.Default, true, false)]
    [InlineData(RenderLayers.Roads, true, true)]
    [InlineData(RenderLayers.Landmarks, true, true)]
    [InlineData(RenderLayers.MapIcons, false, true)]
    public void The_player_sees_the_world_and_the_minimap_only_roads_landmarks_and_its_icons(int layer, bool world, bool minimap)
    {
        Assert.Equal(world, RenderLayers.Includes(RenderLayers.WorldMask, layer));
        Assert.Equal(minimap, RenderLayers.Includes(RenderLayers.MinimapMask, layer));
    }
}
