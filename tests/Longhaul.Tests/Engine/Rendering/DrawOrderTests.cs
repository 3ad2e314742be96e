/*
 * Checks how surfaces are sorted for drawing and what makes a material transparent. Build places
 * named quads along the Z axis in a headless host, and DrawList.Fill splits their renderers into
 * an opaque and a transparent list for a given eye position. The other tests look at the material
 * flags and at the soft blob texture, which the shadow material here uses.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Engine.Rendering;

public class DrawOrderTests
{
    static readonly Mesh Quad = MeshBuilder.Plane(2f, 2f);

    static (HeadlessHost Host, Dictionary<string, MeshRenderer> Renderers) Build(params (string Name, float Z, Material Material)[] things)
    {
        var renderers = new Dictionary<string, MeshRenderer>();
        var host = new HeadlessHost(scenes => scenes.Register("Stage", scene =>
        {
            foreach (var (name, z, material) in things)
            {
                var r = scene.Create<MeshRenderer>(name);
                r.Mesh = Quad;
                r.Material = material;
                r.Transform.LocalPosition = new Vector3(0f, 0f, z);
                renderers[name] = r;
            }
        }));
        host.Start();
        return (host, renderers);
    }

    static List<string> Names(IReadOnlyList<MeshRenderer> list) => [.. list.Select(r => r.Owner.Name)];

    [Fact]
    public void Opaque_surfaces_come_first_and_see_through_ones_follow_by_draw_order_then_far_to_near()
    {
        var road = new Material("Road", Colour.White);
        var glass = new Material("Glass", Colour.White.WithAlpha(0.4f));
        // The colour is fully opaque, so the flag alone must put this material among the
        // transparent ones.
        var shadow = new Material("Shadow", Colour.Black, Texture.SoftBlob("Blob")) { Translucent = true };
        var ribbon = new Material("Ribbon", new Colour(0.2f, 0.6f, 1f, 0.5f)) { DrawOrder = 1 };
        var (host, r) = Build(("Road", 5f, road), ("NearShadow", 4f, shadow), ("Ribbon", 50f, ribbon), ("FarShadow", 30f, shadow),
            ("Glass", 10f, glass), ("Kerb", 60f, road));
        using var _ = host;
        var list = new DrawList();

        // Seen from z = 0 the ribbon is farthest at 50 and would come first by distance; its draw
        // order of 1 puts it after the rest, which go 30, 10, 4.
        list.Fill([.. r.Values], Vector3.Zero);
        // Sorted by name before comparing, because the order within the opaque list is not part of
        // this check.
        Assert.Equal(["Kerb", "Road"], Names(list.Opaque).Order());
        Assert.Equal(["FarShadow", "Glass", "NearShadow", "Ribbon"], Names(list.Transparent));

        // Seen from the other end, the far-to-near order turns round; the ribbon stays last.
        list.Fill([.. r.Values], new Vector3(0f, 0f, 100f));
        Assert.Equal(["NearShadow", "Glass", "FarShadow", "Ribbon"], Names(list.Transparent));
    }

    [Fact]
    public void A_translucent_flag_or_a_see_through_colour_makes_a_surface_transparent_and_emission_is_opt_in()
    {
        Assert.False(new Material("Paint", Colour.White).IsTransparent);
        Assert.True(new Material("Blob", Colour.Black) { Translucent = true }.IsTransparent);
        Assert.True(new Material("Tint", Colour.White.WithAlpha(0.5f)).IsTransparent);
        Assert.False(new Material("Paint", Colour.White).IsEmissive);
        Assert.True(new Material("TailLight", Colour.White) { Emission = new Colour(0.9f, 0.05f, 0.02f) }.IsEmissive);
    }

    [Fact]
    public void The_soft_blob_is_opaque_in_the_middle_clear_at_the_rim_and_white_throughout()
    {
        var blob = Texture.SoftBlob("Blob", 32);
        // Four bytes a pixel, row by row, with alpha last: pixel (16, 16) has its alpha at (16 *
        // 32 + 16) * 4 + 3 = 2115.
        byte Alpha(int x, int y) => blob.Pixels![(y * 32 + x) * 4 + 3];
        Assert.True(Alpha(16, 16) > 240);
        Assert.True(Alpha(24, 16) is > 20 and < 235);
        Assert.Equal(0, Alpha(0, 0));
        // The rim need not be exactly zero: an alpha up to 10 counts as clear.
        Assert.Equal(0, Alpha(31, 16) > 10 ? 1 : 0);
        // Reads the first byte of each of the 1024 pixels, the transparent ones included.
        Assert.All(Enumerable.Range(0, 32 * 32), i => Assert.Equal(255, blob.Pixels![i * 4]));
    }
}
