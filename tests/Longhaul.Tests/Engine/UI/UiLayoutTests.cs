/*
 * Checks how pinned and stretched rectangles turn into screen pixels as the window, a parent or
 * the layout values change. Offsets and sizes are given in units of a 1920 x 1080 reference window
 * and multiplied by one scale for both axes. A new window size is taken up by the next frame,
 * while a changed offset shows in the next GetScreenRect call.
 */
using System.Numerics;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Engine.UI;

public class UiLayoutTests
{
    // Window size, then the expected rectangle of a 400 x 200 element pinned 40 units in from the top-right corner.
    [Theory]
    [InlineData(1920, 1080, 1480, 40, 400, 200)]   // reference size: units are pixels
    [InlineData(1280, 720, 986.6667f, 26.6667f, 266.6667f, 133.3333f)]
    [InlineData(3840, 2160, 2960, 80, 800, 400)]
    [InlineData(1024, 768, 789.3333f, 21.3333f, 213.3333f, 106.6667f)]  // 4:3: width decides, so the layout still fits
    [InlineData(2560, 720, 2266.6667f, 26.6667f, 266.6667f, 133.3333f)] // ultra-wide: height decides, corner stays in the corner
    public void Pinned_element_scales_with_the_window_and_keeps_to_its_corner(int width, int height, float x, float y, float w, float h)
    {
        UiRect rect = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            rect = b.Create<UiPanel>("Box", canvas).Rect.Pin(UiAnchor.TopRight, new Vector2(-40, 40), new Vector2(400, 200));
        }, new Vector2(width, height));

        // The scale is the smaller of width / 1920 and height / 1080. At 1280 x 720 it is 2/3, so
        // the box is 266.67 wide and starts at 1280 - 26.67 - 266.67 = 986.67. At 1024 x 768 it is
        // 0.533 from the width, not 0.711 from the height.
        var r = rect.GetScreenRect();
        Assert.Equal(x, r.X, 0.01f);
        Assert.Equal(y, r.Y, 0.01f);
        Assert.Equal(w, r.Width, 0.01f);
        Assert.Equal(h, r.Height, 0.01f);
    }

    [Fact]
    public void Stretched_child_follows_its_parent_and_a_resize_takes_effect_next_frame()
    {
        UiRect child = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            var parent = b.Create<UiPanel>("Parent", canvas);
            parent.Rect.Pin(UiAnchor.BottomLeft, new Vector2(100, -100), new Vector2(800, 400));
            child = b.Create<UiPanel>("Child", parent.Owner).Rect.Fill(margin: 20);
        }, new Vector2(1920, 1080));

        // The parent's bottom edge is at 1080 - 100 = 980 and its top at 580, so it covers (100,
        // 580, 800, 400). A margin of 20 on each side leaves this rectangle.
        Assert.Equal(new ScreenRect(120, 600, 760, 360), child.GetScreenRect());

        host.Input.ScreenSize = new Vector2(960, 540);
        host.RunFrame();
        Assert.Equal(new ScreenRect(60, 300, 380, 180), child.GetScreenRect());
        Assert.Equal(0.5f, host.Runtime.Ui.Scale);
    }

    [Fact]
    public void Layout_change_in_a_parent_moves_its_children()
    {
        UiRect parent = null!, child = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            parent = b.Create<UiPanel>("Parent", canvas).Rect.Pin(UiAnchor.TopLeft, Vector2.Zero, new Vector2(200, 200));
            child = b.Create<UiPanel>("Child", parent.Owner).Rect.Pin(UiAnchor.Center, Vector2.Zero, new Vector2(20, 20));
        }, new Vector2(1920, 1080));
        Assert.Equal(new Vector2(100, 100), child.GetScreenRect().Center);

        // No frame runs between this and the check, so the child's rectangle must follow the
        // parent's present offset and not one stored at the last layout.
        parent.Offset = new Vector2(500, 0);
        Assert.Equal(new Vector2(600, 100), child.GetScreenRect().Center);
    }

    [Fact]
    public void Bad_layout_values_are_refused_with_a_warning()
    {
        UiRect rect = null!;
        using var host = UiFixture.Start((b, canvas) =>
            rect = b.Create<UiPanel>("Box", canvas).Rect.Pin(UiAnchor.Center, Vector2.Zero, new Vector2(100, 100)));

        rect.Size = new Vector2(float.NaN, 5);
        rect.Offset = new Vector2(0, float.PositiveInfinity);
        // The whole vector is refused, not just its bad part: the height stays 100 and does not
        // become 5.
        Assert.Equal(new Vector2(100, 100), rect.Size);
        Assert.Equal(Vector2.Zero, rect.Offset);
        Assert.Equal(2, host.Log.Lines.Count(l => l.Line.Contains("non-finite", StringComparison.Ordinal)));

        // A minimised window reports no size: the last real layout stays.
        var before = rect.GetScreenRect();
        // A scale worked out from this size would be zero and shrink the box to nothing.
        host.Input.ScreenSize = Vector2.Zero;
        host.RunFrame();
        Assert.Equal(before, rect.GetScreenRect());
    }
}
