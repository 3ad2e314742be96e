using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Raylib.Rendering;
using Longhaul.Engine.Rendering;
using Xunit;
using static Raylib_cs.Raylib;

namespace Longhaul.Tests.Desktop;

/// <summary>
/// Draws forty copies of one post with instancing on and then off within a single six-frame run,
/// and checks that only the number of draw calls changes. The overlay hook acts as the timeline:
/// each call records the renderer's statistics, and chosen calls request a screenshot or switch
/// instancing off. After the run the test compares the recorded statistics from both modes, then
/// compares the two pictures through MeanDifference.
/// </summary>
[Collection(WindowCollection.Name)]
public class InstancingWindowTests
{
    [Fact]
    public void Copies_of_one_prop_are_drawn_in_one_call_and_look_the_same_as_drawn_one_by_one()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 640, 360);
        string together = Path.Combine(Path.GetTempPath(), $"longhaul-instanced-{Environment.ProcessId}.png");
        string apart = Path.Combine(Path.GetTempPath(), $"longhaul-one-by-one-{Environment.ProcessId}.png");

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        runtime.Scenes.Register("Posts", scene =>
        {
            scene.Create<DirectionalLight>("Sun").Transform.LocalEulerAngles = new Vector3(50f, 30f, 0f);
            var eye = scene.Create<Camera>("Eye");
            eye.Transform.LocalPosition = new Vector3(0f, 4f, -8f);
            eye.Transform.LookAt(new Vector3(0f, 0f, 12f));
            // The mesh and the material are created once and shared by every post, which gives the
            // renderer forty copies of one prop to group.
            var post = MeshBuilder.Box(new Vector3(0.6f, 2f, 0.6f));
            var paint = new Material("Post", new Colour(0.9f, 0.5f, 0.1f));
            for (int i = 0; i < 40; i++)
            {
                var r = scene.Create<MeshRenderer>($"Post{i}");
                r.Mesh = post;
                r.Material = paint;
                // Eight posts to a row, five rows deep; i / 8 is integer division. Post 10, for
                // example, lands at x = (2 - 3.5) * 2.5 = -3.75 and z = 4 + 1 * 4 = 8, turned 170
                // degrees and scaled by 1.2. The varied turns and sizes would expose a wrong
                // per-copy transform in the picture.
                r.Transform.LocalPosition = new Vector3((i % 8 - 3.5f) * 2.5f, 1f, 4f + i / 8 * 4f);
                r.Transform.LocalEulerAngles = new Vector3(0f, i * 17f, 0f);
                r.Transform.LocalScale = new Vector3(1f + i % 3 * 0.2f);
            }
            var ground = scene.Create<MeshRenderer>("Ground");
            ground.Mesh = MeshBuilder.Plane(60f, 60f);
            ground.Material = new Material("Grass", new Colour(0.3f, 0.55f, 0.3f));
        });
        var stats = new List<RenderStats>();
        var host = new DesktopHost(runtime, new DesktopOptions { Width = 640, Height = 360, VSync = false, Audio = false, FrameLimit = 6 });
        host.WindowOpened = renderer => renderer.DrawOverlay = _ =>
        {
            // The count after adding is the number of this call. Call 2 takes the instanced
            // picture, call 3 switches instancing off, and call 5 takes the other picture, so
            // stats[1] and stats[4] lie on either side of the switch.
            stats.Add(renderer.LastFrame);
            if (stats.Count == 2) renderer.RequestScreenshot(together);
            if (stats.Count == 3) renderer.Instancing = false;
            if (stats.Count == 5) renderer.RequestScreenshot(apart);
        };
        Assert.Equal(0, host.Run("Posts"));

        Assert.Equal(40, stats[1].InstancedRenderers);
        Assert.Equal(0, stats[4].InstancedRenderers);
        Assert.Equal(stats[4].Triangles, stats[1].Triangles);
        // Forty separate calls become one, which saves 39; the ground and everything else cost the
        // same in both modes.
        Assert.Equal(stats[4].DrawCalls - 39, stats[1].DrawCalls);
        Assert.True(MeanDifference(together, apart) < 1.0, $"pictures differ by {MeanDifference(together, apart):F2} a channel");
        Assert.Equal(0, log.Count(LogLevel.Error));
    }

    /// <summary>
    /// Mean absolute difference per colour channel, on the 0..255 scale, over every second pixel
    /// each way. A pixel that differs by (10, 20, 0) adds 30 to the sum and 3 to the count, so
    /// alone it would give 10. The first picture's size drives the loops, so both must have the
    /// same dimensions.
    /// </summary>
    static double MeanDifference(string a, string b)
    {
        var first = LoadImage(a);
        var second = LoadImage(b);
        try
        {
            double sum = 0;
            int n = 0;
            for (int y = 0; y < first.Height; y += 2)
            {
                for (int x = 0; x < first.Width; x += 2)
                {
                    var p = GetImageColor(first, x, y);
                    var q = GetImageColor(second, x, y);
                    sum += Math.Abs(p.R - q.R) + Math.Abs(p.G - q.G) + Math.Abs(p.B - q.B);
                    n += 3;
                }
            }
            return sum / n;
        }
        finally
        {
            UnloadImage(first);
            UnloadImage(second);
        }
    }
}
