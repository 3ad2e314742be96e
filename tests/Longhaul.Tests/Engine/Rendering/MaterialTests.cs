/*
 * Checks that texture offsets and scales are stored by property name, with "_MainTex" sharing its
 * values with the main texture properties.
 */
using System.Numerics;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class MaterialTests
{
    [Fact]
    public void MainTex_offset_and_scale_are_the_main_texture_ones_and_other_names_stay_apart()
    {
        var road = new Material("Road", Colour.White);
        road.SetTextureOffset("_MainTex", new Vector2(0f, 0.25f));
        road.SetTextureScale("_MainTex", new Vector2(1f, 8f));
        // Set last, so a store that ignored the name would overwrite the main offset checked
        // below.
        road.SetTextureOffset("_DetailTex", new Vector2(0.5f, 0f));

        Assert.Equal(new Vector2(0f, 0.25f), road.MainTextureOffset);
        Assert.Equal(new Vector2(1f, 8f), road.MainTextureScale);
        Assert.Equal(new Vector2(0.5f, 0f), road.GetTextureOffset("_DetailTex"));
        Assert.Equal(new Vector2(0f, 0.25f), road.GetTextureOffset("_MainTex"));
    }

    [Fact]
    public void Names_are_exact_and_unknown_ones_read_as_defaults()
    {
        var m = new Material("M", Colour.White);
        // Differs from "_MainTex" only in case, so the main offset must stay at zero. Unset names
        // read as offset zero and scale one, which leaves a texture unchanged.
        m.SetTextureOffset("_maintex", new Vector2(3f, 3f));
        Assert.Equal(Vector2.Zero, m.MainTextureOffset);
        Assert.Equal(Vector2.Zero, m.GetTextureOffset("_Nothing"));
        Assert.Equal(Vector2.One, m.GetTextureScale("_Nothing"));
        Assert.False(m.HasProperty("_Nothing"));
        Assert.True(m.HasProperty("_MainTex"));
    }
}
