using System.Numerics;
using Longhaul.Engine.Core;
using Longhaul.Engine.Logging;
using Longhaul.Engine.Raylib;
using Longhaul.Engine.Rendering;
using Xunit;

namespace Longhaul.Tests.Desktop;

[Collection(WindowCollection.Name)]
public class GpuSweepWindowTests
{
    [Fact]
    public void The_renderer_lets_go_of_gpu_copies_of_renderers_gone_for_ten_seconds_keeps_those_only_out_of_view_and_uploads_a_returning_one_again()
    {
        string? xvfb = PrivateXServer.FindBinary();
        if (xvfb is null) Assert.Skip("Xvfb is not installed; the windowed test needs it.");
        using var display = PrivateXServer.Start(xvfb, 160, 90);

        var log = new MemoryLogSink();
        var runtime = new Runtime(new RuntimeOptions { Log = new Logger(log), RethrowCallbackErrors = true });
        MeshRenderer gone = null!, behind = null!;
        runtime.Scenes.Register("Crates", scene =>
        {
            var eye = scene.Create<Camera>("Eye");
            eye.Transform.LocalPosition = new Vector3(0f, 0f, -6f);
            var kept = scene.Create<MeshRenderer>("Kept");
            kept.Mesh = MeshBuilder.Box(Vector3.One);
            kept.Material = new Material("Kept", Colour.White) { MainTexture = Texture.SoftBlob("Kept blob") };
            kept.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
            gone = scene.Create<MeshRenderer>("Gone");
            gone.Mesh = MeshBuilder.Box(Vector3.One);
            gone.Material = new Material("Gone", Colour.White) { MainTexture = Texture.SoftBlob("Gone blob") };
            gone.Transform.LocalPosition = new Vector3(1f, 0f, 0f);
            behind = scene.Create<MeshRenderer>("Behind");
            behind.Mesh = MeshBuilder.Box(Vector3.One);
            behind.Material = new Material("Behind", Colour.White) { MainTexture = Texture.SoftBlob("Behind blob") };
        });

        // The sweep runs every 600 frames and lets go of what has not been used for more than 600: the crate hidden
        // after frame 2 survives the sweep at 600 and goes at 1200; shown again at 1201, it is uploaded anew. The crate
        // moved behind the camera is still in the scene, to be seen again at any moment: it keeps its copies.
        var counts = new Dictionary<int, (int Meshes, int Textures, int Uploads)>();
        var host = new DesktopHost(runtime, new DesktopOptions
        {
            Width = 160,
            Height = 90,
            VSync = false,
            UnlimitedFrameRate = true,
            Audio = false,
            FrameLimit = 1202,
        });
        host.WindowOpened = renderer =>
        {
            int frame = 0;
            renderer.DrawOverlay = _ =>
            {
                frame++;
                if (frame is 2 or 600 or 1199 or 1200 or 1201)
                    counts[frame] = (renderer.Meshes.Count, renderer.Textures.Count, renderer.Meshes.Uploads);
                if (frame == 2)
                {
                    gone.Enabled = false;
                    behind.Transform.LocalPosition = new Vector3(0f, 0f, -20f);
                }
                if (frame == 1200) gone.Enabled = true;
            };
        };
        Assert.Equal(0, host.Run("Crates"));

        var (meshes, textures, uploads) = counts[2];
        Assert.Equal(4, meshes); // the sky dome and all three crates, each drawn once
        Assert.Equal(counts[2], counts[600]);
        Assert.Equal(counts[2], counts[1199]);
        Assert.Equal((meshes - 1, textures - 1, uploads), counts[1200]);
        Assert.Equal((meshes, textures, uploads + 1), counts[1201]);
        Assert.Equal(0, log.Count(LogLevel.Error));
    }
}
