/*
 * Exercises the image fill, slider, scroll bar and label, both through their properties and
 * through pointer input. UiFixture.Start builds the scene and runs one frame, so controls are laid
 * out before a test reads a rectangle or presses anything. The pointer tests use a 1920 x 1080
 * window, where one layout unit is one pixel and the expected positions can be worked out by hand.
 */
using System.Numerics;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Logging;
using Longhaul.Engine.UI;
using Xunit;

namespace Longhaul.Tests.Engine.UI;

public class UiControlTests
{
    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1.005f, 1f)] // a loading loop overshooting by one step
    [InlineData(-0.2f, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_amount_is_kept_between_0_and_1(float given, float kept)
    {
        using var host = UiFixture.Start((b, canvas) => b.Create<UiImage>("Circle", canvas));
        var image = host.Find<UiImage>()!;
        image.FillAmount = given;
        Assert.Equal(kept, image.FillAmount);
    }

    [Fact]
    public void Fill_amount_that_is_not_a_number_is_refused_with_a_warning()
    {
        using var host = UiFixture.Start((b, canvas) => b.Create<UiImage>("Circle", canvas));
        var image = host.Find<UiImage>()!;
        image.FillAmount = 0.3f;
        // NaN compares false with both limits, so a plain clamp would let it through. It is
        // refused instead, and the earlier 0.3 stays.
        image.FillAmount = float.NaN;
        Assert.Equal(0.3f, image.FillAmount);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }

    // A 200 x 100 rectangle at the origin; the centre is (100, 50), the top middle (100, 0).
    public static TheoryData<float, Vector2[]> RadialCases => new()
    {
        { 0f, [] },
        { 0.25f, [new(100, 50), new(100, 0), new(200, 0), new(200, 50)] },
        { 0.5f, [new(100, 50), new(100, 0), new(200, 0), new(200, 100), new(100, 100)] },
        { 1f, [new(100, 50), new(100, 0), new(200, 0), new(200, 100), new(0, 100), new(0, 0), new(100, 0)] },
        { 1.7f, [new(100, 50), new(100, 0), new(200, 0), new(200, 100), new(0, 100), new(0, 0), new(100, 0)] },
    };

    /// <summary>
    /// The outline starts at the centre, goes to the top middle, takes in each corner passed and
    /// ends where the sweep stops. A quarter passes the top right corner and stops at (200, 50).
    /// Zero gives no points, and 1.7 gives the same seven as a full turn.
    /// </summary>
    [Theory]
    [MemberData(nameof(RadialCases))]
    public void Radial_fill_sweeps_clockwise_from_the_top_along_the_edge(float amount, Vector2[] expected)
    {
        Span<Vector2> points = stackalloc Vector2[UiFill.MaxFanPoints];
        int count = UiFill.RadialFan(new ScreenRect(0, 0, 200, 100), amount, points);
        // The buffer has room for the largest fan, so the returned count tells which entries
        // belong to this one.
        Assert.Equal(expected.Length, count);
        for (int i = 0; i < count; i++)
        {
            Assert.Equal(expected[i].X, points[i].X, 0.01f);
            Assert.Equal(expected[i].Y, points[i].Y, 0.01f);
        }
    }

    [Fact]
    public void Horizontal_fill_lights_the_left_part()
    {
        var part = UiFill.HorizontalPart(new ScreenRect(10, 20, 200, 50), 0.25f);
        // A quarter of 200 is 50; the left edge, top and height stay as they were.
        Assert.Equal(new ScreenRect(10, 20, 50, 50), part);
    }

    [Fact]
    public void Slider_keeps_its_value_in_range_and_reports_each_change()
    {
        var heard = new List<float>();
        using var host = UiFixture.Start((b, canvas) => b.Create<UiSlider>("Zoom", canvas));
        var slider = host.Find<UiSlider>()!;
        // Subscribed before the range is set, because raising the minimum moves the value and that
        // move must be heard too.
        slider.ValueChanged += heard.Add;

        // Fitted to a camera distance of 6: the value follows the raised minimum.
        slider.Min = 6;
        slider.Max = 16;
        Assert.Equal(6, slider.Value);
        slider.Value = 40;
        Assert.Equal(16, slider.Value);
        slider.Value = 16; // no change, no report
        slider.WholeNumbers = true;
        slider.Value = 9.6f;
        Assert.Equal(10, slider.Value);
        slider.Value = float.NaN;
        Assert.Equal(10, slider.Value);
        // The three reports are 6 from the raised minimum, 16 from 40 cut to the maximum, and 10
        // from 9.6 rounded. Setting 16 again, turning on whole numbers and setting NaN add none.
        Assert.Equal([6f, 16f, 10f], heard);
        // (10 - 6) / (16 - 6) = 0.4.
        Assert.Equal(0.4f, slider.Normalized, 0.0001f);
    }

    [Fact]
    public void Slider_follows_a_press_and_a_drag_along_its_track()
    {
        UiSlider slider = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            slider = b.Element<UiSlider>("Zoom", canvas, Vector2.Zero, new Vector2(1000, 60));
            slider.Min = 0;
            slider.Max = 10;
        }, new Vector2(1920, 1080));
        // 1000 units centred in 1920 pixels: 960 - 500 = 460 on the left, 1460 on the right.
        var rect = slider.ScreenRect; // x from 460 to 1460

        host.PressAndHold(slider);
        Assert.Equal(5, slider.Value, 0.001f);
        // 250 of 1000 pixels along a range of 0 to 10 gives 2.5.
        host.DragTo(new Vector2(rect.X + 250, 0)); // off the track vertically: the drag still counts
        Assert.Equal(2.5f, slider.Value, 0.001f);
        host.DragTo(new Vector2(5000, 540));
        Assert.Equal(10, slider.Value);
        host.Release();
    }

    [Fact]
    public void Scroll_bar_keeps_its_value_in_range_and_drags_by_its_handle()
    {
        UiScrollBar bar = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            bar = b.Element<UiScrollBar>("Bar", canvas, Vector2.Zero, new Vector2(1000, 40));
            bar.HandleSize = 0.2f;
        }, new Vector2(1920, 1080));

        bar.Value = 1.3f;
        Assert.Equal(1f, bar.Value);
        bar.Value = -1f;
        Assert.Equal(0f, bar.Value);
        bar.HandleSize = 5f;
        Assert.Equal(1f, bar.HandleSize);
        // Put back before dragging: a handle as long as the track has no room to travel.
        bar.HandleSize = 0.2f;

        // The handle spans 200 of the 1000 pixels, so it travels 800: grabbing it and moving 400 is half way.
        var handle = bar.HandleRect;
        Assert.Equal(new ScreenRect(460, 520, 200, 40), handle);
        host.Input.PointerDown(handle.Center);
        host.RunFrame();
        // Grabbing the handle must not move it; the drag counts from the point where it was taken.
        Assert.Equal(0f, bar.Value);
        host.DragTo(handle.Center + new Vector2(400, 0));
        Assert.Equal(0.5f, bar.Value, 0.001f);
        host.Release();

        // Pressing the track past the handle brings the handle's centre under the pointer.
        host.Input.PointerDown(new Vector2(1460 - 100, 540));
        host.RunFrame();
        host.Release();
        Assert.Equal(1f, bar.Value, 0.001f);
    }

    [Fact]
    public void Vertical_scroll_bar_from_the_bottom_rises_as_its_value_grows()
    {
        UiScrollBar bar = null!;
        using var host = UiFixture.Start((b, canvas) =>
        {
            bar = b.Element<UiScrollBar>("Bar", canvas, Vector2.Zero, new Vector2(40, 1000));
            bar.Direction = UiScrollDirection.BottomToTop;
            bar.HandleSize = 0.5f;
        }, new Vector2(1920, 1080));

        // The track runs from y = 40 to 1040 and y grows downward, so at value 0 the 500 pixel
        // handle fills the lower half.
        Assert.Equal(new ScreenRect(940, 540, 40, 500), bar.HandleRect);
        bar.Value = 1f;
        Assert.Equal(new ScreenRect(940, 40, 40, 500), bar.HandleRect);
    }

    [Fact]
    public void Label_changes_its_version_only_when_its_text_changes()
    {
        using var host = UiFixture.Start((b, canvas) => b.Create<UiLabel>("Count", canvas));
        var label = host.Find<UiLabel>()!;

        label.SetNumber(48);
        int version = label.TextVersion;
        label.SetNumber(48);
        label.Text = "48";
        Assert.Equal(version, label.TextVersion);
        label.SetNumber(50);
        Assert.Equal("50", label.Text);
        label.Text = null!;
        Assert.Equal("", label.Text);
        // Two real changes since the version was taken, to "50" and then to empty; null is stored
        // as the empty string. Setting 48 again, as a number or as text, counted for nothing.
        Assert.Equal(version + 2, label.TextVersion);

        label.FontSize = -3;
        // A negative size is refused with a warning, and the 36 it had before stays.
        Assert.Equal(36, label.FontSize);
        Assert.Equal(1, host.Log.Count(LogLevel.Warning));
    }
}
