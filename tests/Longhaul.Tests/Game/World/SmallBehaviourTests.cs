/*
 * Exercises small scene behaviours one at a time in a headless host: the horn, the texture
 * scroller, the filling bar, the sliding panel and the sprite sheet. Helpers build a scene holding
 * just the objects a behaviour needs and hand back the host, which the test must dispose of. The
 * tests then run a set number of frames and compare exact positions, offsets or flags, so the
 * frame counts and rates are part of what is asserted.
 */
using System.Numerics;
using Longhaul.Engine.Audio;
using Longhaul.Engine.Core;
using Longhaul.Engine.Hosting;
using Longhaul.Engine.Rendering;
using Longhaul.Engine.UI;
using Longhaul.Game.World;
using Longhaul.Tests.Support;
using Xunit;

namespace Longhaul.Tests.Game.World;

/// <summary>The horn button, the texture scroller and sprite sheet, the filling bar and the sliding panel.</summary>
public class SmallBehaviourTests
{
    /// <summary>
    /// 22050 silent samples at a rate of 22050 last long enough for the source to be still playing
    /// when a test looks right after the press.
    /// </summary>
    static AudioClip Clip(string name) => new(name, new short[22050], 22050);

    /// <summary>
    /// The horn, its audio source and its button share one object, which is how the source and
    /// button are found again from the horn. Called without clips, it gives the horn an empty
    /// array, not null.
    /// </summary>
    static (HeadlessHost Host, Horn Horn, AudioSource Source, UiButton Button) HornScene(params AudioClip[] clips)
    {
        Horn horn = null!;
        var host = TestHost.OneScene(b =>
        {
            var canvas = b.Create("Hud");
            canvas.Add<UiCanvas>();
            var button = b.Create("Horn button", canvas);
            button.Add<UiButton>().Rect.Pin(UiAnchor.Center, Vector2.Zero, new Vector2(200f, 200f));
            button.Add<AudioSource>();
            horn = button.Add<Horn>();
            horn.Horns = clips;
        });
        return (host, horn, horn.Owner.Get<AudioSource>()!, horn.Owner.Get<UiButton>()!);
    }

    [Fact]
    public void The_horn_picks_each_of_its_sounds_over_many_presses_and_stops_at_once_on_release()
    {
        AudioClip[] clips = [Clip("Horn A"), Clip("Horn B"), Clip("Horn C")];
        var (host, _, source, button) = HornScene(clips);
        using var _ = host;
        var chosen = new HashSet<AudioClip>();
        // With three sounds picked evenly, the chance that 40 presses miss one of them is about 3
        // × (2/3)^40, less than one in a million, so a random choice does not make this test
        // unreliable.
        for (int i = 0; i < 40; i++)
        {
            host.PressAndHold(button);
            Assert.True(source.IsPlaying);
            chosen.Add(source.Clip!);
            host.Release();
            Assert.False(source.IsPlaying);
        }
        Assert.Equal(clips.ToHashSet(), chosen);
    }

    [Fact]
    public void A_horn_without_sounds_plays_nothing_when_pressed()
    {
        var (host, _, source, button) = HornScene();
        using var _ = host;
        host.PressAndHold(button);
        Assert.False(source.IsPlaying);
        Assert.Null(source.Clip);
        host.Release();
    }

    /// <summary>
    /// Takes the material from the caller so that two boxes can hold the same instance, which lets
    /// a test see whether changing one affects the other.
    /// </summary>
    static MeshRenderer TexturedBox(Longhaul.Engine.Scenes.SceneBuilder b, Material shared)
    {
        var renderer = b.Create("Sign").Add<MeshRenderer>();
        renderer.Mesh = MeshBuilder.Box(Vector3.One);
        renderer.Material = shared;
        return renderer;
    }

    [Fact]
    public void The_scroller_offsets_its_own_material_from_the_total_game_time()
    {
        var shared = new Material("Belt", Colour.White);
        MeshRenderer renderer = null!, other = null!;
        using var host = TestHost.OneScene(b =>
        {
            renderer = TexturedBox(b, shared);
            var scroller = renderer.Owner.Add<UVScroller_C>();
            scroller.MainoffsetX = 0.5f;
            other = TexturedBox(b, shared);
        });
        // A frame of 1/16 s is exact in binary, so 32 of them add up to precisely 2 s and the
        // offset 0.5 × 2 = 1 can be compared without a tolerance.
        host.RunFor(2f, fps: 16f);
        Assert.Equal(new Vector2(1f, 0f), renderer.Material!.MainTextureOffset);
        host.RunFor(2f, fps: 16f);
        // The offset goes on to 2 after 4 s: it follows the total time and is not wrapped back at
        // 1.
        Assert.Equal(new Vector2(2f, 0f), renderer.Material!.MainTextureOffset);
        // Another object of the same material stays as it was.
        Assert.Same(shared, other.Material);
        Assert.Equal(Vector2.Zero, shared.MainTextureOffset);
    }

    [Fact]
    public void A_scroller_on_a_named_texture_moves_that_one_and_leaves_the_main_texture()
    {
        MeshRenderer renderer = null!;
        using var host = TestHost.OneScene(b =>
        {
            renderer = TexturedBox(b, new Material("Water", Colour.White));
            var scroller = renderer.Owner.Add<UVScroller_C>();
            scroller.MainoffsetY = 0.25f;
            scroller.scrollSpeed = 2f;
            scroller.UseCustomTex = true;
            scroller.CustomTexName = "_DetailTex";
        });
        host.RunFor(1f, fps: 16f);
        // 0.25 × speed 2 × 1 s gives 0.5, applied to the named texture only.
        Assert.Equal(new Vector2(0f, 0.5f), renderer.Material!.GetTextureOffset("_DetailTex"));
        Assert.Equal(Vector2.Zero, renderer.Material.MainTextureOffset);
    }

    /// <summary>
    /// From 0.5, eight frames of 0.06 reach 0.98 and the ninth would pass 1. From 0, sixteen reach
    /// 0.96 and the seventeenth passes it. In both cases the bar must stop at exactly 1.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 9)]
    [InlineData(0f, 17)]
    public void The_bar_fills_by_006_a_frame_and_is_marked_finished_the_frame_after_it_is_full(float start, int frames)
    {
        SliderController controller = null!;
        UiScrollBar bar = null!;
        using var host = TestHost.OneScene(b =>
        {
            var canvas = b.Create("Loading");
            canvas.Add<UiCanvas>();
            var barObject = b.Create("Bar", canvas);
            bar = barObject.Add<UiScrollBar>();
            bar.Value = start;
            controller = barObject.Add<SliderController>();
        });
        host.RunFrames(frames - 1);
        Assert.True(bar.Value < 1f);
        host.RunFrame();
        Assert.Equal(1f, bar.Value);
        Assert.False(controller.IsFinished);
        host.RunFrame();
        Assert.True(controller.IsFinished);
    }

    /// <summary>
    /// The panel is built hidden, so the test decides when its first slide begins. The screen size
    /// is set before Start, since the distances slid are measured in screens of 1920 by 1080.
    /// </summary>
    static (HeadlessHost Host, UiRect Rect, UI_SlideIn Slide) Panel(SlideType type)
    {
        UiRect rect = null!;
        UI_SlideIn slide = null!;
        var host = new HeadlessHost(s => s.Register("Panels", b =>
        {
            var canvas = b.Create("Hud");
            canvas.Add<UiCanvas>();
            var panel = b.Create("Panel", canvas);
            rect = panel.Add<UiRect>().Pin(UiAnchor.Center, new Vector2(40f, 60f), new Vector2(600f, 400f));
            slide = panel.Add<UI_SlideIn>();
            slide.slideType = type;
            panel.Hide();
        }));
        host.Input.ScreenSize = new Vector2(1920f, 1080f);
        host.RunFrame();
        host.Start();
        return (host, rect, slide);
    }

    [Fact]
    public void A_panel_from_the_bottom_jumps_a_screen_below_and_halves_the_distance_each_frame()
    {
        var (host, rect, _) = Panel(SlideType.FromBottom);
        using var _ = host;
        host.RunFrame();
        rect.Owner.Show();
        // The layout's y runs downward: below its place is a larger offset.
        Assert.Equal(new Vector2(40f, 60f + 1080f), rect.Offset);
        host.RunFrame();
        // The distance still to go is halved, not the offset: 1080 becomes 540, then 270, each
        // added to the resting place at 60.
        Assert.Equal(new Vector2(40f, 60f + 540f), rect.Offset);
        host.RunFrame();
        Assert.Equal(new Vector2(40f, 60f + 270f), rect.Offset);
        host.RunFrames(40);
        Assert.Equal(60f, rect.Offset.Y, 0.01f);

        // Shown again later: the slide starts over from a screen away.
        rect.Owner.Hide();
        host.RunFrame();
        rect.Owner.Show();
        // No frame has run since Show, so the jump to the starting place happens on showing and
        // the panel is not seen at rest first.
        Assert.Equal(60f + 1080f, rect.Offset.Y, 0.01f);
    }

    [Fact]
    public void Closing_sends_a_vertical_panel_up_out_of_view_and_leaves_a_horizontal_one_where_it_is()
    {
        var (host, rect, slide) = Panel(SlideType.FromTop);
        using var _ = host;
        rect.Owner.Show();
        host.RunFrames(40);
        slide.CloseWindow();
        host.RunFrames(40);
        // y runs downward, so -1350 is a screen and a quarter above. The approach by halves never
        // quite lands, hence the tolerance.
        Assert.Equal(-1.25f * 1080f, rect.Offset.Y, 0.5f);

        var (sideHost, sideRect, sideSlide) = Panel(SlideType.FromLeft);
        using var __ = sideHost;
        sideRect.Owner.Show();
        // From the left the start is one screen width back, 40 - 1920 = -1880, and it is taken at
        // once on showing.
        Assert.Equal(40f - 1920f, sideRect.Offset.X);
        sideHost.RunFrames(40);
        var placed = sideRect.Offset;
        sideSlide.CloseWindow();
        sideHost.RunFrames(10);
        Assert.Equal(placed, sideRect.Offset);
    }

    [Fact]
    public void The_sprite_sheet_runs_along_the_top_row_first_and_loops()
    {
        MeshRenderer renderer = null!;
        using var host = TestHost.OneScene(b =>
        {
            renderer = TexturedBox(b, new Material("Sheet", Colour.White));
            var sheet = renderer.Owner.Add<AnimatedTextureUVs>();
            // Four columns by two rows make eight cells, each a quarter wide and half high. The
            // upper row has the y offset 0.5 and the lower one 0.
            sheet._uvTieX = 4;
            sheet._uvTieY = 2;
        });
        // Reads the renderer's material afresh at each call, so the asserts see the current one
        // even if the behaviour has replaced it.
        var material = () => renderer.Material!;
        host.RunFrame(1f / 16f);
        Assert.Equal(new Vector2(0f, 0.5f), material().MainTextureOffset);
        Assert.Equal(new Vector2(0.25f, 0.5f), material().MainTextureScale);

        // Frame 5 at 0.5 s: column 1 of the second row.
        host.RunFrames(7, fps: 16f);
        Assert.Equal(new Vector2(0.25f, 0f), material().MainTextureOffset);
        // Thirteen frames make 0.8125 s. At ten cells a second that is cell 8, which wraps round
        // to cell 0 of the eight.
        host.RunFrames(5, fps: 16f);
        Assert.Equal(new Vector2(0f, 0.5f), material().MainTextureOffset);
    }

    [Fact]
    public void A_sprite_sheet_without_a_renderer_switches_itself_off()
    {
        AnimatedTextureUVs sheet = null!;
        // The object is created with this behaviour alone, so there is no MeshRenderer for it to
        // find.
        using var host = TestHost.OneScene(b => sheet = b.Create<AnimatedTextureUVs>("Bare"));
        host.RunFrame();
        Assert.False(sheet.Enabled);
    }
}
